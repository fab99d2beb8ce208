using Quarterturn.Game.Search;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>A <c>replays</c> link planted in the data folder is never written through or trimmed.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlantedLinkWindowTests
{
    [WindowFact]
    public void AGameLostInTheWindowLeavesAPlantedReplaysLinkAndItsFolderUntouched()
    {
        // Every face a checkerboard of its own two large numbers, only the Front's centre empty:
        // two drags of the left column fill the last square and nothing can merge.
        var board = Board.Empty();
        for (var cell = 0; cell < Board.Cells; cell++)
            board.SetValue(cell, 1 << (cell / 9 * 2 + 6 + cell % 2));
        board.SetValue(4, 0);
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        var victim = Directory.CreateTempSubdirectory("quarterturn-victim-").FullName;
        try
        {
            for (var i = 0; i < 55; i++)
                File.WriteAllText(Path.Combine(victim, $"20000101-0000{i:00}-1.replay"), "theirs");
            var replays = Path.Combine(dir.Path, "replays");
            Directory.CreateSymbolicLink(replays, victim);
            using (var game = new GameWindow(dir.Path, seed: 5, "--position", board.ToNotation()))
            {
                for (var drag = 0; drag < 2; drag++)
                {
                    game.Drag(game.Cell('F', -1, 0), 0, -80);
                    game.NextTurn();
                }
                // The end panel's line can come before the last turn's.
                var until = DateTime.UtcNow + GameWindow.StepTimeout;
                while (!game.Running.Lines.Any(l => l.StartsWith("state: panel shown", StringComparison.Ordinal)))
                {
                    Assert.True(DateTime.UtcNow < until, "the game did not end: " + game.Output);
                    Thread.Sleep(20);
                }
                game.Close();
                Assert.Single(
                    game.Running.ErrorText.Split('\n'),
                    l => l.Contains("Replays cannot be kept", StringComparison.Ordinal)
                );
            }
            Assert.True(SafeFile.IsLink(replays));
            Assert.Equal(55, Directory.GetFiles(victim).Length);
            Assert.All(Directory.GetFiles(victim), f => Assert.Equal("theirs", File.ReadAllText(f)));
        }
        finally
        {
            Directory.Delete(victim, recursive: true);
        }
    }
}
