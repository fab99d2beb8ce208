/*
 * Feeds key changes to a scene's keyboard and checks what the scene sees of them frame by frame.
 * SetHeld and Tap report input between frames, and Scene.Tick begins the frame in which WentDown
 * answers for it. Each test therefore reports first, ticks next and reads last; a press shows in
 * one frame only, however long or short it was.
 */
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class KeyboardTests
{
    [Fact]
    public void WentDownOnlyInTheFrameTheKeyGoesDownAndHoldingDoesNotRepeat()
    {
        var scene = new Scene();
        var kb = scene.Keyboard;
        scene.Tick(0.1f);
        Assert.False(kb.WentDown(Key.Space));

        kb.SetHeld(Key.Space, true);
        Assert.False(kb.WentDown(Key.Space)); // only once the frame begins
        scene.Tick(0.1f);
        Assert.True(kb.WentDown(Key.Space));
        for (var i = 0; i < 3; i++)
        {
            kb.SetHeld(Key.Space, true); // a backend that reports held keys every frame
            scene.Tick(0.1f);
            Assert.False(kb.WentDown(Key.Space));
            Assert.True(kb.IsHeld(Key.Space));
        }

        kb.SetHeld(Key.Space, false);
        scene.Tick(0.1f);
        Assert.False(kb.WentDown(Key.Space));
        kb.SetHeld(Key.Space, true);
        scene.Tick(0.1f);
        Assert.True(kb.WentDown(Key.Space));

        // Released and pressed again between two frames: a second press.
        kb.SetHeld(Key.Space, false);
        // The key was already held in the last frame, so comparing held states from frame to frame
        // would show no change; the press has to be noted when SetHeld receives it.
        kb.SetHeld(Key.Space, true);
        scene.Tick(0.1f);
        Assert.True(kb.WentDown(Key.Space));
    }

    [Fact]
    public void SeveralKeysInOneFrame()
    {
        var scene = new Scene();
        var kb = scene.Keyboard;
        kb.SetHeld(Key.Left, true);
        kb.SetHeld(Key.D3, true);
        kb.SetHeld(Key.F12, true);
        scene.Tick(0.1f);
        Assert.True(kb.WentDown(Key.Left) && kb.WentDown(Key.D3) && kb.WentDown(Key.F12));
        Assert.False(kb.WentDown(Key.Right));
        // Key.None must not count as pressed, even in a frame with other presses.
        Assert.False(kb.WentDown(Key.None));
    }

    [Fact]
    public void TapBetweenFramesCountsOnce()
    {
        var scene = new Scene();
        var kb = scene.Keyboard;
        kb.Tap(Key.Enter);
        scene.Tick(0.1f);
        Assert.True(kb.WentDown(Key.Enter));
        // The tap leaves the key up, so IsHeld is false in the very frame where WentDown is true.
        Assert.False(kb.IsHeld(Key.Enter));
        scene.Tick(0.1f);
        Assert.False(kb.WentDown(Key.Enter));

        // Pressed and released by the backend before the frame: also not lost.
        kb.SetHeld(Key.Escape, true);
        kb.SetHeld(Key.Escape, false);
        scene.Tick(0.1f);
        Assert.True(kb.WentDown(Key.Escape));
    }

    [Fact]
    public void KeyReadInUpdateSeesThisFramesPress()
    {
        var scene = new Scene();
        var seen = new List<bool>();
        var reader = scene.CreateObject("reader").AddComponent<KeyReader>();
        reader.Seen = seen;
        scene.Keyboard.SetHeld(Key.R, true);
        scene.Tick(0.1f);
        scene.Tick(0.1f);
        // R stays held through both ticks, so the second entry is false because the press is used
        // up. The first is true only if the keyboard takes its new state before components update;
        // the other way round would give false, then true.
        Assert.Equal(new[] { true, false }, seen);
    }

    private sealed class KeyReader : Component
    {
        public List<bool> Seen = new();

        protected override void Update() => Seen.Add(Scene.Keyboard.WentDown(Key.R));
    }
}
