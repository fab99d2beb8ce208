using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// The pointer as the backend or a test reports it for the next frame: a position in screen
/// pixels (origin at the bottom-left, y up) and whether the button is pressed.
/// </summary>
public sealed class PointerInput
{
    public Vector2 Position { get; set; }
    public bool Pressed { get; set; }

    /// <summary>The secondary (right) button is held; it is no part of a press or a drag.</summary>
    public bool SecondaryPressed { get; set; }

    /// <summary>A press and release that both happened since the last frame (so it is not lost).</summary>
    public bool TappedSinceLastFrame { get; set; }

    public void Set(Vector2 position, bool pressed)
    {
        Position = position;
        Pressed = pressed;
    }
}

/// <summary>A pointer notification: the object under the pointer and the movement since the last update.</summary>
public sealed class PointerEventData
{
    /// <summary>The object the pointer is over now (the top-most one that takes pointer events).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that got the press.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>Movement since the previous pointer update, in screen pixels, y up.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
