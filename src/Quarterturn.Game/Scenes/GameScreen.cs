using System.Numerics;
using Game;
using Quarterturn.Game.Art;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The screen around the cube, on a portrait canvas of 1080 × 1920 reference units: the
/// background behind the cube; the points, best score and music switch; the tutorial hand; the
/// victory overlay, confetti and end panel with Next and Replay.
/// One file though long: the screen is built back to front in one pass, and split it would scatter the layout.
/// </summary>
public sealed class GameScreen
{
    public BackgroundController Background { get; private set; } = null!;
    public UIController UI { get; private set; } = null!;
    public TuturialBehaviour Tutorial { get; private set; } = null!;
    public Text Points { get; private set; } = null!;
    public Text Best { get; private set; } = null!;
    public Text Status { get; private set; } = null!;
    public Text FinalScore { get; private set; } = null!;
    public SceneObject NewBest { get; private set; } = null!;
    public SceneObject Summary { get; private set; } = null!;

    /// <summary>The Game Over panel's line of the highest number and the turns.</summary>
    public Text Details { get; private set; } = null!;
    public EndPanelLayout Layout { get; private set; } = null!;
    public Text Target { get; private set; } = null!;
    public Button Undo { get; private set; } = null!;
    public UndoControl UndoControl { get; private set; } = null!;
    public Button NewGame { get; private set; } = null!;
    public NewGameDialog Dialog { get; private set; } = null!;
    public Button DialogYes { get; private set; } = null!;
    public Button DialogNo { get; private set; } = null!;
    public Text DialogMessage { get; private set; } = null!;
    public Button Next { get; private set; } = null!;
    public Button Replay { get; private set; } = null!;
    public Toggle Sound { get; private set; } = null!;
    public SceneObject Overlay { get; private set; } = null!;
    public Image OverlayImage { get; private set; } = null!;
    public SceneObject PanelMenu { get; private set; } = null!;
    public ParticleEffect Confetti { get; private set; } = null!;
    public AudioSource Music { get; private set; } = null!;
    public Image Hand { get; private set; } = null!;
    public SceneObject TutorialText { get; private set; } = null!;
    public Button HintButton { get; private set; } = null!;
    public HintController Hint { get; private set; } = null!;
    public Button WatchReplay { get; private set; } = null!;

    /// <summary>"Daily 2026-12-25" while a game of the day is played.</summary>
    public Text DailyCaption { get; private set; } = null!;

    /// <summary>The Game Over panel's "Save picture".</summary>
    public Button SavePicture { get; private set; } = null!;

    /// <summary>Names the picture just saved (or says why none was), for a few seconds.</summary>
    public Text PictureNotice { get; private set; } = null!;

    /// <summary>The Game Over panel's way to the Statistics window.</summary>
    public Button Statistics { get; private set; } = null!;
    public Text ReplayCaption { get; private set; } = null!;
    public Text SaveNotice { get; private set; } = null!;
    public global::SaveNotice Notice { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>"Back to my game", in a scene that shows a recorded game only.</summary>
    public Button? BackButton { get; private set; }

    /// <summary>The brief caption of a watched game's congratulations and end.</summary>
    public Quarterturn.Game.Presentation.MomentCaption? Moments { get; private set; }

    /// <summary>A full-screen node under the overlay and the panels for controls of the game's own layer.</summary>
    public Node Header { get; private set; } = null!;

    public static GameScreen Build(Scene scene, Camera camera)
    {
        var s = new GameScreen();
        s.BuildBackground(scene);
        s.BuildUi(scene, camera);
        return s;
    }

    private void BuildBackground(Scene scene)
    {
        // Drawn behind the cube: screen canvases with a negative sort order go first.
        var canvas = ScreenCanvas(scene, "BackgroundCanvas", -10);
        var image = scene.CreateObject("Background", canvas.Node);
        var rt = image.AddComponent<RectTransform>().Stretch();
        var img = AddImage(rt, Color.Clear);
        Background = image.AddComponent<BackgroundController>();
        Background._imageBackground = img;
    }

    private void BuildUi(Scene scene, Camera camera)
    {
        var canvas = ScreenCanvas(scene, "ScreenCanvas", 0);
        Canvas = canvas;
        var root = canvas.Node;
        var top = new Vector2(0.5f, 1);

        // Header: points in the middle, best score on the left, music switch on the right. The two
        // captions share one line (centred 70 units down), so the numbers under them read as a pair.
        var centre = new Vector2(0.5f, 0.5f);
        AddLabel(
            Element(scene, "PointsCaption", root, top, new(500, 60), new(0, -70), centre),
            nameof(Strings.ScoreCaption),
            40,
            Palette.UiMuted
        );
        Points = AddText(
            Element(scene, "Points", root, top, new(700, 140), new(0, -165), centre),
            "0",
            120,
            Palette.UiText
        );
        var topLeft = new Vector2(0, 1);
        AddLabel(
            Element(scene, "BestCaption", root, topLeft, new(300, 60), new(60, -70), new(0, 0.5f)),
            nameof(Strings.BestCaption),
            40,
            Palette.UiMuted,
            TextAlign.Left
        );
        Best = AddText(
            Element(scene, "Best", root, topLeft, new(360, 90), new(60, -140), new(0, 0.5f)),
            "0",
            64,
            Palette.UiText,
            TextAlign.Left
        );
        // The number the next congratulation waits for, under the points.
        var targetRt = Element(scene, "Target", root, top, new(500, 56), new(0, -258), centre);
        Target = AddText(targetRt, "", 40, Palette.UiMuted);
        targetRt.Object.AddComponent<TargetCaption>().Text = Target;
        // Under the target while a game of the day is played.
        DailyCaption = AddText(
            Element(scene, "DailyCaption", root, top, new(600, 46), new(0, -306), centre),
            "",
            34,
            Palette.ButtonPrimary
        );
        DailyCaption.Object.SetActive(false);

        var toggleRt = Element(scene, "SoundToggle", root, new(1, 1), new(130, 130), new(-100, -110), new(0.5f, 0.5f));
        AddImage(toggleRt, Palette.UiText, raycast: true).Art = SpeakerArt.Instance;
        Sound = toggleRt.Object.AddComponent<Toggle>();
        var muted = Element(scene, "MutedMark", toggleRt.Node, new(0.5f, 0.5f), new(130, 16), Vector2.Zero);
        AddImage(muted, Palette.ButtonSecondary with { R = 0.94f, G = 0.27f, B = 0.27f }, ImageShape.RoundedRectangle);
        muted.Node.LocalRotation = MathX.Euler(0, 0, 45);
        toggleRt.Object.AddComponent<ToggleMark>().Mark = muted.Object;
        AddLook(toggleRt, null);

        // Tutorial: the hand sweeps between four markers over the Front face; the caption sits below the cube.
        var tutorialRt = Element(scene, "Tutorial", root, Vector2.Zero, new(10, 10), Vector2.Zero);
        var follow = tutorialRt.Object.AddComponent<FollowWorldPoint>();
        follow.Camera = camera;
        follow.WorldPoint = new Vector3(0, 0, -1.5f);
        Tutorial = tutorialRt.Object.AddComponent<TuturialBehaviour>();
        Tutorial._pointUp = Element(scene, "PointUp", tutorialRt.Node, centre, Vector2.Zero, new(0, 170)).Node;
        Tutorial._pointDown = Element(scene, "PointDown", tutorialRt.Node, centre, Vector2.Zero, new(0, -170)).Node;
        Tutorial._pointLeft = Element(scene, "PointLeft", tutorialRt.Node, centre, Vector2.Zero, new(-170, 0)).Node;
        Tutorial._pointRight = Element(scene, "PointRight", tutorialRt.Node, centre, Vector2.Zero, new(170, 0)).Node;
        var handRt = Element(scene, "Hand", tutorialRt.Node, centre, new(150, 190), Vector2.Zero, new(0.35f, 0.9f));
        Hand = AddImage(handRt, Color.White);
        Hand.Art = HandArt.Instance;
        Tutorial._hand = handRt.Node;
        var captionRt = Element(scene, "TutorialText", root, new(0.5f, 0), new(1000, 90), new(0, 190));
        var caption = AddLabel(captionRt, nameof(Strings.TutorialUp), 56, Palette.UiText);
        captionRt.Object.AddComponent<TutorialCaption>().Init(Tutorial, caption);
        TutorialText = captionRt.Object;
        Tutorial._textTutorial = TutorialText;
        // Sweep for 1.1 s, rest a moment at the end marker, then start again.
        Tutorial._handAnimationCurve = new AnimationCurve(
            CurveWrap.Loop,
            new CurveKey(0, 0),
            new CurveKey(0.25f, 0),
            new CurveKey(1.1f, 1),
            new CurveKey(1.6f, 1)
        );

        BuildHint(scene, root, camera);
        BuildToolbar(scene, root);
        // Room for header buttons added later (the help's "?"): drawn under the panels, dimmed with the game.
        Header = Element(scene, "Header", root, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().Node;

        // Victory and end of game.
        var overlayRt = Element(scene, "Overlay", root, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        OverlayImage = AddImage(overlayRt, Palette.Overlay, raycast: true);
        Overlay = overlayRt.Object;

        var confettiRt = Element(scene, "Confetti", root, new(0.5f, 0), new(10, 10), new(0, 0));
        Confetti = confettiRt.Object.AddComponent<ParticleEffect>();
        ConfettiTuning.Apply(Confetti);
        Confetti.Colors = Palette.Confetti;

        var panelRt = Element(scene, "PanelMenu", root, centre, EndPanelLayout.VictorySize, new(0, 0));
        AddImage(panelRt, Palette.Panel, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.08f;
        PanelMenu = panelRt.Object;
        var statusRt = Element(scene, "Status", panelRt.Node, centre, new(860, 280), new(0, 190), centre);
        Status = AddText(statusRt, "", 62, Palette.UiText);
        Next = BuildButton(scene, panelRt.Node, nameof(Strings.Next), new(0, -40), Palette.ButtonPrimary);
        // Shown after a loss instead of Next, one line under another above the buttons: the
        // final score, a mark when it beat the best, the highest number and the turns played.
        var summaryRt = Element(scene, "Summary", panelRt.Node, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        Summary = summaryRt.Object;
        FinalScore = AddText(
            Element(scene, "FinalScore", summaryRt.Node, centre, new(860, 100), new(0, 255), centre),
            "",
            64,
            Palette.UiText
        );
        NewBest = AddLabel(
            Element(scene, "NewBest", summaryRt.Node, centre, new(860, 80), new(0, 165), centre),
            nameof(Strings.NewBest),
            54,
            Palette.ButtonPrimary
        ).Object;
        Details = AddText(
            Element(scene, "Details", summaryRt.Node, centre, new(860, 70), new(0, 85), centre),
            "",
            40,
            Palette.UiMuted
        );
        Summary.SetActive(false);
        Replay = BuildButton(scene, panelRt.Node, nameof(Strings.Replay), new(0, -230), Palette.ButtonSecondary);
        var layout = panelRt.Object.AddComponent<EndPanelLayout>();
        layout.Panel = panelRt;
        layout.Status = statusRt;
        layout.Replay = Replay.Object.GetComponent<RectTransform>()!;
        Layout = layout;
        // Above Replay on a lost game, where Next stands after a congratulation.
        WatchReplay = BuildButton(
            scene,
            panelRt.Node,
            nameof(Strings.WatchReplay),
            new(0.5f, 0.5f),
            new(-220, -60),
            new(420, 150),
            56,
            Palette.ButtonPrimary,
            out _,
            out _
        );
        // Beside it on a lost game: the statistics with this game in them.
        SavePicture = BuildButton(
            scene,
            summaryRt.Node,
            nameof(Strings.SavePicture),
            new(0.5f, 0.5f),
            new(220, -245),
            new(420, 150),
            56,
            Palette.ButtonSecondary,
            out _,
            out _
        );
        Statistics = BuildButton(
            scene,
            summaryRt.Node,
            nameof(Strings.StatisticsButton),
            new(0.5f, 0.5f),
            new(220, -60),
            new(420, 150),
            56,
            Palette.ButtonSecondary,
            out _,
            out _
        );
        var replayCaptionRt = Element(scene, "ReplayCaption", root, new(0.5f, 0), new(1000, 90), new(0, 300));
        ReplayCaption = AddText(replayCaptionRt, "", 48, Palette.UiText);
        replayCaptionRt.Object.SetActive(false);
        PictureNotice = AddText(
            Element(scene, "PictureNotice", root, new(0.5f, 0), new(1040, 50), new(0, 70)),
            "",
            34,
            Palette.UiText
        );

        // Shown only while the settings cannot be saved; above the overlay, so it stays readable.
        var noticeRt = Element(scene, "SaveNotice", root, new(0.5f, 0), new(1040, 40), new(0, 20));
        SaveNotice = AddText(noticeRt, "", 28, Palette.UiMuted);
        noticeRt.Object.SetActive(false);
        var noticeWatch = scene.CreateObject("SaveNoticeWatch").AddComponent<global::SaveNotice>();
        noticeWatch._notice = noticeRt.Object;
        noticeWatch._text = SaveNotice;
        Notice = noticeWatch;

        BuildDialog(scene, root);

        var musicObject = scene.CreateObject("Music");
        Music = musicObject.AddComponent<AudioSource>();
        Music.Clip = "theme";

        var uiObject = scene.CreateObject("UIController");
        UI = uiObject.AddComponent<UIController>();
        UI._owerlay = Overlay;
        UI._imageOwerlay = OverlayImage;
        UI._defaultOwerlayColor = Palette.Overlay;
        UI._panelMenu = PanelMenu;
        UI._buttonNext = Next;
        UI._buttonReplay = Replay;
        UI._textGameStatus = Status;
        UI._textOldRecord = Best;
        UI._textCurrentRecord = Points;
        UI._summaryGameOver = Summary;
        UI._textFinalScore = FinalScore;
        UI._markNewBest = NewBest;
        UI._textDetails = Details;
        UI._layout = Layout;
        UI._confetti = Confetti;
        UI._soundTogle = Sound;
        UI._audioSourceMusic = Music;
        UI.ControllerBackground = Background;
        Sound.AddListener(_ => UI.OnTogleSound());
    }

    // The Hint button at the right end of the row of controls under the cube, and the arrow it shows over the cube: a
    // shaft
    // and a two-stroke head, drawn pointing right and turned to the drag's direction on screen.
    private void BuildHint(Scene scene, Node root, Camera camera)
    {
        HintButton = BuildButton(
            scene,
            root,
            nameof(Strings.Hint),
            ToolbarAnchor,
            new(ToolbarStep, ToolbarY),
            ToolbarPill,
            ToolbarFont,
            Palette.Panel,
            out _,
            out _
        );

        var arrowRt = Element(scene, "HintArrow", root, Vector2.Zero, new(10, 10), Vector2.Zero);
        // Shaft and two head strokes; under each a dark rim 6 units wider all round, drawn first, so the arrow
        // reads on the palest square.
        const float Rim = 6;
        (string Name, Vector2 Size, Vector2 Offset, float Angle)[] strokes =
        {
            ("Shaft", new(170, 36), Vector2.Zero, 0),
            ("HeadUp", new(90, 36), new(55, 27), -45),
            ("HeadDown", new(90, 36), new(55, -27), 45),
        };
        var strokesRt = Element(scene, "Strokes", arrowRt.Node, new(0.5f, 0.5f), new(10, 10), Vector2.Zero);
        Image Stroke(string name, Vector2 size, Vector2 offset, float angle, Color color)
        {
            var rt = Element(scene, name, strokesRt.Node, new(0.5f, 0.5f), size, offset);
            rt.Node.LocalRotation = MathX.Euler(0, 0, angle);
            var image = AddImage(rt, color, ImageShape.RoundedRectangle);
            image.Roundness = 0.5f;
            return image;
        }
        var color = Palette.UiText;
        var outline = strokes
            .Select(p => Stroke(p.Name + "Rim", p.Size + new Vector2(2 * Rim), p.Offset, p.Angle, Palette.PieceBody))
            .ToArray();
        var parts = strokes.Select(p => Stroke(p.Name, p.Size, p.Offset, p.Angle, color)).ToArray();

        Hint = scene.CreateObject("Hint").AddComponent<HintController>();
        Hint.Camera = camera;
        Hint.Button = HintButton;
        Hint.Arrow = arrowRt;
        Hint.ArrowParts = parts;
        Hint.ArrowColor = color;
        Hint.OutlineParts = outline;
        Hint.Strokes = strokesRt;
        Hint.OutlineColor = Palette.PieceBody;
    }

    private static Button BuildButton(Scene scene, Node parent, string id, Vector2 offset, Color color) =>
        BuildButton(scene, parent, id, new(0.5f, 0.5f), offset, new(520, 150), 60, color, out _, out _);

    private static Button BuildButton(
        Scene scene,
        Node parent,
        string id,
        Vector2 anchor,
        Vector2 offset,
        Vector2 size,
        float fontSize,
        Color color,
        out Image body,
        out Text text
    )
    {
        var rt = Element(scene, id + "Button", parent, anchor, size, offset, new(0.5f, 0.5f));
        body = AddImage(rt, color, ImageShape.RoundedRectangle, raycast: true);
        body.Roundness = 0.5f;
        var button = rt.Object.AddComponent<Button>();
        text = AddLabel(
            Element(scene, "Label", rt.Node, new(0.5f, 0.5f), size - new Vector2(20, 10), Vector2.Zero),
            id,
            fontSize,
            Palette.UiText
        );
        AddLook(rt, button);
        return button;
    }

    /// <summary>
    /// A scene that is not the player's game (a recorded game, a practice board): the player's
    /// controls (undo, new game, hint, sound, help) give way to "Back to my game" under the cube,
    /// and a recorded game's moments show in a caption.
    /// </summary>
    public void BuildGuestControls(Scene scene, Button help, bool moments)
    {
        var root = Canvas.Node;
        foreach (var control in new Component[] { Undo, NewGame, HintButton, Sound, help, WatchReplay })
            control.Object.SetActive(false);
        BackButton = BuildButton(
            scene,
            root,
            nameof(Strings.BackToMyGame),
            ToolbarAnchor,
            new(0, ToolbarY),
            new(620, 110),
            ToolbarFont,
            Palette.ButtonPrimary,
            out _,
            out _
        );
        if (!moments)
            return;
        var momentRt = Element(scene, "Moments", root, new(0.5f, 1), new(1000, 90), new(0, -360));
        var text = AddText(
            Element(scene, "Text", momentRt.Node, new(0.5f, 0.5f), new(1000, 90), Vector2.Zero),
            "",
            60,
            Palette.ButtonPrimary
        );
        Moments = momentRt.Object.AddComponent<Quarterturn.Game.Presentation.MomentCaption>();
        Moments.Text = text;
        UI._moments = Moments;
    }

    // The row of controls under the cube: three quiet pills, Undo, New game and Hint, evenly spaced.
    private static readonly Vector2 ToolbarAnchor = new(0.5f, 0);
    private static readonly Vector2 ToolbarPill = new(290, 96);
    private const float ToolbarStep = 330;
    private const float ToolbarY = 88; // between the save notice and the tutorial's caption
    private const float ToolbarFont = 46;

    private void BuildToolbar(Scene scene, Node root)
    {
        Undo = BuildButton(
            scene,
            root,
            nameof(Strings.Undo),
            ToolbarAnchor,
            new(-ToolbarStep, ToolbarY),
            ToolbarPill,
            ToolbarFont,
            Palette.Panel,
            out var undoBody,
            out var undoLabel
        );
        UndoControl = Undo.Object.AddComponent<UndoControl>();
        UndoControl.Button = Undo;
        UndoControl.Body = undoBody;
        UndoControl.Label = undoLabel;
        UndoControl.BodyColor = Palette.Panel;
        UndoControl.LabelColor = Palette.UiText;
        UndoControl.DimLabelColor = Palette.UiMuted;
        NewGame = BuildButton(
            scene,
            root,
            nameof(Strings.NewGame),
            ToolbarAnchor,
            new(0, ToolbarY),
            ToolbarPill,
            ToolbarFont,
            Palette.Panel,
            out _,
            out _
        );
    }

    // The new game question: over everything, with its own dim backdrop that keeps clicks off the cube.
    private void BuildDialog(Scene scene, Node root)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var backdropRt = Element(scene, "NewGameDialog", root, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        AddImage(backdropRt, Palette.Overlay, raycast: true);
        var panelRt = Element(scene, "NewGamePanel", backdropRt.Node, centre, new(920, 560), Vector2.Zero, centre);
        AddImage(panelRt, Palette.Panel, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.08f;
        DialogMessage = AddText(
            Element(scene, "Message", panelRt.Node, centre, new(860, 240), new(0, 90), centre),
            "",
            56,
            Palette.UiText
        );
        var buttonSize = new Vector2(380, 140);
        DialogYes = BuildButton(
            scene,
            panelRt.Node,
            nameof(Strings.Yes),
            centre,
            new(-210, -150),
            buttonSize,
            56,
            Palette.ButtonPrimary,
            out _,
            out _
        );
        DialogNo = BuildButton(
            scene,
            panelRt.Node,
            nameof(Strings.No),
            centre,
            new(210, -150),
            buttonSize,
            56,
            Palette.ButtonSecondary,
            out _,
            out _
        );
        Dialog = backdropRt.Object.AddComponent<NewGameDialog>();
        Dialog.Root = backdropRt.Object;
        Dialog.Message = DialogMessage;
        Dialog.YesButton = DialogYes;
        Dialog.NoButton = DialogNo;
        Dialog.Root.SetActive(false);
    }
}

/// <summary>Shows a mark (the muted stroke) while its toggle is on.</summary>
public sealed class ToggleMark : Component
{
    public SceneObject Mark = null!;

    protected override void Update()
    {
        var on = Object.GetComponent<Toggle>()!.IsOn;
        if (Mark.ActiveSelf != on)
            Mark.SetActive(on);
    }
}

/// <summary>Keeps a screen element over the screen projection of a world point (the cube's Front face).</summary>
public sealed class FollowWorldPoint : Component
{
    public Camera Camera = null!;
    public Vector3 WorldPoint;

    protected override void Update()
    {
        var rt = Object.GetComponent<RectTransform>()!;
        var canvas = rt.Canvas;
        if (canvas == null)
            return;
        var screen = Camera.WorldToScreen(WorldPoint);
        if (float.IsNaN(screen.X))
            return;
        rt.AnchoredPosition = new Vector2(screen.X, screen.Y) / canvas.ScaleFactor;
    }
}

/// <summary>Names the swipe the tutorial hand shows.</summary>
public sealed class TutorialCaption : Component
{
    private TuturialBehaviour _tutorial = null!;
    private Text _text = null!;

    public void Init(TuturialBehaviour tutorial, Text text)
    {
        _tutorial = tutorial;
        _text = text;
    }

    protected override void Update()
    {
        var id = _tutorial.CurrentSwipeType switch
        {
            SwipeType.Up => nameof(Strings.TutorialUp),
            SwipeType.Down => nameof(Strings.TutorialDown),
            SwipeType.Left => nameof(Strings.TutorialLeft),
            _ => nameof(Strings.TutorialRight),
        };
        GameTexts.Of(Scene)!.Say(_text, id);
    }
}
