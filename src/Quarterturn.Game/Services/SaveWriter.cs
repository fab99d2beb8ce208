using Quarterturn.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// Writes the saved game as a snapshot (game.json, replaced atomically) and a journal of the saves
/// after it, one line each, so a save costs the size of its change however long the game. The
/// keeper hands over each save's change and the game as it stands; on a real disk the encoding and
/// the writing happen on a thread of their own, and saves that queue up while one is written go
/// out together as one line (the newest game wins, every undo change kept). When the journal has
/// grown past the snapshot a new snapshot takes it in and the journal starts again. A kill at any
/// moment leaves the last save or the one before it: journal lines are checked whole, a line of an
/// older snapshot is ignored, and the snapshot is replaced before the journal is emptied.
/// </summary>
public sealed class SaveWriter
{
    /// <summary>The journal is taken into a new snapshot once it is larger than this and than the snapshot.</summary>
    public const int MinJournalBytes = 256 << 10;

    private static readonly TimeSpan IdleThreadEnds = TimeSpan.FromSeconds(5);

    private readonly IGameFile _file;
    private readonly Log _log;

    // The game as the files hold it once everything handed over is written (the writer's own copy).
    private readonly List<GameMoment> _history = new();
    private SavedGame _game = new();

    // Handed over and not yet taken by the writer.
    private readonly object _gate = new();
    private UndoChange? _pendingChange;
    private SavedGame? _pendingGame;
    private bool _writing;
    private Thread? _thread;

    private long _generation;
    private long _seq;
    private long _journalBytes;
    private long _snapshotBytes;
    private bool _needSnapshot = true;

    public SaveWriter(IGameFile file, Log log)
    {
        _file = file;
        _log = log;
    }

    /// <summary>Raised on the writer's thread when the file's <see cref="IGameFile.Problem"/> changed with a
    /// write.</summary>
    public event Action? ProblemChanged;

    /// <summary>Bytes handed to the file so far (snapshots and journal lines).</summary>
    public long BytesWritten { get; private set; }

    /// <summary>Snapshots written so far.</summary>
    public int Snapshots { get; private set; }

    /// <summary>
    /// The stored game with every whole journal line applied, or null when there is none (a file
    /// that cannot be used is set aside). Its undo list is the keeper's to keep; a history longer
    /// than the bound keeps its newest steps and the log says how many were dropped.
    /// </summary>
    public SavedGame? Restore()
    {
        var content = _file.Read();
        if (content == null)
            return null;
        var saved = SavedGameCodec.Decode(content, out var problem);
        if (saved == null)
        {
            _file.SetAside(problem ?? "unreadable");
            return null;
        }
        _snapshotBytes = content.Length;
        _generation = saved.Generation;
        var history = saved.Undo;
        var journal = saved.Generation != 0 ? _file.Journal?.ReadJournal() : null;
        var clean = true;
        if (journal != null)
        {
            var reading = JournalCodec.Decode(journal, saved.Generation);
            var start = 0;
            foreach (var record in reading.Records)
                record.Undo.ApplyTo(history, ref start);
            history.RemoveRange(0, start);
            if (reading.Records.Count > 0)
            {
                saved = reading.Records[^1].Game;
                saved.Undo = history;
            }
            _seq = reading.Records.Count;
            _journalBytes = journal.Length;
            clean = reading.Clean;
            if (!reading.Clean)
                _log.Info(
                    $"Saved game: the journal ends in {reading.Problem} after {reading.Records.Count} whole "
                        + "records; the game comes back from those"
                );
        }
        var over = history.Count - SavedGame.MaxUndoSteps;
        if (over > 0)
        {
            history.RemoveRange(0, over);
            _log.Info(
                $"Saved game: the undo history keeps the newest {SavedGame.MaxUndoSteps} turns; {over} older dropped"
            );
        }
        saved.Generation = _generation;
        _history.AddRange(history);
        _game = Header(saved);
        // A journal that ends in anything but whole lines of this snapshot is never appended to.
        _needSnapshot = _generation == 0 || journal == null || !clean || over > 0;
        return saved;
    }

    /// <summary>Hands over one save: the undo history's change since the last one and the game as it stands (its
    /// undo list is not read).</summary>
    public void Save(UndoChange change, SavedGame game)
    {
        var header = Header(game);
        if (!_file.WritesInBackground)
        {
            Write(change, header);
            return;
        }
        lock (_gate)
        {
            if (_pendingChange == null)
                _pendingChange = change;
            else
                _pendingChange.Then(change);
            _pendingGame = header;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                _thread.Start();
            }
            else
                Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until everything handed over is written (or failed to be).</summary>
    public void Flush()
    {
        lock (_gate)
            while (_pendingChange != null || _writing)
                Monitor.Wait(_gate);
    }

    private void Run()
    {
        while (true)
        {
            UndoChange change;
            SavedGame game;
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
                // A writer with nothing to do for a while ends; the next save starts another.
                while (_pendingChange == null)
                    if (!Monitor.Wait(_gate, IdleThreadEnds) && _pendingChange == null)
                    {
                        _thread = null;
                        return;
                    }
                change = _pendingChange;
                game = _pendingGame!;
                _pendingChange = null;
                _pendingGame = null;
                _writing = true;
            }
            Write(change, game);
        }
    }

    private static SavedGame Header(SavedGame game) => game.With(new List<GameMoment>(), 0);

    private void Write(UndoChange change, SavedGame game)
    {
        var problem = _file.Problem;
        WriteChange(change, game);
        if (_file.Problem != problem)
            ProblemChanged?.Invoke();
    }

    private void WriteChange(UndoChange change, SavedGame game)
    {
        change.ApplyTo(_history);
        _game = game;
        var journal = _file.Journal;
        var bound = journal == null ? 0 : Math.Max(journal.CompactAfterBytes, _snapshotBytes);
        if (!_needSnapshot && journal != null && _journalBytes <= bound)
        {
            var line = JournalCodec.Encode(
                new JournalRecord
                {
                    Gen = _generation,
                    Seq = _seq,
                    Undo = change,
                    Game = game,
                }
            );
            // Saves that queued while the last was written come as one change, and a long burst
            // makes a line larger than a snapshot (which the undo bound keeps small): such a line
            // goes into a new snapshot instead, so the journal stays within twice its bound, far
            // from the size a start refuses to read.
            if (line.Length > bound)
            {
                WriteSnapshot(journal);
                return;
            }
            BytesWritten += line.Length;
            if (journal.Append(line))
            {
                _seq++;
                _journalBytes += line.Length;
                return;
            }
            // The line may be partly there: nothing more is appended after it.
            _needSnapshot = true;
            return;
        }
        WriteSnapshot(journal);
    }

    private void WriteSnapshot(IGameJournal? journal)
    {
        var generation = journal == null ? 0 : NewGeneration();
        var whole = _game.With(_history, generation);
        var bytes = SavedGameCodec.Encode(whole);
        BytesWritten += bytes.Length;
        Snapshots++;
        _file.Write(bytes);
        if (_file.Problem != null && journal != null)
            return; // tried again at the next save
        _generation = generation;
        _snapshotBytes = bytes.Length;
        _seq = 0;
        _journalBytes = 0;
        // Lines of the old snapshot that stay (a failed reset) are ignored by their generation.
        _needSnapshot = journal != null && !journal.Reset();
    }

    private long NewGeneration()
    {
        long g;
        do g = Random.Shared.NextInt64(1, long.MaxValue);
        while (g == _generation);
        return g;
    }
}
