namespace Quarterturn.Platform;

/// <summary>The shape an <see cref="Image"/> fills its rectangle with.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}
