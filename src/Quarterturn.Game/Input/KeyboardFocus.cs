using System.Numerics;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Keyboard use of the panels and dialogs: while one of the registered groups is shown, Enter
/// presses the focused button (the group's first one when it opens), Tab and Shift+Tab move the
/// focus, shown by a ring around the control, and Esc runs the group's close action. On a
/// focused slider the arrows move it a step (Right and Up raise it); Enter leaves it alone.
/// The group registered last wins when several are shown (a dialog over a panel).
/// </summary>
public sealed class KeyboardFocus : Component
{
    private sealed record Group(SceneObject Root, Component[] Controls, Action? Escape, Component? First);

    private readonly List<Group> _groups = new();
    private readonly List<Component> _focusable = new();
    private Group? _open;
    private int _index;
    private RectTransform? _ringRect;
    private Vector2 _ringSize;

    /// <summary>The focus ring, moved under the focused control.</summary>
    public SceneObject Ring = null!;

    /// <summary>How far one arrow key moves a slider (of 0–100).</summary>
    public int SliderStep = 5;

    /// <summary>True while a registered group is shown: the cube's keys wait.</summary>
    public bool IsOpen => _open != null;

    /// <summary>The focused button or slider.</summary>
    public Component? Focused => _open != null && _index < _focusable.Count ? _focusable[_index] : null;

    /// <summary>Adds a group: open while <paramref name="root"/> is shown; its buttons and sliders in focus
    /// order (top to bottom as drawn); the focus starts on <paramref name="first"/> (else the first control).</summary>
    public void Register(SceneObject root, Component[] controls, Action? escape = null, Component? first = null)
    {
        foreach (var c in controls)
            if (c is not (Button or Slider))
                throw new ArgumentException($"{c.GetType().Name} cannot take the keyboard focus", nameof(controls));
        _groups.Add(new Group(root, controls, escape, first));
    }

    protected override void Start()
    {
        Ring.SetActive(false);
        _ringRect = Ring.GetComponent<RectTransform>();
        if (_ringRect != null)
            _ringSize = _ringRect.SizeDelta;
    }

    protected override void Update()
    {
        var open = TopOpenGroup();
        var opened = open != _open;
        _open = open;
        _focusable.Clear();
        if (open != null)
            foreach (var c in open.Controls)
                if (CanFocus(c))
                    _focusable.Add(c);
        if (opened)
            _index = open?.First is { } first ? Math.Max(0, _focusable.IndexOf(first)) : 0;
        if (open == null || _focusable.Count == 0)
        {
            if (Ring.ActiveSelf)
                Ring.SetActive(false);
            return;
        }
        if (_index >= _focusable.Count)
            _index = 0;

        var keys = Scene.Keyboard;
        var shift = keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift);
        if (keys.WentDown(Key.Tab))
            _index = (_index + (shift ? _focusable.Count - 1 : 1)) % _focusable.Count;
        var focused = _focusable[_index];
        PlaceRing(focused);
        if (keys.WentDown(Key.Enter))
            (focused as Button)?.Click();
        else if (keys.WentDown(Key.Escape))
            open.Escape?.Invoke();
        else if (focused is Slider slider)
            slider.Step(ArrowSteps(keys), SliderStep);
    }

    private static bool CanFocus(Component c) =>
        c switch
        {
            Button b => b.Interactable && b.Object.ActiveInHierarchy,
            Slider s => s.Interactable && s.Object.ActiveInHierarchy,
            _ => false,
        };

    private static int ArrowSteps(Keyboard keys)
    {
        static int Down(Keyboard k, Key key) => k.WentDown(key) ? 1 : 0;
        return Down(keys, Key.Right) + Down(keys, Key.Up) - Down(keys, Key.Left) - Down(keys, Key.Down);
    }

    private Group? TopOpenGroup()
    {
        for (var i = _groups.Count - 1; i >= 0; i--)
            if (_groups[i].Root.ActiveInHierarchy)
                return _groups[i];
        return null;
    }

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
