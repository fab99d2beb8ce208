using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>Where the files go, from the environment alone.</summary>
public sealed class AppFoldersTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("qt-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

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
        if (OperatingSystem.IsWindows())
            return;
        string? Fill(string? s) => s?.Replace("{h}", _home);
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = Fill(home),
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_STATE_HOME"] = state,
            ["TMPDIR"] = "/tmp",
        };
        var folders = AppFolders.FromEnvironment(k => env.GetValueOrDefault(k));
        Assert.True(Fill(expected) == (folders.Config ?? "-") + "|" + (folders.State ?? "-"), what);
        Assert.Equal(expected!.Contains('-'), folders.InMemory);
    }

    [Fact]
    public void DataDirHoldsEverythingAndMustNotBeEmpty()
    {
        var folders = AppFolders.ForDataDir(Path.Combine(_home, "d"));
        Assert.Equal(folders.Config, folders.State);
        Assert.Equal(Path.Combine(_home, "d"), folders.Config);
        Assert.Throws<ArgumentException>(() => AppFolders.ForDataDir(""));
        Assert.Throws<ArgumentException>(() => AppFolders.ForDataDir("  "));
    }
}
