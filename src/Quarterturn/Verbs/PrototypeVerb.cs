using Quarterturn.Cli;
using Quarterturn.Scenes;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn prototype NAME</c>: opens one of the prototype scenes in the window, the same
/// way play opens the game.
/// </summary>
internal static class PrototypeVerb
{
    public static int Run(CommandLine cmd)
    {
        var known = string.Join(", ", SceneCatalog.PrototypeNames);
        if (cmd.Arguments.Count == 0)
            throw new UsageException($"prototype needs a name ({known})");
        var name = cmd.Arguments[0];
        if (Array.IndexOf(SceneCatalog.PrototypeNames, name) < 0)
            throw new UsageException(
                $"unknown prototype '{name}'" + Suggestion.Hint(name, SceneCatalog.PrototypeNames, $" ({known})")
            );
        return PlayVerb.Open(cmd, name);
    }
}
