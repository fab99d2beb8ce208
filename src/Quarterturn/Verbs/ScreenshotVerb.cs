using Quarterturn.Backend;
using Quarterturn.Cli;
using Quarterturn.Platform;
using Quarterturn.Scenes;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn screenshot --out FILE.png</c>: renders N frames of 1/60 s (no input) and saves
/// the last one. Settings stay in memory unless --data-dir is given, so a capture never touches
/// the player's files.
/// </summary>
internal static class ScreenshotVerb
{
    public static int Run(CommandLine cmd)
    {
        cmd.Accept("--out", "--frames", "--window", "--seed", "--scene", "--data-dir");
        var output = cmd.GetString("--out") ?? throw new UsageException("screenshot needs --out FILE.png");
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"bad value '{output}' for --out (expected a .png file)");
        var frames = cmd.GetInt("--frames", 30, 1, 100_000);
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var seed = cmd.GetInt("--seed", 1);
        var build = SceneCatalog.Get(cmd.GetString("--scene"));
        using var log = new Log(toStderr: true) { Keep = false };
        var dataDir = cmd.GetString("--data-dir");
        ISettingsStore settings = dataDir == null ? new MemorySettingsStore() : new FileSettingsStore(dataDir, log);
        var options = new WindowOptions { Width = w, Height = h, MaxFrames = frames, FixedStep = 1f / 60f, ScreenshotPath = output };
        return WindowHost.Run(build, options, log, settings, seed, dataDir);
    }
}
