/*
 * Checks that the camera's projection to the screen and its pointer ray back into the world undo
 * each other, and which way the axes run: screen x grows to the right, y grows upwards and z is
 * the depth. Make builds a fresh scene for each camera, since the screen size belongs to the
 * scene, and aims the camera at a target. The expected values come from plain geometry and are
 * compared with small tolerances.
 */
using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class CameraTests
{
    private static Camera Make(Vector3 position, Vector3 target, Vector2 screen, float fov = 40f)
    {
        var scene = new Scene { ScreenSize = screen };
        var cam = scene.CreateObject("camera").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Node.Position = position;
        cam.LookAt(target, Vector3.UnitY);
        return cam;
    }

    /// <summary>
    /// Projects p onto the ray's line and measures the gap that is left. This needs a direction of
    /// length 1: from the origin along +z, the point (3, 0, 5) gives along = 5 and a distance of 3.
    /// A negative along is not ruled out, so a point behind the origin can also give 0.
    /// </summary>
    private static float DistanceToRay(Ray ray, Vector3 p)
    {
        var along = Vector3.Dot(p - ray.Origin, ray.Direction);
        return Vector3.Distance(ray.At(along), p);
    }

    [Theory]
    [InlineData(3, 4, -10, 0, 0, 0, 540, 960, 0.5f, -0.5f, 1.2f)]
    [InlineData(0, 0, -6, 0, 0, 0, 1920, 1080, 0, 0, 0)]
    [InlineData(-4, 7, -3, 1, 0, 1, 800, 600, 1.5f, 0.2f, 0.3f)]
    [InlineData(2, 1, 8, 0, 0, 0, 540, 960, -1f, 0.5f, 1f)] // from behind the cube, looking along −z
    public void ProjectionAndPointerRayAgree(
        float cx,
        float cy,
        float cz,
        float tx,
        float ty,
        float tz,
        float w,
        float h,
        float px,
        float py,
        float pz
    )
    {
        var cam = Make(new Vector3(cx, cy, cz), new Vector3(tx, ty, tz), new Vector2(w, h));
        var world = new Vector3(px, py, pz);

        var screen = cam.WorldToScreen(world);
        Assert.InRange(screen.X, 0, w);
        Assert.InRange(screen.Y, 0, h);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(DistanceToRay(ray, world) < 1e-3f, $"ray misses by {DistanceToRay(ray, world)}");
        // The distance above is taken to the whole line, so a ray pointing the opposite way would
        // pass it; the sign of the dot product rules that out.
        Assert.True(Vector3.Dot(world - ray.Origin, ray.Direction) > 0, "the point is behind the ray");
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Depth is the distance along the view direction.
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Node.Rotation);
        // Depth is not the straight-line distance unless the point lies on the view axis. In the
        // second row the camera is at z = −6 and the point at the origin, so the depth is 6.
        Assert.Equal(Vector3.Dot(world - cam.Node.Position, forward), screen.Z, 3);
    }

    [Fact]
    public void TargetLandsInTheCentre()
    {
        var cam = Make(new Vector3(3, 4, -10), new Vector3(1, 0, 0), new Vector2(540, 960));
        var s = cam.WorldToScreen(new Vector3(1, 0, 0));
        Assert.Equal(270f, s.X, 2);
        Assert.Equal(480f, s.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(DistanceToRay(ray, new Vector3(1, 0, 0)) < 1e-3f);
    }

    [Fact]
    public void CameraInFrontAboveAndRightSeesTheCubeTheRightWayUp()
    {
        var cam = Make(new Vector3(4, 5, -9), Vector3.Zero, new Vector2(540, 960));
        var centre = cam.WorldToScreen(Vector3.Zero);

        // The margin of one pixel keeps rounding from deciding the comparison.
        Assert.True(cam.WorldToScreen(new Vector3(1, 0, 0)).X > centre.X + 1, "+x should be right of centre");
        Assert.True(
            cam.WorldToScreen(new Vector3(0, 0, -1)).X < centre.X - 1,
            "−z (towards the viewer) should be left of centre"
        );
        Assert.True(cam.WorldToScreen(new Vector3(0, 1, 0)).Y > centre.Y + 1, "+y should be above centre");
        // Nearer points are less deep.
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -1)).Z < centre.Z);
    }

    [Fact]
    public void WiderFieldOfViewShowsThingsSmaller()
    {
        var narrow = Make(new Vector3(0, 0, -10), Vector3.Zero, new Vector2(500, 500), fov: 30);
        var wide = Make(new Vector3(0, 0, -10), Vector3.Zero, new Vector2(500, 500), fov: 60);
        var p = new Vector3(1, 1, 0);
        // Subtracting 250, half the screen height, leaves the offset above the centre: about 250 ·
        // 0.1 / tan(15°) = 93 pixels for the narrow view against 250 · 0.1 / tan(30°) = 43 for the
        // wide one.
        Assert.True(narrow.WorldToScreen(p).Y - 250 > wide.WorldToScreen(p).Y - 250);
        // Half the vertical view at distance 10 spans tan(15°)·10 world units.
        var edge = new Vector3(0, MathF.Tan(15 * MathX.Deg2Rad) * 10, 0);
        // The point lands on the top edge, y = 500, only if FieldOfView is the full vertical angle
        // in degrees and not half of it.
        Assert.Equal(500f, narrow.WorldToScreen(edge).Y, 1);
    }
}
