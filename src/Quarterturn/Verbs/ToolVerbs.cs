using Quarterturn.Cli;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Verbs;

/// <summary>Headless reliability tools: <c>fuzz</c>, <c>fuzz-model</c>, <c>soak</c>, and the hidden <c>settings-writer</c> that tests kill.</summary>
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

    /// <summary>
    /// Writes "Counter" = 1, 2, 3 … through the file store in a loop, next to "Sound" and "Record",
    /// until killed (or <c>--count</c> writes). Prints "ready" after the first write.
    /// </summary>
    public static int SettingsWriter(CommandLine cmd)
    {
        var dir = cmd.GetString("--data-dir") ?? throw new UsageException("settings-writer needs --data-dir");
        var count = cmd.GetInt("--count", int.MaxValue, 1);
        var store = new FileSettingsStore(dir, new Log(toStderr: true) { Keep = false });
        store.SetInt("Sound", 1);
        store.SetInt("Record", 42);
        for (var i = store.GetInt("Counter", 0) + 1; i <= count && i > 0; i++)
        {
            store.SetInt("Counter", i);
            if (i == 1 || i % 100 == 0) Console.Out.WriteLine("wrote " + Log.Decimal(i));
        }
        return store.IsPersistent ? 0 : 1;
    }
}
