using Game;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Reliability;

/// <summary>The saved game's file as another process finds it at any moment while the game saves turn after
/// turn.</summary>
public sealed class SavedGameWriteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-game-writes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A game plays and saves in the folder while its files (the snapshot, then the journal) are
    /// read over and over, as a copy or a crash would find them: every read is a whole saved game
    /// that a relaunch restores, never an empty or a partly written file.
    /// </summary>
    [Fact]
    public void ReadAtAnyMomentTheFileIsAWholeGameThatRestores()
    {
        var path = Path.Combine(_dir, FileGameFile.FileName);
        var journalPath = Path.Combine(_dir, FileGameFile.JournalName);
        var saves = 0;
        var stop = false;
        Exception? failed = null;
        var writer = new Thread(() =>
        {
            try
            {
                var h = new GameHarness(seed: 3, gameFile: new FileGameFile(_dir, new Log { Keep = false }));
                // The scene starts at its first frame; its first save is on disk before any read counts.
                h.Driver.Tick();
                h.Keeper.Flush();
                var random = new RandomSource(5);
                while (!Volatile.Read(ref stop))
                {
                    var move = new SwipeMove(
                        random.Range(0, 2) == 0 ? SwipePanelType.Front : SwipePanelType.Right,
                        (SwipeType)random.Range(0, 4),
                        random.Range(-1, 2),
                        random.Range(-1, 2)
                    );
                    if (h.Controller.IsGameOver)
                        h.Controller.Restart();
                    else
                        h.Play(move.ToString());
                    Interlocked.Increment(ref saves);
                }
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        writer.Start();
        var reads = 0;
        var restored = 0;
        byte[]? last = null;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            while (failed == null && (sw.Elapsed < TimeSpan.FromSeconds(3) || Volatile.Read(ref saves) < 200))
            {
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(120), $"only {saves} saves in two minutes");
                byte[] bytes,
                    journal;
                try
                {
                    bytes = File.ReadAllBytes(path);
                    journal = File.Exists(journalPath) ? ReadToEnd(journalPath) : [];
                }
                catch (FileNotFoundException e)
                {
                    // Not written yet (the first save waits for a turn or a shown frame); once there it stays.
                    Assert.True(
                        reads == 0,
                        $"the saved game's file went away between saves ({e.Message}; the folder holds "
                            + string.Join(", ", Directory.GetFiles(_dir).Select(Path.GetFileName))
                            + ")"
                    );
                    continue;
                }
                reads++;
                byte[] both = [.. bytes, .. journal];
                if (last != null && both.AsSpan().SequenceEqual(last))
                    continue; // this content has been restored already
                var file = new MemoryGameFile { Content = bytes, JournalContent = journal };
                var again = new GameHarness(seed: 99, gameFile: file);
                Assert.True(
                    again.Keeper.Restored || file.SetAsideFiles.Count == 0 && bytes.Length > 0,
                    $"read {reads} ({bytes.Length} bytes) does not restore: "
                        + (file.SetAsideFiles.Count > 0 ? file.SetAsideFiles[0].Why : "nothing")
                );
                restored++;
                last = both;
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
            writer.Join();
        }
        Assert.Null(failed);
        Assert.True(restored >= 20, $"only {restored} different saves were read ({reads} reads, {saves} saves)");
    }

    // The journal is emptied in place when a new snapshot takes it in: a read that meets the cut
    // ends there with what it has (File.ReadAllBytes would fail on the length it took at the start),
    // which is a prefix of the journal, as a crash at that moment would leave it.
    private static byte[] ReadToEnd(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var bytes = new MemoryStream();
        file.CopyTo(bytes);
        return bytes.ToArray();
    }
}
