using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// Flat filled primitives in an element's frame (y up, canvas units), which the backend turns into
/// triangles. <see cref="VectorArt"/> draws its pictures through them.
/// </summary>
public interface IVectorPainter
{
    void Rectangle(Rect r, Color c);

    /// <summary>A rectangle with corners of <paramref name="radius"/> (clamped to half the shorter side).</summary>
    void RoundedRectangle(Rect r, float radius, Color c);

    void Ellipse(Vector2 centre, Vector2 radii, Color c);

    /// <summary>A band between two radii over an angle range (radians, counter-clockwise).</summary>
    void Arc(Vector2 centre, float inner, float outer, float from, float to, Color c);

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="centre"/>, turned by <paramref
    /// name="angle"/> radians.</summary>
    void RotatedRectangle(Vector2 centre, Vector2 size, float angle, Color c);

    /// <summary>A convex quadrilateral with corners counter-clockwise.</summary>
    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color);
}
