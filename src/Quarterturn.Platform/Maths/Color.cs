namespace Quarterturn.Platform;

/// <summary>A colour as (r, g, b, a) floats in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Black = new(0, 0, 0, 1);

    /// <summary>From 8-bit channels, e.g. Color.FromRgb(0xF2, 0xB1, 0x79).</summary>
    public static Color FromRgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        int P(int i) => Convert.ToInt32(h.Substring(i, 2), 16);
        return FromRgb(P(0), P(2), P(4), h.Length >= 8 ? P(6) : 255);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>A channel (0..1) as the 8-bit value the window draws: rounded, clamped.</summary>
    public static byte Channel8(float v) =>
        (byte)(
            v <= 0 ? 0
            : v >= 1 ? 255
            : (int)(v * 255f + 0.5f)
        );
}
