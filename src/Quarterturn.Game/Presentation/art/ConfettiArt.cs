using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Art;

/// <summary>A confetti icon: scattered paper bits in shades of the colour.</summary>
public sealed class ConfettiArt : VectorArt
{
    public static readonly ConfettiArt Instance = new();

    // Where each bit lies in the unit square, how it is turned, how much lighter or darker it is,
    // and whether it is a dot rather than a strip.
    private static readonly (float U, float V, float Angle, float Shade, bool Round)[] Pieces =
    {
        (0.20f, 0.78f, 0.5f, 1.00f, false),
        (0.48f, 0.86f, -0.4f, 0.80f, true),
        (0.78f, 0.72f, 1.1f, 1.15f, false),
        (0.30f, 0.46f, -1.0f, 0.85f, true),
        (0.62f, 0.50f, 0.3f, 1.00f, false),
        (0.18f, 0.18f, 0.9f, 1.10f, false),
        (0.50f, 0.20f, -0.2f, 0.90f, true),
        (0.82f, 0.26f, -0.8f, 0.75f, false),
    };

    public override void Paint(IVectorPainter painter, Rect r, Color c)
    {
        var s = MathF.Min(r.Width, r.Height);
        foreach (var (u, v, angle, shade, round) in Pieces)
        {
            // Shaded on the 8-bit channels the window draws, so a bit never rounds back to the plain colour.
            var col = Color.FromRgb(Shade(c.R, shade), Shade(c.G, shade), Shade(c.B, shade)) with
            {
                A = c.A,
            };
            if (round)
                painter.Ellipse(At(r, u, v), new Vector2(0.07f * s), col);
            else
                painter.RotatedRectangle(At(r, u, v), new Vector2(0.20f * s, 0.09f * s), angle, col);
        }
    }

    private static int Shade(float channel, float f) => Math.Clamp((int)(Color.Channel8(channel) * f), 0, 255);
}
