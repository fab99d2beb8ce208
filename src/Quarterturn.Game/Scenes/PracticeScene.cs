using System.Numerics;
using Game;
using Quarterturn.Game.Input;
using Quarterturn.Game.Replays;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// "Show the tutorial again" on a practice board of its own: a fresh game in a scene of its own
/// whose first-time tutorial runs again, in the player's colours, volumes and language (read
/// once, written nowhere). The player's game, saved game, best, analytics and history are never
/// reached. It ends by itself after the tutorial's last swipe, or on Esc or "Back to my game".
/// </summary>
public sealed class PracticeScene
{
    private PracticeScene(GameScene game) => Game = game;

    public GameScene Game { get; }

    public bool HasLeft { get; private set; }

    /// <summary>Turns played on the practice board.</summary>
    public int Turns { get; private set; }

    /// <summary>Raised once when the practice ends.</summary>
    public event Action? Left;

    public static PracticeScene Build(
        ISettingsStore player,
        Log log,
        Vector2 screenSize,
        int seed,
        string? systemLocale = null
    )
    {
        var game = GameScene.Build(
            new GameSceneOptions
            {
                Seed = seed,
                Settings = WatchScene.ReadOnlyCopy(player),
                Log = log,
                ScreenSize = screenSize,
                Analytics = new SilentAnalytics(),
                Practice = true,
                SystemLocale = systemLocale,
            }
        );
        var practice = new PracticeScene(game);
        game.Screen.BackButton!.AddListener(practice.Leave);
        game.ScreenLayers.Game.On(GameAction.Close, practice.Leave);
        // The tutorial's last swipe: once its turn has ended, the player's game comes back.
        game.Controller.TurnEnded += () =>
        {
            practice.Turns++;
            if (!game.Controller.IsShowTutorial)
                practice.Leave();
        };
        return practice;
    }

    /// <summary>Starts the practice game with the tutorial from its first swipe.</summary>
    public void Start()
    {
        Game.Scene.Start();
        Game.Scene.Tick(0);
        using (Game.Scene.MakeCurrent())
            Game.Controller.ReplayTutorial();
    }

    public void Leave()
    {
        if (HasLeft)
            return;
        HasLeft = true;
        Left?.Invoke();
    }
}
