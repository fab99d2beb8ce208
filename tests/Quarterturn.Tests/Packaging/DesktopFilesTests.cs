using System.Text.RegularExpressions;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Packaging;

/// <summary>
/// The desktop files under packaging/ pass the desktop's own validators, the icons are the sizes
/// their names say, and scripts/install and scripts/uninstall make a round trip in a scratch prefix.
/// </summary>
public sealed partial class DesktopFilesTests
{
    private const string Id = "org.quarterturn.Quarterturn";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static void AssertRuns(string program, params string[] args) => Tool.Run(program, Timeout, args);

    private static string Packaging => Path.Combine(GameExecutable.RepoRoot, "packaging");

    [ToolFact("desktop-file-validate")]
    public void TheDesktopFileIsValid() =>
        AssertRuns("desktop-file-validate", Path.Combine(Packaging, Id + ".desktop"));

    // Debian 12's appstream (0.16) knows no <developer> (newer readers want it, so it stays beside
    // <developer_name>), and its pedantic mode asks for a lower-case id, where the reverse-DNS id with
    // the application's own capitalised name is the convention of the desktop file and icons.
    private static readonly string[] KnownRemarks =
    [
        "cid-contains-uppercase-letter org.quarterturn.Quarterturn",
        "unknown-tag developer",
    ];

    [ToolFact("appstreamcli")]
    public void TheMetainfoIsValidEvenPedanticallyAndNamesThisVersion()
    {
        var metainfo = Path.Combine(Packaging, Id + ".metainfo.xml");
        var report = Tool.Run("appstreamcli", Timeout, "validate", "--pedantic", "--no-net", metainfo);
        var remarks = report
            .Split('\n')
            .Where(l => Regex.IsMatch(l, "^[EWIP]: "))
            .Where(l => !KnownRemarks.Any(k => l.EndsWith(k, StringComparison.Ordinal)))
            .ToList();
        Assert.True(remarks.Count == 0, string.Join('\n', remarks));
        var (_, version, _) = GameExecutable.Run(Timeout, "--version");
        var release = ReleaseVersion().Match(File.ReadAllText(metainfo));
        Assert.True(release.Success, "the metainfo has no release entry");
        Assert.StartsWith($"quarterturn {release.Groups[1].Value} ", version);
    }

    [Fact]
    public void TheMetainfoHasAShortSummaryItsLinksAndThreeCaptionedScreenshotsOfDocs()
    {
        var xml = System.Xml.Linq.XDocument.Load(Path.Combine(Packaging, Id + ".metainfo.xml")).Root!;
        // Software centres cut a summary after about 35 characters, in every language.
        Assert.All(xml.Elements("summary"), s => Assert.InRange(s.Value.Length, 10, 35));
        Assert.NotEmpty(xml.Element("developer_name")!.Value);
        var links = xml.Elements("url").Select(u => u.Attribute("type")!.Value).Order();
        Assert.Equal(["bugtracker", "help", "homepage", "vcs-browser"], links);
        var release = Assert.Single(xml.Element("releases")!.Elements("release"));
        Assert.NotEmpty(release.Element("description")!.Value.Trim());

        // Each screenshot is one of docs/ (published under its address's file name), of the size it declares.
        var shots = xml.Element("screenshots")!.Elements("screenshot").ToList();
        Assert.Equal(3, shots.Count);
        var docs = new Dictionary<string, string>
        {
            ["portrait.png"] = "screenshot.png",
            ["landscape.png"] = "screenshot-landscape.png",
            ["help.png"] = "screenshot-help.png",
        };
        foreach (var shot in shots)
        {
            Assert.NotEmpty(shot.Element("caption")!.Value);
            var image = shot.Element("image")!;
            var file = docs[image.Value[(image.Value.LastIndexOf('/') + 1)..]];
            var png = PngImage.Load(Path.Combine(GameExecutable.RepoRoot, "docs", file));
            Assert.Equal(((int)image.Attribute("width")!, (int)image.Attribute("height")!), (png.Width, png.Height));
        }
        Assert.Equal("default", (string?)shots[0].Attribute("type"));
    }

    [Fact]
    public void TheLauncherNamesTheWindowClassSoDocksGroupTheRunningGameWithIt()
    {
        var desktop = File.ReadAllLines(Path.Combine(Packaging, Id + ".desktop"));
        Assert.Contains("StartupWMClass=" + WindowClass, desktop);
    }

    /// <summary>The class the window gives itself (the window test reads it from the X server).</summary>
    public const string WindowClass = "Quarterturn";

    [GeneratedRegex("<release version=\"([^\"]+)\"")]
    private static partial Regex ReleaseVersion();

    [Theory]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void EachIconIsTheSizeItsNameSays(int size)
    {
        var png = PngImage.Load(Path.Combine(Packaging, "icons", $"{Id}-{size}.png"));
        Assert.Equal((size, size), (png.Width, png.Height));
        // Transparent corners, an opaque middle: an icon, not a blank or a square photo.
        Assert.Equal(0, png[0, 0].A);
        Assert.Equal(255, png[size / 2, size / 2].A);
    }

    [NativeFact]
    public void InstallPutsEveryFileWhereDesktopsLookAndUninstallRemovesExactlyThose()
    {
        var prefix = Directory.CreateTempSubdirectory("quarterturn-prefix-").FullName;
        try
        {
            var keep = Path.Combine(prefix, "share", "applications", "someone-else.desktop");
            Directory.CreateDirectory(Path.GetDirectoryName(keep)!);
            File.WriteAllText(keep, "[Desktop Entry]\n");

            AssertRuns(Path.Combine(GameExecutable.RepoRoot, "scripts", "install"), prefix);
            string[] expected =
            [
                "bin/quarterturn",
                "lib/quarterturn/quarterturn",
                "lib/quarterturn/quarterturn.png",
                $"share/applications/{Id}.desktop",
                $"share/metainfo/{Id}.metainfo.xml",
                $"share/icons/hicolor/48x48/apps/{Id}.png",
                $"share/icons/hicolor/512x512/apps/{Id}.png",
                $"share/icons/hicolor/scalable/apps/{Id}.svg",
            ];
            foreach (var f in expected)
                Assert.True(File.Exists(Path.Combine(prefix, f)), f + " was not installed");

            // The installed launcher names the installed executable, which runs through its link.
            var desktop = Path.Combine(prefix, "share", "applications", Id + ".desktop");
            Assert.Contains($"Exec={prefix}/bin/quarterturn\n", File.ReadAllText(desktop));
            if (Tool.IsInstalled("desktop-file-validate"))
                AssertRuns("desktop-file-validate", desktop);
            var (code, version, err) = GameExecutable.RunProgram(
                Path.Combine(prefix, "bin", "quarterturn"),
                null,
                Timeout,
                "--version"
            );
            Assert.True(code == 0, "the installed executable failed: " + err);
            Assert.StartsWith("quarterturn ", version);

            AssertRuns(Path.Combine(GameExecutable.RepoRoot, "scripts", "uninstall"), prefix);
            var left = Directory
                .EnumerateFileSystemEntries(prefix, "*", SearchOption.AllDirectories)
                .Where(p => !Directory.Exists(p) || File.GetAttributes(p).HasFlag(FileAttributes.ReparsePoint))
                .Select(p => Path.GetRelativePath(prefix, p))
                .ToList();
            Assert.Equal(["share/applications/someone-else.desktop"], left);
        }
        finally
        {
            Directory.Delete(prefix, recursive: true);
        }
    }
}
