/*
 * Clicks and code both change the state through IsOn, whose setter stores it, runs the listeners
 * in the order added, then notifies Scene.Events.
 */
namespace Quarterturn.Platform;

/// <summary>An on/off switch that notifies its listeners when the state changes.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private readonly List<Action<bool>> _listeners = new();
    private bool _isOn;

    public bool Interactable = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            // Loops over a copy, since a listener that adds or removes listeners would otherwise
            // break the enumeration.
            foreach (var l in _listeners.ToArray())
                l(value);
            Scene.Events.NotifyControlUsed(this);
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    /// <summary>
    /// Drops one registration; a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<bool> listener) => _listeners.Remove(listener);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        // Interactable blocks clicks only; code can still set IsOn.
        if (Interactable && IsActiveAndEnabled)
            IsOn = !IsOn;
    }
}
