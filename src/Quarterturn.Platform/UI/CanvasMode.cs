namespace Quarterturn.Platform;

/// <summary>Whether a <see cref="Canvas"/> covers the window or lies in the 3-D world.</summary>
public enum CanvasMode
{
    ScreenSpace,
    WorldSpace,
}
