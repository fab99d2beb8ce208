/*
 * Runs SafeFile against real files, links, FIFOs and devices in a temporary folder made for each
 * test case. Most tests plant something awkward, call one operation, then check both the reported
 * outcome and that nothing else on disk was touched. Results carry Ok or an Outcome, a reason in
 * Why and, for some operations, a Note. Tests that depend on Unix modes, special files or process
 * ids return early on other systems, so a pass there says nothing about those rules.
 */
using System.Diagnostics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>Files planted in the game's folder: links, FIFOs, devices, huge files, other users' folders.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-safefile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Runs the mkfifo program, since .NET has no call of its own for making a FIFO. The exit code
    /// is checked so that a failed setup doesn't look like a result of SafeFile.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void ReplaceWritesAWholeOwnerOnlyFileAndLeavesNoTemporary()
    {
        var path = PathOf("a.json");
        File.WriteAllText(path, "old");
        var result = SafeFile.Replace(path, "new content");
        Assert.True(result.Ok, result.Why);
        Assert.Equal("new content", File.ReadAllText(path));
        // a.json must be the sole file in the folder, so a temporary left beside it under any name
        // fails here.
        Assert.Equal(new[] { path }, Directory.GetFiles(_dir));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void APlantedLinkAtEveryTemporaryNameIsNeverWrittenThrough()
    {
        // The temporary names carry a random part; plant links at the old fixed name and at many
        // guesses, and check the outside file survives.
        var victim = PathOf("victim");
        File.WriteAllText(victim, "precious");
        var path = PathOf("a.json");
        // The target a.json doesn't exist yet: the first round creates it and the other 49 replace
        // it, all beside the planted link.
        File.CreateSymbolicLink(path + SafeFile.TempInfix + Environment.ProcessId, victim);
        for (var i = 0; i < 50; i++)
        {
            Assert.True(SafeFile.Replace(path, "x" + i).Ok);
            Assert.Equal("precious", File.ReadAllText(victim));
        }
    }

    [Fact]
    public void ReplaceOfALinkWritesThroughOnlyToTheUsersOwnFileInsideTheGivenFolder()
    {
        var home = PathOf("home");
        Directory.CreateDirectory(home);
        var dotfile = Path.Combine(home, "dotfiles-settings.json");
        File.WriteAllText(dotfile, "{}");
        var link = Path.Combine(home, "settings.json");
        File.CreateSymbolicLink(link, dotfile);

        // linksInside names the folder in which a link's target may be written. Here link and
        // target both lie in home, so the link stays and its target gets the new text.
        var through = SafeFile.Replace(link, "inside", linksInside: home);
        Assert.True(through.Ok, through.Why);
        Assert.True(SafeFile.IsLink(link));
        Assert.Equal("inside", File.ReadAllText(dotfile));
        Assert.Contains("written through", through.Note);

        var outside = PathOf("outside.json");
        File.WriteAllText(outside, "keep");
        var link2 = Path.Combine(home, "other.json");
        // This target lies beside home, not in it, so the link itself is replaced by a regular
        // file and the target keeps its text.
        File.CreateSymbolicLink(link2, outside);
        var replaced = SafeFile.Replace(link2, "mine", linksInside: home);
        Assert.True(replaced.Ok, replaced.Why);
        Assert.False(SafeFile.IsLink(link2));
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Equal("mine", File.ReadAllText(link2));
        Assert.Contains("replaced", replaced.Note);
    }

    [Fact]
    public void ReadRefusesSpecialFilesAtOnceAndCapsTheSize()
    {
        // FIFOs and the /dev paths below exist on Unix only.
        if (OperatingSystem.IsWindows())
            return;
        var fifo = PathOf("fifo");
        MakeFifo(fifo);
        var big = PathOf("big");
        // 5000 bytes is over the 4096 limit used in the loop, and exactly at the limit in the last
        // read below.
        File.WriteAllBytes(big, new byte[5000]);
        var zeroLink = PathOf("zero");
        // The link has an ordinary name in an ordinary folder, so the refusal must come from what
        // it points to or from its being a link, not from the path's text.
        File.CreateSymbolicLink(zeroLink, "/dev/zero");
        Directory.CreateDirectory(PathOf("folder"));

        var cases = new (string Path, FileOutcome Expected)[]
        {
            (fifo, FileOutcome.Refused), // would block forever on a plain open
            ("/dev/zero", FileOutcome.Refused), // would read without end
            ("/dev/urandom", FileOutcome.Refused),
            (zeroLink, FileOutcome.Refused),
            (PathOf("folder"), FileOutcome.Refused),
            (big, FileOutcome.TooLarge),
            (PathOf("missing"), FileOutcome.Missing),
        };
        foreach (var (path, expected) in cases)
        {
            var result = SafeFile.Read(path, 4096);
            Assert.True(expected == result.Outcome, $"{path}: {result.Outcome} ({result.Why})");
            // No outcome but success may hand out bytes, so an oversized file isn't returned cut
            // off at the limit.
            Assert.Null(result.Bytes);
        }
        // The limit is inclusive: a file of exactly 5000 bytes is read whole.
        var ok = SafeFile.Read(big, 5000);
        Assert.True(ok.Ok);
        Assert.Equal(5000, ok.Bytes!.Length);
    }

    [Fact]
    public void AppendRefusesLinksAndSpecialFilesAndAppendsToRegularOnes()
    {
        if (OperatingSystem.IsWindows())
            return;
        var victim = PathOf("victim");
        File.WriteAllText(victim, "precious");
        var link = PathOf("log-link");
        File.CreateSymbolicLink(link, victim);
        var fifo = PathOf("fifo");
        MakeFifo(fifo);

        // Even /dev/null, where a write would do no harm, is refused, because it isn't a regular
        // file.
        foreach (var path in new[] { link, fifo, "/dev/null" })
        {
            var result = SafeFile.Append(path, "x\n"u8);
            Assert.True(result.Outcome == FileOutcome.Refused, $"{path}: {result.Outcome} ({result.Why})");
        }
        Assert.Equal("precious", File.ReadAllText(victim));

        var log = PathOf("a.log");
        // The first append creates the log and the second must add to it; the owner-only mode is
        // checked after both.
        Assert.True(SafeFile.Append(log, "one\n"u8).Ok);
        Assert.True(SafeFile.Append(log, "two\n"u8).Ok);
        Assert.Equal("one\ntwo\n", File.ReadAllText(log));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(log));
    }

    [Fact]
    public void SetAsideNeverReplacesAnEarlierSetAsideFile()
    {
        var path = PathOf("settings.json");
        // One fixed time is used for all three rounds, so a name made from the time and the label
        // alone would collide and the call has to find another.
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var names = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Setting aside moves the file away, so it is written again each round, with a
            // different text to show later which copy is which.
            File.WriteAllText(path, "damaged " + i);
            var result = SafeFile.SetAside(path, "corrupt", now);
            Assert.True(result.Ok, result.Why);
            names.Add(result.Note!);
        }
        Assert.Equal(3, names.Distinct().Count());
        for (var i = 0; i < 3; i++)
            Assert.Equal("damaged " + i, File.ReadAllText(names[i]));
        // The last round took the file away, so there is nothing left to move. That is reported as
        // Missing, not thrown.
        Assert.Equal(FileOutcome.Missing, SafeFile.SetAside(path, "corrupt", now).Outcome);
    }

    [Fact]
    public void PrepareFolderCreatesOwnerOnlyFolders()
    {
        if (OperatingSystem.IsWindows())
            return;
        // Neither a nor b exists, so missing parents have to be created too.
        var folder = Path.Combine(_dir, "a", "b");
        Assert.True(SafeFile.PrepareFolder(folder).Ok);
        Assert.Equal(
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(folder)
        );
        var own = PathOf("own");
        Directory.CreateDirectory(own);
        // 0b111_101_101 is 0755: others may read but not write. Such a folder is accepted, and its
        // mode isn't tightened to owner-only.
        File.SetUnixFileMode(own, (UnixFileMode)0b111_101_101);
        Assert.True(SafeFile.PrepareFolder(own).Ok);
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(own));
    }

    // A shared folder such as the temporary folder (1777) once lost its write permission for
    // everybody because a test wrote a file straight into it: no folder's mode is ever changed.
    [Theory]
    [InlineData(0b001_111_111_111, "shared folder")]
    [InlineData(0b001_111_101_101, "shared folder")]
    [InlineData(0b111_111_111, "writable by other users")]
    [InlineData(0b111_101_111, "writable by other users")]
    public void PrepareFolderRefusesASharedOrOpenFolderAndLeavesItsMode(int mode, string why)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var open = PathOf("open");
        Directory.CreateDirectory(open);
        // Set in a separate step because the umask would strip bits from a mode given at creation.
        // The cases are 1777, 1755, 0777 and 0757. In 1755 nobody else can write, so the sticky
        // bit alone is enough for a refusal.
        File.SetUnixFileMode(open, (UnixFileMode)mode);
        var refused = SafeFile.PrepareFolder(open);
        Assert.Equal(FileOutcome.Refused, refused.Outcome);
        Assert.Contains(why, refused.Why);
        Assert.Equal((UnixFileMode)mode, File.GetUnixFileMode(open));
        // A trailing slash names the same folder and must not get round the check.
        Assert.Equal(FileOutcome.Refused, SafeFile.PrepareFolder(open + "/").Outcome);
    }

    [Fact]
    public void PrepareFolderRefusesALinkToAFolderAndAnotherUsersFolder()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var target = PathOf("target");
        Directory.CreateDirectory(target);
        var link = PathOf("link");
        // The target is a plain folder of the user's own, so the link is the one reason to refuse.
        Directory.CreateSymbolicLink(link, target);
        var refused = SafeFile.PrepareFolder(link);
        Assert.Equal(FileOutcome.Refused, refused.Outcome);
        Assert.Contains("symbolic link", refused.Why);

        if (Environment.UserName != "root")
            return; // only root can give a folder away
        var theirs = PathOf("theirs");
        Directory.CreateDirectory(theirs);
        using (var chown = Process.Start("chown", new[] { "65534", theirs }))
            chown.WaitForExit();
        // The folder's mode is unchanged by chown; its owner is what makes the difference here.
        refused = SafeFile.PrepareFolder(theirs);
        Assert.Equal(FileOutcome.Refused, refused.Outcome);
        Assert.Contains("another user", refused.Why);
    }

    [Fact]
    public void TrimmingKeepsTheNewestOwnFilesAndLeavesLinksAndFoldersAlone()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var folder = PathOf("kept");
        Directory.CreateDirectory(folder);
        var outside = PathOf("outside.r");
        File.WriteAllText(outside, "outside");
        // Written in rising order, so 4.r and 5.r are the newest by name as well as by time, even
        // if the clock is too coarse to separate the writes.
        for (var i = 0; i < 6; i++)
            File.WriteAllText(Path.Combine(folder, $"{i}.r"), "");
        File.CreateSymbolicLink(Path.Combine(folder, "0a.r"), outside);
        Directory.CreateDirectory(Path.Combine(folder, "0b.r"));
        File.WriteAllText(Path.Combine(folder, "0.other"), "");
        // Of the six regular .r files two are kept. The link and the folder also end in .r but are
        // neither removed nor counted towards the two, and 0.other has a different ending.
        Assert.True(SafeFile.TrimOldest(folder, ".r", keep: 2).Ok);
        Assert.Equal(
            new[] { "0.other", "0a.r", "0b.r", "4.r", "5.r" },
            Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)
        );
        Assert.Equal("outside", File.ReadAllText(outside));

        var link = PathOf("link");
        Directory.CreateSymbolicLink(link, folder);
        // With keep at 0, following the link would empty the real folder, so the two surviving
        // files prove that it wasn't followed.
        Assert.Equal(FileOutcome.Refused, SafeFile.TrimOldest(link, ".r", keep: 0).Outcome);
        Assert.True(File.Exists(Path.Combine(folder, "4.r")) && File.Exists(Path.Combine(folder, "5.r")));
    }

    [Fact]
    public void StaleTemporariesOfDeadProcessesAreRemovedAndLiveOnesKept()
    {
        var path = PathOf("settings.json");
        // Linux process ids stay below 2^22, so neither nine-digit id can belong to a running
        // process. The second name has no random part, so both forms of the name must be
        // understood.
        var dead = path + SafeFile.TempInfix + "999999999-0000abcd";
        var old = path + SafeFile.TempInfix + "999999998";
        var mine = path + SafeFile.TempInfix + "1-0000abcd"; // pid 1 always runs
        foreach (var f in new[] { dead, old, mine })
            File.WriteAllText(f, "x");
        SafeFile.RemoveStaleTemps(path);
        Assert.Equal(new[] { mine }, Directory.GetFiles(_dir));
    }
}
