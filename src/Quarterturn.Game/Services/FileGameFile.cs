using Quarterturn.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// game.json in the state folder, with the settings store's guarantees: every write replaces the
/// file atomically (<see cref="SafeFile.Replace(string, ReadOnlySpan{byte}, string?)"/>), a file
/// that cannot be used is moved aside with one log line, one that is there but cannot be read
/// (no permission, an I/O error) is left as it is and never written over while the game plays in
/// memory, and a folder that cannot be written is
/// reported once while the game plays on in memory; every later save tries again, so a disk that
/// was full keeps the game once it has room.
/// </summary>
public sealed partial class FileGameFile : IGameFile
{
    public const string FileName = "game.json";

    // A long game's undo history is a few hundred bytes a turn; anything far larger is not ours.
    private const long MaxFileBytes = 32L << 20;

    /// <summary>The lock that makes one window the owner of the saved game while it runs.</summary>
    public const string LockName = "game.lock";

    private readonly Log _log;
    private OwnerLock? _owner;
    private volatile bool _unreadable;
    private string? _lastLockNote;

    // Written by the save writer's thread, read by the frame's.
    private volatile bool _writeFailed;

    /// <summary>
    /// Opens the game file and takes its ownership for as long as the process runs (the lock ends
    /// with the process, so a killed window never keeps it; see <see cref="OwnerLock"/>: a lock file
    /// removed or replaced while the game runs is made again before the next save). A second
    /// window on the same folder does not get it: it plays a game of its own, says so, and never
    /// reads or writes game.json, so neither window overwrites the other's game.
    /// </summary>
    public FileGameFile(string folder, Log log)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
        var prepared = SafeFile.PrepareFolder(folder);
        if (prepared.Ok)
        {
            _owner = OwnerLock.Take(folder, LockName, out var why, out var note, out var elsewhere);
            if (note != null)
                _log.Info("Saved game: " + note);
            if (elsewhere)
            {
                IsShared = true;
                _log.Info($"Saved game: {why}; this window plays a game of its own and does not save it");
            }
            else if (_owner == null)
                _log.Info($"Saved game: the lock cannot be taken ({why}); trying again at the next save");
        }
        SafeFile.RemoveStaleTemps(Path);
    }

    /// <summary>True when another window owns the saved game: this one keeps its game in memory.</summary>
    public bool IsShared { get; private set; }

    public string? Problem =>
        IsShared ? SharedMessage
        : _unreadable ? UnreadableMessage
        : _writeFailed ? FailedMessage
        : null;

    public const string SharedMessage = "Another window is playing this game: this one is not saved";
    public const string FailedMessage = "The game cannot be saved (the log says why)";
    public const string UnreadableMessage = "The saved game cannot be read: this game is not saved";

    public string Folder { get; }
    public string Path { get; }

    /// <summary>False while the last write failed: the game lives in memory until a write succeeds.</summary>
    public bool IsPersistent => !_writeFailed && !_unreadable;

    public byte[]? Read()
    {
        if (IsShared)
            return null;
        var read = SafeFile.Read(Path, MaxFileBytes);
        switch (read.Outcome)
        {
            case FileOutcome.Ok:
                return read.Bytes;
            case FileOutcome.Refused or FileOutcome.TooLarge:
                SetAside(read.Why);
                return null;
            case FileOutcome.Failed:
                // Kept as it is, never written over: the player may get it back (a permission
                // put right, a disk that reads again).
                _unreadable = true;
                _log.Info(
                    $"Saved game cannot be read ({read.Why}); it is left as it is and this game is played in "
                        + "memory only"
                );
                return null;
            default:
                return null;
        }
    }

    public void Write(byte[] content)
    {
        lock (_io)
            if (!IsShared && !_unreadable && !_disposed)
                WriteOwned(content);
    }

    private void WriteOwned(byte[] content)
    {
        var folder = SafeFile.PrepareFolder(Folder);
        if (folder.Note != null && !_writeFailed)
            _log.Info("Saved game: " + folder.Note);
        if (folder.Ok && !KeepOwnership())
            return;
        Report(folder.Ok ? SafeFile.Replace(Path, content) : folder);
    }

    private bool Report(FileResult written)
    {
        if (written.Note != null)
            _log.Info("Saved game: " + written.Note);
        if (written.Ok)
        {
            if (_writeFailed)
                _log.Info($"Saved game written again in {Folder}");
            _writeFailed = false;
            return true;
        }
        if (!_writeFailed)
            _log.Info(
                $"Saved game cannot be written in {Folder} ({written.Why}); keeping the game in memory and "
                    + "trying again at the next save"
            );
        _writeFailed = true;
        return false;
    }

    // A lock file removed or replaced since the last save is made again first.
    private bool KeepOwnership()
    {
        string? note;
        bool kept;
        if (_owner == null)
        {
            // Not taken at the start (the folder could not be made, say): take it now.
            _owner = OwnerLock.Take(Folder, LockName, out var why, out note, out var elsewhere);
            kept = !elsewhere;
            note = _owner == null ? "the lock cannot be taken (" + why + ")" : note;
        }
        else
            kept = _owner.Recheck(out note);
        if (note != null && note != _lastLockNote)
            _log.Info("Saved game: " + note);
        _lastLockNote = note;
        if (kept)
            return true;
        IsShared = true;
        _log.Info("Saved game: another window took the lock; this window plays on without saving");
        return false;
    }

    public void SetAside(string why)
    {
        if (IsShared || _unreadable)
            return;
        var moved = SafeFile.SetAside(Path, "corrupt");
        _log.Info(
            moved.Ok
                ? $"Saved game {Path} cannot be restored ({why}); moved aside to {moved.Note}; starting a new game"
                : $"Saved game {Path} cannot be restored ({why}); it cannot be moved aside ({moved.Why}); "
                    + "starting a new game"
        );
    }
}
