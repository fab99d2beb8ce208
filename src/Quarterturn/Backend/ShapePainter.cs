using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using PColor = Quarterturn.Platform.Color;
using PImage = Quarterturn.Platform.Image;
using PRect = Quarterturn.Platform.Rect;

namespace Quarterturn.Backend;

/// <summary>
/// Emits flat shapes, described in a local frame (y up), as triangles through a transform: either
/// onto the screen (the transform gives pixels with y up; raylib's 2-D space has y down) or into the
/// 3-D world. The same shape code therefore serves screen-space and world-space canvases.
/// Triangles are counter-clockwise in the local frame. Pictures (<see cref="VectorArt"/>) draw
/// through the same primitives.
/// </summary>
internal sealed class ShapePainter : IVectorPainter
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

    /// <summary>Local frame (its z = 0 plane) → world; <paramref name="pixelsPerUnit"/> is about how large one local
    /// unit looks on screen.</summary>
    public void BeginWorld(in Matrix4x4 localToWorld, float pixelsPerUnit)
    {
        _m = localToWorld;
        _screen = false;
        _pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Segments for a quarter circle of <paramref name="radius"/> local units: just enough to look
    /// round.</summary>
    private int QuarterSegments(float radius)
    {
        var pixels = radius * _pixelsPerUnit;
        if (!(pixels > CurveTolerancePixels))
            return 1;
        var step = 2 * MathF.Acos(1 - CurveTolerancePixels / pixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 1, CircleSegments / 4);
    }

    /// <summary>While set, every screen vertex sent is also added here (a shape kept for later frames).</summary>
    public List<Vector2>? Recording { get; set; }

    private void V(float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), _m);
        if (_screen)
        {
            var screenY = _screenHeight - p.Y;
            Rlgl.Vertex2f(p.X, screenY);
            Recording?.Add(new Vector2(p.X, screenY));
        }
        else
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Sends triangles recorded from one shape again, in <paramref name="color"/>.</summary>
    public static void Replay(Vector2[] screenVertices, PColor color)
    {
        Start(color);
        foreach (var v in screenVertices)
            Rlgl.Vertex2f(v.X, v.Y);
        Rlgl.End();
    }

    private static void Start(PColor color)
    {
        var c = color.ToRaylib();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    private void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        V(a.X, a.Y);
        V(b.X, b.Y);
        V(c.X, c.Y);
    }

    public void Rectangle(PRect r, PColor c)
    {
        Start(c);
        RectTris(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        Rlgl.End();
    }

    private void RectTris(float x0, float y0, float x1, float y1)
    {
        V(x0, y0);
        V(x1, y0);
        V(x1, y1);
        V(x0, y0);
        V(x1, y1);
        V(x0, y1);
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/>, as a fan from its centre.</summary>
    public void RoundedRectangle(PRect r, float radius, PColor c)
    {
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        if (radius <= 0.001f * MathF.Max(r.Width, r.Height))
        {
            Rectangle(r, c);
            return;
        }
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
        float x0 = r.X,
            y0 = r.Y,
            x1 = r.X + r.Width,
            y1 = r.Y + r.Height;
        RectTris(x0 + radius, y0, x1 - radius, y1);
        RectTris(x0, y0 + radius, x0 + radius, y1 - radius);
        RectTris(x1 - radius, y0 + radius, x1, y1 - radius);
        var n = QuarterSegments(radius);
        // One quarter from pointing down to pointing right (the bottom-right corner); the other
        // corners turn it by quarter turns, counter-clockwise.
        var unit = QuarterArcs[n];
        Span<Vector2> arc = stackalloc Vector2[n + 1];
        for (var i = 0; i <= n; i++)
            arc[i] = unit[i] * radius;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(x1 - radius, y0 + radius);
        corners[1] = new Vector2(x1 - radius, y1 - radius);
        corners[2] = new Vector2(x0 + radius, y1 - radius);
        corners[3] = new Vector2(x0 + radius, y0 + radius);
        for (var k = 0; k < 4; k++)
        for (var i = 0; i < n; i++)
            Tri(corners[k], corners[k] + Turn(arc[i], k), corners[k] + Turn(arc[i + 1], k));
    }

    // For each count of segments, the unit quarter circle from pointing down to pointing right.
    private static readonly Vector2[][] QuarterArcs = BuildQuarterArcs();

    private static Vector2[][] BuildQuarterArcs()
    {
        var arcs = new Vector2[CircleSegments / 4 + 1][];
        for (var n = 1; n < arcs.Length; n++)
        {
            arcs[n] = new Vector2[n + 1];
            for (var i = 0; i <= n; i++)
            {
                var (sin, cos) = MathF.SinCos(-MathF.PI / 2 + MathF.PI / 2 * i / n);
                arcs[n][i] = new Vector2(cos, sin);
            }
        }
        return arcs;
    }

    private static Vector2 Turn(Vector2 v, int quarters) =>
        quarters switch
        {
            1 => new Vector2(-v.Y, v.X),
            2 => -v,
            3 => new Vector2(v.Y, -v.X),
            _ => v,
        };

    public void Ellipse(Vector2 centre, Vector2 radii, PColor c)
    {
        // Steps through the unit circle by a divisor of its segment count.
        var step = (CircleSegments / 4) / QuarterSegments(MathF.Max(radii.X, radii.Y));
        while ((CircleSegments / 4) % step != 0)
            step--;
        Start(c);
        for (var i = 0; i < CircleSegments; i += step)
            Tri(centre, centre + UnitCircle[i] * radii, centre + UnitCircle[(i + step) % CircleSegments] * radii);
        Rlgl.End();
    }

    /// <summary>A band between two radii over an angle range (radians, counter-clockwise).</summary>
    public void Arc(Vector2 centre, float inner, float outer, float from, float to, PColor c)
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

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="centre"/>, turned by <paramref
    /// name="angle"/> radians.</summary>
    public void RotatedRectangle(Vector2 centre, Vector2 size, float angle, PColor c)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var ax = new Vector2(cos, sin) * (size.X / 2);
        var ay = new Vector2(-sin, cos) * (size.Y / 2);
        Start(c);
        Tri(centre - ax - ay, centre + ax - ay, centre + ax + ay);
        Tri(centre - ax - ay, centre + ax + ay, centre - ax + ay);
        Rlgl.End();
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, PColor color)
    {
        Start(color);
        Tri(a, b, c);
        Tri(a, c, d);
        Rlgl.End();
    }

    /// <summary>An <see cref="Image"/> filling <paramref name="r"/>: its picture, or else its shape.</summary>
    public void DrawImage(PImage image, PRect r)
    {
        if (image.Art != null)
        {
            image.Art.Paint(this, r, image.Color);
            return;
        }
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                Rectangle(r, image.Color);
                break;
            case ImageShape.RoundedRectangle:
                RoundedRectangle(r, image.Roundness * MathF.Min(r.Width, r.Height), image.Color);
                break;
            case ImageShape.Circle:
                Ellipse(r.Center, r.Size / 2, image.Color);
                break;
        }
    }

    private static Vector2[] BuildCircle(int n)
    {
        var a = new Vector2[n];
        for (var i = 0; i < n; i++)
            a[i] = new Vector2(MathF.Cos(MathF.Tau * i / n), MathF.Sin(MathF.Tau * i / n));
        return a;
    }
}
