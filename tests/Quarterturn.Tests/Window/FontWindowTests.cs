using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>A font that fontconfig cached whole and that was damaged afterwards.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontWindowTests : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void AFontTruncatedAfterFontconfigCachedItFallsBackInsteadOfCrashing()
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
        var env = new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = conf };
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
        var png = Path.Combine(_dir, "shot.png");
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
        Assert.Contains("not a usable TrueType font", run.StdErr);
        Assert.Contains("built-in font", run.StdErr);
        Assert.True(File.Exists(png));
    }
}
