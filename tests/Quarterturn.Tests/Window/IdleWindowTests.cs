using System.Diagnostics;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// A still window stops drawing and blocks in the window system's wait; input, an expose and
/// animation bring it back at once, and quick key taps that arrive while it sleeps each count.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class IdleWindowTests
{
    private static readonly TimeSpan IdlePeriod = TimeSpan.FromSeconds(10);

    private static GameWindow StillGame(TempDataDir dir)
    {
        dir.Seed("{\"ViewedTutorial\": 1}");
        var game = new GameWindow(dir.Path, seed: 4);
        game.Next("input: idle", TimeSpan.FromSeconds(10));
        return game;
    }

    [WindowFact]
    public void ADragAfterTenIdleSecondsTurnsTheLayer()
    {
        using var dir = new TempDataDir();
        using var game = StillGame(dir);
        // The period of sleep is what is tested: nothing else can be waited for.
        Thread.Sleep(IdlePeriod);

        game.Drag(game.Cell('F', -1, 0), 0, -80);
        Assert.StartsWith("input: drag start up", game.Next("input: drag start"));
        Assert.Equal(1, game.NextTurn().Turn);
        // Still again once the turn and its effects are over.
        game.Next("input: idle");
        game.Close();
        Assert.Contains(
            GameWindow.ReadLog(dir.Path),
            l => l.Contains("idle frames wait in GLFW's event wait", StringComparison.Ordinal)
        );
    }

    [WindowFact]
    public void EightQuickTapsOfHAfterTenIdleSecondsEachReachTheGameAsAPress()
    {
        using var dir = new TempDataDir();
        using var game = StillGame(dir);
        Thread.Sleep(IdlePeriod);
        // Eight presses 5 ms apart, each released at once: most arrive while the window sleeps
        // or within one frame. Each is a press of its own, in a frame of its own; a hint shows
        // (a press while the hint's search runs starts it again).
        game.Run("key", "--window", game.WindowId, "--delay", "5", "h", "h", "h", "h", "h", "h", "h", "h");
        for (var i = 0; i < 8; i++)
            game.Next("input: key H", TimeSpan.FromSeconds(20));
        var hint = game.Next("state: hint ", TimeSpan.FromSeconds(20));
        while (hint.StartsWith("state: hint thinking", StringComparison.Ordinal))
            hint = game.Next("state: hint ", TimeSpan.FromSeconds(20));
        game.Close();
    }

    [WindowFact]
    public void AWindowUncoveredAfterTenIdleSecondsShowsItsPictureAgain()
    {
        using var dir = new TempDataDir();
        using var game = StillGame(dir);
        var (x, y, width, height) = game.Geometry();
        // What the screen shows where the window is (a window's own picture may come from its
        // backing store, which would hide a missing redraw).
        PngImage Shown()
        {
            var file = Path.Combine(dir.Path, "shown.png");
            Tool.Run(
                game.Environment,
                "import",
                Tool.DefaultTimeout,
                "-window",
                "root",
                "-crop",
                $"{width}x{height}+{x}+{y}",
                "+repage",
                "-define",
                "png:color-type=2",
                file
            );
            return PngImage.Load(file);
        }
        var before = Shown();
        Thread.Sleep(IdlePeriod);
        var cover = new ProcessStartInfo("xmessage")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { "-geometry", $"{width}x{height}+{x}+{y}", "-bg", "red", "-fg", "red", "cover" },
        };
        if (game.Environment != null)
            foreach (var (k, v) in game.Environment)
                cover.Environment[k] = v;
        using (var p = Process.Start(cover)!)
        {
            game.Run("search", "--sync", "--onlyvisible", "--class", "Xmessage");
            var covered = WaitFor(Shown, a => RedShare(a) > 0.5);
            Assert.True(RedShare(covered) > 0.5, "the cover did not show over the window");
            p.Kill();
            p.WaitForExit(5000);
        }
        var after = WaitFor(Shown, a => Differs(a, before) < 0.01);
        Assert.True(
            Differs(after, before) < 0.01,
            $"{Differs(after, before):P1} of the window differs after the expose"
        );
        game.Close();
    }

    // Screenshots until one fits (the picture is an event of its own), or the last one after 10 s.
    private static PngImage WaitFor(Func<PngImage> shoot, Func<PngImage, bool> fits)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var shot = shoot();
            if (fits(shot) || sw.Elapsed > TimeSpan.FromSeconds(10))
                return shot;
        }
    }

    private static double RedShare(PngImage a)
    {
        var red = 0;
        for (var y = 0; y < a.Height; y += 4)
        for (var x = 0; x < a.Width; x += 4)
            if (a[x, y] is { R: > 200, G: < 40, B: < 40 })
                red++;
        return red / ((a.Width / 4.0) * (a.Height / 4.0));
    }

    private static double Differs(PngImage a, PngImage b)
    {
        var differ = 0;
        for (var y = 0; y < a.Height; y += 4)
        for (var x = 0; x < a.Width; x += 4)
        {
            var (p, q) = (a[x, y], b[x, y]);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                differ++;
        }
        return differ / ((a.Width / 4.0) * (a.Height / 4.0));
    }

    [WindowFact]
    public void TheTutorialHandKeepsTheWindowDrawing()
    {
        using var dir = new TempDataDir();
        using var game = new GameWindow(dir.Path, seed: 4);
        Assert.Equal("state: tutorial up", game.Next("state: tutorial"));
        game.AssertNone("input: idle", TimeSpan.FromSeconds(3), "the window went idle while the tutorial hand moves");
        var first = game.Screenshot(Path.Combine(dir.Path, "a.png"));
        // The hand rests between its strokes, and a shot may fall into a rest: the picture must change
        // within a few seconds of the game's time (a stroke and its rest take under two), never stay.
        var moved = false;
        for (var shot = 0; shot < 12 && !moved; shot++)
        {
            Assert.True(game.WaitForGameTime(TimeSpan.FromSeconds(0.3)), "the window went idle while the hand moves");
            moved = AnyDifference(first, game.Screenshot(Path.Combine(dir.Path, $"b{shot}.png")));
        }
        Assert.True(moved, "the window showed the same picture for 3.6 s of its time: the hand did not move");
        game.Close();
    }

    private static bool AnyDifference(PngImage a, PngImage b)
    {
        for (var y = 0; y < a.Height; y += 2)
        for (var x = 0; x < a.Width; x += 2)
            if (a[x, y] != b[x, y])
                return true;
        return false;
    }
}
