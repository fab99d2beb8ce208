/*
 * Drives a real game window with key presses and judges the result from screenshots, logged state
 * lines and saved files. Each test fills a temporary data folder before it starts the game, so the
 * game finds its settings there from the start. One test counts amber bars in screenshots taken
 * before and after the chart opens. The other saves two pictures and compares pixels of one with
 * the window's own screenshot.
 */
using Quarterturn.Game.History;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>The Statistics window and Save picture in a real window, with real keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class StatisticsWindowTests
{
    // The bars' amber (the primary buttons' colour, which no square has).
    private static bool IsBarAmber((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - 0xF5) < 12 && Math.Abs(p.G - 0x9E) < 12 && Math.Abs(p.B - 0x0B) < 12;

    [WindowFact]
    public void SOpensTheWindowWithItsChartDrawnAndEscClosesIt()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        var history = new HistoryFile(dir.Path);
        // The shift cycles Highest through 16, 32, 64 and 128, so the thirty games hold four
        // different values, the four bars expected below.
        for (var i = 0; i < 30; i++)
            history.Append(
                new GameRecord
                {
                    Time = DateTime.UtcNow,
                    Score = 10 * i,
                    Highest = 16 << (i % 4),
                    Turns = 5,
                }
            );
        using var game = new GameWindow(dir.Path, seed: 3);
        // The control shot: the same count on the plain game screen must stay under four, or the
        // chart's count would prove nothing.
        var before = game.Screenshot(Path.Combine(dir.Path, "before.png"));
        game.Keys("s");
        game.Next("state: layers Game+Statistics");
        var shot = game.Screenshot(Path.Combine(dir.Path, "statistics.png"));
        // A row of the bar chart: separate narrow amber bars side by side (the game's amber buttons
        // are wide and never four abreast).
        int Bars(PngImage image)
        {
            var most = 0;
            for (var y = 0; y < image.Height; y++)
            {
                int bars = 0,
                    run = 0;
                // Runs one step past the last column, so a bar touching the right edge is still
                // closed and counted; the width test comes first to keep the pixel read in range.
                for (var x = 0; x <= image.Width; x++)
                {
                    if (x < image.Width && IsBarAmber(image[x, y]))
                    {
                        run++;
                        continue;
                    }
                    if (run is >= 6 and <= 60)
                        bars++;
                    run = 0;
                }
                // Keeps the best single row, not a sum, since the bars must stand side by side.
                most = Math.Max(most, bars);
            }
            return most;
        }
        Assert.True(Bars(before) < 4, $"the game's screen has {Bars(before)} bars abreast");
        Assert.True(Bars(shot) >= 4, $"the chart shows {Bars(shot)} bars abreast, not the four of its history");
        game.Keys("Escape");
        game.Next("state: layers Game");
    }

    [WindowFact]
    public void CtrlSSavesAPictureOfTheBoardAsANewFile()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        var pictures = Path.Combine(dir.Path, "pictures");
        Directory.CreateDirectory(pictures);
        var env = new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures };
        using var game = new GameWindow(env, dir.Path, seed: 3);
        var shot = game.Screenshot(Path.Combine(dir.Path, "window.png"));
        var folder = Path.Combine(pictures, "Quarterturn");
        // The folder may not exist before the first save, which counts as no pictures.
        string[] Saved() => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
        for (var round = 1; round <= 2; round++)
        {
            game.Keys("ctrl+s");
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // Ends on the deadline too, so a missing picture fails the count below instead of
            // hanging.
            while (Saved().Length < round && DateTime.UtcNow < deadline)
                Thread.Sleep(50);
            Assert.Equal(round, Saved().Length); // a second picture never replaces the first
        }
        var picture = PngImage.Load(Saved().Order().First());
        // The frame as the window showed it, with the caption's strip under it.
        Assert.Equal(shot.Width, picture.Width);
        Assert.True(picture.Height > shot.Height);
        // The same coordinates fit both images because the picture's extra height lies below the
        // frame.
        foreach (var (x, y) in new[] { game.Cell('F', 0, 0), game.Cell('R', 1, -1), game.Cell('F', -1, 1) })
        {
            var (a, b) = (shot[x, y], picture[x, y]);
            Assert.True(
                Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 30,
                $"at {x},{y}: the window shows {a}, the picture {b}"
            );
        }
    }
}
