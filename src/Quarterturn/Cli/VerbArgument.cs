namespace Quarterturn.Cli;

/// <summary>The words a verb takes after its name that are not options (a prototype's name, sim's swipes).</summary>
internal sealed record VerbArgument(string Name, string Description, bool Many = false);
