using Quarterturn.Game.History;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Keep;

/// <summary>
/// A file that is there but cannot be read is never written over; a loop of links is set aside.
/// The tests run as root, who reads any mode: a link to <c>/proc/self/mem</c> stands in for an
/// unreadable file (it opens, and every read fails with an I/O error). The window tests read a
/// mode-000 file with the permission checks root skips switched back on.
/// </summary>
public sealed class UnreadableFileTests : IDisposable
{
    private const string Unreadable = "/proc/self/mem";
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-unreadable-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    // What was set aside from NAME (NAME.TAG-TIME); the folder's pattern matching would take NAME too.
    private string[] AsideOf(string name) =>
        Directory
            .GetFileSystemEntries(_dir)
            .Where(p => Path.GetFileName(p).StartsWith(name + ".", StringComparison.Ordinal))
            .Where(p => Path.GetFileName(p)[(name.Length + 1)..].Contains('-'))
            .ToArray();

    private static void AssertStillUnreadable(string path)
    {
        Assert.True(SafeFile.IsLink(path), path + " was written over");
        Assert.Equal(Unreadable, new FileInfo(path).LinkTarget);
    }

    [Fact]
    public void AnUnreadableSavedGameIsLeftAloneAndTheGameIsPlayedInMemoryAndSaysSo()
    {
        if (!OperatingSystem.IsLinux())
            return;
        File.CreateSymbolicLink(PathOf(FileGameFile.FileName), Unreadable);
        var log = new Log();
        var file = new FileGameFile(_dir, log);
        var h = new GameHarness(gameFile: file);
        Assert.True(h.Play("F:U:0:0"));
        h.Keeper.Save();
        AssertStillUnreadable(file.Path);
        Assert.Equal(FileGameFile.UnreadableMessage, file.Problem);
        Assert.True(h.Game.Screen.SaveNotice.Object.ActiveSelf);
        Assert.Contains(log.Lines, l => l.Contains("left as it is"));
        Assert.Empty(AsideOf(FileGameFile.FileName));
    }

    [Fact]
    public void UnreadableSettingsAreNeverWrittenOverWithDefaults()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var path = PathOf(FileSettingsStore.FileName);
        File.CreateSymbolicLink(path, Unreadable);
        var store = new FileSettingsStore(_dir, new Log(), home: null);
        Assert.NotNull(store.Problem);
        store.SetInt("Sound", 0);
        Assert.False(store.Flush());
        Assert.Equal(0, store.GetInt("Sound", 1));
        AssertStillUnreadable(path);
        Assert.Contains("cannot be read", store.Problem);

        // Readable again (put right by the player): the change is merged and written.
        File.Delete(path);
        File.WriteAllText(path, "{\"Record\": 30}");
        Assert.True(store.Flush());
        var again = new FileSettingsStore(_dir, new Log(), home: null);
        Assert.Equal((30, 0), (again.GetInt("Record", -1), again.GetInt("Sound", -1)));
        Assert.Null(again.Problem);
    }

    // A link to itself once made every launch say "cannot be read" and "cannot be written".
    [Fact]
    public void ALoopOfLinksIsSetAsideForTheGameTheSettingsAndTheHistory()
    {
        if (!OperatingSystem.IsLinux())
            return;
        foreach (var name in new[] { FileGameFile.FileName, FileSettingsStore.FileName, HistoryFile.FileName })
            File.CreateSymbolicLink(PathOf(name), PathOf(name));

        var file = new FileGameFile(_dir, new Log());
        Assert.Null(file.Read());
        file.Write("{}"u8.ToArray());
        Assert.Null(file.Problem);

        var store = new FileSettingsStore(_dir, new Log(), home: null);
        store.SetInt("Sound", 0);
        Assert.Null(store.Problem);

        var history = new HistoryFile(_dir, new Log());
        Assert.True(history.Append(new GameRecord()));
        Assert.Single(history.ReadAll(out _));

        foreach (var name in new[] { FileGameFile.FileName, FileSettingsStore.FileName, HistoryFile.FileName })
        {
            Assert.False(SafeFile.IsLink(PathOf(name)), name + " is still the loop");
            Assert.Single(AsideOf(name));
        }
    }

    [Fact]
    public void AnUnreadableOlderHistoryIsNotReplacedByTheRotation()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var history = new HistoryFile(_dir, new Log(), rotateBytes: 10);
        Assert.True(history.Append(new GameRecord()));
        File.CreateSymbolicLink(history.OlderPath!, Unreadable);
        Assert.True(history.Append(new GameRecord()));
        var kept = Assert.Single(AsideOf(HistoryFile.FileName + ".1"));
        Assert.Equal(Unreadable, new FileInfo(kept).LinkTarget);
        Assert.False(SafeFile.IsLink(history.OlderPath!));
    }
}
