/*
 * Checks MathX against System.Numerics and hand-worked values. Rotations are judged by their
 * effect, not by their components: Near compares the points they produce, and Same compares two
 * quaternions directly. MathX.Euler takes degrees while Numerics takes radians, hence the Deg2Rad
 * factors on the expected side.
 */
using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class MathXTests
{
    /// <summary>
    /// The tolerance is needed because a quarter turn in floats leaves tiny remainders where the
    /// exact result has zeros.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // Euler triple → where the local x, y and z axes end up (the six faces of the cube).
    [Theory]
    [InlineData("Front", -90, 0, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)]
    [InlineData("Down", 180, 0, 0, 1, 0, 0, 0, -1, 0, 0, 0, -1)]
    [InlineData("Back", -90, 0, 180, -1, 0, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData("Up", 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1)]
    [InlineData("Left", -90, 0, 90, 0, 0, -1, -1, 0, 0, 0, 1, 0)]
    [InlineData("Right", -90, 0, -90, 0, 0, 1, 1, 0, 0, 0, 1, 0)]
    public void EulerTurnsZThenXThenY(
        string face,
        float x,
        float y,
        float z,
        float xx,
        float xy,
        float xz,
        float yx,
        float yy,
        float yz,
        float zx,
        float zy,
        float zz
    )
    {
        // The name only labels the case in the test output.
        _ = face;
        var q = MathX.Euler(x, y, z);
        // For Left (-90, 0, 90), the z turn takes +x to +y, and the x turn then takes +y to -z,
        // which gives the expected (0, 0, -1).
        Near(new Vector3(xx, xy, xz), Vector3.Transform(Vector3.UnitX, q));
        Near(new Vector3(yx, yy, yz), Vector3.Transform(Vector3.UnitY, q));
        Near(new Vector3(zx, zy, zz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void EulerAppliesYLast()
    {
        // All three angles at once tell the order apart: z, then x, then y.
        var q = MathX.Euler(30, 50, 70);
        // The innermost Transform acts first, and each turn is about a fixed world axis.
        var stepwise = Vector3.Transform(
            Vector3.Transform(
                Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 70 * MathX.Deg2Rad)),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathX.Deg2Rad)
            ),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 50 * MathX.Deg2Rad)
        );
        Near(stepwise, Vector3.Transform(Vector3.UnitX, q));
        Near(stepwise, Vector3.Transform(Vector3.UnitX, MathX.Euler(new Vector3(30, 50, 70))));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void LerpsClampTheirParameter(float t, float clamped)
    {
        // With t = 0.25 this expects 2 + 8 × 0.25 = 4, and with t = 3 the end value 10. NaN has to
        // give the start value 2, although Math.Clamp would let NaN through.
        Assert.Equal(2 + 8 * clamped, MathX.Lerp(2f, 10f, t), 5);
        Near(
            new Vector3(1, 2, 3) + new Vector3(4, -8, 2) * clamped,
            MathX.Lerp(new Vector3(1, 2, 3), new Vector3(5, -6, 5), t)
        );
        var c = MathX.Lerp(new Color(0, 1, 0.5f, 0), new Color(1, 0, 0.5f, 1), t);
        // One channel rises, one falls, one is equal at both ends and must stay 0.5, and the
        // fourth is blended like the others.
        Assert.Equal(new Color(clamped, 1 - clamped, 0.5f, clamped), c);
    }

    [Fact]
    public void QuaternionLerpIsNormalisedAndClamped()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var mid = MathX.Lerp(a, b, 0.5f);
        // Mixing the components of two rotations 90° apart gives a length of about 0.92 at the
        // halfway point, so a length of 1 shows that the result was normalised.
        Assert.Equal(1f, mid.Length(), 5);
        Near(
            Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)),
            Vector3.Transform(Vector3.UnitX, mid)
        );
        Same(b, MathX.Lerp(a, b, 2f));
        Same(a, MathX.Lerp(a, b, -1f));
    }

    [Theory]
    [InlineData(350f, -5f)] // stored with w < 0: halfway is a small turn back, not 175°
    [InlineData(-200f, 80f)]
    [InlineData(360f, 0f)] // −identity: the same rotation all the way
    public void QuaternionLerpTakesTheShorterWay(float toDegrees, float halfwayDegrees)
    {
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, toDegrees * MathX.Deg2Rad);
        // A turn of -200° ends where 160° does, so the shorter way passes through 80°, not -100°.
        var mid = MathX.Lerp(Quaternion.Identity, b, 0.5f);
        Same(Quaternion.CreateFromAxisAngle(Vector3.UnitY, halfwayDegrees * MathX.Deg2Rad), mid);
        Same(b, MathX.Lerp(Quaternion.Identity, b, 1f));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The threshold
    /// lets the two differ by about half a degree.
    /// </summary>
    private static void Same(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(0.49f, 0f)]
    [InlineData(-2.51f, -3f)]
    public void RoundTakesHalvesToEven(float v, float expected)
    {
        // Rounding halves away from zero would turn 2.5 into 3 and -0.5 into -1. A negative zero
        // still passes, since it compares equal to 0.
        Assert.Equal(expected, MathX.Round(v));
        Assert.Equal(new Vector3(expected, expected, expected), MathX.Round(new Vector3(v, v, v)));
    }
}
