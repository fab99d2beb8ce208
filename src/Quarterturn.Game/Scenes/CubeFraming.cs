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

    /// <summary>
    /// The screen canvas whose header (top <see cref="HeaderUnits"/>) and footer (bottom
    /// <see cref="FooterUnits"/>) the cube keeps clear of: where the text's readable floor makes
    /// them take more of a short window, the cube gives way.
    /// </summary>
    public Canvas? Screen;
    public float HeaderUnits = 290,
        FooterUnits = 290;

    // The cube never shrinks below this share of the screen's height (normalised units).
    private const float MinAreaHeight = 0.3f;

    private Vector3 _framedFor;
    private Vector4 _framedArea;

    protected override void Awake() => Frame();

    protected override void Update() => Frame();

    public void Frame()
    {
        var camera = Object.GetComponent<Camera>()!;
        var screen = Scene.ScreenSize;
        var scale = Screen?.ScaleFactor ?? 0;
        var key = new Vector3(screen, scale);
        if (key == _framedFor && Area == _framedArea && !_reframe)
            return;
        _framedFor = key;
        _framedArea = Area;
        _reframe = false;

        var area = FreeArea(screen.Y, scale);
        var halfW = (area.Y - area.X) / 2;
        var halfH = (area.W - area.Z) / 2;
        camera.LensShift = new Vector2((area.Y + area.X) / 2, (area.W + area.Z) / 2);
        float lo = 2,
            hi = 200;
        for (var i = 0; i < 40; i++)
        {
            var d = (lo + hi) / 2;
            if (Fits(camera, d, halfW, halfH))
                hi = d;
            else
                lo = d;
        }
        Place(camera, hi);
        // Depth range hugs the cube (a turning layer stays inside its bounding sphere), so the
        // depth buffer keeps the stickers, shines and labels apart even far away in a tall window.
        var radius = HalfExtent * MathF.Sqrt(3) + 0.2f;
        camera.Near = MathF.Max(0.1f, hi - radius);
        camera.Far = hi + radius;
    }

    /// <summary>The cube's area with the header and footer at their drawn size taken off.</summary>
    public Vector4 FreeArea(float screenHeight, float scale)
    {
        if (scale <= 0 || screenHeight <= 0)
            return Area;
        var top = MathF.Min(Area.W, 1 - 2 * HeaderUnits * scale / screenHeight);
        var bottom = MathF.Max(Area.Z, -1 + 2 * FooterUnits * scale / screenHeight);
        if (top - bottom < MinAreaHeight)
        {
            var middle = (top + bottom) / 2;
            (bottom, top) = (middle - MinAreaHeight / 2, middle + MinAreaHeight / 2);
        }
        return Area with { Z = bottom, W = top };
    }

    private bool _reframe;

    /// <summary>Frames again at the next <see cref="Frame"/> (after the direction changed).</summary>
    public void Invalidate() => _reframe = true;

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
            var corner = new Vector3(
                (i & 1) == 0 ? -HalfExtent : HalfExtent,
                (i & 2) == 0 ? -HalfExtent : HalfExtent,
                (i & 4) == 0 ? -HalfExtent : HalfExtent
            );
            var clip = Vector4.Transform(new Vector4(corner, 1), vp);
            if (clip.W <= 0)
                return false;
            if (MathF.Abs(clip.X / clip.W) > halfW || MathF.Abs(clip.Y / clip.W) > halfH)
                return false;
        }
        return true;
    }
}
