namespace Quarterturn.Platform;

/// <summary>Where a <see cref="Text"/> block sits in its rectangle; each line is aligned on its own.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
