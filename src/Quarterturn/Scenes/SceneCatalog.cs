using Quarterturn.Cli;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Services;
using Quarterturn.Platform;

namespace Quarterturn.Scenes;

/// <summary>
/// The scenes the executable can open, by name (<c>--scene NAME</c>). A builder returns a fresh,
/// not yet started <see cref="Scene"/>; the backend sets its screen size, ticks and draws it.
/// </summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Func<SceneContext, Scene>> _builders = new(StringComparer.Ordinal)
    {
        ["game"] = BuildGame,
        ["keyboard-cube"] = ctx => KeyboardCubeScene.Build(ctx.Log, ctx.Settings, ctx.ScreenSize).Scene,
        ["grid-cell"] = ctx => GridCellScene.Build(ctx.Log, ctx.Settings, ctx.ScreenSize).Scene,
    };

    /// <summary>The scenes <c>quarterturn prototype NAME</c> opens; they are not part of the game's flow.</summary>
    public static readonly string[] PrototypeNames = { "keyboard-cube", "grid-cell" };

    private static Scene BuildGame(SceneContext ctx) => BuildGameHandle(ctx).Scene;

    /// <summary>The game scene with its handle, for tools that reach into its parts (the play verb's debug
    /// output).</summary>
    public static GameScene BuildGameHandle(SceneContext ctx)
    {
        var analyticsPath = ctx.DataDir == null ? null : Path.Combine(ctx.DataDir, LocalAnalytics.FileName);
        return GameScene.Build(
            new GameSceneOptions
            {
                Seed = ctx.Seed,
                Settings = ctx.Settings,
                Log = ctx.Log,
                ScreenSize = ctx.ScreenSize,
                Dev = ctx.Dev,
                SystemLocale = Language.EnvironmentLocale(Environment.GetEnvironmentVariable),
                ReducedMotion = ctx.ReducedMotion,
                RecordReplays = true,
                Version = $"{BuildInfo.Version} (commit {BuildInfo.Commit})",
                HintDeadline = HintController.WindowDeadline,
                ReplayFolder = ctx.DataDir == null ? null : Path.Combine(ctx.DataDir, "replays"),
                HistoryFolder = ctx.DataDir,
                PictureFolder = Quarterturn.Platform.PictureFolder.Resolve(),
                // Without a state folder the game and its undo history live in memory for this run.
                GameFile = ctx.DataDir == null ? new MemoryGameFile() : new FileGameFile(ctx.DataDir, ctx.Log),
                Analytics = new LocalAnalytics(ctx.Log, analyticsPath, keepInMemory: false),
            }
        );
    }

    /// <summary>The scene opened when none is named.</summary>
    public static string DefaultName { get; set; } = "game";

    public static IEnumerable<string> Names => _builders.Keys;

    /// <summary>Adds a scene by name (the test host adds the scene its window tests draw).</summary>
    internal static void Register(string name, Func<SceneContext, Scene> build) => _builders[name] = build;

    public static Func<SceneContext, Scene> Get(string? name)
    {
        name ??= DefaultName;
        if (_builders.TryGetValue(name, out var b))
            return b;
        throw new UsageException($"unknown scene '{name}' (known: {string.Join(", ", _builders.Keys)})");
    }
}
