using Game;
using Quarterturn.Platform;

namespace Quarterturn.Game.Input;

/// <summary>
/// The one owner of input on the game's screen. Layers are added bottom first (the game, then
/// the panels and windows in the order they are drawn); the highest open one is on top. Each
/// frame the keys that went down are looked up in <see cref="KeyTable"/> and go to the top layer
/// only; the pointer reaches only the top layer's objects, so a covered layer is inert. A key
/// acts once: the layer it closes does not pass it on to the one below. While an open layer
/// pauses the clock, the stack holds <see cref="PauseReason.Help"/>.
/// </summary>
public sealed class LayerOwner : Component
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly List<Layer> _layers = new();
    private readonly Dictionary<GameAction, Action<int>> _global = new();
    private readonly bool[] _used = new bool[KeyCount];
    private Layer? _top;

    /// <summary>The ring and focus of the top layer's controls.</summary>
    public KeyboardFocus Focus = null!;

    /// <summary>Whether the key table's development rows act (a developer's run only).</summary>
    public bool DevKeys;

    /// <summary>The stack of <paramref name="scene"/>, or null in a scene without one.</summary>
    public static LayerOwner? Of(Scene scene) => scene.Bound<LayerOwner>();

    /// <summary>The bottom layer: the player's game.</summary>
    public Layer Base => _layers[0];

    /// <summary>The highest open layer.</summary>
    public Layer Top => FindTop();

    public IReadOnlyList<Layer> Layers => _layers;

    /// <summary>Raised once in every frame in which any key went down, before the key acts.</summary>
    public event Action? KeyPressed;

    /// <summary>An action ran on a layer (or everywhere), with the layer that took it.</summary>
    public event Action<Layer, GameAction>? Acted;

    protected override void Awake()
    {
        Scene.Bind(this);
        Scene.Events.Reach = Reaches;
    }

    /// <summary>Adds a layer above those added before; returns it so its actions can be set.</summary>
    public Layer Add(Layer layer)
    {
        _layers.Add(layer);
        return layer;
    }

    /// <summary>What an action of scope <see cref="BindingScope.Everywhere"/> does when the top layer does not
    /// take it.</summary>
    public void Global(GameAction action, Action handler) => _global[action] = _ => handler();

    /// <summary>Whether the pointer may reach this object now: it belongs to the top layer.</summary>
    public bool Reaches(SceneObject o)
    {
        var top = FindTop();
        return ReferenceEquals(top, _layers[0]) || top.Contains(o);
    }

    protected override void Update()
    {
        Refresh();
        var keys = Scene.Keyboard;
        if (!keys.AnyWentDown)
            return;
        KeyPressed?.Invoke();
        Array.Clear(_used);
        var table = KeyTable.All;
        for (var i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if ((b.Dev && !DevKeys) || b.Scope == BindingScope.Window)
                continue;
            foreach (var chord in b.Keys)
            {
                if (_used[(int)chord.Key] || !chord.WentDown(keys))
                    continue;
                if (!Delivers(b, FindTop()))
                    continue;
                _used[(int)chord.Key] = true;
                Dispatch(b.Action, b.Argument);
                break;
            }
        }
    }

    // A binding reaches the top layer when it acts everywhere, belongs to the layer's scope, or
    // names an action the layer takes on itself (Ctrl+Z on the Game Over panel).
    private static bool Delivers(KeyBinding b, Layer top) =>
        b.Scope == BindingScope.Everywhere || b.Scope == top.Scope || top.Takes(b.Action);

    /// <summary>
    /// Whether a key of <paramref name="action"/> is held now and would reach the top layer: for
    /// actions that last while held (looking round), which the table names like any other.
    /// </summary>
    public bool IsHeld(GameAction action)
    {
        var keys = Scene.Keyboard;
        var top = FindTop();
        var table = KeyTable.All;
        for (var i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if (b.Action != action || !Delivers(b, top))
                continue;
            foreach (var chord in b.Keys)
                if (keys.IsHeld(chord.Key) && keys.ControlHeld == chord.Ctrl)
                    return true;
        }
        return false;
    }

    /// <summary>Runs an action on the top layer as its key would; false when nothing took it.</summary>
    public bool Dispatch(GameAction action, int argument = 0)
    {
        using var current = Scene.MakeCurrent();
        Refresh();
        var top = _top!;
        var done = RunOn(top, action, argument);
        if (!done && _global.TryGetValue(action, out var global))
        {
            global(argument);
            done = true;
        }
        Refresh();
        if (done)
            Acted?.Invoke(top, action);
        return done;
    }

    private bool RunOn(Layer top, GameAction action, int argument)
    {
        if (top.Run(action, argument))
            return true;
        switch (action)
        {
            case GameAction.Close when top.Escape != null:
                top.Escape();
                return true;
            case GameAction.FocusNext:
                return Focus.Move(top, +1);
            case GameAction.FocusPrevious:
                return Focus.Move(top, -1);
            case GameAction.Press:
                return Focus.Press(top);
            case GameAction.SliderStep:
                return Focus.Step(top, argument);
            default:
                return false;
        }
    }

    /// <summary>
    /// Decides again who is on top, after a layer opened or closed: a layer that has just opened
    /// starts with its first control focused, the ring moves to the top layer, and the pause
    /// follows the open layers.
    /// </summary>
    public void Refresh()
    {
        if (_layers.Count == 0)
            return;
        var pauses = false;
        foreach (var layer in _layers)
        {
            var open = layer.IsOpen();
            if (open && !layer.WasOpen)
                layer.FocusIndex = -1; // the layer's first control, found once its controls are known
            layer.WasOpen = open;
            pauses |= open && layer.PausesClock;
        }
        Clock.Set(PauseReason.Help, pauses);
        _top = FindTop();
        Focus.Follow(_top);
    }

    private Layer FindTop()
    {
        for (var i = _layers.Count - 1; i > 0; i--)
            if (_layers[i].IsOpen())
                return _layers[i];
        return _layers[0];
    }
}
