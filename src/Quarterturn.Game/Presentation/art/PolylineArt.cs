using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Art;

/// <summary>
/// A line through points given in the image's own frame (canvas units from its bottom-left
/// corner): the statistics' chart of the last scores. Each stretch is a thin turned rectangle, a
/// little longer than the stretch so that the joints close.
/// </summary>
public sealed class PolylineArt : VectorArt
{
    private readonly Vector2[] _points;

    public PolylineArt(int capacity) => _points = new Vector2[capacity];

    /// <summary>How many of the points are drawn.</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, Count);

    public float Thickness { get; init; } = 3;

    /// <summary>Takes the points to draw (as many as the capacity at most).</summary>
    public void Set(ReadOnlySpan<Vector2> points)
    {
        Count = Math.Min(points.Length, _points.Length);
        points[..Count].CopyTo(_points);
    }

    public override void Paint(IVectorPainter painter, Rect r, Color c)
    {
        var origin = new Vector2(r.X, r.Y);
        for (var i = 1; i < Count; i++)
        {
            var (a, b) = (origin + _points[i - 1], origin + _points[i]);
            var d = b - a;
            var length = d.Length();
            if (length <= 0)
                continue;
            painter.RotatedRectangle((a + b) / 2, new Vector2(length + Thickness, Thickness), MathF.Atan2(d.Y, d.X), c);
        }
    }
}
