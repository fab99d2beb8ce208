using Quarterturn.Cli;
using Quarterturn.Platform;

namespace Quarterturn.TestHost;

/// <summary>The settings writer the settings kill tests kill in the middle of its writes.</summary>
internal static class SettingsWriter
{
    /// <summary>
    /// Writes "Counter" = 1, 2, 3 … through the file store in a loop, next to "Sound" and "Record",
    /// until killed (or <c>--count</c> writes). Prints "ready" after the first write.
    /// </summary>
    public static int Run(CommandLine cmd)
    {
        var dir = cmd.GetString("--data-dir") ?? throw new UsageException("settings-writer needs --data-dir");
        var count = cmd.GetInt("--count", int.MaxValue, 1);
        var store = new FileSettingsStore(dir, new Log(toStderr: true) { Keep = false });
        store.SetInt("Sound", 1);
        store.SetInt("Record", 42);
        for (var i = store.GetInt("Counter", 0) + 1; i <= count && i > 0; i++)
        {
            store.SetInt("Counter", i);
            if (i == 1 || i % 100 == 0)
                Console.Out.WriteLine("wrote " + Log.Decimal(i));
        }
        return store.IsPersistent ? 0 : 1;
    }
}
