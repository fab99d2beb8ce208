/// <summary>The social-network SDK, as the game calls it.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialising; calls <paramref name="onInitComplete"/> once when done, and
    /// <paramref name="onVisibilityChange"/> whenever it hides (false) or shows (true) the game.</summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChange, string? authResponse);

    void ActivateApp();
}
