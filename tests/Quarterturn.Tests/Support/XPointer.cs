namespace Quarterturn.Tests.Support;

/// <summary>
/// Pointer gestures through xdotool for a game started with <c>--log-input</c>, each part sent
/// once the game has seen the one before (its <c>input: press</c> and <c>input: drag start</c>
/// lines), so that a slow frame on a loaded machine cannot merge a press, its moves and its
/// release into one frame and lose the gesture.
/// </summary>
public static class XPointer
{
    /// <summary>A press at <paramref name="from"/>, the moves through <paramref name="path"/>, and the release once
    /// the drag has started.</summary>
    public static void Drag(RunningGame game, string window, (int X, int Y) from, params (int X, int Y)[] path)
    {
        var mark = Press(game, window, from);
        var moves = new List<string>();
        foreach (var (x, y) in path)
            moves.AddRange(new[] { "mousemove", "--window", window, I(x), I(y), "sleep", "0.03" });
        Tool.Xdotool(moves.ToArray());
        Await(game, mark, l => l.StartsWith("input: drag start", StringComparison.Ordinal), "the drag's start");
        Tool.Xdotool("mouseup", "1");
    }

    /// <summary>A press at <paramref name="at"/>, released once the game has seen it; returns once the click is
    /// logged.</summary>
    public static void Click(RunningGame game, string window, (int X, int Y) at)
    {
        var mark = Press(game, window, at);
        Tool.Xdotool("mouseup", "1");
        Await(game, mark, l => l.StartsWith("input: click", StringComparison.Ordinal), "the click at " + at);
    }

    /// <summary>Moves there and presses; returns once the game has logged the press, with the index of the line after
    /// it.</summary>
    public static int Press(RunningGame game, string window, (int X, int Y) at)
    {
        var mark = game.Lines.Count;
        Tool.Xdotool("mousemove", "--window", window, I(at.X), I(at.Y), "sleep", "0.05", "mousedown", "1");
        return Await(game, mark, l => l == "input: press", "the press at " + at) + 1;
    }

    /// <summary>The index of the first line at or after <paramref name="from"/> that <paramref name="match"/>
    /// accepts, waiting up to <see cref="GameWindow.StepTimeout"/> for it.</summary>
    public static int Await(RunningGame game, int from, Func<string, bool> match, string what)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var lines = game.Lines.ToArray();
            for (var i = from; i < lines.Length; i++)
                if (match(lines[i]))
                    return i;
            if (sw.Elapsed > GameWindow.StepTimeout || game.Process.HasExited)
                Assert.Fail(
                    $"the game did not see {what} within {GameWindow.StepTimeout.TotalSeconds} s; lines since: "
                        + string.Join(" | ", lines.Skip(from).Where(l => l != "input: idle"))
                );
            Thread.Sleep(10);
        }
    }

    private static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
