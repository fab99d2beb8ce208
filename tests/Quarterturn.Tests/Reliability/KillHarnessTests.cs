using System.Globalization;
using Quarterturn.Game.Search;
using Quarterturn.Tests.Support;
using Xunit.Abstractions;

namespace Quarterturn.Tests.Reliability;

/// <summary>
/// The real window killed (SIGKILL) at random moments, again and again on one data folder: after
/// each kill the relaunch must show the last state the window had shown (its last state line; the
/// lines are printed once a frame has presented them), or the state the player's last drag had
/// started, which an undo then takes back to the last one shown. A fresh game is only expected
/// when the last state shown was a game that had ended. QUARTERTURN_KILLS sets the number of kills
/// (a few in the suite; the closing figures were taken with 300 and more).
/// </summary>
[Collection(Window.WindowCollection.Name)]
public sealed class KillHarnessTests(ITestOutputHelper output)
{
    private static readonly (int Dx, int Dy)[] Directions = [(0, -70), (0, 70), (-70, 0), (70, 0)];

    private static string BoardOf(string line) => line.Split(' ')[^1];

    [WindowFact]
    public void EveryRestoredStateIsTheLastShownOrTheOneTheInputStarted()
    {
        var kills = int.TryParse(
            Environment.GetEnvironmentVariable("QUARTERTURN_KILLS"),
            NumberStyles.None,
            CultureInfo.InvariantCulture,
            out var k
        )
            ? k
            : 6;
        var random = new Random(29);
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        string? shown = null; // the last state shown before the kill; null: none yet
        var ended = false;
        var inFlight = false;
        var tally = new Dictionary<string, int>
        {
            ["fresh game (first launch or after a game over)"] = 0,
            ["last shown"] = 0,
            ["started by the input"] = 0,
            ["killed while starting, before the first frame"] = 0,
            ["a game brought to its end (not checked)"] = 0,
        };
        var failures = new List<string>();

        // What the relaunch shows must be the last state shown; after a game over (or with no
        // stored game) the fresh game of its seed; or, when a drag was under way, a state that an
        // undo (in the window, when there is one) takes back to the last shown.
        string Verify(int kill, string board, int seed, GameWindow? game)
        {
            if (shown == null || ended)
            {
                if (board == new GameHarness(seed).Board)
                    tally["fresh game (first launch or after a game over)"]++;
                else
                    failures.Add($"kill {kill}: restored {board}, though the last shown ({shown}) had ended");
            }
            else if (board == shown)
                tally["last shown"]++;
            else if (inFlight && game != null)
            {
                game.Keys("ctrl+z");
                var before = BoardOf(game.Next("state: undo "));
                if (before == shown)
                {
                    tally["started by the input"]++;
                    return before;
                }
                failures.Add($"kill {kill}: restored {board}, undo {before}, last shown {shown}");
            }
            else
                failures.Add($"kill {kill}: restored {board}, last shown {shown}, no input under way");
            return board;
        }

        for (var kill = 0; kill < kills; kill++)
        {
            var seed = random.Next(1, 1_000_000);
            if (!inFlight && random.Next(4) == 0)
            {
                // Killed while it starts: what the first frame showed, if it came, is checked.
                using var early = new RunningGame(
                    "play",
                    "--window",
                    "540x960",
                    "--data-dir",
                    dir.Path,
                    "--seed",
                    seed.ToString(CultureInfo.InvariantCulture),
                    "--log-state"
                );
                Thread.Sleep(random.Next(0, 1500));
                early.Process.Kill();
                early.Process.WaitForExit();
                var first = early.Lines.FirstOrDefault(l => l.StartsWith("state: board ", StringComparison.Ordinal));
                if (first == null)
                    tally["killed while starting, before the first frame"]++;
                else
                    (shown, ended) = (Verify(kill, BoardOf(first), seed, null), false);
                continue;
            }
            if (!inFlight && random.Next(8) == 0)
            {
                // A game brought to its end in two drags (set by --position, so what it restored is
                // not seen and not checked), killed at a random moment around the end.
                using var ending = new GameWindow(dir.Path, seed, "--position", EndingBoard());
                CloseCongratulation(ending);
                for (var d = 0; d < 2; d++)
                {
                    ending.Drag(ending.Cell('F', -1, 0), 0, -80);
                    shown = BoardOf(ending.Next("state: turn "));
                }
                Thread.Sleep(random.Next(0, 500));
                ending.Kill();
                ending.Running.Process.WaitForExit();
                (ended, inFlight) = (Ended(ending), false);
                tally["a game brought to its end (not checked)"]++;
                continue;
            }
            using var game = new GameWindow(dir.Path, seed: seed);
            var restored = BoardOf(game.Next("state: board "));
            CloseCongratulation(game);
            shown = Verify(kill, restored, seed, game);
            ended = false;

            // A few drags, each waited for, then one more or none, and the kill at a random moment.
            var drags = random.Next(0, 4);
            for (var d = 0; d < drags && !Ended(game); d++)
                shown = DragAndWait(game, random) ?? shown;
            drags = game.Running.Lines.Count(l => l.StartsWith("state: turn ", StringComparison.Ordinal));
            var last = random.Next(0, 3) > 0 && !Ended(game);
            if (last)
                Drag(game, random);
            Thread.Sleep(random.Next(0, 500));
            game.Kill();
            // Every line the window printed before it died is in the pipe: read them to the end.
            game.Running.Process.WaitForExit();
            var turnLines = game
                .Running.Lines.Where(l => l.StartsWith("state: turn ", StringComparison.Ordinal))
                .ToArray();
            if (turnLines.Length > drags)
                shown = BoardOf(turnLines[^1]);
            inFlight = last && turnLines.Length == drags;
            ended = Ended(game);
        }
        var figures = string.Join(", ", tally.Select(t => $"{t.Key} {t.Value}"));
        output.WriteLine($"{kills} kills: {figures}; not explained {failures.Count}");
        Assert.True(failures.Count == 0, $"{figures}\n" + string.Join("\n", failures));
    }

    // Every face a checkerboard of its own two large numbers, only the Front's centre empty: two
    // drags of the Front's left column fill the last square and nothing can merge.
    private static string EndingBoard()
    {
        var board = Board.Empty();
        for (var cell = 0; cell < Board.Cells; cell++)
            board.SetValue(cell, 1 << (cell / 9 * 2 + 6 + cell % 2));
        board.SetValue(4, 0);
        return board.ToNotation();
    }

    // A game over shows the end panel without Next (a congratulation has it), and drags turn nothing more.
    private static bool Ended(GameWindow game) =>
        game.Running.Lines.Any(l => l.StartsWith("state: panel shown next=False", StringComparison.Ordinal));

    // A reached target opens the congratulation, which holds every drag until Next is pressed.
    private static void CloseCongratulation(GameWindow game)
    {
        var panel = game.Next("state: panel ");
        if (!panel.StartsWith("state: panel shown next=True", StringComparison.Ordinal))
            return;
        game.Click(game.Button("next"));
        game.Next("state: panel hidden");
    }

    // The board the drag's turn left, or null when it turned nothing (the window went idle first).
    private static string? DragAndWait(GameWindow game, Random random)
    {
        var from = game.Running.Lines.Count;
        Drag(game, random);
        var until = DateTime.UtcNow + GameWindow.StepTimeout;
        while (DateTime.UtcNow < until)
        {
            foreach (var line in game.Running.Lines.Skip(from))
                if (line.StartsWith("state: turn ", StringComparison.Ordinal))
                    return BoardOf(line);
                else if (line == "input: idle")
                    return null;
            Thread.Sleep(20);
        }
        throw new TimeoutException("the drag neither turned nor let the window go idle: " + game.Output);
    }

    private static void Drag(GameWindow game, Random random)
    {
        var (dx, dy) = Directions[random.Next(Directions.Length)];
        game.Drag(game.Cell(random.Next(2) == 0 ? 'F' : 'R', random.Next(-1, 2), random.Next(-1, 2)), dx, dy);
    }
}
