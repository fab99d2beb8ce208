using Quarterturn.Platform;

namespace Game;

/// <summary>
/// The player's swipes (drags on a touch cell, Shift with an arrow) reach the controller through
/// here. A swipe made while a layer turns, or while the turn's end steps (merges, the new 2) run,
/// is kept, the latest one winning, and handed to <see cref="CubeController.Swipe"/> on the first
/// frame after the turn has ended, as if made then, so every rule still applies. It is dropped when
/// a panel or dialog has opened meanwhile (<see cref="PanelOpen"/>), or on a new game. Tools,
/// replays and the simulator call the controller directly and never wait here.
/// </summary>
public sealed class SwipeBuffer : Component
{
    public CubeController Controller = null!;

    /// <summary>True while a panel or dialog has the input: a kept swipe is dropped instead of played.</summary>
    public Func<bool>? PanelOpen;

    private SwipeType _direction;
    private SwipeElement? _cell;

    /// <summary>The buffer of <paramref name="scene"/>, or null in a scene without one.</summary>
    public static SwipeBuffer? Of(Scene scene) => scene.Bound<SwipeBuffer>();

    /// <summary>The swipe kept for the end of the running turn, if any.</summary>
    public SwipeMove? Kept =>
        _cell == null ? null : new SwipeMove(_cell.TypeThisPanel, _direction, _cell.CoordinateX, _cell.CoordinateY);

    /// <summary>A kept swipe is looked at each frame until the turn ends.</summary>
    protected override bool IsAnimating => _cell != null;

    protected override void Awake() => Scene.Bind(this);

    protected override void Start() => Controller.GameStarted += () => _cell = null;

    /// <summary>Plays the swipe now, or keeps it when a turn is running.</summary>
    public void Swipe(SwipeType direction, SwipeElement? cell)
    {
        if (cell == null)
            return;
        if (Controller.IsTurning)
        {
            (_direction, _cell) = (direction, cell);
            return;
        }
        _cell = null;
        Controller.Swipe(direction, cell);
    }

    /// <summary>Hands a swipe to the scene's buffer, or to its controller in a scene without one.</summary>
    public static void Send(Scene scene, SwipeType direction, SwipeElement? cell)
    {
        if (Of(scene) is { } buffer)
            buffer.Swipe(direction, cell);
        else
            CubeController.Of(scene)!.Swipe(direction, cell);
    }

    protected override void Update()
    {
        if (_cell is not { } cell || Controller.IsTurning)
            return;
        _cell = null;
        if (PanelOpen?.Invoke() == true)
            return;
        Controller.Swipe(_direction, cell);
    }
}
