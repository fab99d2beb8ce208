using Quarterturn.Backend;
using Quarterturn.Cli;
using Quarterturn.Platform;
using Quarterturn.Scenes;

namespace Quarterturn.Verbs;

/// <summary><c>quarterturn [play]</c>: the game window, settings and log in the data folder.</summary>
internal static class PlayVerb
{
    public static int Run(CommandLine cmd)
    {
        cmd.Accept("--window", "--data-dir", "--scene", "--seed", "--log-input", "--log-state");
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var build = SceneCatalog.Get(cmd.GetString("--scene"));
        var seed = cmd.GetInt("--seed", Environment.TickCount);
        var dataDir = cmd.GetString("--data-dir") ?? FileSettingsStore.DefaultFolder();
        using var log = new Log(toStderr: true) { Keep = false };
        log.OpenFile(Path.Combine(dataDir, "quarterturn.log"));
        var settings = new FileSettingsStore(dataDir, log);
        var options = new WindowOptions { Width = w, Height = h, LogInput = cmd.Has("--log-input") };
        if (cmd.Has("--log-state")) { var state = new StateLog(); options.AfterFrame = _ => state.AfterFrame(); }
        return WindowHost.Run(build, options, log, settings, seed, dataDir);
    }
}
