/*
 * Builds a right-facing loudspeaker from overlapping filled shapes, then adds two arc waves
 * centred on its mouth, all in the caller's colour.
 */
using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Art;

/// <summary>The music switch's loudspeaker with two sound waves.</summary>
public sealed class SpeakerArt : VectorArt
{
    public static readonly SpeakerArt Instance = new();

    public override void Paint(IVectorPainter painter, Rect r, Color c)
    {
        var s = MathF.Min(r.Width, r.Height);
        painter.RoundedRectangle(Part(r, 0.06f, 0.35f, 0.30f, 0.65f), 0.05f * s, c);
        painter.Quad(At(r, 0.28f, 0.35f), At(r, 0.50f, 0.13f), At(r, 0.50f, 0.87f), At(r, 0.28f, 0.65f), c);
        // Straddles the cone's wide edge at 0.50, so its round ends cover the sharp corners at
        // 0.13 and 0.87.
        painter.RoundedRectangle(Part(r, 0.46f, 0.12f, 0.54f, 0.88f), 0.04f * s, c);
        var centre = At(r, 0.50f, 0.5f);
        // The bands span 0.15 to 0.22 and 0.31 to 0.38 of the shorter side, leaving a 0.09 gap.
        Wave(painter, centre, 0.15f * s, 0.07f * s, 0.75f, c);
        Wave(painter, centre, 0.31f * s, 0.07f * s, 0.8f, c);
    }

    /// <summary>A sound wave: an arc band with round ends.</summary>
    private static void Wave(
        IVectorPainter painter,
        Vector2 centre,
        float radius,
        float thickness,
        float halfAngle,
        Color c
    )
    {
        painter.Arc(centre, radius, radius + thickness, -halfAngle, halfAngle, c);
        // Halfway across the band, so each end dot, of radius thickness / 2, just reaches both its
        // edges.
        var mid = radius + thickness / 2;
        foreach (var a in stackalloc[] { -halfAngle, halfAngle })
            painter.Ellipse(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * mid, new Vector2(thickness / 2), c);
    }
}
