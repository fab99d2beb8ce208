/*
 * Builds a fixed test scene in one call to Build: camera, cubes, overlays on three cube faces, a
 * HUD and music. Build sets up the 3-D part and the sound itself, and hands the screen-space part
 * to BuildHud, which places its pictures through Icon. After that only two components defined here
 * drive changes: Spin turns one small cube and Burst replays the confetti. Positions are plain
 * numbers worked out from the cubes' size and spacing, so moving or scaling a cube means checking
 * whatever lies on it.
 */
using System.Numerics;
using Quarterturn.Game.Art;
using Quarterturn.Game.Audio;
using Quarterturn.Platform;
using Quarterturn.Platform.Audio;
using Quarterturn.Scenes;

namespace Quarterturn.TestHost;

/// <summary>
/// A small scene that exercises every kind of thing the backend draws: cubes, a quad, a 3-D
/// label, a world-space canvas, a screen-space canvas with shapes and text, confetti and music.
/// The window tests rely on its layout: a red cube at (1, 0, 0) and a blue cube at (0, 0, −1),
/// and nothing else strongly red or blue.
/// </summary>
public static class DemoScene
{
    public static readonly Color Red = Color.FromRgb(220, 30, 30);
    public static readonly Color Blue = Color.FromRgb(30, 60, 220);
    public static readonly Color Decal = Color.FromRgb(200, 60, 200);

    public static Scene Build(SceneContext context)
    {
        var scene = new Scene(context.Settings, context.Log, context.Seed) { ScreenSize = context.ScreenSize };
        using (scene.Batch())
        {
            var camObject = scene.CreateObject("Camera");
            // From this corner the camera sees the faces towards +X, +Y and −Z, which is why the
            // label and the decal sit on −Z faces and the canvas on top.
            camObject.Node.Position = new Vector3(4f, 3.5f, -6f);
            var cam = camObject.AddComponent<Camera>();
            cam.Background = Color.FromRgb(36, 40, 52);
            cam.LookAt(Vector3.Zero, Vector3.UnitY);
            scene.MainCamera = cam;

            Cube(scene, "Centre", Vector3.Zero, Color.FromRgb(200, 200, 200));
            Cube(scene, "Red", new Vector3(1, 0, 0), Red);
            var blue = Cube(scene, "Blue", new Vector3(0, 0, -1), Blue);
            Cube(scene, "Green", new Vector3(0, 1, 0), Color.FromRgb(60, 190, 80));
            var yellow = Cube(scene, "Yellow", new Vector3(-1, 0, 0), Color.FromRgb(235, 200, 40));
            var spinner = Cube(scene, "Spinner", new Vector3(0, -1.4f, -1.5f), Color.FromRgb(240, 140, 40));
            // Replaces the 0.8 that Cube has just set, making this cube half as wide as the
            // others.
            spinner.Node.LocalScale = new Vector3(0.4f);
            spinner.AddComponent<Spin>();

            var glass = scene.CreateObject("Glass");
            glass.Node.Position = new Vector3(1.1f, 1.3f, -1.4f);
            glass.Node.LocalScale = new Vector3(0.9f);
            var glassMesh = glass.AddComponent<MeshRenderer>();
            glassMesh.Mesh = MeshKind.RoundedQuad;
            glassMesh.Transparent = true;
            // The fourth value is the alpha: 110 of 255 lets a little more than half of what lies
            // behind show through.
            glassMesh.Material.Color = Color.FromRgb(255, 255, 255, 110);

            // A decal in the very plane of the yellow cube's Front face: only the depth bias of its
            // layer keeps the face from showing through it.
            var decal = scene.CreateObject("Decal", yellow.Node);
            // Measured in the yellow cube's own space, where the face lies at −0.5; the cube's
            // scale of 0.8 puts both at z = −0.4 in the world.
            decal.Node.LocalPosition = new Vector3(0, 0, -0.5f);
            decal.Node.LocalScale = new Vector3(0.7f, 0.7f, 1);
            var decalMesh = decal.AddComponent<MeshRenderer>();
            decalMesh.Mesh = MeshKind.Quad;
            decalMesh.Layer = 1;
            decalMesh.DoubleSided = false;
            decalMesh.Material.Color = Decal;

            // The label lies just in front of the blue cube's Front face, facing the viewer.
            var label = scene.CreateObject("Label", blue.Node);
            // The extra 0.01 shrinks with the cube's scale to 0.008: the face is at world z = −1.4
            // and the label at −1.408, enough to keep them out of one plane.
            label.Node.LocalPosition = new Vector3(0, 0, -0.51f);
            var text = label.AddComponent<TextLabel>();
            text.Text = "64";
            text.Size = 0.45f;

            // A world-space canvas on the green cube's Up face.
            var top = scene.CreateObject("TopCanvas");
            // The green cube is centred at y = 1 and reaches 0.4 higher, so its top is at 1.4 and
            // the canvas floats 0.01 above it.
            top.Node.Position = new Vector3(0, 1.41f, 0);
            top.Node.LocalRotation = MathX.Euler(90, 0, 0);
            // One canvas unit becomes 0.01 world units, so the 80 by 80 canvas below measures 0.8,
            // exactly the width of the cube's face.
            top.Node.LocalScale = new Vector3(0.01f);
            var topRect = top.AddComponent<RectTransform>();
            topRect.SizeDelta = new Vector2(80, 80);
            top.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;
            var dot = scene.CreateObject("Dot", top.Node);
            dot.AddComponent<RectTransform>().Stretch();
            var dotImage = dot.AddComponent<Image>();
            dotImage.Shape = ImageShape.Circle;
            dotImage.Color = Color.White;

            BuildHud(scene);

            var music = scene.CreateObject("Music").AddComponent<AudioSource>();
            music.Clip = "theme";
            music.Play();
            var output = scene.CreateObject("Audio").AddComponent<AudioOutput>();
            // The output needs both the source that is playing and the music itself, which is
            // built for the mixer's own sample rate.
            output.MusicSource = music;
            output.Mixer.Music = ThemeScore.Build(output.Mixer.SampleRate);
        }
        return scene;
    }

    private static SceneObject Cube(Scene scene, string name, Vector3 position, Color color)
    {
        var o = scene.CreateObject(name);
        o.Node.Position = position;
        // Neighbouring cubes are 1 apart, so an edge of 0.8 leaves a gap of 0.2 between them.
        o.Node.LocalScale = new Vector3(0.8f);
        o.AddComponent<MeshRenderer>().Material.Color = color;
        return o;
    }

    private static void BuildHud(Scene scene)
    {
        var canvasObject = scene.CreateObject("Hud");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var bar = scene.CreateObject("Bar", canvasObject.Node);
        // The arguments are anchor, size and offset; the negative offset moves the bar inwards
        // from the edge it is anchored to.
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(1000, 220), new Vector2(0, -40));
        var barImage = bar.AddComponent<Image>();
        barImage.Shape = ImageShape.RoundedRectangle;
        barImage.Roundness = 0.25f;
        barImage.Color = Color.FromRgb(20, 22, 30, 220);

        var title = scene.CreateObject("Title", bar.Node);
        title.AddComponent<RectTransform>().Stretch();
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Quarterturn\nscore 2048";
        titleText.FontSize = 64;
        titleText.Color = Color.White;

        Icon(scene, canvasObject, "Speaker", SpeakerArt.Instance, new Vector2(0, 0), new Vector2(60, 60), Color.White);
        Icon(
            scene,
            canvasObject,
            "Hand",
            HandArt.Instance,
            new Vector2(1, 0),
            new Vector2(-60, 60),
            Color.FromRgb(250, 220, 190)
        );
        Icon(
            scene,
            canvasObject,
            "Confetti",
            ConfettiArt.Instance,
            new Vector2(0.5f, 0),
            new Vector2(0, 60),
            Color.FromRgb(250, 210, 60)
        );
        // Has no art, so the shape set on the returned image decides what is drawn.
        Icon(
            scene,
            canvasObject,
            "Circle",
            null,
            new Vector2(0, 1),
            new Vector2(60, -300),
            Color.FromRgb(250, 210, 60)
        ).Shape = ImageShape.Circle;

        var burst = scene.CreateObject("Confetti", canvasObject.Node);
        burst.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(10, 10), new Vector2(0, 200));
        var effect = burst.AddComponent<ParticleEffect>();
        ConfettiTuning.Apply(effect);
        // Set after the tuning, so these colours hold whatever it applied. They avoid strong red
        // and blue, which the tests reserve for the two cubes.
        effect.Colors = new[]
        {
            Color.FromRgb(250, 210, 60),
            Color.FromRgb(90, 220, 120),
            Color.White,
            Color.FromRgb(250, 160, 60),
        };
        burst.AddComponent<Burst>();
    }

    private static Image Icon(
        Scene scene,
        SceneObject canvas,
        string name,
        VectorArt? art,
        Vector2 anchor,
        Vector2 offset,
        Color color
    )
    {
        // All icons are 120 by 120; an offset must point inwards from its anchor, as (−60, 60)
        // does from (1, 0), to bring the icon towards the middle.
        var o = scene.CreateObject(name, canvas.Node);
        o.AddComponent<RectTransform>().Place(anchor, new Vector2(120, 120), offset);
        var image = o.AddComponent<Image>();
        image.Art = art;
        image.Color = color;
        return image;
    }

    /// <summary>Turns its node slowly so the demo shows motion.</summary>
    private sealed class Spin : Component
    {
        protected override bool IsAnimating => true;

        /// <summary>
        /// The angle is the frame's time in radians, so the cube turns one radian per second at any
        /// frame rate, a full turn in about 6.3 seconds.
        /// </summary>
        protected override void Update() =>
            Node.LocalRotation = Quaternion.Concatenate(
                Node.LocalRotation,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, Clock.DeltaTime)
            );
    }

    /// <summary>Fires the confetti at start and every few seconds.</summary>
    private sealed class Burst : Component
    {
        /// <summary>
        /// Seconds left until the next burst; starting at zero makes the first Update fire at once.
        /// </summary>
        private float _wait;

        protected override bool IsAnimating => true; // counts down to the next burst

        protected override void Update()
        {
            _wait -= Clock.DeltaTime;
            if (_wait > 0)
                return;
            // Restarts from 4 rather than adding 4, so a long frame delays the next burst instead
            // of causing several in a row.
            _wait = 4f;
            // Requires a ParticleEffect on the same object, which BuildHud adds before this
            // component.
            Object.GetComponent<ParticleEffect>()!.Play();
        }
    }
}
