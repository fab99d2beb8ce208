using Quarterturn.Cli;
using Quarterturn.Game.Tools;

namespace Quarterturn.Verbs;

/// <summary><c>quarterturn sim</c>: the headless game; swipes and positions keep the simulator's own notation.</summary>
internal static class SimVerb
{
    public static int Run(CommandLine cmd)
    {
        var frameSeconds = cmd.GetDouble("--frame-seconds", 1.0 / 60, double.Epsilon, 10);
        var options = new SimOptions(cmd.GetInt("--seed", 1), cmd.GetString("--position"), (float)frameSeconds, cmd.Has("--tutorial"));
        return Simulator.Run(options, cmd.Arguments, Console.IsInputRedirected ? Console.In : null, Console.Out, Console.Error);
    }
}
