/*
 * Has the game executable draw two scenes to PNG files and checks the pictures by colour and
 * place. The fixture is shared by the tests of the class, so a scene is rendered at most once,
 * when a test first asks for it, and the folder is deleted after the last test. The grid test
 * works out where each tile must be and samples single pixels there, while the cube test averages
 * the positions of matching pixels and so needs no exact layout.
 */
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>Renders both prototype scenes once through the real executable and keeps the pictures.</summary>
public sealed class PrototypeScreenshots : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-proto-").FullName;
    private readonly Lazy<PngImage> _cube;
    private readonly Lazy<PngImage> _grid;

    /// <summary>
    /// Only sets up the two renders. One that fails then throws in the test that reads that
    /// picture, whereas an exception here would fail the whole class.
    /// </summary>
    public PrototypeScreenshots()
    {
        _cube = new Lazy<PngImage>(() => Render("keyboard-cube"));
        _grid = new Lazy<PngImage>(() => Render("grid-cell"));
    }

    public PngImage Cube => _cube.Value;
    public PngImage Grid => _grid.Value;

    private PngImage Render(string scene)
    {
        var file = Path.Combine(_dir, scene + ".png");
        var (code, _, err) = GameExecutable.Run(
            TimeSpan.FromSeconds(60),
            "screenshot",
            "--scene",
            scene,
            "--window",
            "540x960",
            "--frames",
            "10",
            "--out",
            file
        );
        // Checked before loading, so a failed run reports the executable's own error text instead
        // of a missing file.
        Assert.True(code == 0, "screenshot failed: " + err);
        return PngImage.Load(file);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/// <summary>Pixels of the prototype scenes as the real executable draws them.</summary>
[Collection(WindowCollection.Name)]
public sealed class PrototypeScreenshotTests : IClassFixture<PrototypeScreenshots>
{
    private readonly PrototypeScreenshots _shots;

    public PrototypeScreenshotTests(PrototypeScreenshots shots) => _shots = shots;

    /// <summary>
    /// Scales the colour's channels by 255 to compare them with bytes and ignores alpha. With the
    /// default tolerance a channel of 0.5 becomes 127.5 and matches bytes 122 to 133.
    /// </summary>
    private static bool Is((byte R, byte G, byte B, byte A) p, Color c, int tolerance = 6) =>
        Math.Abs(p.R - c.R * 255) <= tolerance
        && Math.Abs(p.G - c.G * 255) <= tolerance
        && Math.Abs(p.B - c.B * 255) <= tolerance;

    [WindowFact]
    public void GridShowsSixteenTilesOnTheBoardWithTheFirstSelected()
    {
        var image = _shots.Grid;
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A 1080 × 1920 canvas drawn at half size, the board in the middle of the window.
        const float scale = 0.5f;
        var step = (GridCellScene.CellSize + GridCellScene.Spacing) * scale;
        // Centre of the top left tile in window pixels: from the window's centre (270, 480) back
        // by half the grid, then forward by half a tile, both at half size.
        var first = (
            X: 270 + (-GridCellScene.GridWidth / 2 + GridCellScene.CellSize / 2) * scale,
            Y: 480 + (-GridCellScene.GridWidth / 2 + GridCellScene.CellSize / 2) * scale
        );
        // Going up from a centre by this plus 3 pixels leaves the tile; below the first row that
        // point lies in the gap between two rows.
        var half = GridCellScene.CellSize / 2 * scale;
        for (var i = 0; i < 16; i++)
        {
            // Column is the remainder and row the whole quotient, so tile 6 sits two steps right
            // and one step down from the first.
            int x = (int)(first.X + i % 4 * step),
                y = (int)(first.Y + i / 4 * step);
            Assert.True(Is(image[x, y], GridCellScene.TileColor), $"tile {i} at ({x}, {y}) is {image[x, y]}");
            // Just above the tile: the selection frame on the first, the board elsewhere.
            var above = image[x, (int)(y - half - 3)];
            var expected = i == 0 ? GridCellScene.SelectionColor : GridCellScene.BoardColor;
            Assert.True(Is(above, expected), $"above tile {i}: {above}");
        }
        Assert.True(Is(image[10, 480], GridCellScene.Backdrop), $"backdrop {image[10, 480]}");
    }

    [WindowFact]
    public void CubeShowsFrontLeftRightRightAndUpOnTopInTheMiddle()
    {
        var image = _shots.Cube;
        Assert.Equal((540, 960), (image.Width, image.Height));
        var palette = Palette.Build();
        Color Of(int number) => palette.First(e => e.ColorNumber == number).ColorSticker;
        (double X, double Y, int N) Centre(Color c)
        {
            long sx = 0,
                sy = 0,
                n = 0;
            // Scans the full width but only rows 240 to 719, so matching pixels above or below the
            // middle do not pull the average.
            for (var y = 240; y < 720; y++)
            for (var x = 0; x < 540; x++)
                if (Is(image[x, y], c))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            // No match gives zeros instead of a division by zero; the caller has to look at N
            // before it uses the position.
            return n == 0 ? (0, 0, 0) : ((double)sx / n, (double)sy / n, (int)n);
        }
        var front = Centre(Of(2));
        var up = Centre(Of(4));
        var right = Centre(Of(8));
        // Must come before the position checks: a missing up colour would have Y = 0 and pass as
        // being on top.
        foreach (var (name, c) in new[] { ("front", front), ("up", up), ("right", right) })
            Assert.True(c.N > 10_000, $"only {c.N} {name} sticker pixels in the middle");
        // The window's middle is x = 270, so each centre must be more than 20 pixels to its own
        // side.
        Assert.True(front.X < 250 && right.X > 290, $"front at x={front.X}, right at x={right.X}");
        // Image rows count downwards, so the top face has the smaller Y.
        Assert.True(up.Y < front.Y - 60 && up.Y < right.Y - 60, $"up at y={up.Y}, front {front.Y}, right {right.Y}");

        // The dark piece bodies show between the stickers, darker than the backdrop.
        var dark = 0;
        // Covers 420 by 400 pixels, 168,000 in all, of which more than 2,000 must be dark.
        for (var y = 300; y < 700; y++)
        for (var x = 60; x < 480; x++)
        {
            var p = image[x, y];
            if (p.R < 24 && p.G < 32 && p.B < 44)
                dark++;
        }
        Assert.True(dark > 2_000, $"only {dark} body pixels");
    }
}
