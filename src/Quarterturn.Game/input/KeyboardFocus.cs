using Quarterturn.Game.Art;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Keyboard use of the panels and dialogs: while one of the registered groups is shown, Enter
/// presses the focused button (the first one when it opens), Tab and Shift+Tab move the focus,
/// shown by a ring around the button, and Esc runs the group's close action. The group
/// registered last wins when several are shown (a dialog over a panel).
/// </summary>
public sealed class KeyboardFocus : Component
{
    private sealed record Group(SceneObject Root, Button[] Buttons, Action? Escape);

    private readonly List<Group> _groups = new();
    private readonly List<Button> _focusable = new();
    private Group? _open;
    private int _index;

    /// <summary>The focus ring, moved under the focused button.</summary>
    public SceneObject Ring = null!;

    /// <summary>True while a registered group is shown: the cube's keys wait.</summary>
    public bool IsOpen => _open != null;

    public Button? Focused => _open != null && _index < _focusable.Count ? _focusable[_index] : null;

    /// <summary>Adds a group: open while <paramref name="root"/> is shown; its buttons in focus order.</summary>
    public void Register(SceneObject root, Button[] buttons, Action? escape = null) => _groups.Add(new Group(root, buttons, escape));

    protected override void Start() => Ring.SetActive(false);

    protected override void Update()
    {
        var open = TopOpenGroup();
        if (open != _open) { _open = open; _index = 0; }
        _focusable.Clear();
        if (open != null)
            foreach (var b in open.Buttons)
                if (b.Interactable && b.Object.ActiveInHierarchy) _focusable.Add(b);
        if (open == null || _focusable.Count == 0)
        {
            if (Ring.ActiveSelf) Ring.SetActive(false);
            return;
        }
        if (_index >= _focusable.Count) _index = 0;

        var keys = Scene.Keyboard;
        var shift = keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift);
        if (keys.WentDown(Key.Tab)) _index = (_index + (shift ? _focusable.Count - 1 : 1)) % _focusable.Count;
        PlaceRing(_focusable[_index]);
        if (keys.WentDown(Key.Enter)) _focusable[_index].Click();
        else if (keys.WentDown(Key.Escape)) open.Escape?.Invoke();
    }

    private Group? TopOpenGroup()
    {
        for (var i = _groups.Count - 1; i >= 0; i--)
            if (_groups[i].Root.ActiveInHierarchy) return _groups[i];
        return null;
    }

    private void PlaceRing(Button button)
    {
        if (Ring.Node.Parent != button.Node)
        {
            Ring.Node.SetParent(button.Node, keepWorld: false);
            Ring.Node.LocalRotation = System.Numerics.Quaternion.Identity;
            Ring.Node.LocalScale = System.Numerics.Vector3.One;
        }
        if (!Ring.ActiveSelf) Ring.SetActive(true);
    }
}
