using System.Numerics;
using PImage = Quarterturn.Platform.Image;
using PRect = Quarterturn.Platform.Rect;

namespace Quarterturn.Backend;

/// <summary>
/// The screen vertices of plain image shapes (the rounded panels and buttons), kept from the frame
/// that built them: while an image's shape, rectangle and place on the screen stay the same, its
/// triangles are sent again as they were (its colour read afresh) instead of being cut and
/// transformed again. Images not drawn for a while are forgotten.
/// </summary>
internal sealed class ScreenShapeCache
{
    private const int ForgetAfterFrames = 600;

    private sealed class Entry
    {
        public Matrix4x4 Matrix;
        public PRect Rect;
        public Platform.ImageShape Shape;
        public float Roundness;
        public float ScreenHeight;
        public Vector2[] Vertices = [];
        public int LastFrame;
    }

    private readonly Dictionary<PImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Vector2> _recording = new();
    private readonly List<PImage> _stale = new();
    private int _frame;

    /// <summary>Shapes built afresh so far (tests: a still screen builds none).</summary>
    public int Built { get; private set; }

    public void NextFrame()
    {
        if (++_frame % ForgetAfterFrames != 0)
            return;
        foreach (var (image, entry) in _entries)
            if (_frame - entry.LastFrame > ForgetAfterFrames)
                _stale.Add(image);
        foreach (var image in _stale)
            _entries.Remove(image);
        _stale.Clear();
    }

    /// <summary>Draws <paramref name="image"/> (a shape, no picture) filling <paramref name="rect"/> through
    /// <paramref name="localToScreen"/>.</summary>
    public void Draw(ShapePainter painter, PImage image, PRect rect, in Matrix4x4 localToScreen, float screenHeight)
    {
        if (
            _entries.TryGetValue(image, out var e)
            && e.Matrix == localToScreen
            && e.Rect == rect
            && e.Shape == image.Shape
            && e.Roundness == image.Roundness
            && e.ScreenHeight == screenHeight
        )
        {
            e.LastFrame = _frame;
            ShapePainter.Replay(e.Vertices, image.Color);
            return;
        }
        painter.BeginScreen(localToScreen, screenHeight);
        _recording.Clear();
        painter.Recording = _recording;
        painter.DrawImage(image, rect);
        painter.Recording = null;
        if (e == null)
        {
            e = new Entry();
            _entries[image] = e;
        }
        e.Matrix = localToScreen;
        e.Rect = rect;
        e.Shape = image.Shape;
        e.Roundness = image.Roundness;
        e.ScreenHeight = screenHeight;
        e.Vertices = _recording.ToArray();
        e.LastFrame = _frame;
        Built++;
    }
}
