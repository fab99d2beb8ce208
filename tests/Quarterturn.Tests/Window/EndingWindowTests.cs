using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// Every way a desktop ends a program goes through the game's quit path: signals from a
/// terminal, a session or kill, Ctrl+Q, and a display connection that goes away. A best score beaten
/// just before is on disk afterwards.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EndingWindowTests
{
    [WindowFact]
    public void EachSignalCtrlQAndALostDisplayConnectionCloseThroughTheQuitPathWithTheBestKept()
    {
        foreach (var ending in new[] { "HUP", "QUIT", "USR1", "INT", "TERM", "windowkill", "ctrl+q" })
        {
            using var dir = new TempDataDir();
            dir.Seed("{\"ViewedTutorial\": 1, \"Record\": 1}");
            // Two 2s side by side on the Right face, which a turn of the Front's left column leaves alone: one merge.
            using var game = new GameWindow(dir.Path, seed: 2, "--position", "R=2,2,0,0,0,0,0,0,0");
            game.Drag(game.Cell('F', -1, 0), 0, -80);
            Assert.Equal(3, game.NextTurn().Points);

            if (ending == "windowkill")
                Tool.Xdotool("windowkill", game.WindowId);
            else if (ending == "ctrl+q")
                game.Keys("ctrl+q");
            else
                game.Running.Signal(ending);
            Assert.True(game.Running.Process.WaitForExit(30_000), $"{ending}: the game did not end within 30 s");
            game.Running.Process.WaitForExit();
            Assert.True(
                game.Running.Process.ExitCode == 0,
                $"{ending}: exit code {game.Running.Process.ExitCode}: {game.Running.ErrorText}"
            );
            Assert.True(
                game.Running.ErrorText.Contains("Window: closing", StringComparison.Ordinal),
                $"{ending}: no quit path: {game.Running.ErrorText}"
            );
            var said = ending switch
            {
                "windowkill" => "connection to the display was lost",
                "ctrl+q" => "Ctrl+Q pressed",
                _ => "SIG" + ending + " received",
            };
            Assert.True(
                game.Running.ErrorText.Contains(said, StringComparison.Ordinal),
                $"{ending}: {game.Running.ErrorText}"
            );
            Assert.True(
                GameWindow.ReadSettings(dir.Path).GetValueOrDefault("Record") == 3,
                $"{ending}: the beaten best was lost"
            );
        }
    }
}
