namespace Quarterturn.Platform;

/// <summary>An animation controller; records triggers for the backend or a test to read.</summary>
public sealed class Animator : Component
{
    private readonly List<string> _triggers = new();

    public IReadOnlyList<string> Triggers => _triggers;

    public int TriggerCount(string name)
    {
        var n = 0;
        foreach (var t in _triggers)
            if (t == name)
                n++;
        return n;
    }

    public void SetTrigger(string name) => _triggers.Add(name);
}
