/*
 * Feeds AppFolders made-up environments through a lookup function and compares the folders it
 * picks for Linux, Windows and macOS, so the machine's own variables play no part. Table rows
 * write {h} for a temporary home directory that belongs to the test instance; the tests fill it in
 * themselves because the static tables cannot see an instance field. A dash in an expected value
 * stands for a null folder. The last tests cover the help text and an explicitly given data
 * directory.
 */
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>Where the files go, from the environment alone.</summary>
public sealed class AppFoldersTests : IDisposable
{
    /// <summary>
    /// The directory really exists, which matters: the rows with {h}/gone expect a home that does
    /// not exist to be turned down. xUnit makes a new instance per case, so each row has its own.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("qt-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// A relative or empty XDG value falls back to the home, and an absolute one works without any
    /// home. A home that is unset, relative or missing gives no folder.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> Cases =>
        new()
        {
            // case, HOME, XDG_CONFIG_HOME, XDG_STATE_HOME, expected "config|state" ({h} is the home)
            { "defaults", "{h}", null, null, "{h}/.config/quarterturn|{h}/.local/state/quarterturn" },
            { "xdg", "{h}", "/xc", "/xs", "/xc/quarterturn|/xs/quarterturn" },
            { "relative xdg ignored", "{h}", "rel/c", "", "{h}/.config/quarterturn|{h}/.local/state/quarterturn" },
            { "no home, no xdg", null, null, null, "-|-" },
            { "relative home", "home", null, null, "-|-" },
            { "missing home", "{h}/gone", null, null, "-|-" },
            { "no home, xdg config only", null, "/xc", null, "/xc/quarterturn|-" },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FoldersComeFromXdgOrHomeAndNeverFromASharedFallback(
        string what,
        string? home,
        string? config,
        string? state,
        string? expected
    )
    {
        // Null stays null, so a row can leave HOME unset or expect no folder.
        string? Fill(string? s) => s?.Replace("{h}", _home);
        // TMPDIR is filled in so that a fallback to the shared temporary folder would show up as a
        // path where a dash is expected.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = Fill(home),
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_STATE_HOME"] = state,
            ["TMPDIR"] = "/tmp",
        };
        var folders = AppFolders.FromEnvironment(k => env.GetValueOrDefault(k), HostOs.Linux);
        Assert.True(Fill(expected) == (folders.Config ?? "-") + "|" + (folders.State ?? "-"), what);
        // InMemory is expected as soon as one folder is missing, as in "/xc/quarterturn|-". The
        // unfilled text is searched on purpose: the real home's name contains dashes and would
        // make every {h} row look like a missing folder.
        Assert.Equal(expected!.Contains('-'), folders.InMemory);
    }

    /// <summary>
    /// "C:" without a backslash names a drive but no absolute path, so it counts as relative. The
    /// share row shows that a trailing backslash is not doubled when the game's folder is appended.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> WindowsCases =>
        new()
        {
            // case, APPDATA, LOCALAPPDATA, USERPROFILE, expected "config|state|home"
            {
                "defaults",
                @"C:\Users\a\AppData\Roaming",
                @"C:\Users\a\AppData\Local",
                @"C:\Users\a",
                @"C:\Users\a\AppData\Roaming\Quarterturn|C:\Users\a\AppData\Local\Quarterturn|C:\Users\a"
            },
            {
                "a share, a trailing backslash",
                @"\\srv\roam\",
                @"D:\local",
                null,
                @"\\srv\roam\Quarterturn|D:\local\Quarterturn|-"
            },
            { "relative values are ignored", @"AppData", @"C:", "a", "-|-|-" },
            { "nothing set", null, null, null, "-|-|-" },
            { "roaming only", @"C:\R", null, null, @"C:\R\Quarterturn|-|-" },
        };

    // Windows keeps settings in the roaming folder (they follow the user), the rest in the local one; what
    // HOME or XDG say plays no part there.
    [Theory]
    [MemberData(nameof(WindowsCases))]
    public void OnWindowsTheFoldersAreAppDataAndLocalAppData(
        string what,
        string? roaming,
        string? local,
        string? profile,
        string expected
    )
    {
        // HOME is an existing directory and XDG_CONFIG_HOME is absolute, so both would be accepted
        // on Linux; if either leaked into the Windows branch, the rows that expect dashes would
        // fail.
        var env = new Dictionary<string, string?>
        {
            ["APPDATA"] = roaming,
            ["LOCALAPPDATA"] = local,
            ["USERPROFILE"] = profile,
            ["HOME"] = _home,
            ["XDG_CONFIG_HOME"] = "/xc",
        };
        var folders = AppFolders.FromEnvironment(k => env.GetValueOrDefault(k), HostOs.Windows);
        Assert.True(
            expected == $"{folders.Config ?? "-"}|{folders.State ?? "-"}|{folders.Home ?? "-"}",
            $"{what}: {folders}"
        );
    }

    /// <summary>
    /// The second row has an absolute XDG_CONFIG_HOME but no home and still expects null: XDG
    /// values do not stand in for the home here.
    /// </summary>
    [Theory]
    [InlineData("{h}", "/xc", "{h}/Library/Application Support/Quarterturn")]
    [InlineData(null, "/xc", null)]
    [InlineData("{h}/gone", null, null)]
    public void OnMacOsEverythingIsInApplicationSupport(string? home, string? xdgConfig, string? expected)
    {
        string? Fill(string? s) => s?.Replace("{h}", _home);
        var env = new Dictionary<string, string?> { ["HOME"] = Fill(home), ["XDG_CONFIG_HOME"] = xdgConfig };
        var folders = AppFolders.FromEnvironment(k => env.GetValueOrDefault(k), HostOs.MacOS);
        Assert.Equal(Fill(expected), folders.Config);
        Assert.Equal(Fill(expected), folders.State);
    }

    // The help's words for the defaults name the folders the game really uses on each system.
    [Theory]
    [InlineData(HostOs.Linux, "$XDG_CONFIG_HOME/quarterturn", "$XDG_STATE_HOME/quarterturn")]
    [InlineData(HostOs.MacOS, "Application Support/Quarterturn", "Application Support/Quarterturn")]
    [InlineData(HostOs.Windows, @"%APPDATA%\Quarterturn", @"%LOCALAPPDATA%\Quarterturn")]
    public void TheHelpNamesEachSystemsFolders(HostOs os, string config, string state)
    {
        var text = AppFolders.DefaultsText(os);
        Assert.Contains(config, text);
        Assert.Contains(state, text);
    }

    [Fact]
    public void DataDirHoldsEverythingAndMustNotBeEmpty()
    {
        // The test does not create d beforehand, so a data directory need not exist to be
        // accepted.
        var folders = AppFolders.ForDataDir(Path.Combine(_home, "d"));
        Assert.Equal(folders.Config, folders.State);
        Assert.Equal(Path.Combine(_home, "d"), folders.Config);
        Assert.Throws<ArgumentException>(() => AppFolders.ForDataDir(""));
        // Blank text is refused just like empty text.
        Assert.Throws<ArgumentException>(() => AppFolders.ForDataDir("  "));
    }
}
