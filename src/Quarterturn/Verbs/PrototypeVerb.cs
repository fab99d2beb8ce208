using Quarterturn.Cli;
using Quarterturn.Scenes;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn prototype NAME</c>: opens one of the prototype scenes in the window, the same
/// way play opens the game.
/// </summary>
internal static class PrototypeVerb
{
    public static int Run(string[] args)
    {
        var known = string.Join(", ", SceneCatalog.PrototypeNames);
        if (args.Length == 0 || args[0].StartsWith("-", StringComparison.Ordinal))
        {
            if (args.Length > 0 && args[0] == "--help") { Console.Out.WriteLine(Program.Usage); return 0; }
            throw new UsageException($"prototype needs a name ({known})");
        }
        var name = args[0];
        if (Array.IndexOf(SceneCatalog.PrototypeNames, name) < 0)
            throw new UsageException($"unknown prototype '{name}' (known: {known})");
        var cmd = CommandLine.Parse(["prototype", .. args[1..]]);
        if (cmd.Has("--help")) { Console.Out.WriteLine(Program.Usage); return 0; }
        cmd.Accept("--window", "--data-dir", "--seed", "--log-input");
        return PlayVerb.Open(cmd, name);
    }
}
