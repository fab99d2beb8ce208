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

    [ToolFact("appstreamcli")]
    public void TheMetainfoIsValidAndNamesThisVersion()
    {
        var metainfo = Path.Combine(Packaging, Id + ".metainfo.xml");
        AssertRuns("appstreamcli", "validate", "--no-net", metainfo);
        var (_, version, _) = GameExecutable.Run(Timeout, "--version");
        var release = ReleaseVersion().Match(File.ReadAllText(metainfo));
        Assert.True(release.Success, "the metainfo has no release entry");
        Assert.StartsWith($"quarterturn {release.Groups[1].Value} ", version);
    }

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
