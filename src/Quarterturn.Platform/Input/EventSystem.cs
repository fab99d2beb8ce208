using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// Turns the pointer state of each frame into UI notifications. The object under the pointer is
/// found among elements that take pointer events: screen-space canvases first (top-most first),
/// then world-space canvases along the camera ray (nearest first). A press becomes a drag once the
/// pointer has moved <see cref="DragThreshold"/> pixels from the press point; one drag gives one
/// drag start. A press and release without a drag is a click. Handlers that are active and
/// enabled are searched on the pressed object and then its parents, nearest first; the drag
/// start goes to the handler of the pressed object and reports the object under the pointer at
/// that moment.
/// </summary>
public sealed class EventSystem
{
    private readonly Scene _scene;
    private readonly PointerEventData _data = new();
    private readonly List<Canvas> _canvases = new();
    private bool _wasPressed;
    private bool _dragging;
    private Vector2 _lastPosition;
    private SceneObject? _pressObject;
    private IBeginDragHandler? _dragStartHandler;
    private IDragHandler? _dragHandler;
    private IEndDragHandler? _endDragHandler;

    internal EventSystem(Scene scene) => _scene = scene;

    /// <summary>Pixels of movement before a press becomes a drag (about 10 at 1× scale).</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool IsDragging => _dragging;

    /// <summary>The object under the pointer, found again whenever the pointer moves, presses or releases (null:
    /// none).</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The object a press is held on, while the press has not become a drag.</summary>
    public SceneObject? Held => _wasPressed && !_dragging ? _pressObject : null;

    /// <summary>Counts the changes of <see cref="Hovered"/> and <see cref="Held"/>, so a look can skip frames in
    /// which neither changed.</summary>
    public int Version { get; private set; }

    private Vector2 _hoverPosition = new(float.NaN);
    private bool _hoverPressed;
    private SceneObject? _held;

    /// <summary>
    /// Which objects the pointer may reach now (null: all). An object under the pointer that it
    /// may not reach blocks the pointer as it is: nothing is hit there, not even what lies behind.
    /// </summary>
    public Func<SceneObject, bool>? Reach { get; set; }

    /// <summary>
    /// Raised on every press and release without a drag, whether or not a handler takes it
    /// (for tools and input logs; the game uses handlers).
    /// </summary>
    public event Action<PointerEventData>? PointerClicked;

    /// <summary>Raised once when a press becomes a drag, whether or not a handler takes it.</summary>
    public event Action<PointerEventData>? DragStarted;

    /// <summary>
    /// Raised after a button ran its click or a toggle changed with notification, whoever pressed
    /// it (pointer, keys, code): for observers such as the sound, which a control's own listener
    /// list (cleared and refilled by its owner) must not carry.
    /// </summary>
    public event Action<Component>? ControlUsed;

    internal void NotifyControlUsed(Component control) => ControlUsed?.Invoke(control);

    internal void Process()
    {
        var p = _scene.Pointer;
        var pos = p.Position;
        if (p.TappedSinceLastFrame && !p.Pressed && !_wasPressed)
        {
            // A press and release that both fell between two frames: a click where it happened.
            p.TappedSinceLastFrame = false;
            Press(pos);
            Release(pos);
            _lastPosition = pos;
            Hover(pos, false);
            return;
        }
        p.TappedSinceLastFrame = false;

        if (p.Pressed && !_wasPressed)
            Press(pos);
        else if (p.Pressed && _wasPressed)
            Move(pos);
        else if (!p.Pressed && _wasPressed)
        {
            if (pos != _lastPosition)
                Move(pos);
            Release(pos);
        }
        _lastPosition = pos;
        Hover(pos, p.Pressed);
    }

    // Looks for the object under the pointer only when the pointer did something: a still pointer costs nothing.
    private void Hover(Vector2 pos, bool pressed)
    {
        if (pos != _hoverPosition || pressed != _hoverPressed)
        {
            _hoverPosition = pos;
            _hoverPressed = pressed;
            var under = Raycast(pos);
            if (under != Hovered)
            {
                Hovered = under;
                Version++;
            }
        }
        if (Held != _held)
        {
            _held = Held;
            Version++;
        }
    }

    private void Press(Vector2 pos)
    {
        _wasPressed = true;
        _dragging = false;
        _pressObject = Raycast(pos);
        _data.PointerPress = _pressObject;
        _data.PointerEnter = _pressObject;
        _data.PressPosition = pos;
        _data.Position = pos;
        _data.Delta = Vector2.Zero;
        _lastPosition = pos;
        FindHandler<IPointerDownHandler>(_pressObject)?.OnPointerDown(_data);
    }

    private void Move(Vector2 pos)
    {
        var delta = pos - _lastPosition;
        if (delta == Vector2.Zero)
            return;
        _data.Delta = delta;
        _data.Position = pos;
        if (!_dragging)
        {
            if (Vector2.Distance(pos, _data.PressPosition) < DragThreshold)
                return;
            _dragging = true;
            _data.PointerEnter = Raycast(pos);
            _dragStartHandler = FindHandler<IBeginDragHandler>(_pressObject);
            _dragHandler = FindHandler<IDragHandler>(_pressObject);
            _endDragHandler = FindHandler<IEndDragHandler>(_pressObject);
            if (_dragStartHandler is Component { IsActiveAndEnabled: true })
                _dragStartHandler.OnBeginDrag(_data);
            DragStarted?.Invoke(_data);
            return;
        }
        _data.PointerEnter = Raycast(pos);
        if (_dragHandler is Component { IsActiveAndEnabled: true })
            _dragHandler.OnDrag(_data);
    }

    private void Release(Vector2 pos)
    {
        _wasPressed = false;
        _data.Position = pos;
        var under = Raycast(pos);
        _data.PointerEnter = under;
        FindHandler<IPointerUpHandler>(_pressObject)?.OnPointerUp(_data);
        if (_dragging)
        {
            if (_endDragHandler is Component { IsActiveAndEnabled: true })
                _endDragHandler.OnEndDrag(_data);
        }
        else
        {
            PointerClicked?.Invoke(_data);
        }
        if (!_dragging && _pressObject != null && !_pressObject.IsDestroyed)
        {
            var handler = FindHandler<IPointerClickHandler>(_pressObject);
            var underHandler = FindHandler<IPointerClickHandler>(under);
            if (handler != null && handler == underHandler && handler is Component { IsActiveAndEnabled: true })
                handler.OnPointerClick(_data);
        }
        _dragging = false;
        _pressObject = null;
        _dragStartHandler = null;
        _dragHandler = null;
        _endDragHandler = null;
    }

    // The nearest handler on the object or its parents that is active and enabled: a disabled
    // one must not swallow the event meant for a parent.
    private static T? FindHandler<T>(SceneObject? o)
        where T : class
    {
        for (; o != null; o = o.Parent)
        {
            var list = o.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T t && list[i].IsActiveAndEnabled)
                    return t;
        }
        return null;
    }

    /// <summary>The object under a screen point that takes pointer events and may be reached, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        var hit = RaycastAll(screen);
        return hit != null && Reach is { } reach && !reach(hit) ? null : hit;
    }

    private SceneObject? RaycastAll(Vector2 screen)
    {
        _scene.FindComponents(_canvases);
        // Screen space: highest sort order first, and within a canvas the last drawn first.
        SceneObject? best = null;
        var bestOrder = int.MinValue;
        foreach (var c in _canvases)
        {
            if (c.Mode != CanvasMode.ScreenSpace || !c.IsActiveAndEnabled || c.SortOrder < bestOrder)
                continue;
            var hit = HitTopMost(c.Node, c, screen, worldRay: null, out _);
            if (hit != null && (best == null || c.SortOrder >= bestOrder))
            {
                best = hit;
                bestOrder = c.SortOrder;
            }
        }
        if (best != null)
            return best;

        var cam = _scene.MainCamera;
        if (cam == null || !cam.IsActiveAndEnabled)
            return null;
        var ray = cam.ScreenPointToRay(screen);
        var bestDist = float.MaxValue;
        foreach (var c in _canvases)
        {
            if (c.Mode != CanvasMode.WorldSpace || !c.IsActiveAndEnabled)
                continue;
            var hit = HitTopMost(c.Node, c, screen, ray, out var dist);
            if (hit != null && dist < bestDist)
            {
                best = hit;
                bestDist = dist;
            }
        }
        return best;
    }

    // Depth-first in drawing order; a later hit is drawn on top, so it wins.
    private static SceneObject? HitTopMost(Node node, Canvas canvas, Vector2 screen, Ray? worldRay, out float distance)
    {
        distance = float.MaxValue;
        SceneObject? result = null;
        Visit(node, canvas, screen, worldRay, ref result, ref distance);
        return result;
    }

    private static void Visit(
        Node node,
        Canvas canvas,
        Vector2 screen,
        Ray? ray,
        ref SceneObject? result,
        ref float distance
    )
    {
        var o = node.Object;
        if (!o.ActiveInHierarchy)
            return;
        var g = o.GetComponent<Graphic>();
        if (g != null && g.RaycastTarget && g.IsActiveAndEnabled && o.GetComponent<RectTransform>() is { } rt)
        {
            var m = canvas.ElementToTarget(rt);
            if (HitRect(m, rt.LocalRect, screen, ray, out var d))
            {
                result = o;
                distance = d;
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
            Visit(node.GetChild(i), canvas, screen, ray, ref result, ref distance);
    }

    private static bool HitRect(Matrix4x4 elementToTarget, Rect rect, Vector2 screen, Ray? ray, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(elementToTarget, out var inv))
            return false;
        Vector3 local;
        if (ray is not { } r)
        {
            local = Vector3.Transform(new Vector3(screen, 0), inv);
        }
        else
        {
            // Intersect the ray with the element's plane (z = 0 in its frame).
            var o = Vector3.Transform(r.Origin, inv);
            var d = Vector3.TransformNormal(r.Direction, inv);
            if (MathF.Abs(d.Z) < 1e-9f)
                return false;
            var t = -o.Z / d.Z;
            if (t < 0)
                return false;
            local = o + d * t;
            distance = Vector3.Distance(r.Origin, Vector3.Transform(local, elementToTarget));
        }
        return rect.Contains(new Vector2(local.X, local.Y));
    }
}
