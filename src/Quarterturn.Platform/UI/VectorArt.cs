using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// A picture an <see cref="Image"/> draws in its rectangle instead of a plain shape (an icon), made
/// of the painter's primitives. Pictures are usually described in the unit square of the rectangle:
/// <see cref="At"/> and <see cref="Part"/> map unit coordinates into it.
/// </summary>
public abstract class VectorArt
{
    /// <summary>Paints the picture filling <paramref name="r"/> in the image's colour <paramref name="c"/>.</summary>
    public abstract void Paint(IVectorPainter painter, Rect r, Color c);

    /// <summary>The point (u, v) of the unit square mapped into <paramref name="r"/>.</summary>
    protected static Vector2 At(Rect r, float u, float v) => new(r.X + u * r.Width, r.Y + v * r.Height);

    /// <summary>The box (u0, v0)–(u1, v1) of the unit square mapped into <paramref name="r"/>.</summary>
    protected static Rect Part(Rect r, float u0, float v0, float u1, float v1) =>
        new(r.X + u0 * r.Width, r.Y + v0 * r.Height, (u1 - u0) * r.Width, (v1 - v0) * r.Height);
}
