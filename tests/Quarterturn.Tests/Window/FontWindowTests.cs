using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The font the window draws with: the shipped one by default and without fontconfig; a system
/// font only when asked for, and the shipped one again when that font turns out damaged.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontWindowTests : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string Shipped = "Font: shipped DejaVu Sans Bold";
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void AFontTruncatedAfterFontconfigCachedItGivesWayToTheShippedFont()
    {
        Assert.True(File.Exists(DejaVu), "fonts-dejavu-core is needed (CI installs it)");
        var fonts = Directory.CreateDirectory(Path.Combine(_dir, "fonts")).FullName;
        var font = Path.Combine(fonts, "DejaVuSans-Bold.ttf");
        File.Copy(DejaVu, font);
        var conf = Path.Combine(_dir, "fonts.conf");
        File.WriteAllText(
            conf,
            $"<?xml version=\"1.0\"?><fontconfig><dir>{fonts}</dir>"
                + $"<cachedir>{Path.Combine(_dir, "cache")}</cachedir></fontconfig>"
        );
        var env = new Dictionary<string, string?>
        {
            ["FONTCONFIG_FILE"] = conf,
            ["QUARTERTURN_FONT"] = "DejaVu Sans:bold",
        };
        var match = GameExecutable.RunProgram(
            "fc-match",
            env,
            TimeSpan.FromSeconds(20),
            "-f",
            "%{file}",
            "DejaVu Sans:bold"
        );
        Assert.Equal(font, match.StdOut);

        var bytes = File.ReadAllBytes(font);
        File.WriteAllBytes(font, bytes[..(bytes.Length / 2)]);
        var (run, png) = Screenshot(env);
        Assert.Contains("not a usable TrueType font", run.StdErr);
        Assert.Contains(Shipped, run.StdErr);
        Assert.True(File.Exists(png));
    }

    [WindowFact]
    public void ASystemFontAskedForIsDrawnWith()
    {
        var (run, _) = Screenshot(new Dictionary<string, string?> { ["QUARTERTURN_FONT"] = DejaVu });
        Assert.Contains("Font: " + DejaVu, run.StdErr);
    }

    /// <summary>
    /// No fontconfig at all (PATH leads nowhere), even with a system font asked for: the header is
    /// drawn with the shipped TTF, whose smoothed edges the built-in pixel font (drawn with hard
    /// edges) never has.
    /// </summary>
    [WindowFact]
    public void WithoutFcMatchTheShippedFontDraws()
    {
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "bin")).FullName;
        var (run, png) = Screenshot(
            new Dictionary<string, string?>
            {
                ["PATH"] = empty,
                ["DOTNET_ROOT"] = DotnetRoot(),
                ["QUARTERTURN_FONT"] = "DejaVu Sans:bold",
            }
        );
        Assert.Contains(Shipped, run.StdErr);
        Assert.DoesNotContain("built-in font", run.StdErr);
        var image = PngImage.Load(png);
        Assert.True(SmoothEdgeShare(image) > 0.1, $"smooth edge share {SmoothEdgeShare(image):F3}");
    }

    // Of the pixels in the "SCORE" caption's box (top centre) that are not background, the share
    // that lies between the background and the text colour: the edges a TTF atlas smooths.
    internal static double SmoothEdgeShare(PngImage image)
    {
        var scale = image.Width / 1080.0;
        var background = image[image.Width / 2, (int)(140 * scale)];
        int ink = 0,
            edge = 0;
        var box = new List<(byte R, byte G, byte B, byte A)>();
        for (var y = (int)(45 * scale); y < (int)(95 * scale); y++)
        for (var x = (int)(390 * scale); x < (int)(690 * scale); x++)
            box.Add(image[x, y]);
        var bright = box.MaxBy(p => p.R + p.G + p.B);
        (int R, int G, int B) brightest = (bright.R, bright.G, bright.B);
        foreach (var p in box)
        {
            var fromBack = Distance(p, (background.R, background.G, background.B));
            if (fromBack <= 12)
                continue;
            ink++;
            if (Distance(p, brightest) > 12)
                edge++;
        }
        Assert.True(ink > 20, $"no text in the caption's box ({ink} pixels)");
        return (double)edge / ink;
    }

    private static int Distance((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c) =>
        Math.Max(Math.Abs(p.R - c.R), Math.Max(Math.Abs(p.G - c.G), Math.Abs(p.B - c.B)));

    private static string DotnetRoot()
    {
        // The runtime's folder is DOTNET_ROOT/shared/Microsoft.NETCore.App/VERSION.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        return Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
    }

    private ((int ExitCode, string StdOut, string StdErr) Run, string Png) Screenshot(Dictionary<string, string?> env)
    {
        var png = Path.Combine(_dir, $"shot-{Guid.NewGuid():N}.png");
        var run = GameExecutable.RunProgram(
            GameExecutable.Path,
            env,
            TimeSpan.FromSeconds(60),
            "screenshot",
            "--out",
            png,
            "--frames",
            "3"
        );
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        return (run, png);
    }
}
