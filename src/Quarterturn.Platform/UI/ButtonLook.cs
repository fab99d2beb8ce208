namespace Quarterturn.Platform;

/// <summary>How a button is drawn: at rest, under the pointer, held down, or refusing clicks.</summary>
public enum ButtonState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>
/// Shows a button's state with a veil over it (<see cref="Veil"/>, an image of the button's shape
/// drawn over body and label): lighter under the pointer, darker while a press is held on it
/// (from the frame the press arrives, until it is released or becomes a drag), greyed while it
/// refuses clicks. The veil tints whatever colours the button's owner gives it, in either palette.
/// Keyboard focus has its own ring.
/// </summary>
public sealed class ButtonLook : Component
{
    public static readonly Color HoverTint = new(1, 1, 1, 0.16f);
    public static readonly Color PressTint = new(0, 0, 0, 0.36f);
    public static readonly Color DisabledTint = new(0.08f, 0.1f, 0.14f, 0.5f);

    /// <summary>The button whose refusal greys it (null: it never refuses).</summary>
    public Button? Button;

    public Image Veil = null!;

    private int _seenVersion = -1;
    private bool _seenDisabled;

    public ButtonState State { get; private set; }

    protected internal override void Start() => Show();

    protected internal override void Update()
    {
        var disabled = Button is { Interactable: false };
        if (Scene.Events.Version == _seenVersion && disabled == _seenDisabled)
            return;
        Show();
    }

    private void Show()
    {
        var events = Scene.Events;
        _seenVersion = events.Version;
        _seenDisabled = Button is { Interactable: false };
        var over = IsMine(events.Hovered);
        State =
            _seenDisabled ? ButtonState.Disabled
            : IsMine(events.Held) && over ? ButtonState.Pressed
            : over && events.Held == null ? ButtonState.Hovered
            : ButtonState.Normal;
        Veil.Color = State switch
        {
            ButtonState.Hovered => HoverTint,
            ButtonState.Pressed => PressTint,
            ButtonState.Disabled => DisabledTint,
            _ => Color.Clear,
        };
    }

    // The button's own object or anything on it (its label, its veil).
    private bool IsMine(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o == Object)
                return true;
        return false;
    }
}
