using System.Globalization;
using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// The debug log: information lines to stderr (optional), to a log file (optional) and to any
/// listeners (tests read them). Formatting helpers use the invariant culture.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<Action<string>> _listeners = new();
    private readonly bool _toStderr;
    private StreamWriter? _file;

    public Log(bool toStderr = false) => _toStderr = toStderr;

    /// <summary>Every line written so far, when <see cref="Keep"/> is on (tests).</summary>
    public List<string> Lines { get; } = new();

    public bool Keep { get; set; } = true;

    /// <summary>Also writes to a file (appending; never through a link or into a FIFO); a file that cannot be opened is reported once and skipped.</summary>
    public void OpenFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var folder = SafeFile.PrepareFolder(dir);
        if (folder.Note != null) Info(folder.Note);
        FileStream? stream = null;
        var opened = folder.Ok ? SafeFile.OpenAppend(path, out stream) : folder;
        if (opened.Ok) _file = new StreamWriter(stream!) { AutoFlush = true };
        else Info($"Log file cannot be opened ({opened.Why}); logging to stderr only");
    }

    public void AddListener(Action<string> listener) => _listeners.Add(listener);

    public void Info(string line) => Write(line, _toStderr);

    /// <summary>A line for the log file and listeners but not the terminal: detail (a library's own chatter) a player need not see.</summary>
    public void Detail(string line) => Write(line, false);

    private void Write(string line, bool toStderr)
    {
        if (Keep) Lines.Add(line);
        if (toStderr) Console.Error.WriteLine(line);
        try { _file?.WriteLine(line); }
        catch (IOException) { _file = null; }
        foreach (var l in _listeners) l(line);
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
