/*
 * Plays a greedy game or hands the arguments to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Quarterturn.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Dropping the command word keeps the option-value pairs aligned from index 0.
        if (args.Length > 0 && args[0] == "greedy")
            return GreedyGames.Run(args[1..], Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
