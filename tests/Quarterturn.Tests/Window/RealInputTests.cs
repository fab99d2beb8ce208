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
                game.WaitForLine(l => l == "input: ready", TimeSpan.FromSeconds(20)),
                "the window never showed a frame: " + game.ErrorText
            );
            var window = Xdotool(TimeSpan.FromSeconds(10), "search", "--sync", "--name", "^Quarterturn$").Split('\n')[
                0
            ];

            // Each press is held for 50 ms: a press and release inside one frame would be lost.
            Xdotool(
                TimeSpan.FromSeconds(10),
                "mousemove",
                "--window",
                window,
                "270",
                "700",
                "sleep",
                "0.1",
                "mousedown",
                "1",
                "sleep",
                "0.05",
                "mouseup",
                "1",
                "sleep",
                "0.2",
                "mousemove",
                "--window",
                window,
                "300",
                "600",
                "sleep",
                "0.1",
                "mousedown",
                "1",
                "sleep",
                "0.05",
                "mousemove",
                "--window",
                window,
                "302",
                "580",
                "sleep",
                "0.05",
                "mousemove",
                "--window",
                window,
                "304",
                "540",
                "sleep",
                "0.05",
                "mousemove",
                "--window",
                window,
                "306",
                "500",
                "sleep",
                "0.05",
                "mouseup",
                "1"
            );

            Assert.True(
                game.WaitForLine(
                    l => l.StartsWith("input: drag start", StringComparison.Ordinal),
                    TimeSpan.FromSeconds(5)
                ),
                "no drag start logged; lines: " + string.Join(" | ", game.Lines)
            );
            Thread.Sleep(300); // let any duplicate arrive
            var lines = game.Lines;
            var clicks = lines.Where(l => l.StartsWith("input: click", StringComparison.Ordinal)).ToList();
            var drags = lines.Where(l => l.StartsWith("input: drag start", StringComparison.Ordinal)).ToList();
            Assert.True(clicks.Count == 1, "expected one click: " + string.Join(" | ", lines));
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
