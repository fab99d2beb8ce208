using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float t) => Origin + Direction * t;
}

/// <summary>
/// A perspective camera in the game's left-handed space (x right, y up, z away from the viewer).
/// It looks along its node's +z with the node's +y up. View and projection use the row-vector
/// convention of System.Numerics (v × View × Projection); the projection gives OpenGL clip space
/// (depth −1..1). Drawing and pointer rays both come from these matrices.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 40f;
    public float Near = 0.1f;
    public float Far = 100f;
    public Color Background = Color.Black;

    /// <summary>Shifts the image in normalised device units (−1..1 spans the screen) without turning the
    /// camera.</summary>
    public Vector2 LensShift;

    public float Aspect
    {
        get
        {
            var s = Scene.ScreenSize;
            return s.Y <= 0 ? 1 : s.X / s.Y;
        }
    }

    /// <summary>Points the camera's +z at a world point.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var f = Vector3.Normalize(target - Node.Position);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        Node.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>World → camera space (camera space: x right, y up, +z forward).</summary>
    public Matrix4x4 View
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Node.Rotation);
            var inv = Matrix4x4.Transpose(rot);
            return Matrix4x4.CreateTranslation(-Node.Position) * inv;
        }
    }

    /// <summary>Camera space → clip space, left-handed, depth mapped to −1..1 like OpenGL.</summary>
    public Matrix4x4 Projection
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2);
            var a = Aspect;
            var n = Near;
            var fa = Far;
            return new Matrix4x4(
                f / a,
                0,
                0,
                0,
                0,
                f,
                0,
                0,
                LensShift.X,
                LensShift.Y,
                (fa + n) / (fa - n),
                1,
                0,
                0,
                -2 * fa * n / (fa - n),
                0
            );
        }
    }

    /// <summary>
    /// <see cref="View"/> × <see cref="Projection"/>, kept until one of its inputs changes (the
    /// camera's placement, lens or the screen size): screen-following widgets and picking ask for
    /// it every frame while it rarely changes.
    /// </summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var key = new LensKey(
                Node.Position,
                Node.Rotation,
                new Vector4(FieldOfView, Near, Far, 0),
                LensShift,
                Scene.ScreenSize
            );
            // Compared bit for bit, so a cached matrix is exactly the one the inputs give.
            if (
                !_viewProjectionValid
                || !System
                    .Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<LensKey>(in key))
                    .SequenceEqual(
                        System.Runtime.InteropServices.MemoryMarshal.AsBytes(
                            new ReadOnlySpan<LensKey>(in _viewProjectionKey)
                        )
                    )
            )
            {
                _viewProjection = View * Projection;
                _viewProjectionKey = key;
                _viewProjectionValid = true;
            }
            return _viewProjection;
        }
    }

    private readonly record struct LensKey(
        Vector3 Position,
        Quaternion Rotation,
        Vector4 Lens,
        Vector2 Shift,
        Vector2 Screen
    );

    private LensKey _viewProjectionKey;
    private Matrix4x4 _viewProjection;
    private bool _viewProjectionValid;

    /// <summary>World point → screen pixels (origin bottom-left, y up) and depth along the view.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        var s = Scene.ScreenSize;
        if (clip.W == 0)
            return new Vector3(float.NaN, float.NaN, 0);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1) / 2 * s.X, (ndc.Y + 1) / 2 * s.Y, clip.W);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Scene.ScreenSize;
        var ndc = new Vector2(screen.X / s.X * 2 - 1, screen.Y / s.Y * 2 - 1);
        Matrix4x4.Invert(ViewProjection, out var inv);
        var near = Vector4.Transform(new Vector4(ndc, -1, 1), inv);
        var far = Vector4.Transform(new Vector4(ndc, 1, 1), inv);
        var p0 = new Vector3(near.X, near.Y, near.Z) / near.W;
        var p1 = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(p0, Vector3.Normalize(p1 - p0));
    }
}
