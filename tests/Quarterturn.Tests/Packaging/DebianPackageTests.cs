/*
 * Builds the package through scripts/package, then examines the .deb from outside with dpkg-deb
 * and lintian. Deb holds its path, so the first test to ask pays for the build and the others
 * reuse the file. The version and the manual page are compared with what the game's executable
 * prints, so neither is written down here.
 */
using System.IO.Compression;
using System.Text.RegularExpressions;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Packaging;

/// <summary>
/// scripts/package's Debian package, built from the native build: every file where Debian looks for
/// it, a control file naming this version, a manual page written from the help texts, lintian clean.
/// Installing it (which needs root and changes the machine) is .ci/package's part.
/// </summary>
public sealed partial class DebianPackageTests
{
    private const string Id = "org.quarterturn.Quarterturn";
    /// <summary>
    /// Limits each tool run by itself, not a whole test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// Lazy keeps an exception as well as a value: if the build fails, each test that reads Deb
    /// fails with that same error, without a second build.
    /// </summary>
    private static readonly Lazy<string> Deb = new(Build);

    private static string Build()
    {
        var said = Tool.Run(Path.Combine(GameExecutable.RepoRoot, "scripts", "package"), Timeout);
        // The script's own output tells the file's name, so the version need not be known here.
        var deb = Regex.Match(said, @"dist/quarterturn_[^ ]+\.deb").Value;
        return Path.Combine(GameExecutable.RepoRoot, deb);
    }

    /// <summary>
    /// Matches one line of dpkg-deb's listing. The leading ./ is dropped from the path, size and
    /// time are matched but not kept, and target is filled only for a link.
    /// </summary>
    [GeneratedRegex(@"^(?<mode>\S+) (?<owner>\S+)\s+\d+ \S+ \S+ \./(?<path>\S*)(?: -> (?<target>\S+))?$")]
    private static partial Regex ListedEntry();

    [NativeFact(tool: "dpkg-deb")]
    public void ThePackageHoldsEveryFileWhereDebianLooksOwnedByRoot()
    {
        // Lines that are no entry, such as the empty one after a final newline, are dropped.
        // Directories lose their closing slash, and a path listed twice would throw.
        var listing = Tool.Run("dpkg-deb", Timeout, "--contents", Deb.Value)
            .Split('\n')
            .Select(l => ListedEntry().Match(l))
            .Where(m => m.Success)
            .ToDictionary(m => m.Groups["path"].Value.TrimEnd('/'), m => m);
        string[] expected =
        [
            "usr/lib/games/quarterturn/quarterturn",
            "usr/lib/games/quarterturn/libraylib.so",
            "usr/lib/games/quarterturn/quarterturn.png",
            $"usr/share/applications/{Id}.desktop",
            $"usr/share/metainfo/{Id}.metainfo.xml",
            $"usr/share/icons/hicolor/48x48/apps/{Id}.png",
            $"usr/share/icons/hicolor/512x512/apps/{Id}.png",
            $"usr/share/icons/hicolor/scalable/apps/{Id}.svg",
            "usr/share/man/man6/quarterturn.6.gz",
            "usr/share/doc/quarterturn/copyright",
            "usr/share/doc/quarterturn/changelog.gz",
            "usr/share/lintian/overrides/quarterturn",
        ];
        // The check runs one way: these paths must be there, while further entries such as
        // directories are allowed.
        foreach (var path in expected)
        {
            Assert.True(listing.TryGetValue(path, out var entry), path + " is not in the package");
            Assert.Equal("root/root", entry.Groups["owner"].Value);
            // The suffix needs both segments: the lintian override file is also called
            // quarterturn, but lies in overrides/ and must not be executable.
            Assert.Equal(
                path.EndsWith("/quarterturn/quarterturn") ? "-rwxr-xr-x" : "-rw-r--r--",
                entry.Groups["mode"].Value
            );
        }
        // The link's target is relative to usr/games, so it leads to the executable under
        // usr/lib/games, the first path expected above.
        var link = listing["usr/games/quarterturn"];
        Assert.StartsWith("l", link.Groups["mode"].Value);
        Assert.Equal("../lib/games/quarterturn/quarterturn", link.Groups["target"].Value);

        var (_, version, _) = GameExecutable.Run(Timeout, "--version");
        var control = Tool.Run("dpkg-deb", Timeout, "--field", Deb.Value, "Package", "Version", "Section");
        Assert.Equal(
            $"Package: quarterturn\nVersion: {version.Split(' ')[1]}\nSection: games",
            control.Replace("\r", "")
        );
    }

    [NativeFact(tool: "dpkg-deb")]
    public void ThePackagesManualPageIsTheOneTheExecutableWrites()
    {
        var folder = Directory.CreateTempSubdirectory("quarterturn-deb-").FullName;
        try
        {
            Tool.Run("dpkg-deb", Timeout, "--extract", Deb.Value, folder);
            // Disposed on leaving the try block, so the file is closed before finally deletes the
            // folder.
            using var gz = new GZipStream(
                File.OpenRead(Path.Combine(folder, "usr/share/man/man6/quarterturn.6.gz")),
                CompressionMode.Decompress
            );
            var packaged = new StreamReader(gz).ReadToEnd();
            var (code, written, _) = GameExecutable.RunProgram(
                GameExecutable.NativePath!,
                null,
                Timeout,
                "manual-page"
            );
            Assert.Equal(0, code);
            Assert.Equal(written, packaged);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [NativeFact(tool: "lintian")]
    public void LintianFindsNoErrorOrWarning()
    {
        // The remarks of the info and pedantic levels are overridden in the package, each with its reason.
        var said = Tool.Run("lintian", Timeout, "--fail-on", "error,warning", "--info", "--pedantic", Deb.Value);
        // Stricter than --fail-on: info (I), pedantic (P) and experimental (X) remarks count too,
        // while the explanations --info adds, marked N, do not match.
        var remarks = said.Split('\n').Where(l => Regex.IsMatch(l, "^[EWIPX]: ")).ToList();
        Assert.True(remarks.Count == 0, string.Join('\n', remarks));
    }
}
