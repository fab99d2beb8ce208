/*
 * Has the real executable render the demo scene to a PNG and judges the picture by the colours of
 * its pixels. xUnit builds one fixture for the test class and hands it to each test's instance, so
 * the first test to read the image starts the render and later ones reuse the result. The tests
 * sort pixels with colour thresholds, then check where each colour lies: the centre of a cube's
 * pixels, a count around that centre, or a scan along each row.
 */
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>Renders the demo scene once through the real executable and keeps the picture.</summary>
public sealed class DemoScreenshot : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-shot-").FullName;
    /// <summary>
    /// Rendering waits for the first read, so a run whose tests are all skipped starts no process.
    /// Lazy also keeps an exception from its factory: after a failed render each test that reads
    /// the image fails with that same error, without a second run.
    /// </summary>
    private readonly Lazy<PngImage> _image;

    public DemoScreenshot() => _image = new Lazy<PngImage>(Render);

    public PngImage Image => _image.Value;

    private PngImage Render()
    {
        var file = Path.Combine(_dir, "demo.png");
        var (code, _, err) = GameExecutable.RunProgram(
            GameExecutable.TestHostPath,
            null,
            TimeSpan.FromSeconds(60),
            "screenshot",
            "--scene",
            "demo",
            "--window",
            "540x960",
            "--frames",
            "10",
            "--out",
            file
        );
        Assert.True(code == 0, "screenshot failed: " + err);
        return PngImage.Load(file);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/// <summary>Pixels of the demo scene as the real executable draws it.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoScreenshotTests : IClassFixture<DemoScreenshot>
{
    private readonly DemoScreenshot _shot;

    public DemoScreenshotTests(DemoScreenshot shot) => _shot = shot;

    /// <summary>
    /// The ratios compare channels, so a shaded face still counts: (100, 39, 39) is red, while
    /// (100, 40, 40) is not, as 2.5 × 40 is not below 100.
    /// </summary>
    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 90 && p.R > 2.5 * p.G && p.R > 2.5 * p.B;

    private static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > 90 && p.B > 2 * p.R && p.B > 2 * p.G;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;

    private static bool IsDecal((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.B > 150 && p.G < 110;

    private static bool IsYellow((byte R, byte G, byte B, byte A) p) => p.R > 100 && p.G > 85 && p.B < 70 && p.R > p.G;

    /// <summary>Centre of the pixels of one colour; it must itself have that colour (one solid shape, not two
    /// blobs).</summary>
    private static (int X, int Y) CentreOf(PngImage image, Func<(byte, byte, byte, byte), bool> isColour, string name)
    {
        long sx = 0,
            sy = 0,
            n = 0;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
            if (isColour(image[x, y]))
            {
                sx += x;
                sy += y;
                n++;
            }
        // At 540x960 this asks for more than 5184 pixels; it also keeps n above zero for the
        // divisions below.
        Assert.True(n > image.Width * image.Height / 100, $"too few {name} pixels ({n}): is the {name} cube drawn?");
        var c = ((int)(sx / n), (int)(sy / n));
        Assert.True(
            isColour(image[c.Item1, c.Item2]),
            $"the centre of the {name} pixels {c} is not {name}: {image[c.Item1, c.Item2]}"
        );
        return c;
    }

    [WindowFact]
    public void RedCubeOnPlusXIsRightOfCentreAndBlueCubeOnMinusZIsLeft()
    {
        var image = _shot.Image;
        Assert.Equal((540, 960), (image.Width, image.Height));
        var red = CentreOf(image, p => IsRed(p), "red");
        var blue = CentreOf(image, p => IsBlue(p), "blue");
        var mid = image.Width / 2;
        // With a width of 540, mid is 270: red must lie beyond 290 and blue below 250.
        Assert.True(red.X > mid + 20, $"red cube (1,0,0) at x={red.X}, expected right of {mid}");
        Assert.True(blue.X < mid - 20, $"blue cube (0,0,-1) at x={blue.X}, expected left of {mid}");
    }

    [WindowFact]
    public void LabelOnTheBlueCubeIsDrawnAsText()
    {
        // The "64" label sits on the blue cube's Front face: white strokes with blue around them.
        var image = _shot.Image;
        var blue = CentreOf(image, p => IsBlue(p), "blue");
        // Here window is a half-width: the square is 121 by 121, or 14641 pixels, and white must
        // number over 300 but under 7320. The loops do not clamp, so the centre must lie at least
        // 60 pixels inside the image.
        int white = 0,
            window = 60;
        for (var y = blue.Y - window; y <= blue.Y + window; y++)
        for (var x = blue.X - window; x <= blue.X + window; x++)
            if (IsWhite(image[x, y]))
                white++;
        Assert.True(white > 300, $"only {white} white pixels around the blue cube's centre: label missing?");
        Assert.True(
            white < (2 * window + 1) * (2 * window + 1) / 2,
            $"{white} white pixels: the label is a block, not text"
        );
    }

    [WindowFact]
    public void ADecalInThePlaneOfAFaceHidesTheFaceWithoutStreaks()
    {
        // The magenta decal lies exactly in the yellow cube's Front face. Without the depth bias of
        // its layer the two fight for the depth test and yellow streaks show through the decal.
        var image = _shot.Image;
        int decal = 0,
            streaks = 0;
        for (var y = 0; y < image.Height; y++)
        {
            // A row without decal keeps both at -1, so the streak scan runs zero times.
            int first = -1,
                last = -1;
            for (var x = 0; x < image.Width; x++)
                if (IsDecal(image[x, y]))
                {
                    if (first < 0)
                        first = x;
                    last = x;
                    decal++;
                }
            // Only yellow between the row's outermost decal pixels counts, since the face may
            // rightly show beside the decal. With decal from 100 to 200, the scan covers 101 to
            // 199.
            for (var x = first + 1; x < last; x++)
                if (IsYellow(image[x, y]))
                    streaks++;
        }
        // Without this check a missing decal would give zero streaks and pass.
        Assert.True(decal > 2000, $"only {decal} decal pixels: is the decal drawn?");
        Assert.True(streaks == 0, $"{streaks} pixels of the face show through the decal");
    }
}
