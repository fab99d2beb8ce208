using Quarterturn.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// game.json in the state folder, with the settings store's guarantees: every write replaces the
/// file atomically (<see cref="SafeFile.Replace(string, ReadOnlySpan{byte}, string?)"/>), a file
/// that cannot be used is moved aside with one log line, and a folder that cannot be written is
/// reported once while the game plays on in memory; every later save tries again, so a disk that
/// was full keeps the game once it has room.
/// </summary>
public sealed class FileGameFile : IGameFile
{
    public const string FileName = "game.json";

    // A long game's undo history is a few hundred bytes a turn; anything far larger is not ours.
    private const long MaxFileBytes = 32L << 20;

    private readonly Log _log;
    private bool _writeFailed;

    public FileGameFile(string folder, Log log)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
        SafeFile.RemoveStaleTemps(Path);
    }

    public string Folder { get; }
    public string Path { get; }

    /// <summary>False while the last write failed: the game lives in memory until a write succeeds.</summary>
    public bool IsPersistent => !_writeFailed;

    public byte[]? Read()
    {
        var read = SafeFile.Read(Path, MaxFileBytes);
        switch (read.Outcome)
        {
            case FileOutcome.Ok:
                return read.Bytes;
            case FileOutcome.Refused or FileOutcome.TooLarge:
                SetAside(read.Why);
                return null;
            case FileOutcome.Failed:
                _log.Info($"Saved game cannot be read ({read.Why}); starting a new game");
                return null;
            default:
                return null;
        }
    }

    public void Write(byte[] content)
    {
        var folder = SafeFile.PrepareFolder(Folder);
        if (folder.Note != null && !_writeFailed) _log.Info("Saved game: " + folder.Note);
        var written = folder.Ok ? SafeFile.Replace(Path, content) : folder;
        if (written.Note != null) _log.Info("Saved game: " + written.Note);
        if (written.Ok)
        {
            if (_writeFailed) _log.Info($"Saved game written again in {Folder}");
            _writeFailed = false;
            return;
        }
        if (!_writeFailed) _log.Info($"Saved game cannot be written in {Folder} ({written.Why}); keeping the game in memory and trying again at the next save");
        _writeFailed = true;
    }

    public void SetAside(string why)
    {
        var moved = SafeFile.SetAside(Path, "corrupt");
        _log.Info(moved.Ok
            ? $"Saved game {Path} cannot be restored ({why}); moved aside to {moved.Note}; starting a new game"
            : $"Saved game {Path} cannot be restored ({why}); it cannot be moved aside ({moved.Why}); starting a new game");
    }
}
