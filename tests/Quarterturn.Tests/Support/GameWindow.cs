using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quarterturn.Tests.Support;

/// <summary>
/// The real game window under the test's X display, driven with xdotool. It starts
/// <c>play --log-input --log-layout --log-state</c> in a data folder, learns where the touch cells
/// and buttons are from the layout lines, and reads the state lines one after another (a cursor
/// moves past every line a wait has consumed). The process is always closed or killed on dispose.
/// Every gesture waits for the game to have seen each of its parts before the next (the press
/// before the move, the move before the release, a key before its modifiers are let go), so a slow
/// frame on a loaded machine cannot merge or lose them; the deadlines are generous because they
/// only end a test that has already failed. One file though long: the gestures and the waits share the
/// cursor over the game's lines.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    private static readonly string[] ModifierKeys =
    {
        "LeftShift",
        "RightShift",
        "LeftControl",
        "RightControl",
        "LeftAlt",
        "RightAlt",
    };

    private readonly RunningGame _game;
    private readonly Dictionary<string, (int X, int Y)> _layout = new(StringComparer.Ordinal);
    private readonly string _window;
    private readonly IReadOnlyDictionary<string, string>? _environment;
    private int _cursor;
    private int _afterGesture;

    public GameWindow(string dataDir, int seed, params string[] extra)
        : this(null, dataDir, seed, extra) { }

    /// <summary>The game with extra environment variables (e.g. the sound server to play to).</summary>
    public GameWindow(IReadOnlyDictionary<string, string>? environment, string dataDir, int seed, params string[] extra)
        : this(environment, "540x960", dataDir, seed, extra) { }

    /// <summary>
    /// The game with extra environment variables and a window size (<c>--window</c>); a null size
    /// lets the game choose it (the remembered placement, else one that fits the screen).
    /// </summary>
    public GameWindow(
        IReadOnlyDictionary<string, string>? environment,
        string? windowSize,
        string dataDir,
        int seed,
        params string[] extra
    )
        : this(null, environment, windowSize, dataDir, seed, extra) { }

    /// <summary>The game started by a launcher that runs the rest of its command line (<c>setpriv …</c>).</summary>
    public static GameWindow Launched(string[] launcher, string dataDir, int seed, params string[] extra) =>
        new(launcher, null, "540x960", dataDir, seed, extra);

    private GameWindow(
        string[]? launcher,
        IReadOnlyDictionary<string, string>? environment,
        string? windowSize,
        string dataDir,
        int seed,
        string[] extra
    )
    {
        DataDir = dataDir;
        _environment = environment;
        var args = new List<string>
        {
            "play",
            "--data-dir",
            dataDir,
            "--seed",
            seed.ToString(CultureInfo.InvariantCulture),
            "--log-input",
            "--log-layout",
            "--log-state",
        };
        if (windowSize != null)
            args.InsertRange(1, new[] { "--window", windowSize });
        args.AddRange(extra);
        _game =
            launcher == null
                ? new RunningGame(environment, args.ToArray())
                : RunningGame.Launched(launcher, environment, args.ToArray());
        try
        {
            Assert.True(
                _game.WaitForLine(l => l.StartsWith("layout: button no", StringComparison.Ordinal), StartTimeout),
                "the window never logged its layout: " + _game.ErrorText
            );
            foreach (var line in _game.Lines.Where(l => l.StartsWith("layout: ", StringComparison.Ordinal)))
            {
                var p = line["layout: ".Length..].Split(' ');
                _layout[string.Join(' ', p[..^2])] = (
                    int.Parse(p[^2], CultureInfo.InvariantCulture),
                    int.Parse(p[^1], CultureInfo.InvariantCulture)
                );
            }
            Next("input: ready"); // printed before the first state lines, which stay to be read
            _window = Xdotool("search", "--sync", "--pid", _game.ProcessId.ToString(CultureInfo.InvariantCulture))
                .Split('\n')[0];
        }
        catch
        {
            _game.Dispose();
            throw;
        }
    }

    public string DataDir { get; }

    /// <summary>Everything the game printed to stdout so far, for failure messages.</summary>
    public string Output => string.Join(" | ", _game.Lines.Where(IsReported));

    private static bool IsReported(string line) =>
        !line.StartsWith("layout: ", StringComparison.Ordinal)
        && !line.StartsWith("state: time ", StringComparison.Ordinal);

    /// <summary>Window pixels of the centre of touch cell (x, y) of the Front ('F') or Right ('R') panel.</summary>
    public (int X, int Y) Cell(char panel, int x, int y) =>
        _layout[string.Create(CultureInfo.InvariantCulture, $"cell {panel} {x} {y}")];

    /// <summary>Window pixels of the centre of "next", "replay", "sound", "undo", "newgame", "yes" or "no".</summary>
    public (int X, int Y) Button(string name) => _layout["button " + name];

    /// <summary>Window pixels of the centre of the end panel's text "score" or "newbest".</summary>
    public (int X, int Y) Text(string name) => _layout["text " + name];

    /// <summary>
    /// A press at <paramref name="from"/>, a move by (dx, dy) in four steps, a release once the
    /// game has started the drag: each part waits for the game to have seen the one before.
    /// </summary>
    public void Drag((int X, int Y) from, int dx, int dy)
    {
        var mark = Press(from);
        var args = new List<string>();
        for (var i = 1; i <= 4; i++)
            args.AddRange(
                new[]
                {
                    "mousemove",
                    "--window",
                    _window,
                    I(from.X + dx * i / 4),
                    I(from.Y + dy * i / 4),
                    "sleep",
                    "0.03",
                }
            );
        Xdotool(args.ToArray());
        Await(mark, l => l.StartsWith("input: drag start", StringComparison.Ordinal), "the drag's start");
        Xdotool("mouseup", "1");
    }

    /// <summary>Moves to <paramref name="at"/> and presses; returns once the game has seen the press, with the index
    /// of the first line after it.</summary>
    private int Press((int X, int Y) at)
    {
        var mark = _game.Lines.Count;
        Xdotool("mousemove", "--window", _window, I(at.X), I(at.Y), "sleep", "0.05", "mousedown", "1");
        return _afterGesture = Await(mark, l => l == "input: press", "the press at " + at) + 1;
    }

    /// <summary>
    /// Waits for a line at or after index <paramref name="from"/> that <paramref name="match"/> accepts, without
    /// moving the cursor; returns its index, or fails the test when none comes in time.
    /// </summary>
    private int Await(int from, Func<string, bool> match, string what)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var lines = _game.Lines.ToArray();
            for (var i = from; i < lines.Length; i++)
                if (match(lines[i]))
                    return i;
            if (sw.Elapsed > StepTimeout || _game.Process.HasExited)
                Assert.Fail(
                    $"the game did not see {what} within {StepTimeout.TotalSeconds} s; lines since: "
                        + string.Join(" | ", lines.Skip(from).Where(IsReported).Where(l => l != "input: idle"))
                );
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// A press, released where it began once the game has seen it; returns once the game has seen
    /// the release as a click, so that the next action cannot fall into the same frame.
    /// </summary>
    public void Click((int X, int Y) at)
    {
        Press(at);
        Xdotool("mouseup", "1");
        var line = Next("input: click");
        Assert.True(
            line.StartsWith("input: click", StringComparison.Ordinal),
            $"the click at {at} arrived as '{line}'"
        );
    }

    /// <summary>A click with no time between press and release, as a touchpad's tap sends it; nothing is waited
    /// for.</summary>
    public void QuickClick((int X, int Y) at) =>
        Xdotool("mousemove", "--window", _window, I(at.X), I(at.Y), "click", "--window", _window, "1");

    /// <summary>A key (with modifiers: <c>shift+Up</c>) pressed and released at once on the focused window; nothing is
    /// waited for.</summary>
    public void QuickKey(string key) =>
        Xdotool("mousemove", "--window", _window, "20", "20", "windowfocus", "--sync", _window, "key", key);

    /// <summary>
    /// Presses keys on the focused window, one after another (xdotool names: "space",
    /// "ctrl+z", "Escape"); each is released once the game has seen it go down, as a hand would.
    /// </summary>
    public void Keys(params string[] keys)
    {
        Xdotool("mousemove", "--window", _window, "20", "20", "windowfocus", "--sync", _window);
        foreach (var k in keys)
        {
            var mark = _game.Lines.Count;
            Xdotool("keydown", k);
            AwaitKey(mark, k);
            Xdotool("keyup", k);
        }
    }

    /// <summary>Waits until the game has seen a key other than a modifier go down, or the window has taken one for
    /// itself (F11, Alt+Enter, Ctrl+Q), after index <paramref name="mark"/>.</summary>
    private void AwaitKey(int mark, string name) =>
        _afterGesture =
            1
            + Await(
                mark,
                l =>
                    l is "input: fullscreen" or "input: quit"
                    || (
                        l.StartsWith("input: key ", StringComparison.Ordinal)
                        && !ModifierKeys.Contains(l["input: key ".Length..], StringComparer.Ordinal)
                    ),
                "the key " + name
            );

    /// <summary>A press at <paramref name="from"/> (once the game has seen it), then one small move per step (about
    /// a frame apart), a release.</summary>
    public void SlowDrag((int X, int Y) from, (int Dx, int Dy)[] steps)
    {
        Press(from);
        var args = new List<string>();
        var (x, y) = from;
        foreach (var (dx, dy) in steps)
        {
            (x, y) = (x + dx, y + dy);
            args.AddRange(new[] { "mousemove", "--window", _window, I(x), I(y), "sleep", "0.035" });
        }
        args.AddRange(new[] { "mouseup", "1" });
        Xdotool(args.ToArray());
    }

    /// <summary>Destroys the X window from outside, as a window manager's forced close does; the game must still exit
    /// 0.</summary>
    public void CloseWindow()
    {
        Xdotool("windowclose", _window);
        Assert.True(_game.Process.WaitForExit(30_000), "the game did not exit after its window was closed");
        Assert.Equal(0, _game.Process.ExitCode);
    }

    /// <summary>Kills the game at once (SIGKILL): nothing of it runs any more.</summary>
    public void Kill()
    {
        _game.Process.Kill();
        _game.Process.WaitForExit(5000);
    }

    /// <summary>The window as it is shown now (ImageMagick's import of the X window), in window pixels.</summary>
    public PngImage Screenshot(string file)
    {
        var info = new ProcessStartInfo("import")
        {
            RedirectStandardError = true,
            UseShellExecute = false,
            // Always 8-bit RGB: a picture of few colours would otherwise be written with a palette.
            ArgumentList = { "-window", _window, "-define", "png:color-type=2", file },
        };
        if (_environment != null)
            foreach (var (k, v) in _environment)
                info.Environment[k] = v;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start import");
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            p.Kill();
            throw new TimeoutException("import took longer than 10 s");
        }
        Assert.True(p.ExitCode == 0, "import failed: " + error.Result);
        return PngImage.Load(file);
    }

    /// <summary>The next stdout line starting with <paramref name="prefix"/>; fails the test when none comes in
    /// time.</summary>
    public string Next(string prefix, TimeSpan? timeout = null)
    {
        var sw = Stopwatch.StartNew();
        var limit = timeout ?? StepTimeout;
        while (true)
        {
            var lines = _game.Lines.ToArray();
            for (var i = _cursor; i < lines.Length; i++)
                if (lines[i].StartsWith(prefix, StringComparison.Ordinal))
                {
                    _cursor = i + 1;
                    return lines[i];
                }
            if (sw.Elapsed > limit)
                Assert.Fail(
                    $"no line starting '{prefix}' within {limit.TotalSeconds} s; lines since the last step: "
                        + $"{string.Join(" | ", lines.Skip(_cursor).Where(IsReported))}"
                );
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Waits until the window has gone still after the cursor and the last gesture (its <c>input: idle</c>
    /// line): every animation is over, a new number has grown in, a screenshot shows the settled picture.
    /// The cursor stays where it is.
    /// </summary>
    public void WaitUntilStill() =>
        Await(Math.Max(_cursor, _afterGesture), l => l == "input: idle", "the window go still");

    /// <summary>
    /// Waits until <paramref name="wait"/> of the game's own time has passed (see <see cref="WaitForGameTime"/>),
    /// and fails if a line starting with <paramref name="prefix"/> came after the cursor.
    /// </summary>
    public void AssertNone(string prefix, TimeSpan wait, string because)
    {
        WaitForGameTime(wait);
        var hit = _game.Lines.Skip(_cursor).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(hit == null, because + ": " + hit);
    }

    /// <summary>
    /// Waits until <paramref name="wait"/> of the game's own time has passed from now (its <c>state: time</c>
    /// lines, so a slow machine waits as many frames as a quick one), or the window goes to sleep meanwhile or
    /// has slept since the cursor and the last gesture without another line since (nothing is moving then, and
    /// a sleeping window's clock hardly runs); true when the time passed.
    /// </summary>
    public bool WaitForGameTime(TimeSpan wait)
    {
        var lines = _game.Lines.ToArray();
        var slept = Array.LastIndexOf(lines, "input: idle");
        if (
            slept >= Math.Max(_cursor, _afterGesture)
            && lines.Skip(slept + 1).All(l => l.StartsWith("state: time ", StringComparison.Ordinal))
        )
            return false;
        var first = Await(lines.Length, IsTimeOrSleep, "the game's clock go on");
        var line = _game.Lines.ElementAt(first);
        if (line == "input: idle")
            return false;
        var until = GameTime(line) + wait.TotalSeconds;
        var last = Await(
            first,
            l => l == "input: idle" || (IsTimeOrSleep(l) && GameTime(l) >= until),
            $"{wait.TotalSeconds} s of game time"
        );
        return _game.Lines.ElementAt(last) != "input: idle";
    }

    private static bool IsTimeOrSleep(string line) =>
        line == "input: idle" || line.StartsWith("state: time ", StringComparison.Ordinal);

    private static double GameTime(string line) =>
        line == "input: idle"
            ? double.PositiveInfinity
            : double.Parse(line["state: time ".Length..], CultureInfo.InvariantCulture);

    /// <summary>The board of the next completed turn: (turn number, points, faces by letter).</summary>
    public (int Turn, int Points, Dictionary<char, int[]> Board) NextTurn()
    {
        var p = Next("state: turn ").Split(' ');
        return (
            int.Parse(p[2], CultureInfo.InvariantCulture),
            int.Parse(p[4], CultureInfo.InvariantCulture),
            ParseBoard(p[6])
        );
    }

    public static Dictionary<char, int[]> ParseBoard(string text) =>
        text.Split(';')
            .ToDictionary(
                g => g[0],
                g => g[2..].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray()
            );

    /// <summary>The X window id of the game's window (for xdotool).</summary>
    public string WindowId => _window;

    /// <summary>The running game process (signals, exit code).</summary>
    public RunningGame Running => _game;

    /// <summary>Closes the window with SIGTERM, as a desktop would; the game must exit 0 within 30 s.</summary>
    public void Close()
    {
        var code = _game.Close(TimeSpan.FromSeconds(30));
        Assert.True(
            code == 0,
            code == null
                ? "the game did not close on SIGTERM within 30 s (killed)"
                : $"the game exited {code}: {_game.ErrorText}"
        );
    }

    /// <summary>The integer settings the game stored in its data folder.</summary>
    public static Dictionary<string, int> ReadSettings(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>The log file's messages, without the time and level each line starts with.</summary>
    public static string[] ReadLog(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "quarterturn.log"))
            .Select(l => l.Split(' ', 3) is { Length: 3 } p ? p[2] : l)
            .ToArray();

    public void Dispose() => _game.Dispose();

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private string Xdotool(params string[] args) => Tool.Run(_environment, "xdotool", Tool.DefaultTimeout, args);

    /// <summary>
    /// A key pressed with modifiers held around it: <c>Key("Right", "shift")</c>. Names are X keysyms.
    /// The key is let go once the game has seen it go down, and the modifiers after that.
    /// </summary>
    public void Key(string key, params string[] modifiers)
    {
        foreach (var m in modifiers)
            Xdotool("keydown", "--window", _window, m);
        var mark = _game.Lines.Count;
        Xdotool("keydown", "--window", _window, key);
        AwaitKey(mark, key);
        Xdotool("keyup", "--window", _window, key);
        foreach (var m in modifiers.Reverse())
            Xdotool("keyup", "--window", _window, m);
    }

    /// <summary>The window's place and size on the X screen, as xwininfo reports the client area.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var info = Tool.Run(_environment, "xwininfo", Tool.DefaultTimeout, "-id", _window);
        int Field(string name) =>
            int.Parse(
                info.Split('\n').First(l => l.Trim().StartsWith(name, StringComparison.Ordinal)).Split(':')[1].Trim(),
                CultureInfo.InvariantCulture
            );
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    /// <summary>The environment the game runs in, or null for this process's own.</summary>
    public IReadOnlyDictionary<string, string>? Environment => _environment;

    /// <summary>Runs xdotool on this window's display (windowmove, windowsize …).</summary>
    public string Run(params string[] xdotoolArgs) => Xdotool(xdotoolArgs);
}

/// <summary>A fresh temporary data folder for one test, deleted afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("quarterturn-play-").FullName;

    /// <summary>Writes settings as the game stores them, before the game starts.</summary>
    public void Seed(string json) => File.WriteAllText(System.IO.Path.Combine(Path, "settings.json"), json);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
    }
}
