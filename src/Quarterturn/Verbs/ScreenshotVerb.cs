using Game;
using Quarterturn.Backend;
using Quarterturn.Cli;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using Quarterturn.Scenes;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn screenshot --out FILE.png</c>: renders N frames of 1/60 s (no input) and saves
/// the last one. Settings stay in memory unless --data-dir is given, so a capture never touches
/// the player's files. For the game scene, <c>--position P</c> sets the board after the scene has
/// started, each <c>--swipe P:D:X:Y</c> is then played through the controller to the end of its
/// turn, and <c>--dump FILE.json</c> writes where the last frame shows each visible sticker.
/// </summary>
internal static class ScreenshotVerb
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(CommandLine cmd)
    {
        var output = cmd.GetPath("--out", "a file") ?? throw new UsageException("screenshot needs --out FILE.png");
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"bad value '{output}' for --out (expected a .png file)");
        CheckWritable(output, "--out");
        var dump = cmd.GetPath("--dump", "a file");
        if (dump != null && !dump.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"bad value '{dump}' for --dump (expected a .json file)");
        if (dump != null)
            CheckWritable(dump, "--dump");
        var frames = cmd.GetInt("--frames", 30, 1, 100_000);
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var seed = cmd.GetInt("--seed", 1);
        var sceneName = cmd.GetString("--scene") ?? SceneCatalog.DefaultName;
        var build = SceneCatalog.Get(sceneName);
        var position = PlayProbe.ParsePosition(cmd.GetString("--position"));
        var swipes = ParseSwipes(cmd.GetAll("--swipe"));
        var wantsGame = dump != null || position != null || swipes.Count > 0 || cmd.Has("--tutorial-seen");
        if (wantsGame && sceneName != "game")
            throw new UsageException(
                $"--dump, --position, --swipe and --tutorial-seen need the game scene, not '{sceneName}'"
            );

        var dataDir = cmd.GetString("--data-dir") != null ? PlayVerb.Folders(cmd).Config : null;
        if (!DisplayCheck.Passes())
            return 1;
        using var log = new Log(toStderr: true) { Keep = false };
        ISettingsStore settings = dataDir == null ? new MemorySettingsStore() : new FileSettingsStore(dataDir, log);
        if (cmd.Has("--tutorial-seen"))
            settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var options = new WindowOptions
        {
            Width = w,
            Height = h,
            MaxFrames = frames,
            FixedStep = FrameSeconds,
            ScreenshotPath = output,
            ReducedMotion = cmd.Has("--reduced-motion"),
        };

        GameScene? game = null;
        var dumpFailed = false;
        if (sceneName == "game")
        {
            build = ctx => (game = SceneCatalog.BuildGameHandle(ctx)).Scene;
            options.AfterTick = frame =>
            {
                if (frame == 1)
                    SetUpBoard(game!, position, swipes);
            };
            if (dump != null)
                options.AfterFrame = frame =>
                {
                    if (frame == frames)
                        dumpFailed = !WriteDump(game!, dump, log);
                };
        }
        var code = WindowHost.Run(build, options, log, settings, seed, dataDir);
        return code == 0 && dumpFailed ? 1 : code;
    }

    // Said before rendering rather than after: a file where a folder must be, or a folder where the file goes.
    private static void CheckWritable(string path, string option)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            throw new UsageException($"bad value '{path}' for {option}: it is a folder");
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir))
                return;
            if (File.Exists(dir))
                throw new UsageException($"bad value '{path}' for {option}: {dir} is a file, not a folder");
        }
    }

    private static List<Simulator.SwipeCommand> ParseSwipes(IReadOnlyList<string> texts)
    {
        var result = new List<Simulator.SwipeCommand>(texts.Count);
        try
        {
            foreach (var t in texts)
                result.Add(Simulator.ParseSwipe(t));
        }
        catch (FormatException e)
        {
            throw new UsageException("bad value for --swipe: " + e.Message);
        }
        return result;
    }

    /// <summary>After the first tick (the scene has started): the board, then each swipe to the end of its
    /// turn.</summary>
    private static void SetUpBoard(
        GameScene game,
        Dictionary<char, int[]>? position,
        List<Simulator.SwipeCommand> swipes
    )
    {
        if (position != null)
            BoardNotation.Apply(game.Controller, position);
        var driver = new GameDriver(game, FrameSeconds);
        foreach (var swipe in swipes)
            driver.Play(swipe.Move);
    }

    private static bool WriteDump(GameScene game, string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            File.WriteAllText(full, StickerDump.ToJson(game));
            log.Info("Dump: " + path);
            return true;
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            log.Info("Dump: cannot write " + path + ": " + e.Message);
            return false;
        }
    }
}
