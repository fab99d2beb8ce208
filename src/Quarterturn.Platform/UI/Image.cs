namespace Quarterturn.Platform;

/// <summary>A coloured shape filling its rectangle.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle as a fraction of the shorter side (0..0.5).</summary>
    public float Roundness = 0.2f;
}
