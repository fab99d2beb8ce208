/*
 * Runs the file-backed settings store against real files in a temporary folder. A test seeds or
 * hand-edits the settings file, or puts an obstacle in its place, changes keys through one or more
 * stores, and then compares the stores' answers with the JSON on disk. Open gives its stores the
 * same merge rule and log, and OnDisk parses the file afresh, so a value held only in a store's
 * memory cannot pass for a saved one. Within a test the order of writes matters, because later
 * steps start from the file that earlier ones left.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>Two instances and hand edits on one settings file; failed writes; what a person may write into
/// it.</summary>
public sealed class SettingsMergeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-settings-merge-").FullName;
    private readonly Log _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsPath => Path.Combine(_dir, FileSettingsStore.FileName);

    /// <summary>
    /// Passes the test folder as home even when the settings live in another folder, so link
    /// targets below it count as the user's own. Record merges by maximum; the other keys have no
    /// rule here.
    /// </summary>
    private FileSettingsStore Open(string? folder = null)
    {
        var store = new FileSettingsStore(folder ?? _dir, _log, home: _dir);
        store.SetMergeRule("Record", Math.Max);
        return store;
    }

    private JsonElement OnDisk(string key)
    {
        // The clone outlives the document, whose buffers are released on return. A missing key
        // throws here, so a value lost from the file fails the test.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        return doc.RootElement.GetProperty(key).Clone();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnotherInstancesChangeSurvivesAndTheHigherBestWinsInEitherOrder(bool higherWritesFirst)
    {
        File.WriteAllText(SettingsPath, "{\"Record\": 9, \"Sound\": 1}");
        var a = Open();
        var b = Open(); // both started with Record 9
        void A() => a.SetInt("Record", 12); // A beats the best
        void B()
        {
            // If A went first, the disk already holds 12 and this 10 must not lower it; if B goes
            // first, the 10 is stored and A's 12 then replaces it. Both orders end at 12.
            b.SetInt("Record", 10);
            b.SetInt("Sound", 0);
        } // B beats 9 less, then mutes
        if (higherWritesFirst)
        {
            A();
            B();
        }
        else
        {
            B();
            A();
        }

        Assert.Equal(12, OnDisk("Record").GetInt32());
        // A never touched Sound, yet its own write must not put back the 1 it read at the start.
        Assert.Equal(0, OnDisk("Sound").GetInt32());
        // Each instance has taken in the other's values by its own last write or a refresh.
        a.Refresh();
        b.Refresh();
        Assert.Equal((12, 0), (a.GetInt("Record", 0), a.GetInt("Sound", 1)));
        Assert.Equal((12, 0), (b.GetInt("Record", 0), b.GetInt("Sound", 1)));
    }

    [Fact]
    public void AHandEditDuringARunIsKeptAndKeysWithoutARuleGoToTheLastWriter()
    {
        var store = Open();
        store.SetInt("Sound", 1);
        // The store has seen only Sound, so Palette, Note and Record 40 survive the next write
        // only if SetInt takes in the file before replacing it.
        File.WriteAllText(SettingsPath, "{\"Sound\": 1, \"Palette\": 3, \"Note\": \"hello\", \"Record\": 40}");
        store.SetInt("Sound", 0);
        Assert.Equal(3, OnDisk("Palette").GetInt32());
        Assert.Equal("hello", OnDisk("Note").GetString());
        Assert.Equal(40, OnDisk("Record").GetInt32());
        Assert.Equal(0, OnDisk("Sound").GetInt32());

        // Sound has no rule, so the 1 on disk replaces the store's 0. Record goes through the
        // rule: the maximum of 40 and 5 leaves 40.
        File.WriteAllText(SettingsPath, "{\"Sound\": 1, \"Record\": 5}");
        Assert.True(store.Refresh());
        Assert.Equal(1, store.GetInt("Sound", -1));
        Assert.Equal(40, store.GetInt("Record", -1)); // the larger best stays
    }

    /// <summary>
    /// The last column is the number the store must report, or null where the key must count as
    /// absent because its value is no whole number in int range.
    /// </summary>
    public static TheoryData<string, byte[], int?> Spellings =>
        new()
        {
            { "byte-order mark", Encoding.UTF8.GetPreamble().Concat("{\"Record\": 100}"u8.ToArray()).ToArray(), 100 },
            { "string", "{\"Record\": \"100\"}"u8.ToArray(), 100 },
            { "decimal", "{\"Record\": 100.0}"u8.ToArray(), 100 },
            { "exponent", "{\"Record\": 1e2}"u8.ToArray(), 100 },
            { "string with spaces", "{\"Record\": \" 100 \"}"u8.ToArray(), 100 },
            { "comment and trailing comma", "{\"Record\": 100, // best\n}"u8.ToArray(), 100 },
            { "largest int", "{\"Record\": \"2147483647\"}"u8.ToArray(), int.MaxValue },
            { "fraction", "{\"Record\": 1.5}"u8.ToArray(), null },
            { "out of range", "{\"Record\": 2147483648}"u8.ToArray(), null },
            { "huge exponent", "{\"Record\": 1e400}"u8.ToArray(), null },
            { "word", "{\"Record\": \"lots\"}"u8.ToArray(), null },
        };

    [Theory]
    [MemberData(nameof(Spellings))]
    public void WholeNumbersAreReadHoweverTheyAreSpelledAndOtherValuesKeptAsFound(
        string what,
        byte[] content,
        int? expected
    )
    {
        File.WriteAllBytes(SettingsPath, content);
        var store = Open();
        // A null expectation matches only when HasKey is false, since comparing null with a number
        // gives false.
        Assert.True(expected == (store.HasKey("Record") ? store.GetInt("Record", 0) : null), what);
        // One unusable value does not make the file corrupt, so nothing may be moved aside.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        // Changing another key forces a rewrite, which shows what becomes of Record on the way
        // through.
        store.SetInt("Sound", 1);
        var raw = OnDisk("Record");
        // GetInt32 rejects strings and forms such as 100.0, so a value that was understood must
        // have been rewritten as a plain integer. One that was not is compared as raw text, so
        // 1e400 has to come back with the same characters.
        if (expected != null)
            Assert.Equal(expected, raw.GetInt32());
        else
            Assert.Equal(
                JsonDocument
                    .Parse(content.AsMemory(content[0] == 0xEF ? 3 : 0))
                    .RootElement.GetProperty("Record")
                    .GetRawText(),
                raw.GetRawText()
            );
    }

    [Fact]
    public void AFailedWriteIsTriedAgainAtTheNextChangeAndAtFlush()
    {
        // The folder's place holds a file: nothing can be written until it goes.
        var folder = Path.Combine(_dir, "data");
        File.WriteAllText(folder, "in the way");
        var store = Open(folder);
        store.SetInt("Record", 12);
        Assert.NotNull(store.Problem);
        Assert.False(store.IsPersistent);
        store.SetInt("Sound", 0);
        // Two writes have failed by now, but the log mentions it once.
        Assert.Single(_log.Lines, l => l.Contains("cannot be saved", StringComparison.Ordinal));

        File.Delete(folder);
        // Flush needs no new change to retry; it writes both pending values, and success clears
        // Problem.
        Assert.True(store.Flush());
        Assert.Null(store.Problem);
        // A new store knows only what is on disk, so reading 12 and 0 proves that the flush
        // reached the file.
        var again = new FileSettingsStore(folder, new Log());
        Assert.Equal((12, 0), (again.GetInt("Record", 0), again.GetInt("Sound", 1)));

        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way again");
        store.SetInt("Record", 20); // fails again, said again
        Assert.NotNull(store.Problem);
        File.Delete(folder);
        store.SetInt("Sound", 1); // the next change carries the earlier one too
        Assert.Equal(20, new FileSettingsStore(folder, new Log()).GetInt("Record", 0));
    }

    [Fact]
    public void ALinkedSettingsFileIsWrittenThroughOnlyToTheUsersOwnFileInTheHomeFolder()
    {
        var dotfiles = Path.Combine(_dir, "dotfiles");
        Directory.CreateDirectory(dotfiles);
        var target = Path.Combine(dotfiles, "quarterturn.json");
        File.WriteAllText(target, "{\"Record\": 7}");
        File.CreateSymbolicLink(SettingsPath, target);
        // The link's target lies under the folder given as home, so the write has to go through
        // the link and leave it standing.
        var store = Open();
        Assert.Equal(7, store.GetInt("Record", 0));
        store.SetInt("Record", 8);
        Assert.True(SafeFile.IsLink(SettingsPath));
        Assert.Contains("8", File.ReadAllText(target));

        // This folder is beside the test folder, not under it, so a link into it leads out of the
        // home folder.
        var outside = Directory.CreateTempSubdirectory("qt-outside-").FullName;
        try
        {
            var foreign = Path.Combine(outside, "settings.json");
            File.WriteAllText(foreign, "{\"Record\": 3}");
            // Deleting a symbolic link removes the link and not its target, so the old dotfile
            // stays.
            File.Delete(SettingsPath);
            File.CreateSymbolicLink(SettingsPath, foreign);
            var other = Open();
            other.SetInt("Sound", 0);
            Assert.False(SafeFile.IsLink(SettingsPath));
            Assert.Equal("{\"Record\": 3}", File.ReadAllText(foreign));
            Assert.Contains(_log.Lines, l => l.Contains("replaced by a regular file", StringComparison.Ordinal));
        }
        finally
        {
            // Dispose clears only the test folder, so this one is removed here even when an
            // assertion throws.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void ASpecialFileInPlaceOfTheSettingsIsSetAsideAtOnce(string kind)
    {
        if (OperatingSystem.IsWindows())
            return;
        // Reading a pipe without a writer blocks, and the two devices never reach an end, so a
        // store that simply read the path would hang instead of failing.
        if (kind == "fifo")
        {
            using var p = Process.Start("mkfifo", SettingsPath);
            // The pipe must exist before the store opens, or the test would see a missing file
            // instead.
            p.WaitForExit();
        }
        else
            File.CreateSymbolicLink(SettingsPath, kind);
        var store = Open();
        Assert.False(store.HasKey("Record"));
        Assert.Single(Directory.GetFileSystemEntries(_dir, FileSettingsStore.FileName + ".corrupt-*"));
        // With the special file out of the way, the same path takes a regular file again.
        store.SetInt("Record", 1);
        Assert.Equal(1, OnDisk("Record").GetInt32());
    }
}
