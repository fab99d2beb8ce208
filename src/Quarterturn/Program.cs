using Quarterturn.Cli;
using Quarterturn.Game.Tools;
using Quarterturn.Verbs;

namespace Quarterturn;

/// <summary>Entry point: picks the verb and runs it. Exit codes: 0 done, 1 failed, 2 bad command line.</summary>
public static class Program
{
    public const string Usage =
        "usage: quarterturn [play] [--window WxH] [--data-dir DIR] [--scene NAME] [--seed N] [--log-input]\n" +
        "                        [--position P] [--log-layout] [--log-state] [--log-snapshot]\n" +
        "       quarterturn prototype keyboard-cube|grid-cell [--window WxH] [--data-dir DIR] [--log-input]\n" +
        "       quarterturn screenshot --out FILE.png [--frames N] [--window WxH] [--seed N] [--scene NAME]\n" +
        "                  [--position P] [--swipe P:D:X:Y ...] [--tutorial-seen] [--dump FILE.json]\n" +
        "       quarterturn sim [--seed N] [--position P] [--frame-seconds S] [--tutorial] [SWIPE ...]\n" +
        "       quarterturn bench [--seconds S] [--window WxH] [--scene NAME] [--position P] [--turns] [--bare]\n" +

        "       quarterturn fuzz [--seed N] [--frames M]\n" +
        "       quarterturn fuzz-model [--games N] [--seed N] [--moves M]\n" +
        "       quarterturn soak [--games N] [--seed N]";

    public static int Main(string[] args)
    {
        // The simulator reads its own arguments (swipes are positional).
        if (args.Length > 0 && args[0] == "sim")
            return Simulator.Run(args[1..], Console.IsInputRedirected ? Console.In : null, Console.Out, Console.Error);
        try
        {
            // A prototype is named by the word after the verb.
            if (args.Length > 0 && args[0] == "prototype") return PrototypeVerb.Run(args[1..]);
            var cmd = CommandLine.Parse(args);
            if (cmd.Has("--help")) { Console.Out.WriteLine(Usage); return 0; }
            // One place for verbs: add a case here.
            return cmd.Verb switch
            {
                "play" => PlayVerb.Run(cmd),
                "screenshot" => ScreenshotVerb.Run(cmd),
                "bench" => BenchVerb.Run(cmd),
                "fuzz" => ToolVerbs.Fuzz(cmd),
                "fuzz-model" => ToolVerbs.FuzzModel(cmd),
                "soak" => ToolVerbs.Soak(cmd),
                "settings-writer" => ToolVerbs.SettingsWriter(cmd),
                _ => throw new UsageException($"unknown verb '{cmd.Verb}'"),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("quarterturn: " + e.Message);
            return 2;
        }
    }
}
