using System.Numerics;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Arranges the help panel for the window: one tall column, or in a wide short window two
/// columns side by side (rules and controls left, choices and buttons right), whichever lets the
/// panel be drawn larger; then shrinks it evenly, never grows it, to fit the canvas with a margin.
/// So the help's text stays as large as the window allows.
/// </summary>
public sealed class HelpLayout : Component
{
    /// <summary>A panel element and its offset from the panel's top centre in each arrangement.</summary>
    public readonly record struct Item(RectTransform Rect, Vector2 Tall, Vector2 Wide);

    public Vector2 TallSize,
        WideSize;
    public readonly List<Item> Items = new();
    public float Margin = 0.96f;

    public bool IsWide { get; private set; }

    protected override void Update()
    {
        var rt = Object.GetComponent<RectTransform>()!;
        var canvas = rt.Canvas;
        if (canvas == null)
            return;
        var room = canvas.CanvasSize * Margin;
        var tall = Fit(room, TallSize);
        var wide = Fit(room, WideSize);
        IsWide = wide > tall;
        rt.SizeDelta = IsWide ? WideSize : TallSize;
        foreach (var item in Items)
            item.Rect.AnchoredPosition = IsWide ? item.Wide : item.Tall;
        var scale = IsWide ? wide : tall;
        if (Node.LocalScale.X != scale)
            Node.LocalScale = new Vector3(scale, scale, 1);
    }

    private static float Fit(Vector2 room, Vector2 size) => MathF.Min(1, MathF.Min(room.X / size.X, room.Y / size.Y));
}
