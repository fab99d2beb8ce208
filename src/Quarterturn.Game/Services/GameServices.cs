using Quarterturn.Platform;

/// <summary>
/// The scene's outside services: the analytics layer and the social SDK. Pumps the SDK on the
/// frame loop and hands it the window's visibility; a hidden window also holds a pause of its own.
/// </summary>
public sealed class GameServices : Component
{
    public IAnalytics Analytics = null!;
    public ISocialSdk Social = null!;

    /// <summary>Local stand-ins that keep everything in memory and the log.</summary>
    public static GameServices Local(Scene scene)
    {
        var o = scene.CreateObject("Services");
        var s = o.AddComponent<GameServices>();
        s.Analytics = new LocalAnalytics(scene.Log);
        s.Social = new LocalSocialSdk(scene.Log);
        return s;
    }

    protected override void Awake()
    {
        Scene.App.VisibilityChanged += OnWindowVisibility;
        // Nothing moves on while the application closes; what must finish does so in a scope of its own.
        Scene.App.Quitting += () => Clock.Hold(PauseReason.Quitting);
    }

    private void OnWindowVisibility(bool visible)
    {
        Clock.Set(PauseReason.HiddenWindow, !visible);
        (Social as IFrameLoopSdk)?.SetGameShown(visible);
    }

    protected override void Update() => (Social as IFrameLoopSdk)?.Pump();
}
