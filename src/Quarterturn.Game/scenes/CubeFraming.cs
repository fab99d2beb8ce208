using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Keeps the whole cube in view at any window shape: the camera looks at the cube from in front,
/// above and to the right (Front on the left, Right on the right, Up on top) and stands just far
/// enough away that the cube's corners fit the screen area left free by the header and footer.
/// </summary>
public sealed class CubeFraming : Component
{
    public Vector3 Direction = Vector3.Normalize(new Vector3(1f, 0.95f, -1f));
    public float HalfExtent = 1.52f;

    /// <summary>Screen area for the cube in normalised units: left, right, bottom, top.</summary>
    public Vector4 Area = new(-0.9f, 0.9f, -0.66f, 0.6f);

    private Vector2 _framedFor;

    protected override void Awake() => Frame();

    protected override void Update() => Frame();

    public void Frame()
    {
        var camera = Object.GetComponent<Camera>()!;
        var screen = Scene.ScreenSize;
        if (screen == _framedFor) return;
        _framedFor = screen;

        var halfW = (Area.Y - Area.X) / 2;
        var halfH = (Area.W - Area.Z) / 2;
        camera.LensShift = new Vector2((Area.Y + Area.X) / 2, (Area.W + Area.Z) / 2);
        float lo = 2, hi = 200;
        for (var i = 0; i < 40; i++)
        {
            var d = (lo + hi) / 2;
            if (Fits(camera, d, halfW, halfH)) hi = d; else lo = d;
        }
        Place(camera, hi);
        // Depth range hugs the cube (a turning layer stays inside its bounding sphere), so the
        // depth buffer keeps the stickers, shines and labels apart even far away in a tall window.
        var radius = HalfExtent * MathF.Sqrt(3) + 0.2f;
        camera.Near = MathF.Max(0.1f, hi - radius);
        camera.Far = hi + radius;
    }

    private void Place(Camera camera, float distance)
    {
        Node.Position = Direction * distance;
        camera.LookAt(Vector3.Zero, Vector3.UnitY);
    }

    private bool Fits(Camera camera, float distance, float halfW, float halfH)
    {
        Place(camera, distance);
        var shift = camera.LensShift;
        camera.LensShift = Vector2.Zero;
        var vp = camera.ViewProjection;
        camera.LensShift = shift;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -HalfExtent : HalfExtent, (i & 2) == 0 ? -HalfExtent : HalfExtent, (i & 4) == 0 ? -HalfExtent : HalfExtent);
            var clip = Vector4.Transform(new Vector4(corner, 1), vp);
            if (clip.W <= 0) return false;
            if (MathF.Abs(clip.X / clip.W) > halfW || MathF.Abs(clip.Y / clip.W) > halfH) return false;
        }
        return true;
    }
}
