/*
 * Checks what the settings stores promise: first the behaviour shared by the memory and file
 * versions, then what only the file version does. The file tests cover saving and reloading,
 * replacing the file whole, moving unreadable content aside and carrying on when the folder cannot
 * be written. Test folders lie under one root that is created before a test and deleted after it.
 * Stores in a test usually share one log, whose line count shows that a problem is reported once
 * and not at every write.
 */
using System.Text;
using System.Text.Json;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qt-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public SettingsStoreTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// Permissions are restored first because ReadOnlyFolder takes the write bit away, and entries
    /// in a folder without it cannot be deleted by an ordinary user.
    /// </summary>
    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
            foreach (var d in Directory.EnumerateDirectories(_root, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Only builds the path. Tests that do not create the folder themselves leave that to the
    /// store.
    /// </summary>
    private string Folder(string name = "data") => Path.Combine(_root, name);

    private ISettingsStore MakeStore(string kind) =>
        kind == "memory" ? new MemorySettingsStore() : new FileSettingsStore(Folder(), _log);

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void GetIntGivesTheDefaultUntilSet(string kind)
    {
        var store = MakeStore(kind);
        Assert.Equal(7, store.GetInt("best", 7));
        // Asking with a default must not store that default, so the key is still absent after the
        // read.
        Assert.False(store.HasKey("best"));
        store.SetInt("best", 64);
        store.SetInt("sound", 0);
        store.SetInt("best", 128);
        Assert.Equal(128, store.GetInt("best", 7));
        // A stored 0 is a value like others: it wins over the default 1 and HasKey reports it.
        Assert.Equal(0, store.GetInt("sound", 1));
        Assert.True(store.HasKey("sound"));
        Assert.Equal(-1, store.GetInt("other", -1));
    }

    [Fact]
    public void FileStoreWritesJsonThatALaterStoreReads()
    {
        var first = new FileSettingsStore(Folder(), _log);
        first.SetInt("best", 256);
        first.SetInt("sound", 1);

        var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder(), FileSettingsStore.FileName)));
        Assert.Equal(256, json.RootElement.GetProperty("best").GetInt32());
        // The lock file stays (instances share it); no temporary file is left.
        Assert.Equal(
            new[] { FileSettingsStore.FileName, FileSettingsStore.LockFileName },
            Directory.GetFiles(Folder()).Select(Path.GetFileName).Order()
        );

        var second = new FileSettingsStore(Folder(), _log);
        Assert.Equal(256, second.GetInt("best", 0));
        Assert.Equal(1, second.GetInt("sound", 0));
        Assert.True(second.IsPersistent);
        // Creating the folder, saving and loading are normal work and leave the log empty.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void WriteReplacesTheFileRatherThanRewritingItInPlace()
    {
        var store = new FileSettingsStore(Folder(), _log);
        store.SetInt("best", 16);
        var path = store.Path;
        // A reader holding the old file keeps seeing the old content: the new file was renamed
        // over it, so a crash mid-write could never leave a half-written settings file.
        using var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The reader is left undisposed because disposing it would close the stream that is read
        // again below.
        var before = new StreamReader(old).ReadToEnd();

        store.SetInt("best", 32768);

        // Rewinds the old handle. Had the store rewritten the file in place, this second read
        // would show 32768 instead of 16.
        old.Position = 0;
        Assert.Equal(before, new StreamReader(old).ReadToEnd());
        Assert.Contains("32768", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Folder()), f => !f.EndsWith(".lock", StringComparison.Ordinal));
    }

    /// <summary>
    /// Content that cannot serve as a settings object, from broken syntax to valid JSON of the
    /// wrong kind. The label only names the case in a failure message.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles =>
        new()
        {
            { "corrupt", Encoding.UTF8.GetBytes("{\"best\": 12, oops}") },
            { "truncated", Encoding.UTF8.GetBytes("{\"best\": 12, \"sou") },
            { "binary junk", new byte[] { 0x00, 0xFF, 0xFE, 0x13, 0x80, 0x7F, 0xC3 } },
            { "empty", Array.Empty<byte>() },
            { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            {
                "junk in a key",
                new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }
            },
        };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableFileIsReportedOnceMovedAsideAndDefaultsUsed(string what, byte[] content)
    {
        Directory.CreateDirectory(Folder());
        File.WriteAllBytes(Path.Combine(Folder(), FileSettingsStore.FileName), content);
        AssertRecovers(what);
    }

    [Fact]
    public void SettingsPathThatIsAFolderIsMovedAside()
    {
        // The inner folder makes the obstacle non-empty, so a plain, non-recursive delete could
        // not clear it; it has to be moved with its content.
        Directory.CreateDirectory(Path.Combine(Folder(), FileSettingsStore.FileName, "inner"));
        AssertRecovers("folder");
    }

    /// <summary>
    /// Follows one store from a bad start through two writes: defaults at first, the bad entry kept
    /// under a new name, then normal saving. The caller must have put the bad entry in place
    /// already.
    /// </summary>
    private void AssertRecovers(string what)
    {
        var store = new FileSettingsStore(Folder(), _log);
        Assert.Equal(5, store.GetInt("best", 5));
        Assert.False(store.HasKey("best"));
        Assert.True(_log.Lines.Count == 1, $"{what}: expected one log line, got [{string.Join(" | ", _log.Lines)}]");
        // Looks for files and folders alike, since the entry moved aside may be a directory.
        Assert.Single(Directory.GetFileSystemEntries(Folder(), FileSettingsStore.FileName + ".corrupt-*"));

        store.SetInt("best", 64);
        store.SetInt("best", 128);
        // Still the single line from loading: the writes that follow the recovery add nothing.
        Assert.Single(_log.Lines);
        Assert.True(store.IsPersistent);
        Assert.Equal(128, new FileSettingsStore(Folder(), _log).GetInt("best", 0));
    }

    /// <summary>A folder the store cannot write to: read-only when that holds, else one under a regular file.</summary>
    private string UnwritableFolder()
    {
        // Falls through on Windows, and also where ReadOnlyFolder returns null because the user
        // can write regardless of permissions.
        if (!OperatingSystem.IsWindows() && ReadOnlyFolder() is { } ro)
            return ro;
        // A path below a regular file can never become a folder, whoever runs the test.
        var file = Path.Combine(_root, "plain-file");
        File.WriteAllText(file, "not a folder");
        return Path.Combine(file, "quarterturn");
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string? ReadOnlyFolder()
    {
        var ro = Folder("readonly");
        Directory.CreateDirectory(ro);
        File.SetUnixFileMode(
            ro,
            UnixFileMode.UserRead
                | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead
                | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead
                | UnixFileMode.OtherExecute
        );
        // Permissions are tried out, not assumed. If the probe file can be written the folder is
        // useless for the test and the method returns null; only a refused write returns the
        // folder.
        try
        {
            File.WriteAllText(Path.Combine(ro, "probe"), "x"); // succeeds as root: permissions do not bind
            File.Delete(Path.Combine(ro, "probe"));
        }
        catch (UnauthorizedAccessException)
        {
            return ro;
        }
        return null;
    }

    [Fact]
    public void UnwritableFolderIsReportedOnceAndTheGameGoesOnInMemory()
    {
        var folder = UnwritableFolder();
        var store = new FileSettingsStore(folder, _log);
        // Opening a store on such a folder is silent; the trouble is reported when a write fails.
        Assert.Empty(_log.Lines);

        store.SetInt("best", 32);
        store.SetInt("best", 64);
        store.SetInt("sound", 0);

        // Three writes have failed, but the latest values are still served from memory, with one
        // log line for all three.
        Assert.Equal(64, store.GetInt("best", 0));
        Assert.Equal(0, store.GetInt("sound", 1));
        Assert.False(store.IsPersistent);
        Assert.Single(_log.Lines);
        Assert.False(File.Exists(Path.Combine(folder, FileSettingsStore.FileName)));
    }
}
