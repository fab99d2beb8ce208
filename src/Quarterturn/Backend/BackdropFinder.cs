using System.Numerics;
using Quarterturn.Platform;
using PColor = Quarterturn.Platform.Color;
using PImage = Quarterturn.Platform.Image;

namespace Quarterturn.Backend;

/// <summary>
/// Finds a full-screen backdrop behind the scene, so the renderer can fold it into the clear: on a
/// CPU rasteriser one more full-screen fill costs as much as the whole cube.
/// </summary>
internal static class BackdropFinder
{
    /// <summary>
    /// The first thing the screen canvases behind the scene (sorted, negative sort order) would
    /// draw, when it is a plain rectangle image that covers the whole screen; null otherwise.
    /// </summary>
    public static PImage? Find(List<Canvas> sortedScreenCanvases, Vector2 screen)
    {
        foreach (var c in sortedScreenCanvases)
        {
            if (c.SortOrder >= 0)
                return null;
            var found = FirstDrawn(c.Node, c, out var image);
            if (!found)
                continue;
            return image != null && image.Art == null && image.Shape == ImageShape.Rectangle && Covers(c, image, screen)
                ? image
                : null;
        }
        return null;
    }

    /// <summary>The clear colour with the backdrop laid over it.</summary>
    public static PColor Over(PColor top, PColor bottom)
    {
        var a = Math.Clamp(top.A, 0, 1);
        return new PColor(
            top.R * a + bottom.R * (1 - a),
            top.G * a + bottom.G * (1 - a),
            top.B * a + bottom.B * (1 - a),
            1
        );
    }

    /// <summary>Finds the first drawn component of a canvas tree in drawing order; the image when it is one.</summary>
    private static bool FirstDrawn(Node node, Canvas canvas, out PImage? image)
    {
        image = null;
        var o = node.Object;
        if (!o.ActiveInHierarchy)
            return false;
        if (node != canvas.Node && o.GetComponent<Canvas>() != null)
            return false;
        if (o.GetComponent<RectTransform>() != null)
        {
            for (var i = 0; i < o.Components.Count; i++)
            {
                var comp = o.Components[i];
                if (!comp.IsActiveAndEnabled)
                    continue;
                switch (comp)
                {
                    case PImage img when img.Color.A > 0:
                        image = img;
                        return true;
                    case Text text when text.Value.Length > 0 && text.Color.A > 0:
                        return true;
                    case ParticleEffect effect when effect.AliveCount > 0:
                        return true;
                }
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
            if (FirstDrawn(node.GetChild(i), canvas, out image))
                return true;
        return false;
    }

    private static bool Covers(Canvas canvas, PImage image, Vector2 screen)
    {
        var rt = image.Object.GetComponent<RectTransform>()!;
        var m = canvas.ElementToTarget(rt);
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f)
            return false; // turned: not a screen-aligned box
        var r = rt.LocalRect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        return MathF.Min(a.X, b.X) <= 0
            && MathF.Max(a.X, b.X) >= screen.X
            && MathF.Min(a.Y, b.Y) <= 0
            && MathF.Max(a.Y, b.Y) >= screen.Y;
    }
}
