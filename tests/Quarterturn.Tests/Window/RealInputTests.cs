using System.Diagnostics;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>Real X pointer events (xdotool) through GLFW, raylib, the backend and the event system.</summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputTests
{
    internal static string Xdotool(TimeSpan timeout, params string[] args) => Tool.Xdotool(timeout, args);

    [WindowFact]
    public void ClickAndUpwardDragArriveOnceEach()
    {
        var dataDir = Directory.CreateTempSubdirectory("quarterturn-input-").FullName;
        try
        {
            using var game = RunningGame.TestHost(
                "--scene",
                "demo",
                "--window",
                "540x960",
                "--data-dir",
                dataDir,
                "--log-input"
            );
            Assert.True(
                game.WaitForLine(l => l == "input: ready", GameWindow.StartTimeout),
                "the window never showed a frame: " + game.ErrorText
            );
            var window = Xdotool(GameWindow.StepTimeout, "search", "--sync", "--name", "^Quarterturn$").Split('\n')[0];

            // Each part of a gesture waits for the game to have seen the one before; the second click is the
            // marker: anything the first click or the drag caused has been logged before it.
            XPointer.Click(game, window, (270, 700));
            XPointer.Drag(game, window, (300, 600), (302, 580), (304, 540), (306, 500));
            XPointer.Click(game, window, (270, 700));
            var lines = game.Lines;
            var clicks = lines.Where(l => l.StartsWith("input: click", StringComparison.Ordinal)).ToList();
            var drags = lines.Where(l => l.StartsWith("input: drag start", StringComparison.Ordinal)).ToList();
            Assert.True(clicks.Count == 2, "expected the click and the marker's: " + string.Join(" | ", lines));
            Assert.True(drags.Count == 1, "expected one drag start: " + string.Join(" | ", lines));
            // Screen y grows downwards in X; the game's pointer is y-up, so this drag goes up.
            Assert.StartsWith("input: drag start up", drags[0]);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
