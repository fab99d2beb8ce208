using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Quarterturn.Cli;

/// <summary>
/// The executable's command line: one parser for every verb, built from the verb table. With no
/// verb (or options only) it plays. <c>-h</c>/<c>--help</c> shows the tool's or a verb's help,
/// <c>--version</c> the version and commit; the tool's help lists the developer verbs under a
/// heading of their own. Every error is one line on stderr with exit code 2; a mistyped verb or
/// option is answered with the closest valid one when one is within two edits.
/// </summary>
internal sealed class CliApp
{
    /// <summary>Help lines are kept to this width wherever they are shown, so the README can quote them.</summary>
    public const int HelpWidth = 100;

    private const string DefaultVerb = "play";
    private static readonly string[] HelpAndVersion = ["-h", "--help", "-?", "/?", "/h", "--version"];

    private readonly IReadOnlyList<Verb> _verbs;
    private readonly RootCommand _root;
    private readonly Dictionary<Command, Verb> _commands = new();

    // True while the command line being run had no verb and plays.
    private bool _implied;

    public CliApp(string description, IReadOnlyList<Verb> verbs)
    {
        _verbs = verbs;
        _root = new RootCommand(description);
        foreach (var verb in verbs)
        {
            var command = ToCommand(verb, hidden: verb.Hidden);
            _root.Add(command);
            _commands[command] = verb;
        }
        SetHelpWidth(_root);
    }

    private static Command ToCommand(Verb verb, bool hidden)
    {
        var command = new Command(verb.Name, verb.Description) { Hidden = hidden };
        foreach (var option in verb.Options)
            command.Add(option.ToOption());
        if (verb.Argument is { Many: true } many)
            command.Add(
                new Argument<string[]>(many.Name) { Description = many.Description, Arity = ArgumentArity.ZeroOrMore }
            );
        else if (verb.Argument is { } one)
            command.Add(
                new Argument<string>(one.Name) { Description = one.Description, Arity = ArgumentArity.ZeroOrOne }
            );
        return command;
    }

    private static void SetHelpWidth(Command root)
    {
        foreach (var option in root.Options)
            if (option is HelpOption { Action: HelpAction help })
                help.MaxWidth = HelpWidth;
    }

    /// <summary>The help of the tool (no verb) or of one verb, as <c>--help</c> prints it.</summary>
    public string Help(string? verb)
    {
        using var output = new StringWriter();
        Run(verb == null ? ["--help"] : [verb, "--help"], output, TextWriter.Null);
        return output.ToString();
    }

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var result = _root.Parse(WithVerb(args), new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Action is HelpAction && result.CommandResult.Command == _root)
        {
            WriteToolHelp(stdout);
            return 0;
        }
        if (result.Action is HelpAction)
            return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
        if (result.Errors.Count > 0 || result.UnmatchedTokens.Count > 0)
            return Fail(stderr, Describe(result));
        var command = result.CommandResult.Command;
        if (!_commands.TryGetValue(command, out var verb))
        {
            // Only the root is left: --version (the parser has refused it next to anything else).
            stdout.WriteLine(BuildInfo.Line);
            return 0;
        }
        var cmd = new CommandLine(verb.Name, result, verb.Argument);
        // A verb's words soak up whatever the parser does not know; none of them starts with "-".
        if (cmd.Arguments.FirstOrDefault(a => a.StartsWith('-')) is { } stray)
            return Fail(stderr, UnknownOption(stray, command));
        try
        {
            return verb.Run(cmd);
        }
        catch (UsageException e)
        {
            return Fail(stderr, e.Message);
        }
        catch (VerbFailedException e)
        {
            stderr.WriteLine("quarterturn: " + OneLine(e.Message));
            return 1;
        }
        // A file or a program the system refused, wherever it was met: one line, never a stack trace.
        catch (Exception e) when (IsSystemRefusal(e))
        {
            var shown = e is AggregateException { InnerExceptions: [var inner] } ? inner : e;
            stderr.WriteLine($"quarterturn: {verb.Name}: {OneLine(shown.Message)}");
            return 1;
        }
    }

    private static bool IsSystemRefusal(Exception e) =>
        e is AggregateException { InnerExceptions: [var inner] }
            ? IsSystemRefusal(inner)
            : Platform.SafeFile.IsFileError(e) || e is System.ComponentModel.Win32Exception;

    private static string OneLine(string message)
    {
        var line = message.ReplaceLineEndings(" ").Trim();
        return line.Length <= 300 ? line : line[..300] + "...";
    }

    // The tool's help as the parser lays it out for the player's verbs, then the developer verbs as a
    // second list laid out by the same parser, so that both read alike.
    private void WriteToolHelp(TextWriter stdout)
    {
        var shown = _verbs.Where(v => !v.Hidden).ToList();
        stdout.Write(ParserHelp(shown.Where(v => !v.Developer)).TrimEnd('\n') + "\n\n");
        var developer = ParserHelp(shown.Where(v => v.Developer));
        const string heading = "\nCommands:\n";
        var list = developer.IndexOf(heading, StringComparison.Ordinal);
        if (list < 0)
            return;
        stdout.Write("Developer commands:\n" + developer[(list + heading.Length)..].TrimEnd('\n') + "\n\n");
    }

    private string ParserHelp(IEnumerable<Verb> verbs)
    {
        var root = new RootCommand(_root.Description ?? "");
        foreach (var verb in verbs)
            root.Add(ToCommand(verb, hidden: false));
        SetHelpWidth(root);
        using var text = new StringWriter();
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = TextWriter.Null });
        return text.ToString().Replace("\r", "");
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("quarterturn: " + message);
        return 2;
    }

    // Options without a verb are play's: "quarterturn --window 540x960".
    private IReadOnlyList<string> WithVerb(IReadOnlyList<string> args)
    {
        _implied = false;
        if (args.Count == 0)
            return [DefaultVerb];
        var first = args[0];
        if (first.StartsWith('-') && Array.IndexOf(HelpAndVersion, first) < 0)
        {
            _implied = true;
            return [DefaultVerb, .. args];
        }
        return args;
    }

    private string UnknownOption(string token, Command command)
    {
        var names = command
            .Options.Where(o => !o.Hidden)
            .SelectMany(o => o.Aliases.Prepend(o.Name))
            .Where(n => n.StartsWith("--", StringComparison.Ordinal));
        // Options before any verb are play's, but a typo there may as well be one of the tool's own.
        if (_implied)
            names = names.Concat(["--help", "--version"]);
        var where = command == _root ? "" : $" for {command.Name}";
        var help = command == _root || _implied ? "quarterturn --help" : $"quarterturn {command.Name} --help";
        return $"unknown option '{token}'{where}" + Suggestion.Hint(token, names, $" (see '{help}')");
    }

    private string Describe(ParseResult result)
    {
        var command = result.CommandResult.Command;
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            if (token.StartsWith('-'))
                return UnknownOption(token, command);
            if (command == _root)
            {
                // "help" and "version" are two edits from the options that do what they ask.
                var names = _verbs.Where(v => !v.Hidden).Select(v => v.Name).Concat(["--help", "--version"]);
                return $"unknown verb '{token}'" + Suggestion.Hint(token, names, " (see 'quarterturn --help')");
            }
            return $"unexpected argument '{token}' for {command.Name}";
        }
        // The parser's own messages are single lines ("Required argument missing for option: '--out'.").
        var message = result.Errors[0].Message;
        return message.Replace('\n', ' ').TrimEnd('.');
    }
}
