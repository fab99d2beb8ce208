/*
 * Turns the engine's float colours into raylib's byte colours, clamping each channel.
 */
using PColor = Quarterturn.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Quarterturn.Backend;

/// <summary>Conversions between the engine's types and raylib's.</summary>
internal static class RaylibConvert
{
    public static RColor ToRaylib(this PColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 becomes 128, not 127.
    /// </summary>
    public static byte Byte(float v) =>
        (byte)(
            v <= 0 ? 0
            : v >= 1 ? 255
            : (int)(v * 255f + 0.5f)
        );
}
