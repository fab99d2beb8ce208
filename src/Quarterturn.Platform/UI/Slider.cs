using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// A horizontal slider from 0 to 100 on a screen-space element. A press sets the value from
/// where the pointer is along the element, and a drag keeps following it; <see cref="Fill"/>
/// (stretched from the left edge) and <see cref="Knob"/> follow the value. Listeners hear every
/// change; <see cref="Committed"/> runs when a press or drag ends, the moment to store the value.
/// <see cref="Step"/> is the keyboard's way: one whole change, committed at once.
/// </summary>
public sealed class Slider
    : Component,
        IPointerDownHandler,
        IBeginDragHandler,
        IDragHandler,
        IEndDragHandler,
        IPointerClickHandler
{
    private readonly List<Action<int>> _listeners = new();
    private int _value;

    public bool Interactable = true;
    public RectTransform? Fill;
    public RectTransform? Knob;

    /// <summary>Runs when a press or drag on the slider ends, and after each <see cref="Step"/>.</summary>
    public event Action<int>? Committed;

    public int Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0, 100);
            if (v == _value)
                return;
            _value = v;
            Refresh();
            foreach (var l in _listeners.ToArray())
                l(v);
        }
    }

    /// <summary>Sets the value without telling the listeners (loading a stored value).</summary>
    public void SetValueWithoutNotify(int value)
    {
        _value = Math.Clamp(value, 0, 100);
        Refresh();
    }

    /// <summary>
    /// Moves the value <paramref name="steps"/> steps of <paramref name="size"/> up (down when
    /// negative), landing on a multiple of the size (one step of 5 up from 37 is 40), and commits
    /// it: a keyboard step is a finished change, as the end of a drag is. At the end it points
    /// past nothing changes and nothing is committed.
    /// </summary>
    public void Step(int steps, int size)
    {
        if (!Takes || steps == 0 || size <= 0)
            return;
        var below = _value / size * size;
        var above = below == _value ? below : below + size;
        var before = _value;
        Value = (steps > 0 ? below : above) + steps * size;
        if (_value != before)
            Committed?.Invoke(_value);
    }

    public void AddListener(Action<int> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<int> listener) => _listeners.Remove(listener);

    /// <summary>The value at a screen position (pixels, y up): its place along the element, 0 at the left
    /// edge.</summary>
    public int ValueAt(Vector2 screen)
    {
        var rt = Object.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null || !Matrix4x4.Invert(canvas.ElementToTarget(rt), out var inv))
            return _value;
        var local = Vector3.Transform(new Vector3(screen, 0), inv);
        var rect = rt.LocalRect;
        if (rect.Width <= 0)
            return _value;
        return (int)MathF.Round(Math.Clamp((local.X - rect.X) / rect.Width, 0, 1) * 100);
    }

    protected internal override void Start() => Refresh();

    private void Refresh()
    {
        var t = _value / 100f;
        if (Fill != null)
        {
            Fill.AnchorMin = Vector2.Zero;
            Fill.AnchorMax = new Vector2(t, 1);
            Fill.SizeDelta = Vector2.Zero;
            Fill.AnchoredPosition = Vector2.Zero;
        }
        if (Knob != null)
        {
            Knob.AnchorMin = Knob.AnchorMax = new Vector2(t, 0.5f);
            Knob.AnchoredPosition = Vector2.Zero;
        }
    }

    private bool Takes => Interactable && IsActiveAndEnabled;

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (Takes)
            Value = ValueAt(e.Position);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (Takes)
            Value = ValueAt(e.Position);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (Takes)
            Value = ValueAt(e.Position);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e)
    {
        if (Takes)
            Committed?.Invoke(_value);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (Takes)
            Committed?.Invoke(_value);
    }
}
