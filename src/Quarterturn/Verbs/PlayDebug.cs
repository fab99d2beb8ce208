using System.Globalization;
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using static Raylib_cs.Raylib;

namespace Quarterturn.Verbs;

/// <summary>
/// Debug aids of <c>play</c> for whoever drives the real window from outside (the window tests):
/// <list type="bullet">
/// <item><c>--position P</c> puts a board (BoardNotation) on the cube once the first frame is up.</item>
/// <item><c>--log-layout</c> prints once, at frame <see cref="LayoutFrame"/>, where things are, in window pixels (x right, y down):
/// <c>layout: cell F X Y PX PY</c> for the nine touch cells of each panel (F or R, cell column
/// and row −1..1), <c>layout: button next|replay|sound PX PY</c> (Next and Replay are placed
/// even while hidden).</item>
/// <item><c>--log-state</c> prints what changes: <c>state: tutorial up|down|left|right|hidden</c>,
/// <c>state: best N</c> (the best-score label), <c>state: panel shown|hidden next=True|False status=TEXT</c>,
/// <c>state: board POSITION</c> once at start and <c>state: turn N points P board POSITION</c> after
/// every completed turn.</item>
/// </list>
/// All lines go to stdout. Nothing here changes the rules; the position replaces the starting
/// numbers only.
/// </summary>
internal sealed class PlayDebug
{
    /// <summary>
    /// The layout is the sign that the window takes input, so it waits for steady frames: the
    /// first ones are slow (fonts, first use of code), and a click inside one slow frame is lost.
    /// </summary>
    public const int LayoutFrame = 10;

    private readonly GameScene _game;
    private readonly GameDriver _driver;
    private readonly Dictionary<char, int[]>? _position;
    private readonly bool _logLayout;
    private readonly bool _logState;
    private string? _tutorial;
    private string? _best;
    private string? _panel;
    private int _turns;

    public PlayDebug(GameScene game, Dictionary<char, int[]>? position, bool logLayout, bool logState)
    {
        _game = game;
        _driver = new GameDriver(game);
        _position = position;
        _logLayout = logLayout;
        _logState = logState;
    }

    /// <summary>Parses <c>--position</c> before any window opens, so a bad board is a bad command line.</summary>
    public static Dictionary<char, int[]>? ParsePosition(string? text)
    {
        if (text == null) return null;
        try { return BoardNotation.Parse(text); }
        catch (FormatException e) { throw new Cli.UsageException("bad value for --position: " + e.Message); }
    }

    /// <summary>Runs after every presented frame, on the window's thread.</summary>
    public void AfterFrame(int frame)
    {
        var controller = _game.Controller;
        if (frame == 1)
        {
            if (_position != null) BoardNotation.Apply(controller, _position);
            _turns = _driver.TurnsCompleted;
            if (_logState) Write("state: board " + BoardNotation.Read(controller));
        }
        if (frame == LayoutFrame && _logLayout) WriteLayout();
        if (!_logState) return;

        var tutorial = _game.Tutorial.IsShowing ? _game.Tutorial.CurrentSwipeType.ToString().ToLowerInvariant() : "hidden";
        if (tutorial != _tutorial) Write("state: tutorial " + (_tutorial = tutorial));
        var best = _game.Screen.Best.Value;
        if (best != _best) Write("state: best " + (_best = best));
        var panel = _game.Screen.PanelMenu.ActiveSelf
            ? "shown next=" + Log.Bool(_game.Screen.Next.Object.ActiveSelf) + " status=" + _game.Screen.Status.Value.Replace("\n", "\\n", StringComparison.Ordinal)
            : "hidden";
        if (panel != _panel) Write("state: panel " + (_panel = panel));
        // Polled after the frame: the turn's last step merges and places the new 2 in the same frame.
        if (_driver.TurnsCompleted != _turns)
        {
            _turns = _driver.TurnsCompleted;
            Write("state: turn " + Num(_turns) + " points " + Num(_game.UI.CurrentRecord) + " board " + BoardNotation.Read(controller));
        }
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
                Write($"layout: cell {letter} {Num(cell.CoordinateX)} {Num(cell.CoordinateY)} {Window(new Vector2(screen.X, screen.Y))}");
            }
        }
        Write("layout: button next " + Window(Flat(Centre(_game.Screen.Next.Object.GetComponent<RectTransform>()!))));
        Write("layout: button replay " + Window(Flat(Centre(_game.Screen.Replay.Object.GetComponent<RectTransform>()!))));
        Write("layout: button sound " + Window(Flat(Centre(_game.Screen.Sound.Object.GetComponent<RectTransform>()!))));
    }

    private static void Collect(SceneObject o, List<SwipeElement> into)
    {
        if (o.GetComponent<SwipeElement>() is { } cell) into.Add(cell);
        for (var i = 0; i < o.Node.ChildCount; i++) Collect(o.Node.GetChild(i).Object, into);
    }

    /// <summary>An element's centre: world units for a world canvas, render pixels (y up) for a screen canvas.</summary>
    private static Vector3 Centre(RectTransform rt) =>
        Vector3.Transform(new Vector3(rt.LocalRect.Center, 0), rt.Canvas!.ElementToTarget(rt));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Render pixels with y up → window pixels with y down, where the pointer is given.</summary>
    private string Window(Vector2 render)
    {
        var size = _game.Scene.ScreenSize;
        var x = render.X * Math.Max(1, GetScreenWidth()) / size.X;
        var y = (size.Y - render.Y) * Math.Max(1, GetScreenHeight()) / size.Y;
        return Num((int)MathF.Round(x)) + " " + Num((int)MathF.Round(y));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Write(string line) => Console.Out.WriteLine(line);
}
