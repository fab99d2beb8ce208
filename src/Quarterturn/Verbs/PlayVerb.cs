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
        cmd.Accept("--window", "--data-dir", "--scene", "--seed", "--log-input");
        return Open(cmd, cmd.GetString("--scene"));
    }

    /// <summary>Opens the named scene (null: the game) in the window, as play does.</summary>
    public static int Open(CommandLine cmd, string? sceneName)
    {
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var build = SceneCatalog.Get(sceneName);
        var seed = cmd.GetInt("--seed", Environment.TickCount);
        var dataDir = cmd.GetString("--data-dir") ?? FileSettingsStore.DefaultFolder();
        using var log = new Log(toStderr: true) { Keep = false };
        log.OpenFile(Path.Combine(dataDir, "quarterturn.log"));
        var settings = new FileSettingsStore(dataDir, log);
        var options = new WindowOptions { Width = w, Height = h, LogInput = cmd.Has("--log-input") };
        return WindowHost.Run(build, options, log, settings, seed, dataDir);
    }
}
