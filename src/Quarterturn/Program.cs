using Quarterturn.Game.Tools;

namespace Quarterturn;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sim")
            return Simulator.Run(args[1..], Console.IsInputRedirected ? Console.In : null, Console.Out, Console.Error);
        Console.Error.WriteLine("quarterturn: not yet playable");
        return 0;
    }
}
