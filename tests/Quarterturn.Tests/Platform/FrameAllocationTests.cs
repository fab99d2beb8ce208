/*
 * Measures how many heap bytes a thousand frames of a settled scene allocate and demands exactly
 * zero. The scene holds a camera, a button on a canvas, 250 spinning objects, three unfinished
 * tasks and a particle effect that has run out. Warm-up frames come first, so that one-time work
 * at the start stays out of the count.
 */
using System.Collections;
using System.Numerics;
using Quarterturn.Platform;
using Xunit.Abstractions;

namespace Quarterturn.Tests.Platform;

[Collection(Quarterturn.Tests.Reliability.SoakCollection.Name)]
public class FrameAllocationTests
{
    private readonly ITestOutputHelper _output;

    public FrameAllocationTests(ITestOutputHelper output) => _output = output;

    /// <summary>A typical per-frame hook: turns its node, reads world placement and input.</summary>
    private sealed class Spinner : Component
    {
        public float Angle;
        public Vector3 Seen;

        protected override void Update()
        {
            Angle += 30 * Clock.DeltaTime;
            Node.LocalRotation = MathX.Euler(0, Angle, 0);
            Seen = Node.Position + Node.TransformPoint(Vector3.UnitX);
            if (Scene.Keyboard.WentDown(Key.Space))
                Angle = 0;
        }

        /// <summary>
        /// The wait of a million seconds far outlasts the 1300 frames of the test, about 22
        /// seconds, so the task stays pending throughout.
        /// </summary>
        public static IEnumerator Idle()
        {
            yield return new WaitForSeconds(1e6f);
        }

        /// <summary>
        /// Resumes in each frame, unlike Idle. Yielding null creates no object, so the routine adds
        /// nothing to the count; Escape is not pressed in the test, so it does not end.
        /// </summary>
        public IEnumerator Polling()
        {
            while (true)
            {
                if (Scene.Keyboard.IsHeld(Key.Escape))
                    yield break;
                yield return null;
            }
        }
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        var scene = new Scene { ScreenSize = new Vector2(540, 960) };
        var cam = scene.CreateObject("camera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(4, 5, -9);
        cam.LookAt(Vector3.Zero, Vector3.UnitY);
        scene.MainCamera = cam;
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = scene.CreateObject("button", canvas.Node);
        button.AddComponent<RectTransform>();
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        var spinners = new List<Spinner>();
        // 25 rows with 9 cells each, plus the row objects themselves, make 250 spinners; the list
        // keeps only the 225 cells.
        for (var i = 0; i < 25; i++)
        {
            var parent = scene.CreateObject($"row{i}");
            for (var j = 0; j < 9; j++)
            {
                var o = scene.CreateObject($"cell{i}.{j}", parent.Node);
                o.Node.LocalPosition = new Vector3(j - 4, i * 0.1f, 0);
                spinners.Add(o.AddComponent<Spinner>());
                if (j == 0)
                    o.AddComponent<MeshRenderer>();
            }
            parent.AddComponent<Spinner>();
        }
        var fx = scene.CreateObject("confetti").AddComponent<ParticleEffect>();
        spinners[0].StartTask(Spinner.Idle());
        spinners[1].StartTask(Spinner.Idle());
        spinners[2].StartTask(spinners[2].Polling());
        Assert.True(scene.ObjectCount >= 250);

        // Warm up: the scene starts, a press is held still, confetti flies and lands.
        scene.Pointer.Set(new Vector2(270, 480), true);
        fx.Play();
        for (var i = 0; i < 300; i++)
            scene.Tick(1 / 60f);
        // The effect has to be over before measuring, so that the counted frames all do the same
        // steady work.
        Assert.Equal(0, fx.AliveCount);

        // The counter covers the current thread only, so allocations on other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            scene.Tick(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Building this text allocates, so it has to come after the second reading.
        _output.WriteLine(
            $"{scene.ObjectCount} objects, {scene.Tasks.Count} tasks: {allocated} bytes over 1000 frames"
        );
        // The tasks must still be there; had they ended early, the zero would say nothing about
        // waiting and polling.
        Assert.Equal(3, scene.Tasks.Count);
        Assert.Equal(0, allocated);
        // Shows that the updates really ran, since a scene that does nothing allocates nothing
        // either.
        Assert.True(spinners[^1].Angle > 0);
    }
}
