using Quarterturn.Cli;
using Quarterturn.Game.Tools;

namespace Quarterturn.Verbs;

/// <summary><c>quarterturn sim</c>: the headless game; swipes and positions keep the simulator's own
/// notation.</summary>
internal static class SimVerb
{
    public static int Run(CommandLine cmd)
    {
        var frameSeconds = cmd.GetDouble("--frame-seconds", 1.0 / 60, 0, 10, aboveMin: true);
        var options = new SimOptions(
            cmd.GetInt("--seed", 1),
            cmd.GetString("--position"),
            (float)frameSeconds,
            cmd.Has("--tutorial")
        );
        using var stdout = Output();
        return Simulator.Run(
            options,
            cmd.Arguments,
            Console.IsInputRedirected ? Console.OpenStandardInput() : null,
            stdout ?? Console.Out,
            Console.Error
        );
    }

    // Console.Out drops writes to a closed pipe without a word, so `sim | head` would play on
    // forever; the descriptor itself reports it, and sim stops.
    private static StreamWriter? Output()
    {
        if (OperatingSystem.IsWindows())
            return null;
        var stream = new FileStream(
            new Microsoft.Win32.SafeHandles.SafeFileHandle(1, ownsHandle: false),
            FileAccess.Write,
            bufferSize: 0
        );
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false), 1 << 16) { NewLine = "\n" };
    }
}
