using Quarterturn.Platform;

namespace Quarterturn.Game.Input;

/// <summary>
/// One layer of the screen: the game, a panel, a question, a window. While it is the top open
/// layer it alone gets the keys (through the key table's bindings of its scope) and the pointer
/// (only its own objects can be hit); under another it is inert. A layer with controls takes
/// Tab, Shift+Tab and Enter over them (the first has the focus when it opens) and Esc runs its
/// close action. Build one in a few lines:
/// <code>stack.Add(new Layer("About", BindingScope.Panel) { IsOpen = () => root.ActiveSelf, Roots = [root],
/// Controls = [close], Escape = Hide, PausesClock = true });</code>
/// </summary>
public sealed class Layer
{
    private readonly Dictionary<GameAction, Action<int>> _actions = new();

    public Layer(string name, BindingScope scope)
    {
        Name = name;
        Scope = scope;
    }

    public string Name { get; }

    /// <summary>Which bindings of the key table it takes (besides those that act everywhere).</summary>
    public BindingScope Scope { get; }

    /// <summary>Whether the layer is open now; read afresh whenever the stack decides who is on top.</summary>
    public Func<bool> IsOpen { get; init; } = () => true;

    /// <summary>What the pointer may reach while the layer is on top: these objects and their children.</summary>
    public SceneObject[] Roots { get; init; } = Array.Empty<SceneObject>();

    /// <summary>Buttons and sliders in focus order.</summary>
    public Component[] Controls { get; init; } = Array.Empty<Component>();

    /// <summary>The control that has the focus when the layer opens (null: the first that can take it).</summary>
    public Component? First { get; init; }

    /// <summary>Esc on this layer: close it or answer it.</summary>
    public Action? Escape { get; init; }

    /// <summary>The game clock stands still while it is open (<see cref="PauseReason.Help"/>).</summary>
    public bool PausesClock { get; init; }

    /// <summary>Where the keyboard focus stands among the controls that can take it now.</summary>
    internal int FocusIndex;

    internal bool WasOpen;

    /// <summary>Takes an action of the key table when this layer is on top.</summary>
    public Layer On(GameAction action, Action<int> handler)
    {
        _actions[action] = handler;
        return this;
    }

    public Layer On(GameAction action, Action handler) => On(action, _ => handler());

    internal bool Takes(GameAction action) => _actions.ContainsKey(action);

    internal bool Run(GameAction action, int argument)
    {
        if (!_actions.TryGetValue(action, out var handler))
            return false;
        handler(argument);
        return true;
    }

    /// <summary>Whether the object is one of the roots or under one.</summary>
    public bool Contains(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            foreach (var root in Roots)
                if (ReferenceEquals(root, o))
                    return true;
        return false;
    }

    public override string ToString() => Name;
}
