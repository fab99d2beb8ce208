using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Art;

/// <summary>
/// A rounded rectangular ring hugging its rectangle: the keyboard cursor on a face cell and the
/// focus mark around a button. Made of four bands and four quarter arcs, so what lies inside
/// stays visible.
/// </summary>
public sealed class RingArt : VectorArt
{
    /// <summary>Band width as a fraction of the rectangle's shorter side.</summary>
    public float Thickness { get; init; } = 0.08f;

    /// <summary>Outer corner radius as a fraction of the shorter side (at least the band width).</summary>
    public float Roundness { get; init; } = 0.22f;

    public static readonly RingArt Cell = new();
    public static readonly RingArt Button = new() { Thickness = 0.07f, Roundness = 0.5f };
    public static readonly RingArt Circle = new() { Thickness = 0.09f, Roundness = 0.5f };

    // Dark rims drawn under the rings, a few units larger and with a wider band, so that a ring
    // stays visible on light and dark stickers alike.
    public static readonly RingArt CellRim = new() { Thickness = 0.13f };
    public static readonly RingArt ButtonRim = new() { Thickness = 0.11f, Roundness = 0.5f };

    public override void Paint(IVectorPainter painter, Rect r, Color c)
    {
        var s = MathF.Min(r.Width, r.Height);
        var t = Thickness * s;
        var radius = MathF.Min(MathF.Max(Roundness * s, t), s / 2);
        float x0 = r.X,
            y0 = r.Y,
            x1 = r.X + r.Width,
            y1 = r.Y + r.Height;
        // The straight bands between the corners.
        painter.Rectangle(new Rect(x0 + radius, y0, r.Width - 2 * radius, t), c);
        painter.Rectangle(new Rect(x0 + radius, y1 - t, r.Width - 2 * radius, t), c);
        painter.Rectangle(new Rect(x0, y0 + radius, t, r.Height - 2 * radius), c);
        painter.Rectangle(new Rect(x1 - t, y0 + radius, t, r.Height - 2 * radius), c);
        var inner = radius - t;
        const float Quarter = MathF.PI / 2;
        painter.Arc(new Vector2(x1 - radius, y1 - radius), inner, radius, 0, Quarter, c);
        painter.Arc(new Vector2(x0 + radius, y1 - radius), inner, radius, Quarter, 2 * Quarter, c);
        painter.Arc(new Vector2(x0 + radius, y0 + radius), inner, radius, 2 * Quarter, 3 * Quarter, c);
        painter.Arc(new Vector2(x1 - radius, y0 + radius), inner, radius, 3 * Quarter, 4 * Quarter, c);
    }
}
