using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Quarterturn.Cli;

/// <summary>
/// The executable's command line: one parser for every verb, built from the verb table. With no
/// verb (or options only) it plays. <c>-h</c>/<c>--help</c> shows the tool's or a verb's help,
/// <c>--version</c> the version and commit. Every error is one line on stderr with exit code 2;
/// a mistyped verb or option is answered with the closest valid one.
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

    public CliApp(string description, IReadOnlyList<Verb> verbs)
    {
        _verbs = verbs;
        _root = new RootCommand(description);
        foreach (var verb in verbs)
        {
            var command = new Command(verb.Name, verb.Description) { Hidden = verb.Hidden };
            foreach (var option in verb.Options)
                command.Add(option.ToOption());
            if (verb.Argument is { Many: true } many)
                command.Add(
                    new Argument<string[]>(many.Name)
                    {
                        Description = many.Description,
                        Arity = ArgumentArity.ZeroOrMore,
                    }
                );
            else if (verb.Argument is { } one)
                command.Add(
                    new Argument<string>(one.Name) { Description = one.Description, Arity = ArgumentArity.ZeroOrOne }
                );
            _root.Add(command);
            _commands[command] = verb;
        }
        foreach (var option in _root.Options)
            if (option is HelpOption { Action: HelpAction help })
                help.MaxWidth = HelpWidth;
    }

    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var result = _root.Parse(WithVerb(args), new ParserConfiguration { ResponseFileTokenReplacer = null });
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
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("quarterturn: " + message);
        return 2;
    }

    // Options without a verb are play's: "quarterturn --window 540x960".
    private IReadOnlyList<string> WithVerb(IReadOnlyList<string> args)
    {
        if (args.Count == 0)
            return [DefaultVerb];
        var first = args[0];
        if (first.StartsWith('-') && Array.IndexOf(HelpAndVersion, first) < 0)
            return [DefaultVerb, .. args];
        return args;
    }

    private string UnknownOption(string token, Command command)
    {
        var names = command
            .Options.Where(o => !o.Hidden)
            .SelectMany(o => o.Aliases.Prepend(o.Name))
            .Where(n => n.StartsWith("--", StringComparison.Ordinal));
        var where = command == _root ? "" : $" for {command.Name}";
        return $"unknown option '{token}'{where}; did you mean '{Suggestion.Closest(token, names)}'?";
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
                return $"unknown verb '{token}'; did you mean "
                    + $"'{Suggestion.Closest(token, _verbs.Where(v => !v.Hidden).Select(v => v.Name))}'?";
            return $"unexpected argument '{token}' for {command.Name}";
        }
        // The parser's own messages are single lines ("Required argument missing for option: '--out'.").
        var message = result.Errors[0].Message;
        return message.Replace('\n', ' ').TrimEnd('.');
    }
}
