using Quarterturn.Platform;

/// <summary>
/// The scene's outside services: the analytics layer and the social SDK. Pumps the SDK on the
/// frame loop and hands it the window's visibility.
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
    }

    private void OnWindowVisibility(bool visible) => (Social as IFrameLoopSdk)?.SetGameShown(visible);

    protected override void Update() => (Social as IFrameLoopSdk)?.Pump();
}
