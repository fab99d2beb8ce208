using System.Numerics;
using Game;
using Quarterturn.Game.Audio;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>
/// A recorded game shown in a game scene of its own, on its own board: the player's game, saved
/// game, settings, best score, analytics, history and replays are never reached from here. It
/// reads the player's colours, volumes and sound switch once (into a store of its own, so nothing
/// it does is written back) and leaves on Esc or "Back to my game".
/// </summary>
public sealed class WatchScene
{
    // The settings a watched game shows as the player has them.
    private static readonly string[] ReadKeys =
    {
        Palette.SettingKey,
        GameAudio.MusicVolumeKey,
        GameAudio.EffectsVolumeKey,
        UIController.SoundKey,
        UIController.RecordKey,
        Localization.GameTexts.SettingKey,
    };

    private WatchScene(GameScene game) => Game = game;

    public GameScene Game { get; }
    public ReplayPlayer Player => Game.Player!;

    /// <summary>The player asked to go back (Esc, the button).</summary>
    public bool HasLeft { get; private set; }

    /// <summary>Raised once when the player asks to go back.</summary>
    public event Action? Left;

    /// <summary>A copy of the settings a watched game reads; writes to it stay in it.</summary>
    public static MemorySettingsStore ReadOnlyCopy(ISettingsStore player)
    {
        var copy = new MemorySettingsStore();
        foreach (var key in ReadKeys)
            if (player.HasKey(key))
                copy.SetInt(key, player.GetInt(key, 0));
        copy.SetInt(CubeController.ViewedTutorialKey, 1);
        return copy;
    }

    /// <summary>Builds the scene (not started) for <paramref name="file"/>.</summary>
    public static WatchScene Build(
        ReplayFile file,
        ISettingsStore player,
        Log log,
        Vector2 screenSize,
        string? systemLocale = null
    )
    {
        var game = GameScene.Build(
            new GameSceneOptions
            {
                Seed = file.Seed,
                Settings = ReadOnlyCopy(player),
                Log = log,
                ScreenSize = screenSize,
                Analytics = new SilentAnalytics(),
                Watching = true,
                SystemLocale = systemLocale,
            }
        );
        var watch = new WatchScene(game);
        game.Screen.BackButton!.AddListener(watch.Leave);
        game.ScreenLayers.Game.On(Input.GameAction.Close, watch.Leave);
        return watch;
    }

    /// <summary>Starts the scene and the replay in it (its touch cells exist after the first frame).</summary>
    public void Start(ReplayFile file)
    {
        Game.Scene.Start();
        Game.Scene.Tick(0);
        using (Game.Scene.MakeCurrent())
            Player.Begin(file);
    }

    public void Leave()
    {
        if (HasLeft)
            return;
        HasLeft = true;
        Left?.Invoke();
    }
}

/// <summary>Analytics for a scene that is not the player's game: every event is dropped.</summary>
public sealed class SilentAnalytics : IAnalytics
{
    public int Dropped { get; private set; }

    public void ProgressionEvent(string status, string level, string subLevel, int score) => Dropped++;

    public void DesignEvent(string eventId, string eventValue) => Dropped++;
}
