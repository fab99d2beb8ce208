using System.Diagnostics;
using System.Text.Json;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The real game window pushed around: sizes down to one pixel, lost focus, closed in the middle
/// of a turn and of the victory fade, no sound device and no fonts. It must neither crash nor hang,
/// and what it shows afterwards is what it showed before.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowAbuseTests : IDisposable
{
    private static readonly TimeSpan Wait = GameWindow.StepTimeout;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quarterturn-abuse-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private static string Xdotool(params string[] args) => Tool.Xdotool(args);

    private RunningGame Start(IReadOnlyDictionary<string, string>? environment = null)
    {
        // --dev: the development keys make progress quickly (new 2s, merges, a victory).
        var game = new RunningGame(
            environment,
            "--dev",
            "--window",
            "540x960",
            "--seed",
            "5",
            "--data-dir",
            _dataDir,
            "--log-snapshot",
            "--log-layout",
            "--log-input"
        );
        Assert.True(
            game.WaitForLine(IsState, GameWindow.StartTimeout),
            "the game never showed a frame: " + game.ErrorText
        );
        return game;
    }

    private static bool IsState(string line) => line.StartsWith("snapshot: ", StringComparison.Ordinal);

    private static string Last(RunningGame game) => game.Lines.Last(IsState);

    /// <summary>The state without the render size.</summary>
    private static string Game(string state) => state[..state.LastIndexOf(" size=", StringComparison.Ordinal)];

    private static string Window()
    {
        var w = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        // Without a window manager the keyboard may follow the pointer: keep it over the window.
        Xdotool("mousemove", "--window", w, "270", "480", "sleep", "0.1", "windowfocus", "--sync", w);
        return w;
    }

    /// <summary>An upward drag over the middle cell of the Front face, each part once the game has seen the one
    /// before.</summary>
    private static void UpwardDrag(RunningGame game, string window)
    {
        // Where the game says the cell is (--log-layout, window pixels, y down).
        Assert.True(
            game.WaitForLine(l => l.StartsWith("layout: cell F 0 0 ", StringComparison.Ordinal), Wait),
            "no layout line: " + game.ErrorText
        );
        var p = game.Lines.First(l => l.StartsWith("layout: cell F 0 0 ", StringComparison.Ordinal)).Split(' ');
        var x = int.Parse(p[^2], System.Globalization.CultureInfo.InvariantCulture);
        var y = int.Parse(p[^1], System.Globalization.CultureInfo.InvariantCulture);
        XPointer.Drag(game, window, (x, y + 20), (x, y - 10), (x, y - 60));
    }

    private static void Key(string window, string key) =>
        Xdotool("windowfocus", "--sync", window, "keydown", key, "sleep", "0.05", "keyup", key);

    private static void Terminate(RunningGame game)
    {
        var code = game.Close(TimeSpan.FromSeconds(20));
        Assert.True(code != null, "the game did not close within 20 s of SIGTERM");
        Assert.True(code == 0, $"exit code {code}: {game.ErrorText}");
        Assert.Contains("Window: closing", game.ErrorText);
    }

    [WindowFact]
    public void ResizingToOnePixelVeryWideAndVeryTallAndBackChangesNothing()
    {
        using var game = Start();
        var window = Window();
        var before = Game(Last(game));
        foreach (var (w, h) in new[] { (1, 1), (3000, 120), (120, 2000), (1, 1), (540, 960) })
        {
            Xdotool(
                "windowsize",
                window,
                w.ToString(System.Globalization.CultureInfo.InvariantCulture),
                h.ToString(System.Globalization.CultureInfo.InvariantCulture)
            );
            Assert.True(
                game.WaitForLine(l => IsState(l) && l.EndsWith($" size={w}x{h}", StringComparison.Ordinal), Wait),
                $"never drawn at {w}x{h}: {game.ErrorText}"
            );
        }
        Assert.False(game.Process.HasExited, game.ErrorText);
        Assert.Equal(before, Game(Last(game)).Replace("timescale=0", "timescale=1"));
        // Still alive and taking input: Space places a new 2.
        Key(window, "space");
        Assert.True(
            game.WaitForLine(l => IsState(l) && Game(l).Split(' ')[1] != before.Split(' ')[1], Wait),
            "Space changed nothing after the resizes"
        );
        Terminate(game);
    }

    [WindowFact]
    public void LosingFocusFreezesTheGameAndRegainingItResumesWhereItStood()
    {
        using var game = Start();
        var window = Window();
        var root = Tool.Run("xwininfo", "-root")
            .Split('\n')
            .First(l => l.Contains("Window id", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        Xdotool("windowfocus", "--sync", window);
        // Start a turn, then take the focus away at once: the turn stops where it is.
        UpwardDrag(game, window);
        Xdotool("windowfocus", root);
        Assert.True(
            game.WaitForLine(l => IsState(l) && l.Contains("timescale=0", StringComparison.Ordinal), Wait),
            "losing focus did not stop the clock: " + game.ErrorText
        );
        Thread.Sleep(300);
        var hidden = Last(game);
        Thread.Sleep(700);
        Assert.Equal(hidden, Last(game)); // nothing moves while hidden

        Xdotool("windowfocus", "--sync", window);
        Assert.True(
            game.WaitForLine(
                l =>
                    IsState(l)
                    && l.Contains("turning=False", StringComparison.Ordinal)
                    && l.Contains("timescale=1", StringComparison.Ordinal)
                    && l.Contains("F=", StringComparison.Ordinal)
                    && game.Lines.Count > 0,
                Wait
            ),
            "the game did not resume: " + game.ErrorText
        );
        Assert.Contains("Window: hidden (lost focus)", game.ErrorText);
        Terminate(game);
    }

    [WindowFact]
    public void ClosingDuringATurnClosesCleanly()
    {
        using var game = Start();
        var window = Window();
        UpwardDrag(game, window);
        Assert.True(
            game.WaitForLine(l => IsState(l) && l.Contains("turning=True", StringComparison.Ordinal), Wait),
            "no turn started"
        );
        Terminate(game);
    }

    [WindowFact]
    public void ClosingDuringTheVictoryFadeKeepsTheBestScore()
    {
        using var game = Start();
        var window = Window();
        Xdotool("windowfocus", "--sync", window);
        // New 2s and merges by the development keys until the first target is reached.
        for (var i = 0; i < 8 && !game.Lines.Any(l => l.Contains("target=32", StringComparison.Ordinal)); i++)
            Xdotool(
                Enumerable
                    .Repeat(new[] { "space", "q" }, 20)
                    .SelectMany(k => k)
                    .Prepend("40")
                    .Prepend("--delay")
                    .Prepend("key")
                    .ToArray()
            );
        Assert.True(
            game.WaitForLine(l => l.Contains("target=32", StringComparison.Ordinal), Wait),
            "no victory: " + Last(game)
        );
        Terminate(game); // well inside the one-second fade of the first victory if keys stopped there
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dataDir, "settings.json")));
        Assert.True(doc.RootElement.GetProperty("Record").GetInt32() > 0, "the points of the game were lost on close");
    }

    [WindowFact]
    public void AWindowDestroyedFromOutsideStillClosesThroughTheQuitPath()
    {
        using var game = Start();
        var window = Window();
        Xdotool("windowfocus", "--sync", window);
        for (
            var i = 0;
            i < 4
                && !game.Lines.Any(l =>
                    l.Contains("points=", StringComparison.Ordinal)
                    && !l.Contains("points=0 ", StringComparison.Ordinal)
                );
            i++
        )
            Xdotool(
                Enumerable
                    .Repeat(new[] { "space", "q" }, 10)
                    .SelectMany(k => k)
                    .Prepend("40")
                    .Prepend("--delay")
                    .Prepend("key")
                    .ToArray()
            );
        Assert.True(
            game.WaitForLine(l => IsState(l) && !l.Contains("points=0 ", StringComparison.Ordinal), Wait),
            "no points: " + Last(game)
        );
        // Not a close request: the X window itself goes away, and Xlib reports errors from then on.
        Xdotool("windowclose", window);
        Assert.True(game.Process.WaitForExit(30_000), "the game hung after its window was destroyed");
        Assert.Equal(0, game.Process.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dataDir, "settings.json")));
        Assert.True(doc.RootElement.GetProperty("Record").GetInt32() > 0, "the points of the game were lost");
    }

    [WindowFact]
    public void NoSoundDeviceAndNoFontsStillPlay()
    {
        var empty = Path.Combine(_dataDir, "empty.conf");
        File.WriteAllText(empty, "<?xml version=\"1.0\"?><fontconfig></fontconfig>");
        var asound = Path.Combine(_dataDir, "asound.conf");
        File.WriteAllText(asound, "");
        using var game = Start(
            new Dictionary<string, string>
            {
                ["FONTCONFIG_FILE"] = empty,
                ["ALSA_CONFIG_PATH"] = asound,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(_dataDir, "no-pulse"),
            }
        );
        var window = Window();
        var before = Last(game);
        Key(window, "space");
        Assert.True(game.WaitForLine(l => IsState(l) && l != before, Wait), "Space changed nothing");
        Assert.Contains("Audio: no sound device", game.ErrorText);
        Terminate(game);
    }
}
