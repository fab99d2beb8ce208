using Quarterturn.Platform;

/// <summary>The social-network SDK, as the game calls it.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialising; calls <paramref name="onInitComplete"/> once when done, and
    /// <paramref name="onVisibilityChange"/> whenever it hides (false) or shows (true) the game.</summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChange, string? authResponse);

    void ActivateApp();
}

/// <summary>
/// Our stand-in for the social-network SDK: initialising completes on the next frame of the
/// frame loop (or fails, when told to), the activation report goes to the log, and the
/// visibility callback follows the window being hidden or shown again.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly Log _log;
    private Action? _pendingInit;
    private Action<bool>? _visibility;

    public LocalSocialSdk(Log log, bool failInit = false)
    {
        _log = log;
        FailInit = failInit;
    }

    public bool FailInit { get; set; }
    public bool IsInitialized { get; private set; }
    public int ActivationCount { get; private set; }
    public int InitCalls { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChange, string? authResponse)
    {
        InitCalls++;
        _visibility = onVisibilityChange;
        _pendingInit = onInitComplete;
    }

    public void ActivateApp()
    {
        ActivationCount++;
        _log.Info("Social SDK: app activation reported");
    }

    /// <summary>Called once per frame on the frame loop: finishes a pending initialisation.</summary>
    public void Pump()
    {
        if (_pendingInit == null) return;
        var done = _pendingInit;
        _pendingInit = null;
        IsInitialized = !FailInit;
        done();
    }

    /// <summary>The window was hidden or shown again.</summary>
    public void SetGameShown(bool shown) => _visibility?.Invoke(shown);
}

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

    private void OnWindowVisibility(bool visible) => (Social as LocalSocialSdk)?.SetGameShown(visible);

    protected override void Update() => (Social as LocalSocialSdk)?.Pump();
}
