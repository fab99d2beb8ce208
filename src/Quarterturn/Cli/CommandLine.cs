using System.CommandLine;
using System.Globalization;

namespace Quarterturn.Cli;

/// <summary>A command line that cannot be run; its message names the offending token.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>A verb that could not do its work (a file it cannot write, a program that would not start): one
/// line on stderr, exit 1.</summary>
public sealed class VerbFailedException(string message) : Exception(message);

/// <summary>
/// A verb's parsed command line. The parser has already refused unknown options and missing
/// values; the getters turn text into numbers and sizes and throw <see cref="UsageException"/>
/// naming the option and the bad value. An option the verb does not declare reads as not given
/// (a prototype opens through the play verb's code without its debug options).
/// </summary>
public sealed class CommandLine
{
    private readonly ParseResult _result;
    private readonly VerbArgument? _argument;

    internal CommandLine(string verb, ParseResult result, VerbArgument? argument)
    {
        Verb = verb;
        _result = result;
        _argument = argument;
    }

    public string Verb { get; }

    public bool Has(string flag) => Declares(flag) && _result.GetValue<bool>(flag);

    public string? GetString(string name) => Declares(name) ? _result.GetValue<string>(name) : null;

    /// <summary>Every value of a repeatable option, in command-line order (empty when not given).</summary>
    public IReadOnlyList<string> GetAll(string name) => Declares(name) ? _result.GetValue<string[]>(name) ?? [] : [];

    /// <summary>The verb's words that are not options (empty when it takes none).</summary>
    public IReadOnlyList<string> Arguments =>
        _argument switch
        {
            null => [],
            { Many: true } => _result.GetValue<string[]>(_argument.Name) ?? [],
            _ => _result.GetValue<string>(_argument.Name) is { } one ? [one] : [],
        };

    private bool Declares(string name) => _result.CommandResult.Command.Options.Any(o => o.Name == name);

    private bool TryGet(string name, out string value)
    {
        value = GetString(name)!;
        return value != null;
    }

    /// <summary>A path option, null when not given; an empty name is refused.</summary>
    public string? GetPath(string name, string what = "a path")
    {
        if (!TryGet(name, out var v))
            return null;
        if (string.IsNullOrWhiteSpace(v) || v.Contains('\0'))
            throw new UsageException($"{name} needs {what}, not an empty name");
        return v;
    }

    /// <summary>
    /// A folder option, null when not given. A missing folder is fine (it is made when needed);
    /// an empty name, or a path that is there but is not a folder (a file, a device, a symbolic
    /// link), is refused.
    /// </summary>
    public string? GetFolder(string name)
    {
        var v = GetPath(name, "a folder");
        if (v == null)
            return null;
        var info = new DirectoryInfo(v);
        try
        {
            if (info.LinkTarget != null)
                throw new UsageException(
                    $"bad value '{v}' for {name}: it is a symbolic link (give the folder it leads to)"
                );
        }
        catch (IOException e)
        {
            throw new UsageException($"bad value '{v}' for {name}: {e.Message}");
        }
        if (!info.Exists && File.Exists(v))
            throw new UsageException($"bad value '{v}' for {name}: it is not a folder");
        return v;
    }

    /// <summary>The full path of a program to start, given to <paramref name="option"/>: a file (links followed)
    /// that may be run.</summary>
    public static string CheckProgram(string path, string option)
    {
        var info = new FileInfo(path);
        string? problem = null;
        if (Directory.Exists(path))
            problem = "it is a folder";
        else if (!info.Exists)
            problem = "it does not exist";
        else if (
            !OperatingSystem.IsWindows()
            && (info.UnixFileMode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute))
                == 0
        )
            problem = "it is not a program (not executable)";
        else if ((info.Attributes & FileAttributes.Device) != 0 || info.Length == 0)
            problem = "it is not a program";
        return problem == null
            ? Path.GetFullPath(path)
            : throw new UsageException($"bad value '{path}' for {option}: {problem}");
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>]; the error names the
    /// range.</summary>
    public int GetInt(string name, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var v))
            return defaultValue;
        if (
            !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            || n < min
            || n > max
        )
            throw new UsageException($"bad value '{v}' for {name} (expected {IntRange(min, max)})");
        return n;
    }

    private static string IntRange(int min, int max) =>
        (min, max) switch
        {
            (int.MinValue, int.MaxValue) => "a whole number",
            (_, int.MaxValue) => $"a whole number from {min}",
            (int.MinValue, _) => $"a whole number up to {max}",
            _ => $"a whole number {min}..{max}",
        };

    /// <summary>
    /// A number in [<paramref name="min"/>, <paramref name="max"/>] (above <paramref name="min"/> when
    /// <paramref name="aboveMin"/>), written as a decimal (0.25) or a fraction of two whole numbers (1/60),
    /// the form the help shows defaults in. The error names the range.
    /// </summary>
    public double GetDouble(string name, double defaultValue, double min, double max, bool aboveMin = false)
    {
        if (!TryGet(name, out var v))
            return defaultValue;
        // Written so that NaN, which compares false with everything, is refused too.
        if (!TryParseNumber(v, out var d) || !((aboveMin ? d > min : d >= min) && d <= max))
        {
            var low = min.ToString(CultureInfo.InvariantCulture);
            var high = max.ToString(CultureInfo.InvariantCulture);
            var range = aboveMin ? $"more than {low} and at most {high}" : $"{low}..{high}";
            throw new UsageException($"bad value '{v}' for {name} (expected a number {range})");
        }
        return d;
    }

    private static bool TryParseNumber(string text, out double value)
    {
        var slash = text.IndexOf('/');
        if (slash < 0)
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        value = double.NaN;
        if (
            !int.TryParse(text[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out var top)
            || !int.TryParse(text[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var bottom)
            || bottom == 0
        )
            return false;
        value = (double)top / bottom;
        return true;
    }

    public const int MinSide = 64;
    public const int MaxSide = 8192;

    /// <summary>A size written WIDTHxHEIGHT, each <see cref="MinSide"/>..<see cref="MaxSide"/> pixels.</summary>
    public (int Width, int Height) GetSize(string name, int defaultWidth, int defaultHeight)
    {
        if (!TryGet(name, out var v))
            return (defaultWidth, defaultHeight);
        var parts = v.Split('x', 'X');
        if (
            parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= MinSide and <= MaxSide
            && h is >= MinSide and <= MaxSide
        )
            return (w, h);
        throw new UsageException(
            $"bad value '{v}' for {name} (expected WIDTHxHEIGHT, each {MinSide}..{MaxSide} pixels, e.g. 540x960)"
        );
    }
}
