using System.Globalization;

namespace Quarterturn.Cli;

/// <summary>A command line that cannot be run; its message names the offending token.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// The parsed command line: a verb (default "play") and its options. Options either take one value
/// (<c>--window 540x960</c>) or are flags (<c>--log-input</c>); which is which is listed in
/// <see cref="Flags"/>. A verb says which options it accepts with <see cref="Accept"/>.
/// </summary>
public sealed class CommandLine
{
    /// <summary>Options that stand alone; every other option takes the next token as its value.</summary>
    public static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "--dev", "--log-input", "--log-layout", "--log-state", "--log-snapshot", "--bare", "--uncapped", "--help", "--tutorial-seen", "--turns" };

    /// <summary>Options that may be given more than once; <see cref="GetAll"/> reads them in order.</summary>
    public static readonly HashSet<string> Repeatable = new(StringComparer.Ordinal) { "--swipe" };

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _lists = new(StringComparer.Ordinal);

    private CommandLine(string verb) => Verb = verb;

    public string Verb { get; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var i = 0;
        var verb = "play";
        if (args.Count > 0 && !args[0].StartsWith("-", StringComparison.Ordinal)) { verb = args[0]; i = 1; }
        var cmd = new CommandLine(verb);
        for (; i < args.Count; i++)
        {
            var token = args[i];
            if (!token.StartsWith("--", StringComparison.Ordinal) || token.Length == 2)
                throw new UsageException($"unexpected argument '{token}'");
            string name = token, value;
            var eq = token.IndexOf('=');
            if (eq > 0) { name = token[..eq]; value = token[(eq + 1)..]; }
            else if (Flags.Contains(token)) { cmd._flags.Add(token); continue; }
            else if (i + 1 < args.Count) value = args[++i];
            else throw new UsageException($"option '{token}' needs a value");
            if (Flags.Contains(name)) throw new UsageException($"option '{name}' takes no value");
            if (Repeatable.Contains(name))
            {
                if (!cmd._lists.TryGetValue(name, out var list)) cmd._lists[name] = list = new List<string>();
                list.Add(value);
                continue;
            }
            if (!cmd._values.TryAdd(name, value)) throw new UsageException($"option '{name}' given twice");
        }
        return cmd;
    }

    /// <summary>Rejects any option the verb does not know, naming the first one.</summary>
    public void Accept(params string[] options)
    {
        foreach (var name in _values.Keys.Concat(_flags).Concat(_lists.Keys))
            if (Array.IndexOf(options, name) < 0) throw new UsageException($"unknown option '{name}' for '{Verb}'");
    }

    public bool Has(string flag) => _flags.Contains(flag);

    public string? GetString(string name) => _values.TryGetValue(name, out var v) ? v : null;

    /// <summary>Every value of a repeatable option, in command-line order (empty when not given).</summary>
    public IReadOnlyList<string> GetAll(string name) => _lists.TryGetValue(name, out var list) ? list : Array.Empty<string>();

    public int GetInt(string name, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!_values.TryGetValue(name, out var v)) return defaultValue;
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageException($"bad value '{v}' for {name}");
        return n;
    }

    public double GetDouble(string name, double defaultValue, double min, double max)
    {
        if (!_values.TryGetValue(name, out var v)) return defaultValue;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d < min || d > max)
            throw new UsageException($"bad value '{v}' for {name}");
        return d;
    }

    /// <summary>A size written WIDTHxHEIGHT, each 64..8192 pixels.</summary>
    public (int Width, int Height) GetSize(string name, int defaultWidth, int defaultHeight)
    {
        if (!_values.TryGetValue(name, out var v)) return (defaultWidth, defaultHeight);
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new UsageException($"bad value '{v}' for {name} (expected WIDTHxHEIGHT, e.g. 540x960)");
    }
}
