/*
 * Opens the window on a nearly full position, loses the game with two pointer drags and waits for
 * a replay file to appear in the data folder. The file then goes to the executable's replay
 * command with --check, and is parsed here to confirm its starting position and its lost end. A
 * screenshot taken beforehand supplies the pixel to press, and each drag waits for the board line
 * of the one before.
 */
using Quarterturn.Game.Replays;
using Quarterturn.Game.Search;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>A game played with real drags in the window is saved as a replay that replays headless to the same
/// end.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests
{
    private static readonly TimeSpan Wait = GameWindow.StepTimeout;

    [WindowFact]
    public void AGameLostInTheWindowReplaysToTheSameFinalBoard()
    {
        // Every face a checkerboard of its own two large numbers, only the Front's centre empty:
        // the first drag of the left column keeps that square in view for the new 2, the second
        // leaves none, and nothing ever merges.
        var board = Board.Empty();
        // Nine cells to a face, each face with its own pair of powers of two: cells 0 to 8
        // alternate 64 and 128, cell 9 gets 512 and cell 10 gets 256.
        for (var cell = 0; cell < Board.Cells; cell++)
            board.SetValue(cell, 1 << (cell / 9 * 2 + 6 + cell % 2));
        board.SetValue(4, 0);
        // Uses the same window size as the game below, so the sticker's place in this layout is
        // also its place in the real window.
        var layout = GameShot.Take("--seed", "5", "--window", "540x960", "--frames", "2", "--tutorial-seen");
        var start = layout.At('F', 3);

        var dataDir = Directory.CreateTempSubdirectory("quarterturn-replay-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"ViewedTutorial\": 1 }");
            using var game = new RunningGame(
                "--window",
                "540x960",
                "--seed",
                "5",
                "--data-dir",
                dataDir,
                "--log-input",
                "--position",
                board.ToNotation()
            );
            Assert.True(
                game.WaitForLine(l => l == "input: ready", GameWindow.StartTimeout),
                "the window never showed a frame: " + game.ErrorText
            );
            var window = RealInputTests.Xdotool(Wait, "search", "--sync", "--name", "^Quarterturn$").Split('\n')[0];
            int x = (int)start.X,
                y = (int)start.Y;
            var folder = Path.Combine(dataDir, "replays");
            // Stops early if the replays folder already exists, since that means a replay is being
            // saved and the game is over.
            for (var drag = 0; drag < 2 && !Directory.Exists(folder); drag++)
            {
                // Counted before the drag because earlier board lines stay in the log; only a
                // higher count proves a new turn.
                var boards = game.Lines.Count(l => l.StartsWith("input: board ", StringComparison.Ordinal));
                XPointer.Drag(game, window, (x, y), (x, y - 20), (x, y - 50), (x, y - 90));
                Assert.True(
                    game.WaitForLine(
                        _ => game.Lines.Count(l => l.StartsWith("input: board ", StringComparison.Ordinal)) > boards,
                        Wait
                    ),
                    "no turn reported; lines: " + string.Join(" | ", game.Lines)
                );
            }
            // The file can appear some time after the last board line. Running out of time is not
            // reported here but by the count check that follows.
            var deadline = DateTime.UtcNow + Wait;
            while (
                DateTime.UtcNow < deadline
                && (!Directory.Exists(folder) || Directory.GetFiles(folder, "*.replay").Length == 0)
            )
                Thread.Sleep(100);
            // Listing a folder that does not exist would throw, so that case becomes an empty list
            // and fails with the log lines instead.
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.replay") : [];
            Assert.True(files.Length == 1, "no replay saved; lines: " + string.Join(" | ", game.Lines));

            var (code, output, error) = GameExecutable.Run(TimeSpan.FromSeconds(60), "replay", files[0], "--check");
            Assert.True(code == 0, output + error);
            var replay = ReplayFile.Parse(File.ReadAllText(files[0]));
            // Position holds the board the game started from, not the one it ended on.
            Assert.Equal(board.ToNotation(), replay.Position);
            Assert.True(replay.FinalGameOver);
        }
        finally
        {
            // The game is disposed on leaving the try block, before this runs, so its data folder
            // is not removed under a running window.
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
