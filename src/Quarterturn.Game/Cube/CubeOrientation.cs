using System.Numerics;

namespace Game;

/// <summary>The orientations a piece can take: the 24 quarter-turn rotations of the cube.</summary>
public static class CubeOrientation
{
    private const float HalfSqrt2 = 0.70710677f; // √½ as a float

    /// <summary>
    /// The quarter-turn rotation nearest to <paramref name="q"/>, which must be one up to rounding
    /// errors: the unit quaternions of those rotations have components 0, ±½, ±√½ or ±1 only.
    /// </summary>
    public static Quaternion Snap(Quaternion q) => new(Component(q.X), Component(q.Y), Component(q.Z), Component(q.W));

    private static float Component(float c)
    {
        var bits = BitConverter.SingleToInt32Bits(c);
        var a = BitConverter.Int32BitsToSingle(bits & int.MaxValue);
        if (a < 0.25f)
            return 0f;
        var snapped =
            a < 0.6f ? 0.5f
            : a < 0.85f ? HalfSqrt2
            : 1f;
        return BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(snapped) | (bits & int.MinValue));
    }
}
