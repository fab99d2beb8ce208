/*
 * Runs real game windows on one temporary data folder and checks whose game ends up saved there.
 * Each test plays one upward drag in the window that should own the save, takes the board from its
 * turn line, closes it, then opens another window on the same folder and compares the board that
 * one reports at start. Seeding the settings before the first window opens marks the tutorial as
 * seen.
 */
using System.Diagnostics;
using Quarterturn.Game.Services;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// One owner of the saved game among real windows: the lock file removed between two windows, or
/// something that is not a regular file in its place.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OwnerWindowTests
{
    private const string TutorialSeen = "{\"ViewedTutorial\": 1}";

    /// <summary>
    /// Takes the text after the last space, so the same helper reads "state: turn ..." and "state:
    /// board ..." lines. It relies on the board being one word at the end of the line.
    /// </summary>
    private static string BoardOf(string stateLine) => stateLine.Split(' ')[^1];

    /// <summary>
    /// Polls every 20 ms until the condition holds and fails with the given message once
    /// StepTimeout has passed. The condition is tested first, so one that already holds costs no
    /// wait.
    /// </summary>
    private static void WaitUntil(Func<bool> done, string failure)
    {
        var until = DateTime.UtcNow + GameWindow.StepTimeout;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, failure);
            Thread.Sleep(20);
        }
    }

    [WindowFact]
    public void TheLockRemovedBetweenTwoWindowsLeavesTheFirstTheOnlyOwner()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        var lockPath = Path.Combine(dir.Path, FileGameFile.LockName);
        string board;
        using (var a = new GameWindow(dir.Path, seed: 4))
        {
            // File.Delete does nothing when the file is missing, so without this check the test
            // could pass without ever removing a lock.
            Assert.True(File.Exists(lockPath));
            File.Delete(lockPath);
            using var b = new GameWindow(dir.Path, seed: 5);
            Tool.Xdotool("windowmove", b.WindowId, "640", "0");
            Assert.Contains("another window (process " + a.Running.ProcessId, b.Running.ErrorText);
            Assert.False(File.Exists(lockPath), "the second window made a lock file of its own");

            Tool.Xdotool("windowfocus", "--sync", a.WindowId);
            a.Drag(a.Cell('F', 0, 0), 0, -80);
            board = BoardOf(a.Next("state: turn "));
            // Polled because the turn's log line may be seen before the file is back.
            WaitUntil(() => File.Exists(lockPath), "the owner did not make its lock file again");

            Tool.Xdotool("windowfocus", "--sync", b.WindowId);
            b.Drag(b.Cell('F', 0, 0), 0, -80);
            // The second window still plays its turn; the last assertion shows that this board did
            // not replace the owner's.
            b.Next("state: turn ");
            // The owner closes first: a second owner's save at closing would be the last word.
            a.Close();
            b.Close();
        }
        using var again = new GameWindow(dir.Path, seed: 6);
        Assert.Equal(board, BoardOf(again.Next("state: board ")));
        again.Close();
    }

    // Each once made every launch say "another window is playing" with no other window.
    [WindowTheory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("loop")]
    public void ALockPathThatIsNotARegularFileIsSetAsideAndTheGameIsKept(string kind)
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        var lockPath = Path.Combine(dir.Path, FileGameFile.LockName);
        // The loop is a link that points to itself, so it never resolves to a file; the fifo is
        // made by running the mkfifo tool.
        if (kind == "folder")
            Directory.CreateDirectory(lockPath);
        else if (kind == "loop")
            File.CreateSymbolicLink(lockPath, lockPath);
        else
            using (var p = Process.Start("mkfifo", lockPath))
                p.WaitForExit();
        string board;
        using (var game = new GameWindow(dir.Path, seed: 4))
        {
            game.Drag(game.Cell('F', 0, 0), 0, -80);
            board = BoardOf(game.Next("state: turn "));
            Assert.DoesNotContain("another window", game.Running.ErrorText, StringComparison.OrdinalIgnoreCase);
            game.Close();
        }
        Assert.True(File.Exists(lockPath) && !Directory.Exists(lockPath), "no lock file was made");
        // Looks at entries rather than files so that a folder set aside counts too, and wants
        // exactly one.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, FileGameFile.LockName + ".damaged-*"));
        using var again = new GameWindow(dir.Path, seed: 6);
        Assert.Equal(board, BoardOf(again.Next("state: board ")));
        again.Close();
    }
}
