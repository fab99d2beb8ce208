using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// Maps the window library's pointer position (window units, y down) to the scene's render
/// pixels (y up). On a scaled display the two differ: at 2× a window of 540 × 960 units
/// renders 1080 × 1920 pixels, and the pointer must land on what is drawn under it.
/// </summary>
public static class PointerMapping
{
    public static Vector2 ToRender(Vector2 pointer, Vector2 windowUnits, Vector2 renderPixels)
    {
        var w = MathF.Max(1, windowUnits.X);
        var h = MathF.Max(1, windowUnits.Y);
        var x = pointer.X * renderPixels.X / w;
        var y = pointer.Y * renderPixels.Y / h;
        return new Vector2(x, renderPixels.Y - y);
    }

    /// <summary>The inverse: render pixels (y up) to window units (y down).</summary>
    public static Vector2 ToWindow(Vector2 render, Vector2 windowUnits, Vector2 renderPixels)
    {
        var w = MathF.Max(1, renderPixels.X);
        var h = MathF.Max(1, renderPixels.Y);
        return new Vector2(render.X * windowUnits.X / w, (renderPixels.Y - render.Y) * windowUnits.Y / h);
    }
}
