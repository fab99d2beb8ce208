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

    /// <summary>A picture of the window the game asked for and the backend has not taken yet.</summary>
    public PictureRequest? PendingPicture { get; private set; }

    /// <summary>Asks the backend for a picture of the next frame drawn (a later request replaces an
    /// earlier one not yet taken). Without a window nobody takes it.</summary>
    public void RequestPicture(PictureRequest request) => PendingPicture = request;

    /// <summary>The backend takes the request it is about to fulfil.</summary>
    public PictureRequest? TakePictureRequest()
    {
        var request = PendingPicture;
        PendingPicture = null;
        return request;
    }

    /// <summary>Reported by the backend once, before the window closes.</summary>
    public void ReportQuitting() => Quitting?.Invoke();
}

/// <summary>
/// A picture of the window to save: <paramref name="Caption"/> is written on a strip under it;
/// <paramref name="Done"/> hears the file written (or why none was) on the frame thread.
/// </summary>
public sealed record PictureRequest(string? Folder, string FileStem, string Caption, Action<FileResult> Done);
