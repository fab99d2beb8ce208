using System.Diagnostics;
using System.Globalization;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// <c>--log-snapshot</c> does what its help says: a snapshot line whenever the state changes, with
/// no signal asked for; SIGUSR1 closes the game like any quit signal (its help once said SIGUSR1
/// asked for a snapshot).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SnapshotWindowTests
{
    [WindowFact]
    public void SnapshotsComeAtEveryChangeAndSigusr1ClosesTheGame()
    {
        var (code, help, _) = GameExecutable.Run(TimeSpan.FromSeconds(30), "play", "--help");
        Assert.Equal(0, code);
        var line = help.Split('\n').Single(l => l.TrimStart().StartsWith("--log-snapshot", StringComparison.Ordinal));
        Assert.Contains("whenever it changes", line);
        Assert.DoesNotContain("SIGUSR1", help);

        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        using var game = new GameWindow(dir.Path, seed: 4, "--log-snapshot");
        game.Next("snapshot: ");
        game.Drag(game.Cell('F', 0, 0), 0, -80);
        var board = game.Next("state: turn ").Split(' ')[^1];
        // The snapshots follow the turn without any signal, up to the board it left.
        while (game.Next("snapshot: ").Split(' ')[1] != board) { }
        using (
            var kill = Process.Start(
                "kill",
                new[] { "-USR1", game.Running.ProcessId.ToString(CultureInfo.InvariantCulture) }
            )
        )
            kill.WaitForExit();
        Assert.True(game.Running.Process.WaitForExit(10_000), "SIGUSR1 did not close the game");
        Assert.Equal(0, game.Running.Process.ExitCode);
    }
}
