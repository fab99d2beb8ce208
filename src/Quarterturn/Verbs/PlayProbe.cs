using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using static Raylib_cs.Raylib;

namespace Quarterturn.Verbs;

/// <summary>
/// The scripted-test output of <c>play</c> for whoever drives the real window from outside (the
/// window tests). One probe writes every line to stdout; the board is always written in
/// BoardNotation, and the end of a turn is the game's own TurnEnded event.
/// <list type="bullet">
/// <item><c>--position P</c> puts a board on the cube once the first frame is up.</item>
/// <item><c>--log-input</c>: <c>input: board P</c> on the first frame and after every turn, <c>input: key K</c>
/// in the tick in which key K went down (the backend adds the press, click and drag lines).</item>
/// <item><c>--log-layout</c> prints once, at frame <see cref="LayoutFrame"/>, where things are, in window pixels (x
/// right, y down):
/// <c>layout: cell F X Y PX PY</c> for the nine touch cells of each panel (F or R, cell column
/// and row −1..1),
/// <c>layout: button next|replay|sound|help|help-tutorial|help-close|help-palette|undo|newgame|hint|yes|no PX PY</c>
/// (the end panel's, the help's and the new-game question's buttons are placed even while hidden).</item>
/// <item><c>--log-state</c> prints what changes: <c>state: tutorial up|down|left|right|hidden</c>,
/// <c>state: best N</c> (the best-score label), <c>state: panel shown|hidden next=True|False status=TEXT</c>,
/// <c>state: board P</c> once at start, <c>state: turn N points P board P</c> after
/// every completed turn, <c>state: undo points P target T board P</c> after every undo and
/// <c>state: dialog shown|hidden</c> for the new-game question, <c>state: view home|turning|round</c> for the
/// look round, <c>state: hint P:D:X:Y</c> as a hint's arrow appears (after
/// <c>state: hint thinking frames MS …</c>, the frames drawn while its search ran),
/// <c>state: palette standard|highcontrast</c> as the colours change,
/// <c>state: button hint normal|hovered|pressed|disabled</c> as the Hint button's look changes,
/// <c>state: time S</c> each quarter second of
/// the game's unscaled clock (so a test can wait for game time to pass, whatever the machine's load); for
/// timing the sound against the game, <c>state: audio pulls MS:S …</c> once the device has pulled sound a
/// few dozen times (MS: the Stopwatch clock in milliseconds at a pull, S: the stream sample it began at),
/// <c>state: audio turn MS from TICK</c> as a turn starts and <c>state: audio switch on|off MS from TICK</c>
/// as the speaker switch changes (MS: just after the sound was asked for; TICK: when that frame's tick began,
/// before it was asked for), <c>state: audio hidden|shown MS</c> as the window is hidden (the sound pauses)
/// or shown again.</item>
/// <item><c>--log-snapshot</c>: <c>snapshot: P points=N target=N turning=B over=B timescale=S size=WxH</c>
/// whenever any of it changes, so a test can tell that abuse of the window changed nothing.</item>
/// </list>
/// Nothing here changes the rules; the position replaces the starting numbers only.
/// </summary>
internal sealed class PlayProbe
{
    /// <summary>Which lines the probe writes.</summary>
    public readonly record struct Channels(bool Input, bool Layout, bool State, bool Snapshot)
    {
        public bool Any => Input || Layout || State || Snapshot;
    }

    /// <summary>
    /// The layout is the sign that the window takes input, so it waits for steady frames: the
    /// first ones are slow (fonts, first use of code), and a click inside one slow frame is lost.
    /// </summary>
    public const int LayoutFrame = 10;

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly GameScene _game;
    private readonly GameDriver _driver;
    private readonly Dictionary<char, int[]>? _position;
    private readonly Channels _channels;
    private string? _tutorial;
    private string? _best;
    private string? _panel;
    private string? _cursor;
    private string? _help;
    private string? _dialog;
    private string? _view;
    private string? _hintLook;
    private readonly List<double> _thinkingFrames = new();
    private long _lastFrame;
    private string _layers = "";
    private string? _watch;
    private string? _practice;
    private Scene? _shownBefore;
    private int _layersOpen = -1;
    private string _snapshot = "";
    private int _stateTurns;
    private int _inputTurns;
    private bool _audioStartWritten;
    private bool _visible = true;
    private long _tickStart;
    private long _quarters;

    public PlayProbe(GameScene game, Dictionary<char, int[]>? position, Channels channels)
    {
        _game = game;
        _driver = new GameDriver(game);
        _position = position;
        _channels = channels;
        if (channels.State)
        {
            // The game's own handlers (the sound) run before these, so the moment is bracketed: the tick's start
            // is before the sound was asked for, the time here after it.
            game.Controller.TurnStarted += _ => Write("state: audio turn " + Bracket());
            game.Screen.Sound.AddListener(muted =>
                Write("state: audio switch " + (muted ? "off " : "on ") + Bracket())
            );
            game.Screen.Hint.HintShown += turn =>
            {
                if (_thinkingFrames.Count > 0)
                    Write("state: hint thinking frames " + string.Join(' ', _thinkingFrames.Select(Ms)));
                _thinkingFrames.Clear();
                Write("state: hint " + turn.ToSwipe());
            };
            game.PaletteChoice.Changed += kind => Write("state: palette " + kind.ToString().ToLowerInvariant());
            game.Keeper.Undone += () =>
                Write(
                    "state: undo points " + Num(_driver.Points) + " target " + Num(_driver.Target) + " board " + Board()
                );
        }
    }

    private string Bracket() => Millis(Stopwatch.GetTimestamp()) + " from " + Millis(_tickStart);

    /// <summary>Runs just before every tick, on the window's thread.</summary>
    public void BeforeTick() => _tickStart = Stopwatch.GetTimestamp();

    private static string Ms(double ms) => ms.ToString("F1", CultureInfo.InvariantCulture);

    private static string Millis(long ticks) =>
        (ticks * 1000.0 / Stopwatch.Frequency).ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>Parses <c>--position</c> before any window opens, so a bad board is a bad command line.</summary>
    public static Dictionary<char, int[]>? ParsePosition(string? text)
    {
        if (text == null)
            return null;
        try
        {
            return BoardNotation.Parse(text);
        }
        catch (FormatException e)
        {
            throw new Cli.UsageException("bad value for --position: " + e.Message);
        }
    }

    /// <summary>Runs after every tick, before drawing, on the window's thread.</summary>
    public void AfterTick(int frame)
    {
        if (!_channels.Input)
            return;
        // The keys went to the scene shown when the tick began (a watched game that Esc has just left).
        var keyboard = (_shownBefore ?? _game.Scene).Keyboard;
        _shownBefore = _game.Scene.Shown;
        foreach (var key in Keys)
            if (keyboard.WentDown(key))
                Write("input: key " + key);
        if (frame == 1 || _driver.TurnsCompleted != _inputTurns)
            Write("input: board " + Board());
        _inputTurns = _driver.TurnsCompleted;
    }

    /// <summary>Runs after every presented frame, on the window's thread.</summary>
    public void AfterFrame(int frame)
    {
        if (frame == 1)
        {
            if (_position != null)
                BoardNotation.Apply(_game.Controller, _position);
            _stateTurns = _driver.TurnsCompleted;
            if (_channels.State)
                Write("state: board " + Board());
        }
        if (frame == LayoutFrame && _channels.Layout)
            WriteLayout();
        if (_channels.State)
        {
            // The frames drawn while the hint's search runs on its worker: their times, in milliseconds.
            var now = Stopwatch.GetTimestamp();
            if (_game.Screen.Hint.IsThinking && _lastFrame != 0)
                _thinkingFrames.Add((now - _lastFrame) * 1000.0 / Stopwatch.Frequency);
            _lastFrame = now;
            WriteState();
        }
        if (_channels.State && (long)(_game.Scene.Clock.UnscaledTime * 4) is var quarters && quarters != _quarters)
        {
            _quarters = quarters;
            Write("state: time " + (quarters / 4.0).ToString("F2", CultureInfo.InvariantCulture));
        }
        if (_channels.Snapshot)
            WriteSnapshot();
        if (_channels.State && _game.Scene.App.IsVisible != _visible)
        {
            _visible = _game.Scene.App.IsVisible;
            Write("state: audio " + (_visible ? "shown " : "hidden ") + Millis(Stopwatch.GetTimestamp()));
        }
        if (_channels.State && !_audioStartWritten && Backend.MusicPlayer.TimedPullLog() is { } pulls)
        {
            _audioStartWritten = true;
            Write(
                "state: audio pulls "
                    + string.Join(
                        ' ',
                        pulls.Select(p => Millis(p.Ticks) + ":" + p.Sample.ToString(CultureInfo.InvariantCulture))
                    )
            );
        }
    }

    private string Board() => _driver.Board;

    private void WriteState()
    {
        // The tutorial of the board shown: a practice board's while the tutorial is seen again.
        var shownTutorial = (_game.Practice?.Game ?? _game).Tutorial;
        var tutorial = shownTutorial.IsShowing
            ? shownTutorial.CurrentSwipeType.ToString().ToLowerInvariant()
            : "hidden";
        if (tutorial != _tutorial)
            Write("state: tutorial " + (_tutorial = tutorial));
        var best = _game.Screen.Best.Value;
        if (best != _best)
            Write("state: best " + (_best = best));
        var panel = _game.Screen.PanelMenu.ActiveSelf
            ? "shown next="
                + Log.Bool(_game.Screen.Next.Object.ActiveSelf)
                + " status="
                + _game.Screen.Status.Value.Replace("\n", "\\n", StringComparison.Ordinal)
            : "hidden";
        if (panel != _panel)
            Write("state: panel " + (_panel = panel));
        var c = _game.Cursor;
        var cursor = c.IsShown ? (c.Panel == SwipePanelType.Front ? "F " : "R ") + Num(c.X) + " " + Num(c.Y) : "hidden";
        if (cursor != _cursor)
            Write("state: cursor " + (_cursor = cursor));
        var help = _game.Help.IsOpen ? "open" : "closed";
        if (help != _help)
            Write("state: help " + (_help = help));
        var hintLook = _game.Screen.HintButton.Object.GetComponent<ButtonLook>()!.State.ToString().ToLowerInvariant();
        if (hintLook != _hintLook)
            Write("state: button hint " + (_hintLook = hintLook));
        var dialog = _game.Screen.Dialog.IsOpen ? "shown" : "hidden";
        if (dialog != _dialog)
            Write("state: dialog " + (_dialog = dialog));
        // Where the main view stands: home, swinging, or round at the hidden faces.
        var look = _game.Views.Look;
        var view =
            look <= 0 ? "home"
            : look >= 1 ? "round"
            : "turning";
        if (view != _view)
            Write("state: view " + (_view = view));
        var watch = _game.Watch?.Current is { } w
            ? "on " + Num(w.Player.Played) + (w.Player.HasEnded ? " ended" : "")
            : "off";
        if (watch != _watch)
            Write("state: watch " + (_watch = watch));
        var practice = _game.Practice is { } pr ? "on turns " + Num(pr.Turns) : "off";
        if (practice != _practice)
        {
            _practice = practice;
            Write("state: practice " + practice + " points " + Num(_driver.Points) + " board " + Board());
        }
        var layers = OpenLayers();
        if (layers != _layers)
            Write("state: layers " + (_layers = layers));
        // After the frame: the turn's last step merges and places the new 2 in the same frame.
        if (_driver.TurnsCompleted != _stateTurns)
        {
            _stateTurns = _driver.TurnsCompleted;
            Write("state: turn " + Num(_stateTurns) + " points " + Num(_driver.Points) + " board " + Board());
        }
    }

    // The open layers bottom first, as "Game+Question+Help"; built only when one opened or closed.
    private string OpenLayers()
    {
        var open = 0;
        var all = _game.Layers.Layers;
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsOpen())
                open |= 1 << i;
        if (open == _layersOpen)
            return _layers;
        _layersOpen = open;
        return string.Join("+", all.Where(l => l.IsOpen()).Select(l => l.Name));
    }

    private void WriteSnapshot()
    {
        if (_game.Generator.AllCubePiece.Count == 0)
            return;
        var size = _game.Scene.ScreenSize;
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"snapshot: {Board()} points={_driver.Points} target={_driver.Target} "
                + $"turning={_driver.IsTurning} over={_driver.IsGameOver} "
                + $"timescale={(_game.Scene.Clock.IsPaused ? 0 : _game.Scene.Clock.TimeScale)} size={size.X}x{size.Y}"
        );
        if (line == _snapshot)
            return;
        _snapshot = line;
        Write(line);
    }

    private void WriteLayout()
    {
        foreach (var panel in new[] { _game.FrontPanel, _game.RightPanel })
        {
            var letter = panel == _game.FrontPanel ? "F" : "R";
            var cells = new List<SwipeElement>();
            Collect(panel.Object, cells);
            foreach (var cell in cells)
            {
                var rt = cell.Object.GetComponent<RectTransform>()!;
                var world = Centre(rt);
                var screen = _game.Camera.WorldToScreen(world);
                Write(
                    $"layout: cell {letter} {Num(cell.CoordinateX)} {Num(cell.CoordinateY)} "
                        + $"{Window(new Vector2(screen.X, screen.Y))}"
                );
            }
        }
        Write("layout: button next " + Window(Flat(Centre(_game.Screen.Next.Object.GetComponent<RectTransform>()!))));
        Write(
            "layout: button replay " + Window(Flat(Centre(_game.Screen.Replay.Object.GetComponent<RectTransform>()!)))
        );
        Write(
            "layout: button help " + Window(Flat(Centre(_game.Help.OpenButton.Object.GetComponent<RectTransform>()!)))
        );
        Write(
            "layout: button help-tutorial "
                + Window(Flat(Centre(_game.Help.TutorialButton.Object.GetComponent<RectTransform>()!)))
        );
        Write(
            "layout: button help-close "
                + Window(Flat(Centre(_game.Help.CloseButton.Object.GetComponent<RectTransform>()!)))
        );
        // Last: the window tests read the layout once this line is there.
        Write("layout: button sound " + Window(Flat(Centre(_game.Screen.Sound.Object.GetComponent<RectTransform>()!))));
        Write("layout: button undo " + Window(Flat(Centre(_game.Screen.Undo.Object.GetComponent<RectTransform>()!))));
        Write(
            "layout: button newgame " + Window(Flat(Centre(_game.Screen.NewGame.Object.GetComponent<RectTransform>()!)))
        );
        Write(
            "layout: button yes " + Window(Flat(Centre(_game.Screen.DialogYes.Object.GetComponent<RectTransform>()!)))
        );
        Write(
            "layout: button help-palette "
                + Window(Flat(Centre(_game.Help.PaletteButton.Object.GetComponent<RectTransform>()!)))
        );
        Write(
            "layout: button hint " + Window(Flat(Centre(_game.Screen.HintButton.Object.GetComponent<RectTransform>()!)))
        );
        Write(
            "layout: button watch "
                + Window(Flat(Centre(_game.Screen.WatchReplay.Object.GetComponent<RectTransform>()!)))
        );
        Write(
            "layout: text score " + Window(Flat(Centre(_game.Screen.FinalScore.Object.GetComponent<RectTransform>()!)))
        );
        Write("layout: text newbest " + Window(Flat(Centre(_game.Screen.NewBest.GetComponent<RectTransform>()!))));
        Write("layout: button no " + Window(Flat(Centre(_game.Screen.DialogNo.Object.GetComponent<RectTransform>()!))));
    }

    private static void Collect(SceneObject o, List<SwipeElement> into)
    {
        if (o.GetComponent<SwipeElement>() is { } cell)
            into.Add(cell);
        for (var i = 0; i < o.Node.ChildCount; i++)
            Collect(o.Node.GetChild(i).Object, into);
    }

    /// <summary>An element's centre: world units for a world canvas, render pixels (y up) for a screen
    /// canvas.</summary>
    private static Vector3 Centre(RectTransform rt) =>
        Vector3.Transform(new Vector3(rt.LocalRect.Center, 0), rt.Canvas!.ElementToTarget(rt));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Render pixels with y up → window pixels with y down, where the pointer is given.</summary>
    private string Window(Vector2 render)
    {
        // In the window system's coordinates (what xdotool takes): render pixels on X11 at any scale.
        var size = _game.Scene.ScreenSize;
        var window = Backend.WindowManners.SizeInScreenCoordinates();
        var x = render.X * Math.Max(1, window.X) / size.X;
        var y = (size.Y - render.Y) * Math.Max(1, window.Y) / size.Y;
        return Num((int)MathF.Round(x)) + " " + Num((int)MathF.Round(y));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Write(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
