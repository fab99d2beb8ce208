using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// The layout rectangle of a UI object: size, pivot and anchoring in the parent's rectangle
/// (Unity-style: anchors as fractions of the parent, a size delta on top of the anchored span).
/// The object's node position is the pivot's offset from its anchor point, so scaling or
/// turning the node acts about the pivot. A parent with a <see cref="GridLayout"/> places its
/// children in cells instead.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The pivot's offset from the anchor point (the node's local x and y).</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Node.LocalPosition.X, Node.LocalPosition.Y);
        set => Node.LocalPosition = new Vector3(value.X, value.Y, Node.LocalPosition.Z);
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at one point of the parent (fractions), with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        Pivot = pivot ?? anchor;
        return this;
    }

    public RectTransform? ParentRect => Object.Parent?.GetComponent<RectTransform>();

    /// <summary>The canvas this element belongs to (on itself or the nearest ancestor).</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in this element's own frame (origin at its pivot).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The size after anchoring (or the grid's cell size).</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = Object.GetComponent<Canvas>();
            if (canvas != null && canvas.Mode == CanvasMode.ScreenSpace)
                return canvas.CanvasSize;
            var parent = ParentRect;
            if (parent == null)
                return SizeDelta;
            var grid = parent.Object.GetComponent<GridLayout>();
            if (grid != null)
                return grid.CellSize;
            return (AnchorMax - AnchorMin) * parent.Size + SizeDelta;
        }
    }

    /// <summary>This element's frame → its parent element's frame.</summary>
    public Matrix4x4 LocalToParent
    {
        get
        {
            var parent = ParentRect;
            var anchor = Vector2.Zero;
            if (parent != null && Object.GetComponent<Canvas>() is not { Mode: CanvasMode.ScreenSpace })
            {
                var pr = parent.LocalRect;
                var grid = parent.Object.GetComponent<GridLayout>();
                if (grid != null)
                {
                    var cell = grid.CellRect(IndexInParent(), pr);
                    anchor = cell.Min + cell.Size * Pivot;
                }
                else
                {
                    // The anchor point: the anchored span's point at the pivot's fractions.
                    var aMin = pr.Min + pr.Size * AnchorMin;
                    var aMax = pr.Min + pr.Size * AnchorMax;
                    anchor = aMin + (aMax - aMin) * Pivot;
                }
            }
            var n = Node;
            return Matrix4x4.CreateScale(n.LocalScale)
                * Matrix4x4.CreateFromQuaternion(n.LocalRotation)
                * Matrix4x4.CreateTranslation(n.LocalPosition + new Vector3(anchor, 0));
        }
    }

    /// <summary>This element's frame → its canvas's frame.</summary>
    public Matrix4x4 LocalToCanvas
    {
        get
        {
            if (Object.GetComponent<Canvas>() != null)
                return Matrix4x4.Identity;
            var parent = ParentRect;
            var m = LocalToParent;
            return parent == null ? m : m * parent.LocalToCanvas;
        }
    }

    private int IndexInParent()
    {
        var p = Node.Parent!;
        var index = 0;
        for (var i = 0; i < p.ChildCount; i++)
        {
            var c = p.GetChild(i);
            if (c == Node)
                return index;
            if (c.Object.ActiveSelf)
                index++;
        }
        return index;
    }
}
