namespace Quarterturn.Platform;

/// <summary>A coloured shape, or a picture, filling its rectangle.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>A picture drawn in the image's colour instead of <see cref="Shape"/> when set.</summary>
    public VectorArt? Art;

    /// <summary>Corner radius of a rounded rectangle as a fraction of the shorter side (0..0.5).</summary>
    public float Roundness = 0.2f;
}
