using System.Numerics;
using Game;
using Quarterturn.Game.Search;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The hint: on H or the Hint button, searches the board model of the current cube for the best
/// next turn and shows an arrow over the touch cell to drag, in the direction to drag it. The arrow
/// fades after a few seconds, or goes at the next key, press or turn. Each hint shown is counted
/// for the game and sent to analytics as a design event "hint" with the swipe it names. The search runs inside the
/// frame of the request: its budget keeps it near 100 ms at worst (see the hint benchmark).
/// </summary>
public sealed class HintController : Component
{
    /// <summary>Seconds the arrow stays fully shown, then seconds of its fade.</summary>
    public const float ShowSeconds = 3f,
        FadeSeconds = 0.5f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public Camera Camera = null!;
    public Node CubeParent = null!;
    public CubeController Controller = null!;
    public Button Button = null!;

    /// <summary>The arrow's root: drawn pointing to +x (screen right) before it is turned.</summary>
    public RectTransform Arrow = null!;
    public Image[] ArrowParts = Array.Empty<Image>();
    public Color ArrowColor = Color.White;

    private readonly HintSearch _search = new();
    private float _shownFor = -1;
    private bool _pointerWasPressed;
    private Vector3 _worldFrom,
        _worldTo;

    /// <summary>The turn the arrow shows, or null when none is shown.</summary>
    public QuarterTurn? Current { get; private set; }

    /// <summary>Hints asked for in this game (counted once per request that showed an arrow).</summary>
    public int HintsThisGame { get; set; }

    /// <summary>Raised when a hint was shown, with the turn it names.</summary>
    public event Action<QuarterTurn>? HintShown;

    /// <summary>The arrow counts down to its fade, so the window keeps drawing while it shows.</summary>
    protected override bool IsAnimating => Current != null;

    protected override void Start()
    {
        Button.AddListener(ShowHint);
        Controller.TurnStarted += _ => Hide();
        Controller.GameStarted += () =>
        {
            HintsThisGame = 0;
            Hide();
        };
        Hide();
    }

    protected override void Update()
    {
        var keys = Scene.Keyboard;
        var pressed = Scene.Pointer.Pressed;
        var newPress = pressed && !_pointerWasPressed;
        _pointerWasPressed = pressed;
        if (keys.WentDown(Key.H))
        {
            ShowHint();
            return;
        }
        if (Current == null)
            return;
        if (newPress || AnyKeyWentDown(keys))
        {
            Hide();
            return;
        }
        _shownFor += Clock.UnscaledDeltaTime;
        if (_shownFor >= ShowSeconds + FadeSeconds)
        {
            Hide();
            return;
        }
        Place();
        var alpha = _shownFor <= ShowSeconds ? 1f : 1f - (_shownFor - ShowSeconds) / FadeSeconds;
        foreach (var part in ArrowParts)
            part.Color = ArrowColor with { A = ArrowColor.A * alpha };
    }

    private static bool AnyKeyWentDown(Keyboard keys)
    {
        foreach (var key in AllKeys)
            if (keys.WentDown(key))
                return true;
        return false;
    }

    /// <summary>
    /// Searches the current cube and shows its best turn; nothing while a turn runs, after the
    /// game's end, or during the first-time tutorial (whose hand already shows the one swipe it takes).
    /// </summary>
    public void ShowHint()
    {
        if (Controller.IsGameOver || Controller.IsRotate || Controller.IsShowTutorial)
            return;
        var board = Board.FromNotation(BoardNotation.Read(Controller), Controller.CurrentTargetNumber);
        var hint = _search.Best(board);
        Current = hint.Turn;
        var swipe = hint.Turn.ToSwipe();
        (_worldFrom, _worldTo) = CellAndDirection(swipe);
        _shownFor = 0;
        Arrow.Object.SetActive(true);
        foreach (var part in ArrowParts)
            part.Color = ArrowColor;
        Place();
        HintsThisGame++;
        Controller.QX_Events.EventHint(swipe.ToString());
        HintShown?.Invoke(hint.Turn);
    }

    public void Hide()
    {
        Current = null;
        _shownFor = -1;
        Arrow.Object.SetActive(false);
    }

    // The touch cell's centre on the face, and a point towards which the drag goes, in the cube's space.
    private static (Vector3 From, Vector3 To) CellAndDirection(SwipeMove swipe)
    {
        const float face = 1.5f;
        var front = swipe.Panel == SwipePanelType.Front;
        var centre = front ? new Vector3(swipe.X, swipe.Y, -face) : new Vector3(face, swipe.Y, swipe.X);
        var along = front ? Vector3.UnitX : Vector3.UnitZ; // the panel's left-to-right, as the player sees it
        var step = swipe.Direction switch
        {
            SwipeType.Left => -along,
            SwipeType.Right => along,
            SwipeType.Up => Vector3.UnitY,
            _ => -Vector3.UnitY,
        };
        return (centre, centre + step * 0.6f);
    }

    private void Place()
    {
        var canvas = Arrow.Canvas;
        if (canvas == null)
            return;
        var from = Camera.WorldToScreen(CubeParent.TransformPoint(_worldFrom));
        var to = Camera.WorldToScreen(CubeParent.TransformPoint(_worldTo));
        if (float.IsNaN(from.X) || float.IsNaN(to.X))
            return;
        Arrow.AnchoredPosition = new Vector2(from.X, from.Y) / canvas.ScaleFactor;
        var angle = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
        Arrow.Node.LocalRotation = MathX.Euler(0, 0, angle);
    }
}
