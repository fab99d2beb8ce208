using System.Diagnostics;
using System.Text;
using Quarterturn.Game.Services;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Keep;

/// <summary>
/// Tests that a lock is free the moment its holder lets go run alone: a process started meanwhile
/// by another test's thread holds a copy of every descriptor between its fork and its exec, and with
/// it the lock, for as long as a busy machine keeps that child from running.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LockCollection
{
    public const string Name = "Locks";
}

/// <summary>
/// One owner of the saved game: a lock file removed or replaced while a window runs, or something
/// that is not a regular file in its place, never gives a second owner nor switches saving off.
/// </summary>
[Collection(LockCollection.Name)]
public sealed class OwnerLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-owner-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LockPath => Path.Combine(_dir, FileGameFile.LockName);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void ALockFileRemovedWhileTheOwnerRunsIsMadeAgainAndASecondWindowStillSeesTheOwner()
    {
        var first = new FileGameFile(_dir, new Log());
        first.Write(Bytes("{\"first\":1}"));
        File.Delete(LockPath);
        var log = new Log();
        var second = new FileGameFile(_dir, log);
        Assert.True(second.IsShared);
        Assert.Contains(log.Lines, l => l.Contains("another window (process " + Environment.ProcessId));
        Assert.False(File.Exists(LockPath), "the second window made a lock file of its own");

        first.Write(Bytes("{\"first\":2}"));
        Assert.True(File.Exists(LockPath), "the owner did not make its lock file again");
        second.Write(Bytes("{\"second\":1}"));
        Assert.Equal("{\"first\":2}", File.ReadAllText(first.Path));
        // The lock file made again is held: an instance that only looks at the file is kept out too.
        Assert.Null(FileLock.Acquire(LockPath, TimeSpan.Zero, out _));
    }

    [Fact]
    public void AFolderRemovedAndMadeAgainKeepsTheOwner()
    {
        var first = new FileGameFile(_dir, new Log());
        Directory.Delete(_dir, recursive: true);
        var second = new FileGameFile(_dir, new Log());
        Assert.True(second.IsShared);
        first.Write(Bytes("{\"first\":1}"));
        Assert.False(first.IsShared);
        Assert.True(File.Exists(LockPath));
        Assert.Equal("{\"first\":1}", File.ReadAllText(first.Path));
    }

    [Fact]
    public void AReplacedLockFileIsLockedAgain()
    {
        using var owner = OwnerLock.Take(_dir, "x.lock", out var why, out _, out _);
        Assert.True(owner != null, why);
        var path = Path.Combine(_dir, "x.lock");
        File.Move(path, path + ".old");
        File.WriteAllText(path, "");
        using (var nobodys = FileLock.Acquire(path, TimeSpan.Zero, out _))
            Assert.NotNull(nobodys); // nobody holds the new file yet
        Assert.True(owner.Recheck(out var note));
        Assert.Contains("replaced", note);
        Assert.Null(FileLock.Acquire(path, TimeSpan.Zero, out _));
        Assert.True(owner.Recheck(out note));
        Assert.Null(note);
    }

    // Another user's process holding the owner's name of the player's folder (it is public) must not
    // switch the player's saving off. It needs root (to be another user) and python3 to hold the name.
    [Fact]
    public void AnotherUsersProcessHoldingTheOwnersNameIsIgnored()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/python3"))
            return;
        var key = Convert.ToHexString(
            System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(_dir)))
        )[..40];
        const string hold =
            "import socket,sys,time\n"
            + "s=socket.socket(socket.AF_UNIX)\ns.bind('\\0quarterturn-owner-'+sys.argv[1])\ns.listen(1)\n"
            + "print('held',flush=True)\ntime.sleep(60)";
        var info = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            ArgumentList = { "--reuid=65534", "--regid=65534", "--clear-groups", "/usr/bin/python3", "-c", hold, key },
        };
        using var squatter = Process.Start(info)!;
        try
        {
            Assert.Equal("held", squatter.StandardOutput.ReadLine());
            var log = new Log();
            var file = new FileGameFile(_dir, log);
            Assert.False(file.IsShared, string.Join(" | ", log.Lines));
            Assert.Contains(log.Lines, l => l.Contains("another user's process " + squatter.Id));
            // The lock file still keeps a second window out.
            Assert.True(new FileGameFile(_dir, new Log()).IsShared);
        }
        finally
        {
            squatter.Kill();
            squatter.WaitForExit();
        }
    }

    // A folder, a FIFO, a link (to itself, or to a file that is not the game's) where game.lock
    // belongs once switched saving off for good: each is set aside and a lock file made.
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("loop")]
    [InlineData("link")]
    public void ALockPathThatIsNotARegularFileIsSetAsideAndSavingWorks(string kind)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(Path.Combine(LockPath, "inside"));
                break;
            case "fifo":
                using (var p = Process.Start("mkfifo", LockPath))
                    p.WaitForExit();
                break;
            case "loop":
                File.CreateSymbolicLink(LockPath, LockPath);
                break;
            case "link":
                File.CreateSymbolicLink(LockPath, victim);
                break;
        }
        var log = new Log();
        var file = new FileGameFile(_dir, log);
        Assert.False(file.IsShared, string.Join(" | ", log.Lines));
        file.Write(Bytes("{\"a\":1}"));
        Assert.Null(file.Problem);
        Assert.Equal("{\"a\":1}", File.ReadAllText(file.Path));
        Assert.False(SafeFile.IsLink(LockPath));
        Assert.True(File.Exists(LockPath) && !Directory.Exists(LockPath));
        Assert.Single(Directory.GetFileSystemEntries(_dir, FileGameFile.LockName + ".damaged-*"));
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Contains(log.Lines, l => l.Contains("not a regular file; moved aside"));
    }

    [Fact]
    public void TheSettingsLockThatIsAFolderIsSetAsideToo()
    {
        var path = Path.Combine(_dir, FileSettingsStore.LockFileName);
        Directory.CreateDirectory(path);
        using var held = FileLock.Acquire(path, TimeSpan.Zero, out var why);
        Assert.True(held != null, why);
        Assert.True(File.Exists(path));
    }
}
