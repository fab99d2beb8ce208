using System.Text;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Keep;

/// <summary>
/// The saved game on disk as a snapshot and a journal of saves: each turn appends one line and
/// leaves game.json alone, a grown journal is taken into a new snapshot, old files still restore,
/// a game of 50,000 turns comes back with its newest undo steps, and a kill at any step of any
/// write leaves the last save or the one before it.
/// </summary>
public sealed class SaveJournalTests : IDisposable
{
    private static readonly string[] Moves =
    {
        "F:U:0:0",
        "R:L:1:1",
        "F:D:-1:0",
        "R:U:0:-1",
        "F:R:1:1",
        "F:L:0:-1",
        "R:D:-1:1",
        "F:U:1:-1",
    };

    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-journal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SnapshotPath => Path.Combine(_dir, FileGameFile.FileName);
    private string JournalPath => Path.Combine(_dir, FileGameFile.JournalName);

    // The game as a relaunch would see it, without the snapshot's name.
    private static string Json(SavedGame game)
    {
        game.Generation = 0;
        return Encoding.UTF8.GetString(SavedGameCodec.Encode(game));
    }

    private static string Restored(string folder, Log? log = null)
    {
        log ??= new Log();
        using var file = new FileGameFile(folder, log);
        var saved = new SaveWriter(file, log).Restore();
        return saved == null ? "(none): " + string.Join(" | ", log.Lines) : Json(saved);
    }

    [Fact]
    public void UndoChangesAddedTogetherActAsTheirStepsInTurn()
    {
        var random = new Random(28);
        var moments = Enumerable.Range(0, 400).Select(i => new GameMoment { Points = i }).ToArray();
        for (var run = 0; run < 200; run++)
        {
            var truth = Enumerable.Range(0, random.Next(0, 8)).Select(i => moments[i]).ToList();
            var copy = new List<GameMoment>(truth);
            // As a start applies journal lines: dropped steps only move the start, cut at the end.
            var lazy = new List<GameMoment>(truth);
            var start = 0;
            UndoChange total = new(),
                part = new();
            for (var step = 0; step < 60; step++)
            {
                switch (random.Next(10))
                {
                    case < 5:
                        var m = moments[random.Next(moments.Length)];
                        truth.Add(m);
                        part.Pushed(m);
                        // A bound of 6 steps: the oldest goes, as the keeper lets it go.
                        if (truth.Count > 6)
                        {
                            truth.RemoveAt(0);
                            part.Dropped();
                        }
                        break;
                    case < 9 when truth.Count > 0:
                        truth.RemoveAt(truth.Count - 1);
                        part.Popped();
                        break;
                    case 9:
                        truth.Clear();
                        part.Cleared();
                        break;
                }
                // A save now and then; the writer adds up saves that queue while it writes.
                if (random.Next(4) == 0)
                {
                    total.Then(part);
                    part = new UndoChange();
                    if (random.Next(3) == 0)
                    {
                        total.ApplyTo(copy);
                        total.ApplyTo(lazy, ref start);
                        total = new UndoChange();
                        Assert.Equal(truth.Select(x => x.Points), copy.Select(x => x.Points));
                        Assert.Equal(truth.Select(x => x.Points), lazy.Skip(start).Select(x => x.Points));
                    }
                }
            }
            total.Then(part);
            total.ApplyTo(copy);
            total.ApplyTo(lazy, ref start);
            Assert.Equal(truth.Select(x => x.Points), copy.Select(x => x.Points));
            Assert.Equal(truth.Select(x => x.Points), lazy.Skip(start).Select(x => x.Points));
        }
    }

    [Fact]
    public void ATurnAppendsOneLineAndLeavesTheSnapshotAloneAndARelaunchUndoesAcrossIt()
    {
        string saved;
        var boards = new List<string>();
        using (var file = new FileGameFile(_dir, new Log()))
        {
            var h = new GameHarness(gameFile: file);
            h.Driver.Tick(); // a start's game is stored once a frame has shown it
            h.Keeper.Flush();
            var snapshot = File.ReadAllBytes(SnapshotPath);
            boards.Add(h.Board);
            foreach (var m in Moves)
            {
                var lines = File.Exists(JournalPath) ? File.ReadAllLines(JournalPath).Length : 0;
                Assert.True(h.Play(m), m);
                h.Keeper.Flush();
                Assert.Equal(lines + 1, File.ReadAllLines(JournalPath).Length);
                boards.Add(h.Board);
            }
            Assert.Equal(snapshot, File.ReadAllBytes(SnapshotPath));
            Assert.True(h.Keeper.Undo());
            boards.RemoveAt(boards.Count - 1);
            h.Keeper.Flush();
            saved = Json(h.Keeper.Snapshot());
        }
        using (var file = new FileGameFile(_dirCopy(), new Log()))
        {
            var again = new GameHarness(seed: 99, gameFile: file);
            Assert.True(again.Keeper.Restored);
            Assert.Equal(saved, Json(again.Keeper.Snapshot()));
            for (var i = boards.Count - 2; i >= 0; i--)
            {
                Assert.True(again.Keeper.Undo());
                Assert.Equal(boards[i], again.Board);
            }
            Assert.False(again.Keeper.Undo());
        }
    }

    [Fact]
    public void AGrownJournalIsTakenIntoANewSnapshotAndTheGameGoesOnAsItWould()
    {
        var twin = new GameHarness(gameFile: new MemoryGameFile());
        using var file = new FileGameFile(_dir, new Log()) { CompactAfterBytes = 1 };
        var h = new GameHarness(gameFile: file);
        var snapshots = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            var m = Moves[i % Moves.Length];
            Assert.Equal(twin.Play(m), h.Play(m));
            h.Keeper.Flush();
            snapshots.Add(Convert.ToHexString(File.ReadAllBytes(SnapshotPath)));
            // Never more than the snapshot's size in lines before the next snapshot.
            Assert.True(new FileInfo(JournalPath).Length <= new FileInfo(SnapshotPath).Length + 4096);
        }
        Assert.True(snapshots.Count > 3, $"{snapshots.Count} snapshots");
        Assert.Equal(Json(twin.Keeper.Snapshot()), Restored(_dirCopy()));
    }

    // The writer adds up the saves that queue while it writes; a burst of thousands (a bot, a
    // stalled disk) is one change whose line would outgrow the journal's bound: it becomes a
    // snapshot, and the game restores whole with its undo steps.
    [Fact]
    public void ABurstOfSavesWrittenAsOneGoesIntoASnapshotNotAnOutsizedJournalLine()
    {
        using (var file = new FileGameFile(_dir, new Log()))
        {
            var h = new GameHarness(gameFile: file);
            foreach (var m in Moves)
                h.Play(m);
            h.Keeper.Flush();
        }
        var folder = _dirCopy();
        var log = new Log();
        SavedGame saved;
        using (var file = new FileGameFile(folder, log) { CompactAfterBytes = 64 << 10 })
        {
            var writer = new SaveWriter(file, log);
            saved = writer.Restore()!;
            var burst = new UndoChange();
            for (var i = 0; i < 2000; i++)
            {
                saved.Undo.Add(saved.Current);
                burst.Pushed(saved.Current);
            }
            writer.Save(burst, saved);
            writer.Flush();
        }
        var journal = new FileInfo(Path.Combine(folder, FileGameFile.JournalName));
        Assert.True(!journal.Exists || journal.Length < 64 << 10, $"a journal of {journal.Length} bytes");
        Assert.Equal(Json(saved), Restored(CopyOf(folder, _dir)));
    }

    // Each start opens a folder no earlier start in this process owned: a process that other tests
    // start meanwhile holds a copy of the closed owner's lock until it has started.
    private static int _folders;

    private static string CopyOf(string from, string root)
    {
        var copy = Path.Combine(root, "start-" + Interlocked.Increment(ref _folders));
        Directory.CreateDirectory(copy);
        foreach (var f in new[] { FileGameFile.FileName, FileGameFile.JournalName })
            if (File.Exists(Path.Combine(from, f)))
                File.Copy(Path.Combine(from, f), Path.Combine(copy, f), overwrite: true);
        return copy;
    }

    private string _dirCopy() => CopyOf(_dir, _dir);

    [Fact]
    public void AGameJsonOfAnEarlierVersionRestoresAndIsCarriedOnInTheJournal()
    {
        // What earlier versions wrote: the whole game in game.json, no generation, no journal.
        var memory = new MemoryGameFile();
        var h = new GameHarness(gameFile: memory);
        foreach (var m in Moves[..4])
            h.Play(m);
        var old = memory.Text;
        Assert.DoesNotContain("\"generation\":1", old);
        File.WriteAllText(SnapshotPath, old.Replace(",\"generation\":0", ""));
        using var file = new FileGameFile(_dir, new Log());
        var again = new GameHarness(seed: 99, gameFile: file);
        Assert.True(again.Keeper.Restored);
        Assert.Equal(Json(h.Keeper.Snapshot()), Json(again.Keeper.Snapshot()));
        h.Play(Moves[4]);
        again.Play(Moves[4]);
        again.Keeper.Flush();
        Assert.Equal(Json(h.Keeper.Snapshot()), Restored(_dirCopy()));
    }

    [Fact]
    public void AGameOfFiftyThousandTurnsRestoresWithItsNewestUndoStepsAndUndoes()
    {
        // Moments of a real game, told apart by their points; fed to the writer as the keeper
        // would feed it, at the speed a tool can (saves that queue up go out together).
        var source = new GameHarness(gameFile: new MemoryGameFile());
        foreach (var m in Moves)
            source.Play(m);
        var real = source.Keeper.Snapshot().Undo.Append(source.Keeper.Capture()).ToArray();
        GameMoment At(int turn)
        {
            var m = real[turn % real.Length];
            return new GameMoment
            {
                Board = m.Board,
                Pieces = m.Pieces,
                Points = turn,
                Target = m.Target,
                MaxNumber = m.MaxNumber,
                Background = m.Background,
                Overlay = m.Overlay,
                Random = m.Random,
            };
        }
        const int turns = 50_000;
        var log = new Log();
        using (var file = new FileGameFile(_dir, log))
        {
            var writer = new SaveWriter(file, log);
            Assert.Null(writer.Restore());
            var count = 0;
            for (var turn = 0; turn < turns; turn++)
            {
                var change = new UndoChange();
                change.Pushed(At(turn));
                if (++count > SavedGame.MaxUndoSteps)
                {
                    change.Dropped();
                    count--;
                }
                writer.Save(change, new SavedGame { Current = At(turn + 1) });
            }
            writer.Flush();
        }
        var second = _dirCopy();
        using (var file = new FileGameFile(second, new Log()))
        {
            var h = new GameHarness(seed: 99, gameFile: file);
            Assert.True(h.Keeper.Restored, string.Join("\n", h.Log.Lines));
            Assert.Equal(turns, h.UI.CurrentRecord);
            Assert.Equal(SavedGame.MaxUndoSteps, h.Keeper.UndoSteps);
            for (var turn = turns - 1; turn > turns - 50; turn--)
            {
                Assert.True(h.Keeper.Undo());
                Assert.Equal(turn, h.UI.CurrentRecord);
                Assert.Equal(At(turn).Board, h.Board);
            }
            h.Keeper.Flush();
        }
        using (var file = new FileGameFile(CopyOf(second, _dir), new Log()))
        {
            var h = new GameHarness(seed: 5, gameFile: file);
            Assert.Equal(turns - 49, h.UI.CurrentRecord);
            Assert.Equal(SavedGame.MaxUndoSteps - 49, h.Keeper.UndoSteps);
            Assert.True(h.Keeper.Undo());
            Assert.Equal(turns - 50, h.UI.CurrentRecord);
        }
    }

    [Fact]
    public void AHistoryPastTheBoundKeepsItsNewestStepsAndTheLogSaysHowManyWentInBothTheOldAndTheNewFiles()
    {
        // An old game.json with more undo steps than the bound.
        var memory = new MemoryGameFile();
        var h = new GameHarness(gameFile: memory);
        h.Play(Moves[0]);
        var game = SavedGameCodec.Decode(memory.Content!, out _)!;
        var step = game.Undo[0];
        game.Undo = Enumerable
            .Range(0, SavedGame.MaxUndoSteps + 25)
            .Select(i => new GameMoment
            {
                Board = step.Board,
                Pieces = step.Pieces,
                Points = i,
                Target = step.Target,
                MaxNumber = step.MaxNumber,
                Background = step.Background,
                Overlay = step.Overlay,
                Random = step.Random,
            })
            .ToList();
        File.WriteAllBytes(SnapshotPath, SavedGameCodec.Encode(game));
        using var file = new FileGameFile(_dir, new Log());
        var again = new GameHarness(seed: 3, gameFile: file);
        Assert.Equal(SavedGame.MaxUndoSteps, again.Keeper.UndoSteps);
        Assert.Single(again.Log.Lines, l => l.Contains("25 older dropped", StringComparison.Ordinal));
        // Turns past the bound let the oldest go, and say so.
        Assert.Contains(Moves, m => again.Play(m));
        Assert.Contains(again.Log.Lines, l => l.Contains("1 older dropped in this run", StringComparison.Ordinal));
        Assert.Equal(SavedGame.MaxUndoSteps, again.Keeper.UndoSteps);
        Assert.True(again.Keeper.Undo());
        Assert.True(again.Keeper.Undo());
        Assert.Equal(SavedGame.MaxUndoSteps + 24, again.UI.CurrentRecord);
    }

    /// <summary>
    /// Each write of the journal and the snapshot passes through a few disk states; a kill leaves
    /// one of them. A save that appends leaves the journal with any prefix of its line; a save that
    /// takes the journal into a snapshot leaves a temporary file empty, part-written or whole
    /// beside the old files, then the new snapshot beside the old journal, then the emptied
    /// journal. Over a played game with undos and a new game, a thousand kills, the save and the
    /// state chosen in turn, each followed by the next start: it restores the last save or the one
    /// before, never a damaged game, and the save after that start is restored in its turn.
    /// </summary>
    [Fact]
    public void AThousandKillsAcrossTheJournalsWriteStepsEachLeaveTheLastOrThePreviousSave()
    {
        var saves = new List<(Files Before, Files After, string Previous, string Last)>();
        using (var file = new FileGameFile(_dir, new Log()) { CompactAfterBytes = 1 })
        {
            var h = new GameHarness(gameFile: file);
            var random = new Random(9);
            h.Driver.Tick(); // a start's game is stored once a frame has shown it
            h.Keeper.Flush();
            var files = Files.Of(_dir);
            var json = files.Restored(_dir);
            for (var i = 0; saves.Count < 200; i++)
            {
                if (i == 120)
                    h.UI.NewGame();
                else if (i % 7 == 3)
                    h.Keeper.Undo();
                else
                    h.Play(Moves[random.Next(Moves.Length)]);
                h.Keeper.Flush();
                var nextFiles = Files.Of(_dir);
                var nextJson = nextFiles.Restored(_dir);
                if (nextJson != json)
                    saves.Add((files, nextFiles, json, nextJson));
                (files, json) = (nextFiles, nextJson);
            }
        }
        Assert.Contains(saves, s => !s.Before.SameSnapshot(s.After));
        Assert.Contains(saves, s => s.Before.SameSnapshot(s.After));

        var dead = 4_000_000;
        while (Directory.Exists("/proc/" + dead))
            dead++;
        var cut = new Random(15);
        for (var kill = 0; kill < 1000; kill++)
        {
            var (before, after, previous, last) = saves[kill % saves.Count];
            var state = kill / saves.Count; // 0 to 4
            var folder = Path.Combine(_dir, "kill-" + kill);
            Directory.CreateDirectory(folder);
            bool whole;
            if (before.SameSnapshot(after))
            {
                // An append: 0 bytes of the line, 1, some, all but one, all.
                var line = after.Journal.Length - before.Journal.Length;
                Assert.Equal(before.Journal, after.Journal[..before.Journal.Length]);
                var keep = state switch
                {
                    0 => 0,
                    1 => 1,
                    2 => cut.Next(2, line - 1),
                    3 => line - 1,
                    _ => line,
                };
                before.WriteTo(folder, journal: after.Journal[..(before.Journal.Length + keep)]);
                whole = keep == line;
            }
            else
            {
                // A new snapshot: the temporary empty, in part, whole; renamed; the journal emptied.
                (state < 3 ? before : after).WriteTo(folder, journal: state < 4 ? before.Journal : after.Journal);
                if (state < 3)
                    File.WriteAllBytes(
                        Path.Combine(folder, FileGameFile.FileName + SafeFile.TempInfix + dead + "-" + kill),
                        state == 0 ? Array.Empty<byte>()
                            : state == 1 ? after.Snapshot[..cut.Next(after.Snapshot.Length)]
                            : after.Snapshot
                    );
                whole = state >= 3;
            }
            var log = new Log();
            var file = new FileGameFile(folder, log);
            var writer = new SaveWriter(file, log);
            var restored = writer.Restore();
            Assert.True(restored != null, $"kill {kill} in state {state}: nothing restored");
            var expected = whole ? last : previous;
            Assert.True(
                Json(restored) == expected,
                $"kill {kill} in state {state}: restored "
                    + (Json(restored) == previous ? "the previous save" : "another game: " + Json(restored))
            );
            Assert.DoesNotContain(log.Lines, l => l.Contains("cannot be restored", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(folder, FileGameFile.FileName + SafeFile.TempInfix + "*"));
            // The next save after such a start is kept too, whatever the kill left behind.
            restored.Current.Points += 1;
            var change = new UndoChange();
            change.Pushed(restored.Current);
            writer.Save(change, restored);
            writer.Flush();
            file.Dispose();
            restored.Undo.Add(restored.Current);
            var again = Restored(CopyOf(folder, _dir));
            Assert.True(again == Json(restored), $"kill {kill}: the save after the start came back as {again}");
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed record Files(byte[] Snapshot, byte[] Journal)
    {
        public static Files Of(string dir) =>
            new(
                File.ReadAllBytes(Path.Combine(dir, FileGameFile.FileName)),
                File.Exists(Path.Combine(dir, FileGameFile.JournalName))
                    ? File.ReadAllBytes(Path.Combine(dir, FileGameFile.JournalName))
                    : Array.Empty<byte>()
            );

        public bool SameSnapshot(Files other) => Snapshot.AsSpan().SequenceEqual(other.Snapshot);

        // What a start on these files brings back (in a folder of its own: this one has its owner).
        public string Restored(string root)
        {
            var copy = Path.Combine(root, "whole-" + Interlocked.Increment(ref _folders));
            Directory.CreateDirectory(copy);
            WriteTo(copy, Journal);
            return SaveJournalTests.Restored(copy);
        }

        public void WriteTo(string dir, byte[] journal)
        {
            File.WriteAllBytes(Path.Combine(dir, FileGameFile.FileName), Snapshot);
            File.WriteAllBytes(Path.Combine(dir, FileGameFile.JournalName), journal);
        }
    }
}
