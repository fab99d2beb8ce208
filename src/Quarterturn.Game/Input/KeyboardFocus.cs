using System.Numerics;
using Quarterturn.Game.Input;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// The keyboard focus on the controls of the layer on top (<see cref="Quarterturn.Game.Input.LayerOwner"/>
/// routes Enter, Tab, Shift+Tab and the arrows here): a ring around the focused button or slider,
/// the first control when the layer opens. Enter presses a focused button; on a focused slider
/// the arrows move it a step (Right and Up raise it) and Enter leaves it alone.
/// </summary>
public sealed class KeyboardFocus : Component
{
    private readonly List<Component> _focusable = new();
    private Layer? _layer;
    private RectTransform? _ringRect;
    private Vector2 _ringSize;

    /// <summary>The focus ring, moved under the focused control.</summary>
    public SceneObject Ring = null!;

    /// <summary>How far one arrow key moves a slider (of 0–100).</summary>
    public int SliderStep = 5;

    /// <summary>The focused button or slider of the top layer.</summary>
    public Component? Focused => _layer != null && _focusable.Count > 0 ? _focusable[_layer.FocusIndex] : null;

    protected override void Awake()
    {
        _ringRect = Ring.GetComponent<RectTransform>();
        if (_ringRect != null)
            _ringSize = _ringRect.SizeDelta;
        Ring.SetActive(false);
    }

    /// <summary>Takes the controls of <paramref name="layer"/> (the top one) and puts the ring on its focused
    /// control, which keeps the focus while others of the layer show or hide (a page of the help).</summary>
    internal void Follow(Layer layer)
    {
        var was =
            ReferenceEquals(_layer, layer) && layer.FocusIndex >= 0 && layer.FocusIndex < _focusable.Count
                ? _focusable[layer.FocusIndex]
                : null;
        _layer = layer;
        _focusable.Clear();
        foreach (var c in layer.Controls)
            if (CanFocus(c))
                _focusable.Add(c);
        if (was != null && _focusable.IndexOf(was) is var kept and >= 0)
            layer.FocusIndex = kept;
        if (_focusable.Count == 0)
        {
            if (Ring.ActiveSelf)
                Ring.SetActive(false);
            return;
        }
        if (layer.FocusIndex < 0 && layer.First != null)
            layer.FocusIndex = _focusable.IndexOf(layer.First);
        if (layer.FocusIndex >= _focusable.Count || layer.FocusIndex < 0)
            layer.FocusIndex = 0;
        PlaceRing(_focusable[layer.FocusIndex]);
    }

    internal bool Move(Layer layer, int by)
    {
        Follow(layer);
        if (_focusable.Count == 0)
            return false;
        var n = _focusable.Count;
        layer.FocusIndex = ((layer.FocusIndex + by) % n + n) % n;
        PlaceRing(_focusable[layer.FocusIndex]);
        return true;
    }

    internal bool Press(Layer layer)
    {
        Follow(layer);
        if (Focused is not Button button)
            return Focused != null; // Enter on a slider leaves it alone
        button.Click();
        return true;
    }

    internal bool Step(Layer layer, int steps)
    {
        Follow(layer);
        if (Focused is not Slider slider)
            return false;
        slider.Step(steps, SliderStep);
        return true;
    }

    private static bool CanFocus(Component c) =>
        c switch
        {
            Button b => b.Interactable && b.Object.ActiveInHierarchy,
            Slider s => s.Interactable && s.Object.ActiveInHierarchy,
            _ => false,
        };

    private void PlaceRing(Component control)
    {
        if (Ring.Node.Parent != control.Node)
        {
            Ring.Node.SetParent(control.Node, keepWorld: false);
            Ring.Node.LocalRotation = Quaternion.Identity;
            Ring.Node.LocalScale = Vector3.One;
            if (_ringRect != null)
            {
                var (grow, shift) = Overhang(control);
                _ringRect.SizeDelta = _ringSize + grow;
                _ringRect.AnchoredPosition = shift;
            }
        }
        if (!Ring.ActiveSelf)
            Ring.SetActive(true);
    }

    // A slider's knob stands out of its track along its whole travel (past the ends, above and
    // below): the ring goes round all of it, so the knob never lies on the ring. Returns how much
    // larger the ring is and how far its centre moves.
    private static (Vector2 Grow, Vector2 Shift) Overhang(Component control)
    {
        if (
            control is not Slider { Knob: { } knob } slider
            || slider.Object.GetComponent<RectTransform>() is not { } track
        )
            return (Vector2.Zero, Vector2.Zero);
        var height = track.LocalRect.Height;
        var k = knob.SizeDelta;
        // The knob's anchor runs from x = 0 to 1 of the track at a fixed height.
        var left = knob.Pivot.X * k.X;
        var right = (1 - knob.Pivot.X) * k.X;
        var bottom = knob.AnchorMin.Y * height - knob.Pivot.Y * k.Y;
        var below = MathF.Max(0, -bottom);
        var above = MathF.Max(0, bottom + k.Y - height);
        return (new Vector2(left + right, below + above), new Vector2((right - left) / 2, (above - below) / 2));
    }
}
