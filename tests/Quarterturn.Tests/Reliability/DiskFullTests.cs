using System.Diagnostics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Reliability;

/// <summary>A disk that fills up during a game and is freed again: nothing the player saw is lost.</summary>
public sealed class DiskFullTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("qt-diskfull-").FullName;
    private readonly bool _mounted;

    public DiskFullTests()
    {
        // A small tmpfs of its own (root, as in CI); RootFact skips the test elsewhere.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return;
        using var p = Process.Start(
            new ProcessStartInfo("mount", new[] { "-t", "tmpfs", "-o", "size=64k", "tmpfs", _mount })
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            }
        )!;
        p.WaitForExit();
        _mounted = p.ExitCode == 0;
    }

    public void Dispose()
    {
        // A file of the test's still open (a handle the collector has not closed yet) keeps the
        // mount busy: then it is detached lazily, which always succeeds and frees it once unused.
        if (_mounted && !Unmount("umount", _mount))
            Unmount("umount", "-l", _mount);
        try
        {
            Directory.Delete(_mount, recursive: true);
        }
        catch (IOException)
        {
            // Still busy for a moment after a lazy unmount: an empty folder in the temporary folder.
        }
    }

    private static bool Unmount(params string[] args)
    {
        using var p = Process.Start(
            new ProcessStartInfo(args[0], args[1..]) { RedirectStandardError = true, UseShellExecute = false }
        )!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [RootFact]
    public void AFullDiskThenFreedKeepsTheBestOnDisk()
    {
        Assert.True(_mounted, "mounting a tmpfs failed");
        var folder = Path.Combine(_mount, "data");
        var log = new Log();
        var store = new FileSettingsStore(folder, log);
        store.SetInt(CubeController.ViewedTutorialKey, 1);
        store.SetInt(UIController.RecordKey, 9);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 5,
                Settings = store,
                Log = log,
            }
        );

        // Fill the disk, then beat the best: the write fails, the notice shows, the log says why.
        var filler = Path.Combine(_mount, "filler");
        try
        {
            using var fill = File.Create(filler);
            var chunk = new byte[4096];
            while (true)
                fill.Write(chunk);
        }
        catch (IOException) { }
        driver.SetBoard(
            "F=2,2,2,2,2,2,2,2,2;U=2,2,2,2,2,2,2,2,2;R=2,2,2,2,2,2,2,2,2;B=0,0,0,0,0,0,0,0,0;"
                + "L=0,0,0,0,0,0,0,0,0;D=0,0,0,0,0,0,0,0,0"
        );
        Assert.True(driver.Play(new SwipeMove(SwipePanelType.Front, SwipeType.Up, 0, 0)));
        var best = driver.Points;
        Assert.True(best > 9);
        driver.Tick();
        Assert.NotNull(store.Problem);
        Assert.True(driver.Game.Screen.SaveNotice.Object.ActiveInHierarchy);
        Assert.Contains(log.Lines, l => l.Contains("cannot be saved", StringComparison.Ordinal));
        Assert.Equal(9, new FileSettingsStore(folder, new Log()).GetInt(UIController.RecordKey, 0));

        // Space comes back; the next change (or closing) writes what was kept.
        File.Delete(filler);
        Assert.True(store.Flush());
        Assert.Equal(best, new FileSettingsStore(folder, new Log()).GetInt(UIController.RecordKey, 0));
        driver.Tick();
        Assert.False(driver.Game.Screen.SaveNotice.Object.ActiveInHierarchy);
    }
}
