using System.Diagnostics;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// A real mouse drag on the game window turns the layer under it: the board the window reports
/// matches the headless game given the same swipe, and the captured window shows the new colours.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealDragTurnTests
{
    private const int Seed = 11;
    private static readonly TimeSpan Wait = GameWindow.StepTimeout;

    private static string BoardLine(string line) => line["input: board ".Length..];

    [WindowFact]
    public void DragUpOnTheFrontLeftColumnTurnsItAndTheWindowShowsTheNewBoard()
    {
        // Where each sticker sits at this window size (the framing depends on nothing else).
        var layout = GameShot.Take(
            "--seed",
            Seed.ToString(),
            "--window",
            "540x960",
            "--frames",
            "2",
            "--tutorial-seen"
        );
        var start = layout.At('F', 3); // left column, middle row: the cell (−1, 0)

        var sim = new Simulator.SimRun(Seed, tutorial: false);
        var before = BoardNotation.Read(sim.Controller);
        sim.Play(1, Simulator.ParseSwipe("F:U:-1:0"), 1f / 60);
        var after = BoardNotation.Read(sim.Controller);
        Assert.NotEqual(before, after);

        var dataDir = Directory.CreateTempSubdirectory("quarterturn-drag-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"ViewedTutorial\": 1 }");
            using var game = new RunningGame(
                "--window",
                "540x960",
                "--seed",
                Seed.ToString(),
                "--data-dir",
                dataDir,
                "--log-input"
            );
            Assert.True(
                game.WaitForLine(l => l == "input: ready", GameWindow.StartTimeout),
                "the window never showed a frame: " + game.ErrorText
            );
            Assert.Equal(
                before,
                BoardLine(game.Lines.First(l => l.StartsWith("input: board ", StringComparison.Ordinal)))
            );
            var window = RealInputTests.Xdotool(Wait, "search", "--sync", "--name", "^Quarterturn$").Split('\n')[0];

            int x = (int)start.X,
                y = (int)start.Y;
            XPointer.Drag(game, window, (x, y), (x, y - 20), (x, y - 50), (x, y - 90));
            Assert.True(
                game.WaitForLine(
                    l => l.StartsWith("input: board ", StringComparison.Ordinal) && BoardLine(l) != before,
                    Wait
                ),
                "no turn reported; lines: " + string.Join(" | ", game.Lines)
            );
            Assert.Equal(
                after,
                BoardLine(game.Lines.Last(l => l.StartsWith("input: board ", StringComparison.Ordinal)))
            );

            // Once the new number has grown in and any merge is over the window goes still: look at it as X shows it.
            var turned = Array.FindLastIndex(
                game.Lines.ToArray(),
                l => l.StartsWith("input: board ", StringComparison.Ordinal)
            );
            XPointer.Await(game, turned, l => l == "input: idle", "the window go still");
            var capture = Path.Combine(dataDir, "window.png");
            using (var import = Process.Start("import", ["-window", window, "PNG24:" + capture]))
            {
                Assert.True(import.WaitForExit(30_000) && import.ExitCode == 0, "import could not capture the window");
            }
            var image = PngImage.Load(capture);
            var values = BoardNotation.Parse(after);
            foreach (var s in layout.Stickers)
            {
                var expected = GameScreenshotTests.PaletteColour(values[s.Face][s.K]);
                var fraction = GameShot.ColourFraction(image, s, expected, 8);
                Assert.True(
                    fraction >= 0.5,
                    $"{s.Face}{s.K}: only {fraction:P0} of its box shows the colour of {values[s.Face][s.K]} {expected}"
                );
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
