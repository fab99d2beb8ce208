using System.CommandLine;

namespace Quarterturn.Cli;

/// <summary>
/// One option of a verb: a value (<c>--seed N</c>), a flag (<c>--dev</c>) or a value that may be
/// given more than once (<c>--swipe P:D:X:Y</c>). Values stay text here; the verb reads them
/// through <see cref="CommandLine"/>, whose getters check ranges and name the bad value.
/// </summary>
internal sealed record VerbOption(string Name, string? ValueName, string Description, bool Repeats = false)
{
    public static VerbOption Value(string name, string valueName, string description) =>
        new(name, valueName, description);

    public static VerbOption Flag(string name, string description) => new(name, null, description);

    public static VerbOption Repeated(string name, string valueName, string description) =>
        new(name, valueName, description, Repeats: true);

    /// <summary>A fresh parser option (a command owns its options, so each verb gets its own).</summary>
    public Option ToOption() =>
        ValueName == null ? new Option<bool>(Name) { Description = Description, Arity = ArgumentArity.Zero }
        : Repeats
            ? new Option<string[]>(Name)
            {
                Description = Description,
                HelpName = ValueName,
                Arity = ArgumentArity.OneOrMore,
                AllowMultipleArgumentsPerToken = false,
            }
        : new Option<string>(Name) { Description = Description, HelpName = ValueName };
}
