using Quarterturn.Platform;

// game.journal beside game.json: kept open for appending, one write and one sync per save; the
// folder is synced only when the journal's name is new.

namespace Quarterturn.Game.Services;

public sealed partial class FileGameFile : IGameJournal, IDisposable
{
    public const string JournalName = "game.journal";

    private FileStream? _journal;

    // The writer's thread writes, the window's closes: one at a time, nothing written once closed.
    private readonly object _io = new();
    private bool _disposed;

    public string JournalPath => System.IO.Path.Combine(Folder, JournalName);

    public IGameJournal? Journal => IsShared ? null : this;

    public bool WritesInBackground => !IsShared;

    /// <summary>The journal is taken into a new snapshot once it is larger than this and than the snapshot.</summary>
    public int CompactAfterBytes { get; init; } = SaveWriter.MinJournalBytes;

    public byte[]? ReadJournal()
    {
        if (IsShared)
            return null;
        var read = SafeFile.Read(JournalPath, MaxFileBytes);
        if (read.Outcome is FileOutcome.Ok)
            return read.Bytes;
        if (read.Outcome is FileOutcome.Failed)
        {
            // There but unreadable: like game.json, never written over; the game stays in memory.
            _unreadable = true;
            _log.Info($"Saved game's journal cannot be read ({read.Why}); this game is kept in memory only");
        }
        else if (read.Outcome is not FileOutcome.Missing)
            _log.Info($"Saved game's journal is not usable ({read.Why}); the game comes back as last replaced");
        return null;
    }

    public bool Append(ReadOnlySpan<byte> line)
    {
        lock (_io)
            return AppendOwned(line);
    }

    private bool AppendOwned(ReadOnlySpan<byte> line)
    {
        if (IsShared || _unreadable || _disposed || !OpenJournal() || !KeepOwnership())
            return false;
        try
        {
            _journal!.Write(line);
            _journal.Flush(flushToDisk: true);
            return Report(FileResult.Success());
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            CloseJournal();
            return Report(new FileResult(FileOutcome.Failed, $"{JournalPath}: {e.Message}"));
        }
    }

    public bool Reset()
    {
        lock (_io)
            return ResetOwned();
    }

    private bool ResetOwned()
    {
        if (IsShared || _unreadable || _disposed || !OpenJournal() || !KeepOwnership())
            return false;
        try
        {
            _journal!.SetLength(0);
            _journal.Flush(flushToDisk: true);
            return Report(FileResult.Success());
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            CloseJournal();
            return Report(new FileResult(FileOutcome.Failed, $"{JournalPath}: {e.Message}"));
        }
    }

    private bool OpenJournal()
    {
        if (_journal != null)
            return true;
        var folder = SafeFile.PrepareFolder(Folder);
        if (!folder.Ok)
            return Report(folder);
        var isNew = !System.IO.File.Exists(JournalPath);
        var opened = SafeFile.OpenAppend(JournalPath, out _journal);
        if (!opened.Ok)
            return Report(opened);
        if (isNew)
            SafeFile.SyncFolder(Folder);
        return true;
    }

    /// <summary>Closes the journal and gives up the ownership (a window ends, or a test relaunches in one
    /// process).</summary>
    public void Dispose()
    {
        lock (_io)
        {
            _disposed = true;
            CloseJournal();
            _owner?.Dispose();
        }
    }

    private void CloseJournal()
    {
        _journal?.Dispose();
        _journal = null;
    }
}
