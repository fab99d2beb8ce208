using Quarterturn.Backend;
using Quarterturn.Cli;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using Quarterturn.Scenes;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn [play]</c>: the game window, settings and log in the data folder. The debug
/// options <c>--position</c> and <c>--log-…</c> (see <see cref="PlayProbe"/>) work on the game
/// scene only, but for the pointer lines of <c>--log-input</c>.
/// </summary>
internal static class PlayVerb
{
    public static int Run(CommandLine cmd)
    {
        return Open(cmd, cmd.GetString("--scene"));
    }

    /// <summary>Opens the named scene (null: the game) in the window, as play does.</summary>
    public static int Open(CommandLine cmd, string? sceneName)
    {
        sceneName ??= SceneCatalog.DefaultName;
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var build = SceneCatalog.Get(sceneName);
        var seed = cmd.GetInt("--seed", Environment.TickCount);
        var position = PlayProbe.ParsePosition(cmd.GetString("--position"));
        var channels = new PlayProbe.Channels(
            cmd.Has("--log-input"),
            cmd.Has("--log-layout"),
            cmd.Has("--log-state"),
            cmd.Has("--log-snapshot")
        );
        if ((position != null || channels.Layout || channels.State || channels.Snapshot) && sceneName != "game")
            throw new UsageException("--position, --log-layout, --log-state and --log-snapshot need the game scene");

        var folders = Folders(cmd);
        // Asked before any file is opened: without a window, the one line says so and nothing else.
        if (!DisplayCheck.Passes())
            return 1;
        using var log = new Log(toStderr: true) { Keep = false };
        if (folders.State != null)
            log.OpenFile(Path.Combine(folders.State, "quarterturn.log"));
        if (folders.InMemory)
            log.Info(folders.Describe() + "; nothing there is kept after this run");
        ISettingsStore settings =
            folders.Config != null
                ? new FileSettingsStore(folders.Config, log, folders.Home)
                : new MemorySettingsStore { Problem = "no home folder to save in" };
        var options = new WindowOptions
        {
            Width = w,
            Height = h,
            LogInput = channels.Input,
            Dev = cmd.Has("--dev"),
            ReducedMotion = cmd.Has("--reduced-motion"),
            ExplicitSize = cmd.GetString("--window") != null,
            Remember = sceneName == "game",
        };
        if (sceneName == "game" && (position != null || channels.Any))
        {
            PlayProbe? probe = null;
            build = ctx =>
            {
                var game = SceneCatalog.BuildGameHandle(ctx);
                probe = new PlayProbe(game, position, channels);
                return game.Scene;
            };
            options.BeforeTick = _ => probe?.BeforeTick();
            options.AfterTick = frame => probe?.AfterTick(frame);
            options.AfterFrame = frame => probe?.AfterFrame(frame);
        }
        return WindowHost.Run(build, options, log, settings, seed, folders.State);
    }

    /// <summary>The folders from --data-dir (a folder, or none yet; see <see cref="CommandLine.GetFolder"/>), else
    /// from the environment.</summary>
    public static AppFolders Folders(CommandLine cmd) => AppFolders.Choose(cmd.GetFolder("--data-dir"));
}
