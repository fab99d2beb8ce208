using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using PRect = Quarterturn.Platform.Rect;

namespace Quarterturn.Backend;

/// <summary>
/// Emits flat shapes, described in a local frame (y up), as triangles through a transform: either
/// onto the screen (the transform gives pixels with y up; raylib's 2-D space has y down) or into the
/// 3-D world. The same shape code therefore serves screen-space and world-space canvases.
/// Triangles are counter-clockwise in the local frame.
/// </summary>
internal sealed class ShapePainter
{
    private const int CircleSegments = 40;
    private static readonly Vector2[] UnitCircle = BuildCircle(CircleSegments);

    // Curves are cut into segments no farther than this from the true curve, in screen pixels.
    private const float CurveTolerancePixels = 0.3f;

    private Matrix4x4 _m;
    private bool _screen;
    private float _screenHeight;
    private float _pixelsPerUnit = 1;

    /// <summary>Local frame → screen pixels (y up) of a window <paramref name="screenHeight"/> pixels tall.</summary>
    public void BeginScreen(in Matrix4x4 localToScreen, float screenHeight)
    {
        _m = localToScreen;
        _screen = true;
        _screenHeight = screenHeight;
        _pixelsPerUnit = new Vector2(localToScreen.M11, localToScreen.M12).Length();
    }

    /// <summary>Local frame (its z = 0 plane) → world; <paramref name="pixelsPerUnit"/> is about how large one local unit looks on screen.</summary>
    public void BeginWorld(in Matrix4x4 localToWorld, float pixelsPerUnit)
    {
        _m = localToWorld;
        _screen = false;
        _pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Segments for a quarter circle of <paramref name="radius"/> local units: just enough to look round.</summary>
    private int QuarterSegments(float radius)
    {
        var pixels = radius * _pixelsPerUnit;
        if (!(pixels > CurveTolerancePixels)) return 1;
        var step = 2 * MathF.Acos(1 - CurveTolerancePixels / pixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 1, CircleSegments / 4);
    }

    private void V(float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), _m);
        if (_screen) Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
        else Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Start(RColor c)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    private void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        V(a.X, a.Y); V(b.X, b.Y); V(c.X, c.Y);
    }

    public void Rectangle(PRect r, RColor c)
    {
        Start(c);
        RectTris(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        Rlgl.End();
    }

    private void RectTris(float x0, float y0, float x1, float y1)
    {
        V(x0, y0); V(x1, y0); V(x1, y1);
        V(x0, y0); V(x1, y1); V(x0, y1);
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/>, as a fan from its centre.</summary>
    public void RoundedRectangle(PRect r, float radius, RColor c)
    {
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        if (radius <= 0.001f * MathF.Max(r.Width, r.Height)) { Rectangle(r, c); return; }
        Start(c);
        RoundedFan(r, radius);
        Rlgl.End();
    }

    /// <summary>
    /// A rounded rectangle as three straight strips and four small corner fans: every triangle
    /// stays small, which a tile-based CPU rasteriser handles far faster than a fan of long
    /// slivers from the centre; corners get as few segments as their size on screen allows.
    /// </summary>
    private void RoundedFan(PRect r, float radius)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        RectTris(x0 + radius, y0, x1 - radius, y1);
        RectTris(x0, y0 + radius, x0 + radius, y1 - radius);
        RectTris(x1 - radius, y0 + radius, x1, y1 - radius);
        var n = QuarterSegments(radius);
        // One quarter from pointing down to pointing right (the bottom-right corner); the other
        // corners turn it by quarter turns, counter-clockwise.
        Span<Vector2> arc = stackalloc Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var (sin, cos) = MathF.SinCos(-MathF.PI / 2 + MathF.PI / 2 * i / n);
            arc[i] = new Vector2(cos, sin) * radius;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(x1 - radius, y0 + radius);
        corners[1] = new Vector2(x1 - radius, y1 - radius);
        corners[2] = new Vector2(x0 + radius, y1 - radius);
        corners[3] = new Vector2(x0 + radius, y0 + radius);
        for (var k = 0; k < 4; k++)
            for (var i = 0; i < n; i++)
                Tri(corners[k], corners[k] + Turn(arc[i], k), corners[k] + Turn(arc[i + 1], k));
    }

    private static Vector2 Turn(Vector2 v, int quarters) => quarters switch
    {
        1 => new Vector2(-v.Y, v.X),
        2 => -v,
        3 => new Vector2(v.Y, -v.X),
        _ => v,
    };

    public void Ellipse(Vector2 centre, Vector2 radii, RColor c)
    {
        // Steps through the unit circle by a divisor of its segment count.
        var step = (CircleSegments / 4) / QuarterSegments(MathF.Max(radii.X, radii.Y));
        while ((CircleSegments / 4) % step != 0) step--;
        Start(c);
        for (var i = 0; i < CircleSegments; i += step)
            Tri(centre, centre + UnitCircle[i] * radii, centre + UnitCircle[(i + step) % CircleSegments] * radii);
        Rlgl.End();
    }

    /// <summary>A band between two radii over an angle range (radians, counter-clockwise).</summary>
    public void Arc(Vector2 centre, float inner, float outer, float from, float to, RColor c)
    {
        const int steps = 12;
        Start(c);
        for (var i = 0; i < steps; i++)
        {
            var a0 = from + (to - from) * i / steps;
            var a1 = from + (to - from) * (i + 1) / steps;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Tri(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer);
            Tri(centre + d0 * inner, centre + d1 * outer, centre + d1 * inner);
        }
        Rlgl.End();
    }

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="centre"/>, turned by <paramref name="angle"/> radians.</summary>
    public void RotatedRectangle(Vector2 centre, Vector2 size, float angle, RColor c)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var ax = new Vector2(cos, sin) * (size.X / 2);
        var ay = new Vector2(-sin, cos) * (size.Y / 2);
        Start(c);
        Tri(centre - ax - ay, centre + ax - ay, centre + ax + ay);
        Tri(centre - ax - ay, centre + ax + ay, centre - ax + ay);
        Rlgl.End();
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        Start(color);
        Tri(a, b, c);
        Tri(a, c, d);
        Rlgl.End();
    }

    /// <summary>An <see cref="Image"/> filling <paramref name="r"/>.</summary>
    public void Image(ImageShape shape, float roundness, PRect r, RColor c)
    {
        switch (shape)
        {
            case ImageShape.Rectangle: Rectangle(r, c); break;
            case ImageShape.RoundedRectangle: RoundedRectangle(r, roundness * MathF.Min(r.Width, r.Height), c); break;
            case ImageShape.Circle: Ellipse(r.Center, r.Size / 2, c); break;
            case ImageShape.Hand: Hand(r, c); break;
            case ImageShape.Speaker: Speaker(r, c); break;
            case ImageShape.Confetti: Confetti(r, c); break;
        }
    }

    // Shapes drawn in the unit square of their rectangle: P maps (0..1, 0..1) into it.
    private static Vector2 P(PRect r, float u, float v) => new(r.X + u * r.Width, r.Y + v * r.Height);

    private static PRect Sub(PRect r, float u0, float v0, float u1, float v1) =>
        new(r.X + u0 * r.Width, r.Y + v0 * r.Height, (u1 - u0) * r.Width, (v1 - v0) * r.Height);

    // The pointing hand in its unit square (y up): rounded boxes (u0, v0, u1, v1, corner radius
    // as a fraction of the box's narrower side), drawn in order.
    private static readonly (float U0, float V0, float U1, float V1, float Round)[] HandParts =
    {
        (0.36f, 0.40f, 0.54f, 0.98f, 0.5f),  // index finger, round tip
        (0.22f, 0.06f, 0.82f, 0.58f, 0.28f), // palm
        (0.53f, 0.38f, 0.68f, 0.66f, 0.5f),  // middle finger, folded
        (0.67f, 0.34f, 0.82f, 0.60f, 0.5f),  // ring and little fingers, folded
        (0.30f, 0.00f, 0.76f, 0.14f, 0.3f),  // wrist
    };

    /// <summary>A hand pointing up, with a soft dark rim so it stays visible on light and dark stickers alike.</summary>
    private void Hand(PRect r, RColor c)
    {
        var s = MathF.Min(r.Width, r.Height);
        var rim = new RColor((byte)20, (byte)24, (byte)32, (byte)(c.A * 0.45f));
        HandShape(r, rim, 0.035f * s);
        HandShape(r, c, 0);
    }

    private void HandShape(PRect r, RColor c, float grow)
    {
        foreach (var (u0, v0, u1, v1, round) in HandParts)
        {
            var box = Sub(r, u0, v0, u1, v1);
            box = new PRect(box.X - grow, box.Y - grow, box.Width + 2 * grow, box.Height + 2 * grow);
            RoundedRectangle(box, round * MathF.Min(box.Width, box.Height), c);
        }
        // Thumb: a slanted bar with a round end.
        var thumbBase = P(r, 0.30f, 0.34f);
        var thumbTip = P(r, 0.10f, 0.56f);
        var width = 0.15f * r.Width + 2 * grow;
        var along = thumbTip - thumbBase;
        RotatedRectangle((thumbBase + thumbTip) / 2, new Vector2(along.Length(), width), MathF.Atan2(along.Y, along.X), c);
        Ellipse(thumbTip, new Vector2(width / 2), c);
    }

    /// <summary>A loudspeaker with two sound waves.</summary>
    private void Speaker(PRect r, RColor c)
    {
        var s = MathF.Min(r.Width, r.Height);
        RoundedRectangle(Sub(r, 0.06f, 0.35f, 0.30f, 0.65f), 0.05f * s, c);
        Quad(P(r, 0.28f, 0.35f), P(r, 0.50f, 0.13f), P(r, 0.50f, 0.87f), P(r, 0.28f, 0.65f), c);
        RoundedRectangle(Sub(r, 0.46f, 0.12f, 0.54f, 0.88f), 0.04f * s, c);
        var centre = P(r, 0.50f, 0.5f);
        Wave(centre, 0.15f * s, 0.07f * s, 0.75f, c);
        Wave(centre, 0.31f * s, 0.07f * s, 0.8f, c);
    }

    /// <summary>A sound wave: an arc band with round ends.</summary>
    private void Wave(Vector2 centre, float radius, float thickness, float halfAngle, RColor c)
    {
        Arc(centre, radius, radius + thickness, -halfAngle, halfAngle, c);
        var mid = radius + thickness / 2;
        foreach (var a in stackalloc[] { -halfAngle, halfAngle })
            Ellipse(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * mid, new Vector2(thickness / 2), c);
    }

    private static readonly (float U, float V, float Angle, float Shade, bool Round)[] ConfettiPieces =
    {
        (0.20f, 0.78f, 0.5f, 1.00f, false), (0.48f, 0.86f, -0.4f, 0.80f, true), (0.78f, 0.72f, 1.1f, 1.15f, false),
        (0.30f, 0.46f, -1.0f, 0.85f, true), (0.62f, 0.50f, 0.3f, 1.00f, false), (0.18f, 0.18f, 0.9f, 1.10f, false),
        (0.50f, 0.20f, -0.2f, 0.90f, true), (0.82f, 0.26f, -0.8f, 0.75f, false),
    };

    /// <summary>Scattered paper bits in shades of the colour.</summary>
    private void Confetti(PRect r, RColor c)
    {
        var s = MathF.Min(r.Width, r.Height);
        foreach (var (u, v, angle, shade, round) in ConfettiPieces)
        {
            var col = new RColor(Shade(c.R, shade), Shade(c.G, shade), Shade(c.B, shade), c.A);
            if (round) Ellipse(P(r, u, v), new Vector2(0.07f * s), col);
            else RotatedRectangle(P(r, u, v), new Vector2(0.20f * s, 0.09f * s), angle, col);
        }
    }

    private static byte Shade(byte v, float f) => (byte)Math.Clamp((int)(v * f), 0, 255);

    private static Vector2[] BuildCircle(int n)
    {
        var a = new Vector2[n];
        for (var i = 0; i < n; i++) a[i] = new Vector2(MathF.Cos(MathF.Tau * i / n), MathF.Sin(MathF.Tau * i / n));
        return a;
    }
}
