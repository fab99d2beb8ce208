using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the window and is scaled from a reference
/// resolution so that it fits the window (its frame: origin at the bottom-left, canvas units).
/// A world-space canvas is a rectangle lying in its node's local x-y plane, one canvas unit per
/// node unit (scale the node to size it); it faces the node's −z.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode = CanvasMode.ScreenSpace;

    /// <summary>Reference resolution of a screen-space canvas (portrait).</summary>
    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Drawn and hit-tested in this order among canvases of the same mode (higher on top).</summary>
    public int SortOrder;

    public RectTransform Rect =>
        Object.GetComponent<RectTransform>() ?? throw new InvalidOperationException("A canvas needs a RectTransform.");

    /// <summary>
    /// Fewest window units per canvas unit when the window has room for it: at 0.32 the smallest
    /// text of the game (40 units) is about 13 px tall, however wide or short the window.
    /// 0 turns the floor off.
    /// </summary>
    public float ReadableScale = 0.32f;

    /// <summary>
    /// Canvas units of height that must stay on screen when <see cref="ReadableScale"/> makes the
    /// canvas larger than the plain fit: the tallest panel and a margin.
    /// </summary>
    public float MinCanvasHeight = 1000;

    /// <summary>
    /// Screen pixels per canvas unit of a screen-space canvas: the reference resolution fitted
    /// into the window, but in a window much wider than tall (or the other way round) no smaller
    /// than the readable floor while the full width and <see cref="MinCanvasHeight"/> still fit.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var s = Scene.ScreenSize;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || s.X <= 0 || s.Y <= 0)
                return 1;
            var fit = MathF.Min(s.X / ReferenceResolution.X, s.Y / ReferenceResolution.Y);
            if (ReadableScale <= 0)
                return fit;
            var floor = MathF.Min(
                ReadableScale * Scene.PixelScale,
                MathF.Min(s.X / ReferenceResolution.X, s.Y / MinCanvasHeight)
            );
            return MathF.Max(fit, floor);
        }
    }

    /// <summary>Size of a screen-space canvas in canvas units: the window divided by the scale.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace)
                return Object.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
            var f = ScaleFactor;
            return Scene.ScreenSize / f;
        }
    }

    /// <summary>
    /// Canvas frame → screen pixels (screen-space) or → world (world-space). For screen space the
    /// canvas rect's pivot is its bottom-left corner.
    /// </summary>
    public Matrix4x4 CanvasToTarget
    {
        get
        {
            if (Mode == CanvasMode.ScreenSpace)
            {
                var f = ScaleFactor;
                var rt = Rect;
                var size = CanvasSize;
                return Matrix4x4.CreateTranslation(size.X * rt.Pivot.X, size.Y * rt.Pivot.Y, 0)
                    * Matrix4x4.CreateScale(f, f, 1);
            }
            return Node.WorldMatrix;
        }
    }

    /// <summary>An element's frame → screen pixels or world.</summary>
    public Matrix4x4 ElementToTarget(RectTransform element) => element.LocalToCanvas * CanvasToTarget;
}
