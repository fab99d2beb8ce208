/*
 * Connects command lines to the headless tools: each method reads its options with their defaults
 * and limits, passes them on with the console's streams, and returns the tool's result as its own.
 * The methods share no state.
 */
using Quarterturn.Cli;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Verbs;

/// <summary>Headless tools: <c>fuzz</c>, <c>fuzz-model</c>, <c>bot</c>, <c>bench-hint</c> and <c>soak</c>.</summary>
internal static class ToolVerbs
{
    public static int Fuzz(CommandLine cmd)
    {
        // The last argument is a lower limit, so zero frames are refused; the seed is given no
        // limits here.
        return Fuzzer.Run(cmd.GetInt("--seed", 1), cmd.GetInt("--frames", 100_000, 1), Console.Out);
    }

    public static int FuzzModel(CommandLine cmd)
    {
        return Game.Search.ModelFuzz.Run(
            cmd.GetInt("--games", 1000, 1),
            cmd.GetInt("--seed", 1),
            cmd.GetInt("--moves", 500, 1),
            Console.Out
        );
    }

    public static int Bot(CommandLine cmd)
    {
        // The progress line is for a person watching: only when both streams are a terminal.
        var progress = !Console.IsOutputRedirected && !Console.IsErrorRedirected;
        // Depth is held to 1 to 4 and threads to 1 to 256, both starting at 1.
        return Game.Search.Bot.Run(
            cmd.GetInt("--games", 100, 1),
            cmd.GetInt("--depth", 1, 1, 4),
            cmd.GetInt("--seed", 1),
            cmd.Has("--json"),
            cmd.GetFolder("--record"),
            cmd.GetInt("--threads", 1, 1, 256),
            progress,
            Console.Out,
            Console.Error,
            cmd.GetInt("--max-moves", Game.Search.Bot.DefaultMaxMoves, 1)
        );
    }

    public static int BenchHint(CommandLine cmd)
    {
        // Null stands for no time limit. Otherwise the limit comes from the game's own
        // HintController, so changing it there also changes what this bench measures.
        var deadline = cmd.Has("--no-deadline") ? (TimeSpan?)null : Game.Scenes.HintController.WindowDeadline;
        return Game.Search.HintBench.Run(
            cmd.GetInt("--positions", 5000, 1, 1_000_000),
            cmd.GetInt("--seed", 1),
            deadline,
            Console.Out
        );
    }

    public static int Soak(CommandLine cmd)
    {
        return Game.Tools.Soak.Run(cmd.GetInt("--games", 10_000, 1), cmd.GetInt("--seed", 1), Console.Out);
    }
}
