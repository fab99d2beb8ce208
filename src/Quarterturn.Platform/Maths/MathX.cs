using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Quarterturn.Platform;

/// <summary>Small maths helpers in the game's conventions.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>
    /// The rotation of the Euler triple (x, y, z) in degrees: first z about z, then x about x,
    /// then y about y (all about the parent's axes).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static float Clamp01(float t) =>
        t < 0f ? 0f
        : t > 1f ? 1f
        : float.IsNaN(t) ? 0f
        : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Component-wise lerp of two quaternions (t clamped) along the shorter way, then normalised.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        // q and −q are the same rotation; lerping towards the far one turns the long way round
        // (and through zero for exact opposites).
        if (Quaternion.Dot(a, b) < 0)
            b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t
        );
        return Quaternion.Normalize(q);
    }

    /// <summary>Nearest integer, halves to even (0.5 → 0, 1.5 → 2, −0.5 → 0).</summary>
    public static float Round(float v) =>
        // The native build targets processors without SSE4.1, where MathF.Round is a call into
        // software rounding; the instruction rounds to nearest even too, so both give the same bits.
        Sse41.IsSupported
            ? Sse41.RoundToNearestIntegerScalar(Vector128.CreateScalarUnsafe(v)).ToScalar()
            : MathF.Round(v, MidpointRounding.ToEven);

    public static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
}
