namespace Quarterturn.Platform;

/// <summary>A clickable element; listeners are added and removed from code.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    private readonly List<Action> _listeners = new();

    public bool Interactable = true;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners as a click would (also used by tests and tools).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        // Copy into a small array: a listener may remove itself or others.
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
            l();
        Scene.Events.NotifyControlUsed(this);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();
}
