using System.Numerics;
using Game;
using Quarterturn.Game.Audio;
using Quarterturn.Game.History;
using Quarterturn.Game.Input;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Platform.Audio;

namespace Quarterturn.Game.Scenes;

/// <summary>What the game scene needs from outside: storage, log, randomness and the outside services.</summary>
public sealed class GameSceneOptions
{
    /// <summary>The seed of the scene's random source; the window passes a fresh one per launch.</summary>
    public required int Seed { get; init; }
    public ISettingsStore? Settings { get; init; }
    public Log? Log { get; init; }
    public IAnalytics? Analytics { get; init; }
    public ISocialSdk? Social { get; init; }
    public Vector2 ScreenSize { get; init; } = new(540, 960);

    /// <summary>The development keys (Space, R, Q…C, P) act; a player's game never has them.</summary>
    public bool Dev { get; init; }

    /// <summary>Reduce motion whatever the setting says (<see cref="Config.ReduceMotionKey"/>).</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>Record every game for replays (<see cref="Quarterturn.Game.Replays.ReplayRecorder"/>); the window
    /// does.</summary>
    public bool RecordReplays { get; init; }

    /// <summary>Where finished games are kept as replay files; null keeps only the last in memory.</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>Where "Save picture" writes (null: no pictures folder).</summary>
    public string? PictureFolder { get; init; }

    /// <summary>Where the history of finished games is kept (null: no history, as tools want it).</summary>
    public string? HistoryFolder { get; init; }

    /// <summary>The environment's locale for messages (<see cref="Language.EnvironmentLocale"/>): the language
    /// "System" means. Null speaks English unless the settings choose a language.</summary>
    public string? SystemLocale { get; init; }

    /// <summary>Where the game in progress is kept (null: no saved game and no undo, as tools want it).</summary>
    public IGameFile? GameFile { get; init; }

    /// <summary>The hint searches on a worker thread and stops at this time (the window); null: inside the frame, on
    /// its turn budget alone, the same on every run (<see cref="HintController.Deadline"/>).</summary>
    public TimeSpan? HintDeadline { get; init; }

    /// <summary>
    /// A scene that only shows a recorded game (<see cref="Replays.WatchScene"/>): it plays the
    /// file through a replay player, with the controls of watching instead of the player's.
    /// </summary>
    public bool Watching { get; init; }

    /// <summary>A practice board for the tutorial again (<see cref="PracticeScene"/>): the cube plays as
    /// usual, the player's controls give way to "Back to my game", and nothing is kept.</summary>
    public bool Practice { get; init; }

    /// <summary>The version with its commit, as the About window shows it ("1.0.0 (commit 0123456789ab)").</summary>
    public string Version { get; init; } = "unknown";
}

/// <summary>
/// The game's scene, built in code: camera, the cube with its generator and controller, the
/// palette, the background, the touch panels over the Front and Right faces, the game screen and
/// the tutorial hand. The handle keeps references to the parts tools and tests reach for.
/// </summary>
public sealed class GameScene
{
    public Scene Scene { get; }
    public CubeController Controller { get; private set; } = null!;
    public CubeGenerator Generator { get; private set; } = null!;
    public Config Config { get; private set; } = null!;
    public BackgroundController Background { get; private set; } = null!;
    public UIController UI { get; private set; } = null!;
    public TuturialBehaviour Tutorial { get; private set; } = null!;
    public GameServices Services { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    /// <summary>The second view: the cube from the opposite corner, never a drag surface.</summary>
    public Camera SecondCamera { get; private set; } = null!;
    public ViewLayout Layout { get; private set; } = null!;
    public ViewControls Views { get; private set; } = null!;
    public MergeFeedback MergeFeedback { get; private set; } = null!;
    public Node CubeParent { get; private set; } = null!;
    public SwipePanel FrontPanel { get; private set; } = null!;
    public SwipePanel RightPanel { get; private set; } = null!;
    public GameScreen Screen { get; private set; } = null!;

    /// <summary>Plays the recorded game, in a scene that shows one; null in the player's scene.</summary>
    public Replays.ReplayPlayer? Player { get; private set; }

    /// <summary>"Watch again" in the player's scene; null in a scene that shows a recorded game.</summary>
    public Replays.WatchControl? Watch { get; private set; }

    /// <summary>Records the games for replays, when the options ask for it.</summary>
    public Replays.ReplayRecorder? Recorder { get; private set; }
    public GameAudio Audio { get; private set; } = null!;
    public PaletteChoice PaletteChoice { get; private set; } = null!;
    public KeyboardCursor Cursor { get; private set; } = null!;
    public KeyboardFocus Focus { get; private set; } = null!;
    public HelpOverlay Help { get; private set; } = null!;
    public VolumeSliders Volumes { get; private set; } = null!;
    public GameKeeper Keeper { get; private set; } = null!;
    public GameTexts Texts { get; private set; } = null!;

    /// <summary>The games played, as the Statistics window shows them.</summary>
    public HistoryBook Book { get; private set; } = null!;

    public StatisticsWindow Statistics { get; private set; } = null!;

    /// <summary>The About window, above the help and the Statistics window (the help's About, Shift+F1).</summary>
    public AboutWindow About { get; private set; } = null!;

    /// <summary>"Save picture".</summary>
    public PictureTaker Picture { get; private set; } = null!;

    /// <summary>Follows the player's games into the history; null without a history folder.</summary>
    public HistoryTracker? History { get; private set; }

    /// <summary>The one owner of keys and pointer on the screen.</summary>
    public LayerOwner Layers { get; private set; } = null!;

    /// <summary>The screen's layers, for tools and tests.</summary>
    public ScreenLayers ScreenLayers { get; private set; } = null!;

    private GameScene(Scene scene) => Scene = scene;

    /// <summary>The practice board shown in this scene's place, or null.</summary>
    public PracticeScene? Practice { get; private set; }

    private int _practices;

    // The tutorial again, on a board of its own shown in this scene's place until it ends.
    private void StartPractice(int seed)
    {
        var locale = Localization.GameTexts.Of(Scene)?.SystemLocale;
        var practice = PracticeScene.Build(Scene.Settings, Scene.Log, Scene.ScreenSize, seed + ++_practices, locale);
        Practice = practice;
        practice.Left += () =>
        {
            if (Scene.Guest == practice.Game.Scene)
                Scene.Guest = null;
            Practice = null;
        };
        practice.Start();
        Scene.Guest = practice.Game.Scene;
    }

    public static GameScene Build(GameSceneOptions options)
    {
        var log = options.Log ?? new Log();
        var scene = new Scene(options.Settings ?? new MemorySettingsStore(), log, options.Seed)
        {
            ScreenSize = options.ScreenSize,
        };
        var g = new GameScene(scene);
        // A long stored game is decoded while the scene is built (and, in the window, while it opens).
        var reading = options.GameFile is { } file ? GameKeeper.StartReading(file, log) : null;
        using (scene.Batch())
            g.BuildAll(options, reading);
        return g;
    }

    private void BuildAll(GameSceneOptions options, StoredGameReading? reading)
    {
        var scene = Scene;
        // First: every text below comes from the catalogue, in the language chosen.
        Texts = GameTexts.Create(scene, options.SystemLocale);
        // Next, so that its per-frame hook routes the keys before any other component runs.
        Layers = scene.CreateObject("Layers").AddComponent<LayerOwner>();
        var servicesObject = scene.CreateObject("Services");
        Services = servicesObject.AddComponent<GameServices>();
        Services.Analytics = options.Analytics ?? new LocalAnalytics(scene.Log);
        Services.Social = options.Social ?? new LocalSocialSdk(scene.Log);

        Config = scene.CreateObject("Config").AddComponent<Config>();
        PaletteChoice = Config.Object.AddComponent<PaletteChoice>();
        PaletteChoice.Config = Config;
        PaletteChoice.Load();
        Config.ReduceMotion = options.ReducedMotion || scene.Settings.GetInt(Config.ReduceMotionKey, 0) != 0;

        var cameraObject = scene.CreateObject("Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Background = Config.ColorComponents[0].ColorBackground;
        var framing = cameraObject.AddComponent<CubeFraming>();
        // The header ends under the target line ("NEXT 16").
        framing.HeaderUnits = 280;
        scene.MainCamera = Camera;

        var cube = scene.CreateObject("Cube");
        CubeParent = cube.Node;

        Generator = scene.CreateObject("Generator").AddComponent<CubeGenerator>();
        Generator.CubePiecePref = PieceTemplate.Create();
        Generator.CubeParentTransform = CubeParent;

        var controllerObject = scene.CreateObject("Controller");
        Controller = controllerObject.AddComponent<CubeController>();
        Controller.Generator = Generator;
        Controller.DevKeys = options.Dev;
        PaletteChoice.Generator = Generator;

        Screen = GameScreen.Build(scene, Camera);
        // The view layout frames the cube in the part of the window it gives it.
        framing.Screen = null;
        var secondObject = scene.CreateObject("SecondViewCamera");
        SecondCamera = secondObject.AddComponent<Camera>();
        var secondFraming = secondObject.AddComponent<CubeFraming>();
        secondFraming.Direction = -framing.Direction; // Back, Left and Down in sight
        Layout = cameraObject.AddComponent<ViewLayout>();
        Layout.Main = framing;
        Layout.Hidden = secondFraming;
        Layout.Screen = Screen.Canvas;
        Background = Screen.Background;
        UI = Screen.UI;
        UI.DevKeys = options.Dev;
        Tutorial = Screen.Tutorial;
        Controller.ControllerUI = UI;
        Controller.TuturialBH = Tutorial;

        if (options.RecordReplays && !options.Dev)
        {
            Recorder = controllerObject.AddComponent<Replays.ReplayRecorder>();
            Recorder.Controller = Controller;
            Recorder.Folder = options.ReplayFolder;
            Recorder.SceneSeed = options.Seed;
        }

        if (options.Watching)
        {
            Player = scene.CreateObject("ReplayPlayer").AddComponent<Replays.ReplayPlayer>();
            Player.Game = this;
            Player.Caption = Screen.ReplayCaption;
        }
        else
        {
            Watch = scene.CreateObject("WatchControl").AddComponent<Replays.WatchControl>();
            Watch.Game = this;
            Watch.Watch = Screen.WatchReplay;
        }

        Screen.Hint.Controller = Controller;
        Screen.Hint.CubeParent = CubeParent;
        Screen.Hint.Deadline = options.HintDeadline;

        FrontPanel = SwipePanels.Build(scene, CubeParent, SwipePanelType.Front);
        RightPanel = SwipePanels.Build(scene, CubeParent, SwipePanelType.Right);

        var audioObject = scene.CreateObject("Audio");
        var output = audioObject.AddComponent<AudioOutput>();
        output.MusicSource = Screen.Music;
        Audio = audioObject.AddComponent<GameAudio>();
        Audio.Output = output;
        Audio.Controller = Controller;
        Audio.SoundToggle = Screen.Sound;
        Help = HelpScreen.Build(scene, Screen.Header, PaletteChoice, Controller);
        Volumes = VolumeControls.Build(scene, Help, Audio);
        (Cursor, Focus) = KeyboardControls.Build(scene, this);
        var swipes = controllerObject.AddComponent<SwipeBuffer>();
        swipes.Controller = Controller;
        swipes.PanelOpen = () => !ReferenceEquals(Layers.Top, Layers.Base);

        // Last, so that it starts after the fresh game is set up and can replace it with the stored one.
        Keeper = scene.CreateObject("GameKeeper").AddComponent<GameKeeper>();
        Keeper.Controller = Controller;
        Keeper.UI = UI;
        Keeper.Background = Background;
        Keeper.Next = Screen.Next;
        Keeper.File = options.GameFile;
        Keeper.Reading = reading;
        Screen.Notice.GameFile = options.GameFile;
        Keeper.Hint = Screen.Hint;
        Keeper.Recorder = Recorder;
        if (Recorder != null)
        {
            Keeper.GameRestored += Recorder.Abandon;
            Keeper.Undone += Recorder.Abandon;
        }
        Keeper.Undone += Audio.PlayUndo;
        if (options.HistoryFolder != null)
        {
            History = Keeper.Object.AddComponent<HistoryTracker>();
            History.Controller = Controller;
            History.UI = UI;
            History.Hint = Screen.Hint;
            History.Recorder = Recorder;
            History.File = new HistoryFile(options.HistoryFolder, scene.Log);
            Keeper.History = History;
            Keeper.Undone += History.CountUndo;
        }
        Book = new HistoryBook(History?.File);
        if (History != null)
            History.Recorded += Book.Add;
        Statistics = StatisticsScreen.Build(scene, Book);
        Statistics.ResetHistory = () => History?.File?.Reset() ?? true;
        Statistics.Watch = name => WatchKept(options.ReplayFolder, name);
        Screen.Statistics.AddListener(Statistics.Open);
        Picture = scene.CreateObject("PictureTaker").AddComponent<PictureTaker>();
        Picture.UI = UI;
        Picture.Controller = Controller;
        Picture.Notice = Screen.PictureNotice;
        Picture.Folder = options.PictureFolder;
        Screen.SavePicture.AddListener(Picture.Save);
        Statistics.Daily.AddListener(() =>
        {
            Statistics.CloseWindow();
            SwitchDaily();
        });
        Keeper.DailyChanged += ShowDaily;
        Keeper.GameRestored += ShowDaily;
        About = AboutScreen.Build(scene, options.Version);
        Help.AboutButton.AddListener(About.Open);
        Help.StatisticsButton.AddListener(() =>
        {
            Help.Close();
            Statistics.Open();
        });
        Audio.QuietControls = new Component[] { Screen.Undo }; // its sound is the reversed whoosh

        // The player's controls: undo and new game, by button and by key.
        Screen.UndoControl.Keeper = Keeper;
        Screen.Dialog.Keeper = Keeper;
        Screen.Dialog.UI = UI;
        Screen.NewGame.AddListener(Screen.Dialog.Ask);
        LayoutElements(Layout, Screen.Canvas.Node);
        Views = scene.CreateObject("ViewControls").AddComponent<ViewControls>();
        Views.Layout = Layout;
        Views.Controller = Controller;
        Views.Help = Help;
        Views.Button = Help.ViewButton;
        Views.ButtonLabel = Help.ViewLabel;
        BuildMergeFeedback(scene);
        if (options.Watching || options.Practice)
            Screen.BuildGuestControls(scene, Help.OpenButton, moments: options.Watching);
        else
            Help.Practice = () => StartPractice(options.Seed);
        ScreenLayers = ScreenLayers.Build(this, Layers, options.Dev, options.Watching, options.Practice);
    }

    // The header and toolbar go to the right-hand column in landscape; the captions stay under the cube.
    private static readonly string[] CaptionNames = { "PointsCaption", "BestCaption" };

    /// <summary>The rising points over the merged stickers and the counting score, unless motion is reduced.</summary>
    private void BuildMergeFeedback(Scene scene)
    {
        var off = Config.ReduceMotion;
        var feedback = scene.CreateObject("MergeFeedback").AddComponent<MergeFeedback>();
        feedback.Controller = Controller;
        feedback.Main = Camera;
        feedback.Second = SecondCamera;
        feedback.Screen = Screen.Canvas;
        feedback.Off = off;
        feedback.Covers = new[] { Screen.Overlay, Screen.Dialog.Root };
        feedback.Popups = Enumerable
            .Range(0, 4)
            .Select(i =>
                UiBuilder.AddText(
                    UiBuilder.Element(
                        scene,
                        "MergePoints" + i,
                        Screen.Canvas.Node,
                        Vector2.Zero,
                        new(300, 100),
                        Vector2.Zero,
                        new(0.5f, 0.5f)
                    ),
                    "",
                    72,
                    Palette.UiText
                )
            )
            .ToArray();
        MergeFeedback = feedback;
        var counter = Screen.Points.Object.AddComponent<PointsCounter>();
        counter.Text = Screen.Points;
        counter.Instant = off;
        UI.Counter = counter;
        Views.Cut = off;
    }

    private void LayoutElements(ViewLayout layout, Node root)
    {
        var screen = Screen;
        Component[] column =
        {
            screen.Points,
            screen.Best,
            screen.Target,
            screen.Sound,
            Help.OpenButton,
            screen.Undo,
            screen.NewGame,
            screen.HintButton,
        };
        foreach (var c in column)
            layout.Column.Add(c.Object.GetComponent<RectTransform>()!);
        for (var i = 0; i < root.ChildCount; i++)
        {
            var o = root.GetChild(i).Object;
            if (Array.IndexOf(CaptionNames, o.Name) >= 0 && o.GetComponent<RectTransform>() is { } rt)
                layout.Column.Add(rt);
        }
        (SceneObject Element, float LandscapeY)[] under =
        {
            (screen.TutorialText, 60),
            (screen.ReplayCaption.Object, 60),
            (screen.SaveNotice.Object, 20),
        };
        foreach (var (o, y) in under)
            layout.UnderCube.Add((o.GetComponent<RectTransform>()!, y));
    }

    // A game of the list whose replay is kept: read it and watch it as "Watch again" does.
    private void WatchKept(string? folder, string name)
    {
        if (folder == null || Path.GetFileName(name) != name)
            return;
        var read = SafeFile.Read(Path.Combine(folder, name), 4 * 1024 * 1024);
        if (!read.Ok)
        {
            Scene.Log.Info($"Replay {name} cannot be read: {read.Why}");
            return;
        }
        try
        {
            Watch?.Begin(ReplayFile.Parse(System.Text.Encoding.UTF8.GetString(read.Bytes ?? [])));
        }
        catch (FormatException e)
        {
            Scene.Log.Info($"Replay {name} cannot be watched: {e.Message}");
        }
    }

    /// <summary>D: the game of the day (UTC), or back to the player's own game from it.</summary>
    public void SwitchDaily() => Keeper.SwitchDaily(DailyGame.DateOf(Now()));

    /// <summary>The moment the day's game is chosen by (tests fix it).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

    private void ShowDaily()
    {
        var caption = Screen.DailyCaption;
        caption.Object.SetActive(Keeper.Daily != null);
        if (Keeper.Daily is { } day)
            GameTexts
                .Of(Scene)!
                .Say(
                    caption,
                    nameof(Strings.DailyCaption),
                    day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)
                );
    }
}
