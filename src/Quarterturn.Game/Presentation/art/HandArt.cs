using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Art;

/// <summary>The tutorial's hand pointing up, with a soft dark rim so it stays visible on light and dark stickers
/// alike.</summary>
public sealed class HandArt : VectorArt
{
    public static readonly HandArt Instance = new();

    // Rounded boxes of the unit square (y up): u0, v0, u1, v1 and the corner radius as a fraction
    // of the box's narrower side, drawn in order.
    private static readonly (float U0, float V0, float U1, float V1, float Round)[] Parts =
    {
        (0.36f, 0.40f, 0.54f, 0.98f, 0.5f), // index finger, round tip
        (0.22f, 0.06f, 0.82f, 0.58f, 0.28f), // palm
        (0.53f, 0.38f, 0.68f, 0.66f, 0.5f), // middle finger, folded
        (0.67f, 0.34f, 0.82f, 0.60f, 0.5f), // ring and little fingers, folded
        (0.30f, 0.00f, 0.76f, 0.14f, 0.3f), // wrist
    };

    public override void Paint(IVectorPainter painter, Rect r, Color c)
    {
        var s = MathF.Min(r.Width, r.Height);
        var rim = Color.FromRgb(20, 24, 32, (byte)(Color.Channel8(c.A) * 0.45f));
        Shape(painter, r, rim, 0.035f * s);
        Shape(painter, r, c, 0);
    }

    /// <summary>The hand grown by <paramref name="grow"/> on every side (the rim is the hand grown).</summary>
    private static void Shape(IVectorPainter painter, Rect r, Color c, float grow)
    {
        foreach (var (u0, v0, u1, v1, round) in Parts)
        {
            var box = Part(r, u0, v0, u1, v1);
            box = new Rect(box.X - grow, box.Y - grow, box.Width + 2 * grow, box.Height + 2 * grow);
            painter.RoundedRectangle(box, round * MathF.Min(box.Width, box.Height), c);
        }
        // Thumb: a slanted bar with a round end.
        var thumbBase = At(r, 0.30f, 0.34f);
        var thumbTip = At(r, 0.10f, 0.56f);
        var width = 0.15f * r.Width + 2 * grow;
        var along = thumbTip - thumbBase;
        painter.RotatedRectangle(
            (thumbBase + thumbTip) / 2,
            new Vector2(along.Length(), width),
            MathF.Atan2(along.Y, along.X),
            c
        );
        painter.Ellipse(thumbTip, new Vector2(width / 2), c);
    }
}
