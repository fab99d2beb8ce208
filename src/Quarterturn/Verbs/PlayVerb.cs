using Quarterturn.Backend;
using Quarterturn.Cli;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using Quarterturn.Scenes;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn [play]</c>: the game window, settings and log in the data folder. With
/// --log-input the game also prints its board (<c>input: board P</c>) on the first frame and
/// whenever a turn has ended, so a script driving the pointer can see what its drag did. The debug
/// options <c>--position</c>, <c>--log-layout</c> and <c>--log-state</c> (see <see cref="PlayDebug"/>)
/// work on the game scene only.
/// </summary>
internal static class PlayVerb
{
    public static int Run(CommandLine cmd)
    {
        cmd.Accept("--dev", "--window", "--data-dir", "--scene", "--seed", "--log-input", "--log-layout", "--log-state", "--log-snapshot", "--position");
        return Open(cmd, cmd.GetString("--scene"));
    }

    /// <summary>Opens the named scene (null: the game) in the window, as play does.</summary>
    public static int Open(CommandLine cmd, string? sceneName)
    {
        sceneName ??= SceneCatalog.DefaultName;
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var build = SceneCatalog.Get(sceneName);
        var seed = cmd.GetInt("--seed", Environment.TickCount);
        var position = PlayDebug.ParsePosition(cmd.GetString("--position"));
        var logLayout = cmd.Has("--log-layout");
        var logState = cmd.Has("--log-state");
        var debug = position != null || logLayout || logState;
        if (debug && sceneName != "game") throw new UsageException("--position, --log-layout and --log-state need the game scene");

        var folders = Folders(cmd);
        using var log = new Log(toStderr: true) { Keep = false };
        if (folders.State != null) log.OpenFile(Path.Combine(folders.State, "quarterturn.log"));
        if (folders.InMemory) log.Info(folders.Describe() + "; nothing there is kept after this run");
        ISettingsStore settings = folders.Config != null ? new FileSettingsStore(folders.Config, log) : new MemorySettingsStore();
        var options = new WindowOptions { Width = w, Height = h, LogInput = cmd.Has("--log-input"), Dev = cmd.Has("--dev") };
        GameScene? game = null;
        PlayDebug? probe = null;
        if (sceneName == "game" && (debug || options.LogInput))
        {
            build = ctx =>
            {
                game = SceneCatalog.BuildGameHandle(ctx);
                if (debug) probe = new PlayDebug(game, position, logLayout, logState);
                return game.Scene;
            };
        }
        if (debug) options.AfterFrame = frame => probe?.AfterFrame(frame);
        if (options.LogInput && sceneName == "game")
        {
            var turning = false;
            options.AfterTick = frame =>
            {
                var rotating = game!.Controller.IsRotate;
                if (frame == 1 || (turning && !rotating)) Console.Out.WriteLine("input: board " + BoardNotation.Read(game.Controller));
                turning = rotating;
            };
        }
        if (cmd.Has("--log-snapshot"))
        {
            var snapshot = new StateLog();
            var before = options.AfterFrame;
            options.AfterFrame = frame => { before?.Invoke(frame); snapshot.AfterFrame(); };
        }
        return WindowHost.Run(build, options, log, settings, seed, folders.State);
    }

    /// <summary>The folders from --data-dir (which must not be empty), else from the environment.</summary>
    public static AppFolders Folders(CommandLine cmd)
    {
        var dataDir = cmd.GetString("--data-dir");
        if (dataDir != null && string.IsNullOrWhiteSpace(dataDir)) throw new UsageException("--data-dir needs a folder, not an empty name");
        return AppFolders.Choose(dataDir);
    }
}
