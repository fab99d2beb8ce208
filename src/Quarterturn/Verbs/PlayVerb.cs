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
/// whenever a turn has ended, so a script driving the pointer can see what its drag did.
/// </summary>
internal static class PlayVerb
{
    public static int Run(CommandLine cmd)
    {
        cmd.Accept("--window", "--data-dir", "--scene", "--seed", "--log-input");
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var sceneName = cmd.GetString("--scene") ?? SceneCatalog.DefaultName;
        var build = SceneCatalog.Get(sceneName);
        var seed = cmd.GetInt("--seed", Environment.TickCount);
        var dataDir = cmd.GetString("--data-dir") ?? FileSettingsStore.DefaultFolder();
        using var log = new Log(toStderr: true) { Keep = false };
        log.OpenFile(Path.Combine(dataDir, "quarterturn.log"));
        var settings = new FileSettingsStore(dataDir, log);
        var options = new WindowOptions { Width = w, Height = h, LogInput = cmd.Has("--log-input") };
        if (options.LogInput && sceneName == "game")
        {
            GameScene? game = null;
            var turning = false;
            build = ctx => (game = SceneCatalog.BuildGameScene(ctx)).Scene;
            options.AfterTick = frame =>
            {
                var rotating = game!.Controller.IsRotate;
                if (frame == 1 || (turning && !rotating)) Console.Out.WriteLine("input: board " + BoardNotation.Read(game.Controller));
                turning = rotating;
            };
        }
        return WindowHost.Run(build, options, log, settings, seed, dataDir);
    }
}
