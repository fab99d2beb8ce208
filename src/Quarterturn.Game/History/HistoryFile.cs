using System.Runtime.CompilerServices;
using System.Text;
using Quarterturn.Platform;

namespace Quarterturn.Game.History;

/// <summary>
/// The games played, one <see cref="GameRecord"/> a line in <c>history.jsonl</c> in the state
/// folder, appended through the safe append. A line is written with one call, so a kill leaves
/// whole lines; a line cut short by a power loss is finished with a line end before the next
/// record, so it spoils only itself. At <see cref="RotateBytes"/> the file becomes
/// <c>history.jsonl.1</c> (one older file is kept) and a new one starts; reading takes both.
/// </summary>
public sealed class HistoryFile
{
    public const string FileName = "history.jsonl";
    public const long RotateBytes = 10L * 1024 * 1024;

    // A file may pass the rotation size by one line before it rotates.
    private const long ReadCap = RotateBytes + 64 * 1024;

    private readonly string? _path;
    private readonly Log? _log;
    private readonly long _rotateBytes;

    /// <param name="folder">The state folder; null keeps nothing.</param>
    /// <param name="rotateBytes">The size at which the file rotates (tests make it small).</param>
    public HistoryFile(string? folder, Log? log = null, long rotateBytes = RotateBytes)
    {
        _path = folder == null ? null : Path.Combine(folder, FileName);
        _log = log;
        _rotateBytes = rotateBytes;
    }

    public string? FilePath => _path;

    /// <summary>The older file the rotation keeps.</summary>
    public string? OlderPath => _path == null ? null : _path + ".1";

    /// <summary>Appends one record; false (and one log line) when it cannot be written.</summary>
    public bool Append(in GameRecord record)
    {
        if (_path == null)
            return false;
        var folder = SafeFile.PrepareFolder(Path.GetDirectoryName(_path)!);
        if (!folder.Ok)
            return Failed(folder.Why);
        var size = LastByte(_path, out var last);
        if (size >= _rotateBytes)
        {
            Rotate();
            size = 0;
        }
        var line = record.ToJson() + "\n";
        if (size > 0 && last != (byte)'\n')
            line = "\n" + line;
        var written = SafeFile.Append(_path, Encoding.UTF8.GetBytes(line));
        if (written.Outcome == FileOutcome.Refused && SetAside(_path, written.Why))
            written = SafeFile.Append(_path, Encoding.UTF8.GetBytes(record.ToJson() + "\n"));
        return written.Ok || Failed(written.Why);
    }

    // A link (a loop, say) or a special file where the history belongs: moved aside, so games are
    // kept again.
    private bool SetAside(string path, string why)
    {
        var moved = SafeFile.SetAside(path, "damaged");
        _log?.Warn(
            moved.Ok
                ? $"Game history: {why}; moved aside to {moved.Note}"
                : $"Game history: {why}; it cannot be moved aside ({moved.Why})"
        );
        return moved.Ok;
    }

    /// <summary>
    /// Starts the history anew ("Reset statistics"): both files are set aside under
    /// <c>history.jsonl.reset-TIME</c> names rather than deleted, so a reset by mistake can be undone
    /// by hand. False (and one log line) when a file cannot be moved.
    /// </summary>
    public bool Reset()
    {
        if (_path == null)
            return false;
        var ok = true;
        foreach (var path in new[] { OlderPath!, _path })
        {
            var moved = SafeFile.SetAside(path, "reset");
            if (moved.Ok || moved.Outcome == FileOutcome.Missing)
                continue;
            _log?.Warn($"Game history {path} cannot be reset ({moved.Why})");
            ok = false;
        }
        return ok;
    }

    /// <summary>Every whole record, oldest first; <paramref name="damaged"/> counts the lines skipped.</summary>
    public List<GameRecord> ReadAll(out int damaged) => ReadAll(out damaged, null);

    /// <summary>The two files' sizes now (0 when missing), for a read later that takes only what is
    /// there now (<see cref="ReadAll(out int, ValueTuple{long, long}?)"/>).</summary>
    public (long Older, long Current) Sizes() => (SizeOf(OlderPath), SizeOf(_path));

    private static long SizeOf(string? path)
    {
        try
        {
            return path != null && File.Exists(path) ? new FileInfo(path).Length : 0;
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            return 0;
        }
    }

    /// <summary>Every whole record, oldest first, of at most the first <paramref name="upTo"/> bytes
    /// of each file: games appended after those sizes were taken are left out (the caller has them).</summary>
    public List<GameRecord> ReadAll(out int damaged, (long Older, long Current)? upTo)
    {
        var records = new List<GameRecord>();
        damaged = 0;
        if (_path == null)
            return records;
        foreach (var (path, limit) in new[] { (OlderPath!, upTo?.Older), (_path, upTo?.Current) })
        {
            var read = SafeFile.Read(path, ReadCap);
            if (read.Ok)
            {
                var bytes = read.Bytes ?? [];
                damaged += Parse(limit is { } n && n < bytes.Length ? bytes.AsSpan(0, (int)n) : bytes, records);
            }
            else if (read.Outcome != FileOutcome.Missing)
                _log?.Warn($"Game history {path} cannot be read ({read.Why})");
        }
        if (damaged > 0)
            _log?.Warn($"Game history: {Log.Decimal(damaged)} damaged line(s) skipped");
        return records;
    }

    /// <summary>Adds the records of a history file's bytes; returns the number of damaged lines.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Parse(ReadOnlySpan<byte> bytes, List<GameRecord> into)
    {
        var damaged = 0;
        while (!bytes.IsEmpty)
        {
            var end = bytes.IndexOf((byte)'\n');
            var line = end < 0 ? bytes : bytes[..end];
            bytes = end < 0 ? default : bytes[(end + 1)..];
            if (line.IsEmpty)
                continue;
            if (GameRecord.TryParse(line, out var record))
                into.Add(record);
            else
                damaged++;
        }
        return damaged;
    }

    private void Rotate()
    {
        // The older file is replaced only when it could be read: one that cannot is kept aside.
        var older = SafeFile.Read(OlderPath!, ReadCap);
        if (older.Outcome is FileOutcome.Failed or FileOutcome.Refused && !SetAside(OlderPath!, older.Why))
            return;
        try
        {
            // A rename moves the name itself, never what a link points to.
            File.Move(_path!, OlderPath!, overwrite: true);
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            _log?.Warn($"Game history {_path} cannot be rotated ({e.Message})");
        }
    }

    // The file's size and its last byte; 0 when it is missing, a link or unreadable (the append
    // then says what is wrong).
    private static long LastByte(string path, out byte last)
    {
        last = (byte)'\n';
        if (SafeFile.IsLink(path))
            return 0;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            var size = RandomAccess.GetLength(handle);
            if (size > 0)
            {
                Span<byte> one = stackalloc byte[1];
                if (RandomAccess.Read(handle, one, size - 1) == 1)
                    last = one[0];
            }
            return size;
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            return 0;
        }
    }

    private bool Failed(string? why)
    {
        _log?.Warn($"Game history cannot be written ({why}); this game is not kept in it");
        return false;
    }
}
