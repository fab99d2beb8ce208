using System.Numerics;

namespace Quarterturn.Backend;

/// <summary>
/// What every pass of a frame shares: the render size and the camera's matrices, with the
/// conversions the passes size things by (view depth, pixels on screen).
/// </summary>
internal sealed class RenderView
{
    public Vector2 Screen;
    public Matrix4x4 View,
        Projection,
        ViewProjection;

    public void SetCamera(in Matrix4x4 view, in Matrix4x4 projection)
    {
        View = view;
        Projection = projection;
        ViewProjection = view * projection;
    }

    /// <summary>Distance in front of the camera (view z).</summary>
    public float Depth(Vector3 world) => Vector3.Transform(world, View).Z;

    /// <summary>About how many pixels one unit of a local frame's x axis spans on screen.</summary>
    public float PixelsPerUnit(in Matrix4x4 localToWorld)
    {
        var origin = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        return ScreenDistance(origin, origin + new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13));
    }

    /// <summary>Pixels on screen between two world points (for sizing text textures and curves).</summary>
    public float ScreenDistance(Vector3 a, Vector3 b)
    {
        var ca = Vector4.Transform(new Vector4(a, 1), ViewProjection);
        var cb = Vector4.Transform(new Vector4(b, 1), ViewProjection);
        if (ca.W <= 1e-6f || cb.W <= 1e-6f)
            return 0;
        var sa = new Vector2(ca.X / ca.W * Screen.X, ca.Y / ca.W * Screen.Y) / 2;
        var sb = new Vector2(cb.X / cb.W * Screen.X, cb.Y / cb.W * Screen.Y) / 2;
        return Vector2.Distance(sa, sb);
    }
}
