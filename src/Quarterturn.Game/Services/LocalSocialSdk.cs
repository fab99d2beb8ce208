using Quarterturn.Platform;

/// <summary>
/// Our stand-in for the social-network SDK: initialising completes on the next frame of the
/// frame loop (or fails, when told to), the activation report goes to the log, and the
/// visibility callback follows the window being hidden or shown again.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk, IFrameLoopSdk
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

    /// <summary>Finishes a pending initialisation (once a frame, on the frame loop).</summary>
    public void Pump()
    {
        if (_pendingInit == null)
            return;
        var done = _pendingInit;
        _pendingInit = null;
        IsInitialized = !FailInit;
        done();
    }

    /// <summary>The window was hidden or shown again.</summary>
    public void SetGameShown(bool shown) => _visibility?.Invoke(shown);
}
