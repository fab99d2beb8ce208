using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quarterturn.Platform;

/// <summary>
/// The debug log: lines to stderr (optional), to a log file (optional) and to any listeners (tests
/// read them). In the file each line starts with its UTC time and level
/// (<c>2026-01-02T03:04:05.678Z INFO message</c>), control characters are escaped so a line
/// stays one line, and the file rotates: past <see cref="RotateBytes"/> it becomes
/// <c>NAME.1</c> (replacing the previous one) and a new file starts. The file is opened through
/// <see cref="SafeFile.OpenAppend"/>: never through a link, never a FIFO. Formatting helpers use
/// the invariant culture.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>A log file grows to about this size before it is rotated (one old file is kept).</summary>
    public const long DefaultRotateBytes = 1 << 20;

    private readonly List<Action<string>> _listeners = new();
    private readonly bool _toStderr;
    private readonly Func<DateTime> _now;
    private readonly StringBuilder _line = new();
    private string? _path;
    private FileStream? _file;
    private long _fileBytes;

    public Log(bool toStderr = false, Func<DateTime>? utcNow = null)
    {
        _toStderr = toStderr;
        _now = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Every line written so far (without time and level), when <see cref="Keep"/> is on (tests).</summary>
    public List<string> Lines { get; } = new();

    public bool Keep { get; set; } = true;

    /// <summary>Size at which the log file is rotated.</summary>
    public long RotateBytes { get; init; } = DefaultRotateBytes;

    /// <summary>The log file in use, or null.</summary>
    public string? FilePath => _file == null ? null : _path;

    /// <summary>Also writes to a file (appending; never through a link or into a FIFO); a file that cannot be opened is
    /// reported once and skipped.</summary>
    public void OpenFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var folder = SafeFile.PrepareFolder(dir);
        if (folder.Note != null)
            Info(folder.Note);
        _path = path;
        var opened = folder.Ok ? Reopen() : folder;
        if (!opened.Ok)
            Warn($"Log file cannot be opened ({opened.Why}); logging to stderr only");
    }

    public void AddListener(Action<string> listener) => _listeners.Add(listener);

    public void Info(string line) => Write("INFO", line, _toStderr);

    /// <summary>A line for the log file and listeners but not the terminal: detail (a library's own chatter) a player
    /// need not see.</summary>
    public void Detail(string line) => Write("DEBUG", line, false);

    /// <summary>Something went wrong that the game works around (a file it cannot save, a device it cannot
    /// open).</summary>
    public void Warn(string line) => Write("WARN", line, _toStderr);

    /// <summary>Something the game cannot work around.</summary>
    public void Error(string line) => Write("ERROR", line, _toStderr);

    // Lines may come from other threads (the audio callback, signal handlers): one at a time.
    private void Write(string level, string line, bool toStderr)
    {
        lock (_line)
            WriteLocked(level, line, toStderr);
    }

    private void WriteLocked(string level, string line, bool toStderr)
    {
        if (Keep)
            Lines.Add(line);
        if (toStderr)
            Console.Error.WriteLine(line);
        if (_file != null)
            WriteToFile(level, line);
        foreach (var l in _listeners)
            l(line);
    }

    private void WriteToFile(string level, string line)
    {
        _line.Clear();
        _line
            .Append(_now().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ')
            .Append(level)
            .Append(' ');
        foreach (var c in line)
        {
            if (c == '\n')
                _line.Append("\\n");
            else if (char.IsControl(c) && c != '\t')
                _line.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else
                _line.Append(c);
        }
        _line.Append('\n');
        var bytes = Encoding.UTF8.GetBytes(_line.ToString());
        try
        {
            if (_fileBytes > 0 && _fileBytes + bytes.Length > RotateBytes)
                Rotate();
            _file?.Write(bytes);
            _fileBytes += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a vanished file: stderr still has the line.
            _file?.Dispose();
            _file = null;
        }
    }

    // Another instance on the same folder may have rotated already: then the name holds a new,
    // small file and ours is the old one; reopening the name is all that is left to do.
    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        var current = new FileInfo(_path!);
        if (current.Exists && current.Length + 1 > RotateBytes / 2 && !SafeFile.IsLink(_path!))
            File.Move(_path!, _path + ".1", overwrite: true);
        Reopen();
    }

    private FileResult Reopen()
    {
        var opened = SafeFile.OpenAppend(_path!, out var stream);
        _file = stream;
        _fileBytes = stream?.Length ?? 0;
        return opened;
    }

    /// <summary>Composite format with one argument, invariant culture: Format("OnPointerClick {0}", x).</summary>
    public static string Format(string format, object? arg) => string.Format(CultureInfo.InvariantCulture, format, arg);

    /// <summary>Decimal text of an integer.</summary>
    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A 2-D vector with one decimal place: "(-1.0, 1.0)".</summary>
    public static string Vector(Vector2 v) => "(" + OneDecimal(v.X) + ", " + OneDecimal(v.Y) + ")";

    // Small negatives and −0 would show as "-0.0"; a zero has no sign in the log.
    private static string OneDecimal(float f)
    {
        var s = f.ToString("F1", CultureInfo.InvariantCulture);
        return s == "-0.0" ? "0.0" : s;
    }

    /// <summary>A boolean as "True" or "False".</summary>
    public static string Bool(bool b) => b ? "True" : "False";

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
