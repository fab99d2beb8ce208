namespace Quarterturn.Platform;

/// <summary>
/// What the window tells the game about the application: the window was hidden (minimised or
/// lost focus) or shown again, and the application is about to close.
/// </summary>
public sealed class AppEvents
{
    public bool IsVisible { get; private set; } = true;

    public event Action<bool>? VisibilityChanged;
    public event Action? Quitting;

    /// <summary>Raised, on any thread, when something off the frame changed what the screen shows (a save
    /// failed or worked again): a window that sleeps draws a frame.</summary>
    public event Action? FrameWanted;

    /// <summary>Asks for a frame from any thread.</summary>
    public void RequestFrame() => FrameWanted?.Invoke();

    /// <summary>Reported by the backend when the window is minimised or restored, or loses or regains focus.</summary>
    public void ReportVisibility(bool visible)
    {
        if (visible == IsVisible)
            return;
        IsVisible = visible;
        VisibilityChanged?.Invoke(visible);
    }

    /// <summary>Reported by the backend once, before the window closes.</summary>
    public void ReportQuitting() => Quitting?.Invoke();
}
