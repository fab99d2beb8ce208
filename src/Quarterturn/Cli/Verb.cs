namespace Quarterturn.Cli;

/// <summary>
/// A verb of the command line: its name, the line the help shows for it, its options, and the
/// method that runs it (exit code 0 done, 1 failed; a <see cref="UsageException"/> becomes 2).
/// </summary>
internal sealed record Verb(string Name, string Description, Func<CommandLine, int> Run, params VerbOption[] Options)
{
    public VerbArgument? Argument { get; init; }

    /// <summary>Left out of the help: tools that only tests run.</summary>
    public bool Hidden { get; init; }

    /// <summary>Listed under "Developer commands" in the tool's help: tools for working on the game, not for
    /// playing it.</summary>
    public bool Developer { get; init; }
}
