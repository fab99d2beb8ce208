namespace Quarterturn.Platform;

/// <summary>
/// Why the game clock stands still. Each is held and released by its one owner; the clock runs
/// only while none is held, so one owner letting go cannot restart time another still stops.
/// </summary>
[Flags]
public enum PauseReason
{
    None = 0,

    /// <summary>A window over the game that stops time while it is open (the help and its kind).</summary>
    Help = 1,

    /// <summary>The application's window is minimised or has lost the focus.</summary>
    HiddenWindow = 2,

    /// <summary>The social-network SDK covers the game with a screen of its own.</summary>
    SocialSdk = 4,

    /// <summary>The application is closing.</summary>
    Quitting = 8,
}
