namespace Quarterturn.Platform;

/// <summary>Something a canvas draws in its element's rectangle; may take pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can land on this element.</summary>
    public bool RaycastTarget = true;

    public RectTransform Rect =>
        Object.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Object.Name}' needs a RectTransform.");
}
