using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>
/// "Watch again" on the Game Over panel of the player's scene: shows the game just finished in a
/// <see cref="WatchScene"/> in this scene's place, and comes back to this scene, untouched, when
/// the player leaves it.
/// </summary>
public sealed class WatchControl : Component
{
    public GameScene Game = null!;
    public Button Watch = null!;

    /// <summary>The scene being watched, or null.</summary>
    public WatchScene? Current { get; private set; }

    /// <summary>A watch began (tools and tests follow it).</summary>
    public event Action<WatchScene>? Began;

    protected override void Start()
    {
        Watch.Object.SetActive(false);
        Watch.AddListener(() =>
        {
            if (Game.Recorder?.LastFinished is { } last)
                Begin(last);
        });
        Game.Controller.GameStarted += () => Watch.Object.SetActive(false);
        Game.Controller.TurnEnded += () =>
            Watch.Object.SetActive(Game.Controller.IsGameOver && Game.Recorder?.LastFinished != null);
    }

    /// <summary>Shows <paramref name="file"/> in a scene of its own until the player leaves it.</summary>
    public WatchScene Begin(ReplayFile file)
    {
        var locale = Localization.GameTexts.Of(Scene)?.SystemLocale;
        var watch = WatchScene.Build(file, Scene.Settings, Scene.Log, Scene.ScreenSize, locale);
        Current = watch;
        watch.Left += () =>
        {
            if (Scene.Guest == watch.Game.Scene)
                Scene.Guest = null;
            Current = null;
        };
        watch.Start(file);
        Scene.Guest = watch.Game.Scene;
        Began?.Invoke(watch);
        return watch;
    }
}
