using System.Numerics;
using Game;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The keyboard cube prototype's scene: a <see cref="CubeManager"/> with its own cube parent and
/// piece template, a camera that frames it, and a legend of the keys.
/// <para>
/// The pieces orient their labels against the scene's <see cref="CubeGenerator"/>'s cube parent,
/// so the scene holds a generator whose cube parent is the prototype's own. It never builds a
/// cube of its own, and there is no game controller whose keys could act behind the prototype.
/// </para>
/// </summary>
public sealed class KeyboardCubeScene
{
    public Scene Scene { get; }
    public CubeManager Manager { get; private set; } = null!;
    public CubeGenerator Generator { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Node CubeParent { get; private set; } = null!;
    public Text Legend { get; private set; } = null!;

    public const string LegendText =
        "W S X  turn the top, middle, bottom layer\n"
        + "E D C  turn the front, middle, back layer\n"
        + "R F V  turn the left, middle, right layer";

    /// <summary>Sticker colour per starting face, from the game's palette, so every turn shows.</summary>
    public static readonly (PlaneType Face, int PaletteNumber)[] FaceColours =
    {
        (PlaneType.FrontPlane, 2),
        (PlaneType.UpPlane, 4),
        (PlaneType.RightPlane, 8),
        (PlaneType.BackPlane, 16),
        (PlaneType.LeftPlane, 32),
        (PlaneType.DownPlane, 64),
    };

    private KeyboardCubeScene(Scene scene) => Scene = scene;

    public static KeyboardCubeScene Build(Log? log = null, ISettingsStore? settings = null, Vector2? screenSize = null)
    {
        var scene = new Scene(settings, log) { ScreenSize = screenSize ?? new Vector2(540, 960) };
        var s = new KeyboardCubeScene(scene);
        using (scene.Batch())
            s.BuildAll();
        return s;
    }

    private void BuildAll()
    {
        var scene = Scene;
        var palette = Palette.Build();
        scene.CreateObject("Config").AddComponent<Config>().ColorComponents = palette;

        var cameraObject = scene.CreateObject("Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Background = palette[0].ColorBackground;
        cameraObject.AddComponent<CubeFraming>();
        scene.MainCamera = Camera;

        CubeParent = scene.CreateObject("PrototypeCube").Node;
        var template = PieceTemplate.Create();

        Generator = scene.CreateObject("Generator").AddComponent<CubeGenerator>();
        Generator.CubePiecePref = template;
        Generator.CubeParentTransform = CubeParent;

        var managerObject = scene.CreateObject("CubeManager");
        Manager = managerObject.AddComponent<CubeManager>();
        Manager.CubePiecePref = template;
        Manager.CubeTransform = CubeParent;
        // Added after the manager, so its scene start runs after the cube exists.
        managerObject.AddComponent<FacePainter>().Manager = Manager;

        BuildLegend(scene);
    }

    private void BuildLegend(Scene scene)
    {
        var canvas = ScreenCanvas(scene, "LegendCanvas").Node;
        var title = Element(
            scene,
            "Title",
            canvas,
            new Vector2(0.5f, 1),
            new Vector2(1000, 120),
            new Vector2(0, -60),
            new Vector2(0.5f, 1)
        );
        AddText(title, "Keyboard cube", 72, Palette.UiText);
        var legend = Element(
            scene,
            "Legend",
            canvas,
            new Vector2(0.5f, 0),
            new Vector2(1040, 220),
            new Vector2(0, 50),
            new Vector2(0.5f, 0)
        );
        Legend = AddText(legend, LegendText, 46, Palette.UiMuted, TextAlign.Left);
    }
}

/// <summary>Colours each switched-on sticker of the prototype's cube by the face it starts on.</summary>
public sealed class FacePainter : Component
{
    public CubeManager Manager = null!;

    protected override void Start()
    {
        foreach (var piece in Manager.AllCubePiece)
        foreach (var stickerObject in piece.GetComponent<CubePiece>()!.ListSticker)
        {
            if (!stickerObject.ActiveSelf)
                continue;
            var sticker = stickerObject.GetComponent<Sticker>()!;
            foreach (var (face, number) in KeyboardCubeScene.FaceColours)
                if (face == sticker.CurrentPlane)
                    sticker.MeshSticker.Material.Color = Config.Of(Scene)!.GetColorComponent(number).ColorSticker;
        }
    }
}
