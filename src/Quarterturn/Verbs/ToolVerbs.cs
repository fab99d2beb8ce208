using Quarterturn.Cli;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Verbs;

/// <summary>Headless reliability tools: <c>fuzz</c>, <c>fuzz-model</c> and <c>soak</c>.</summary>
internal static class ToolVerbs
{
    public static int Fuzz(CommandLine cmd)
    {
        return Fuzzer.Run(cmd.GetInt("--seed", 1), cmd.GetInt("--frames", 100_000, 1), Console.Out);
    }

    public static int FuzzModel(CommandLine cmd)
    {
        return Game.Search.ModelFuzz.Run(cmd.GetInt("--games", 1000, 1), cmd.GetInt("--seed", 1), cmd.GetInt("--moves", 500, 1), Console.Out);
    }

    public static int Soak(CommandLine cmd)
    {
        return Game.Tools.Soak.Run(cmd.GetInt("--games", 10_000, 1), cmd.GetInt("--seed", 1), Console.Out);
    }
}
