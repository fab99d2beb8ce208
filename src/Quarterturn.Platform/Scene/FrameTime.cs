namespace Quarterturn.Platform;

/// <summary>
/// The frame time a window hands to <see cref="Scene.Tick"/>: what the frame really took, but never
/// more than <see cref="MaxSeconds"/>, so a pause (a debugger, a dragged or hidden window) does not
/// jump the game forward. Tests and tools tick fixed steps and need no clamp.
/// </summary>
public static class FrameTime
{
    public const float MaxSeconds = 0.25f;

    public static float Clamp(float measuredSeconds) => MathF.Min(measuredSeconds, MaxSeconds);
}
