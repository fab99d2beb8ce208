using Game;
using Quarterturn.Backend;
using Quarterturn.Cli;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Search;
using Quarterturn.Platform;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn replay [FILE] [--check]</c>: plays a recorded game back in the window (Space
/// pauses, → steps, + and − change the speed, Esc closes) in the player's colours and volumes, or
/// with <c>--check</c> headless, confirming it ends as recorded. Without a FILE it takes the most
/// recent game of the data folder's replays.
/// </summary>
internal static class ReplayVerb
{
    /// <summary>The newest replay of the state folder (the names start with the time they were saved).</summary>
    internal static string MostRecent(AppFolders folders)
    {
        if (folders.State == null)
            throw new UsageException("replay needs a FILE: there is no state folder to find the last game in");
        var folder = Path.Combine(folders.State, "replays");
        string? newest = null;
        try
        {
            newest = Directory.EnumerateFiles(folder, "*" + ReplayRecorder.Extension).Max(StringComparer.Ordinal);
        }
        catch (Exception e) when (SafeFile.IsFileError(e)) { }
        if (newest == null)
            throw new UsageException($"replay needs a FILE: no game has been kept in {folder} yet");
        Console.Error.WriteLine($"replay: the most recent game, {newest}");
        return newest;
    }

    public static int Run(CommandLine cmd)
    {
        var path = cmd.Arguments.Count == 1 ? cmd.Arguments[0] : MostRecent(PlayVerb.Folders(cmd));
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0'))
            throw new UsageException("replay needs a FILE, not an empty name");
        if (cmd.Has("--check"))
            return ReplayCheck.Run(path, Console.Out, Console.Error);
        if (ReplayCheck.Load(path, out var file) is { } problem)
        {
            Console.Error.WriteLine("replay: " + problem);
            return 2;
        }

        var (w, h) = cmd.GetSize("--window", 540, 960);
        using var log = new Log(toStderr: true) { Keep = false };
        // The player's colours and volumes, read once; the replay's scene writes nothing back
        // (no settings, best score, analytics, history or replays).
        var folders = PlayVerb.Folders(cmd);
        ISettingsStore player =
            folders.Config != null
                ? new FileSettingsStore(folders.Config, log, folders.Home)
                : new MemorySettingsStore();
        var settings = WatchScene.ReadOnlyCopy(player);
        WatchScene? watch = null;
        Scene Build(Scenes.SceneContext ctx)
        {
            var locale = Game.Localization.Language.EnvironmentLocale(Environment.GetEnvironmentVariable);
            watch = WatchScene.Build(file!, settings, ctx.Log, ctx.ScreenSize, locale);
            return watch.Game.Scene;
        }
        var options = new WindowOptions
        {
            Width = w,
            Height = h,
            ExplicitSize = cmd.GetString("--window") != null,
            Remember = false,
            // The touch cells exist once the scene has run its first frame.
            AfterTick = frame =>
            {
                if (frame == 1)
                    using (watch!.Game.Scene.MakeCurrent())
                        watch.Player.Begin(file!);
            },
            // Esc or "Back to my game" closes the window: there is no game of the player's here.
            StopWhen = () => watch?.HasLeft == true,
        };
        return WindowHost.Run(Build, options, log, settings, file!.Seed);
    }
}
