using System.Numerics;
using Game;
using Quarterturn.Game.Search;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The hint: on H (from the layer stack) or the Hint button, searches the board model of the current cube for the best
/// next turn and shows an arrow over the touch cell to drag, in the direction to drag it. The arrow
/// fades after a few seconds, or goes at the next key, press or turn. Each hint shown is counted
/// for the game and sent to analytics as a design event "hint" with the swipe it names.
/// <para>
/// With a <see cref="Deadline"/> (the window) the search runs on a worker thread and stops at the
/// deadline with the deepest answer it finished, while the frames go on; the arrow appears on the
/// first frame after the answer, and a key, a press or a turn meanwhile drops the request.
/// Without one (tools and tests) it runs inside the request's frame on its turn budget alone, so
/// every run gives the same hint.
/// </para>
/// </summary>
public sealed class HintController : Component
{
    /// <summary>Seconds the arrow stays fully shown, then seconds of its fade.</summary>
    public const float ShowSeconds = 3f,
        FadeSeconds = 0.5f;

    public Camera Camera = null!;
    public Node CubeParent = null!;
    public CubeController Controller = null!;
    public Button Button = null!;

    /// <summary>The arrow's root: drawn pointing to +x (screen right) before it is turned.</summary>
    public RectTransform Arrow = null!;
    public Image[] ArrowParts = Array.Empty<Image>();
    public Color ArrowColor = Color.White;

    /// <summary>The dark rim drawn under the arrow's parts, so it stands out on pale squares too.</summary>
    public Image[] OutlineParts = Array.Empty<Image>();
    public Color OutlineColor = Color.Black;

    /// <summary>Canvas units from the arrow's centre back to the end of its tail, rim included: the tail starts
    /// <see cref="TailGap"/> past the edge of the square it points from, so it never covers that square's
    /// number.</summary>
    public float TailLength = 91;
    public float TailGap = 6;

    /// <summary>The arrow's strokes, moved along it past the square's edge (null: drawn on the square).</summary>
    public RectTransform? Strokes;

    /// <summary>The window's deadline of one hint.</summary>
    public static readonly TimeSpan WindowDeadline = TimeSpan.FromMilliseconds(50);

    /// <summary>Null: the search runs in the request's frame on its budget alone. Set: on a worker thread, cut at this
    /// time.</summary>
    public TimeSpan? Deadline;

    private readonly HintSearch _search = new();
    private Task<HintSearch.Hint>? _pending;
    private CancellationTokenSource? _cancel;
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

    /// <summary>A search is running on the worker thread; its arrow is not shown yet.</summary>
    public bool IsThinking => _pending != null;

    /// <summary>The arrow counts down to its fade, and a running search is looked at each frame, so the window keeps
    /// drawing meanwhile.</summary>
    protected override bool IsAnimating => Current != null || _pending != null;

    protected override void Start()
    {
        if (Deadline != null)
            Warm();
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
        var pressed = Scene.Pointer.Pressed;
        var newPress = pressed && !_pointerWasPressed;
        _pointerWasPressed = pressed;
        if (Current == null && _pending == null)
            return;
        if (newPress)
        {
            Hide();
            return;
        }
        if (_pending != null)
        {
            if (_pending.IsCompleted)
                Present(Finish());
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
        Tint(alpha);
    }

    /// <summary>
    /// Searches the current cube and shows its best turn; nothing while a turn runs, after the
    /// game's end, or during the first-time tutorial (whose hand already shows the one swipe it takes).
    /// </summary>
    public void ShowHint()
    {
        if (Controller.IsGameOver || Controller.IsRotate || Controller.IsShowTutorial)
            return;
        Hide();
        var board = Board.FromNotation(BoardNotation.Read(Controller), Controller.CurrentTargetNumber);
        if (Deadline is not { } deadline)
        {
            Present(_search.Best(board));
            return;
        }
        // Each request has its own search: one that was dropped may still be finishing its level.
        var cancel = new CancellationTokenSource();
        var limits = new HintSearch.Limits(Deadline: deadline);
        _cancel = cancel;
        _pending = Task.Run(() => new HintSearch().Best(board, limits, cancel.Token));
    }

    private HintSearch.Hint Finish()
    {
        var hint = _pending!.GetAwaiter().GetResult();
        _pending = null;
        _cancel?.Dispose();
        _cancel = null;
        return hint;
    }

    private void Present(HintSearch.Hint hint) => Present(hint.Turn);

    /// <summary>Shows the arrow for a turn as a hint's answer does (tests point it every way).</summary>
    internal void Present(QuarterTurn turn)
    {
        Current = turn;
        var swipe = turn.ToSwipe();
        (_worldFrom, _worldTo) = CellAndDirection(swipe);
        _shownFor = 0;
        Arrow.Object.SetActive(true);
        Tint(1);
        Place();
        HintsThisGame++;
        Controller.QX_Events.EventHint(swipe.ToString());
        HintShown?.Invoke(turn);
    }

    /// <summary>Takes the arrow away and drops a search still running.</summary>
    public void Hide()
    {
        if (_pending != null)
        {
            _cancel!.Cancel();
            _cancel = null; // the worker may still read it; it is left to the collector
            _pending = null;
        }
        Current = null;
        _shownFor = -1;
        Arrow.Object.SetActive(false);
    }

    // A JIT build compiles the search on a worker thread at the start, so the first hint costs what later ones do.
    private static void Warm()
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
            return;
        Task.Run(() =>
        {
            var board = Board.FromNotation("F=2,4,0,8,16,32,64,128,256;U=2,0,0,0,0,0,0,0,0");
            new HintSearch().Best(board, new HintSearch.Limits(Budget: 2_000));
        });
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

    private void Tint(float alpha)
    {
        foreach (var part in ArrowParts)
            part.Color = ArrowColor with { A = ArrowColor.A * alpha };
        foreach (var part in OutlineParts)
            part.Color = OutlineColor with { A = OutlineColor.A * alpha };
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
        var edge = Camera.WorldToScreen(
            CubeParent.TransformPoint(_worldFrom + (_worldTo - _worldFrom) * (0.5f / 0.6f))
        );
        var along = Vector2.Normalize(new Vector2(to.X - from.X, to.Y - from.Y));
        // The arrow stands on the square to drag (a drag from it makes the turn); its strokes start past the edge.
        Arrow.AnchoredPosition = new Vector2(from.X, from.Y) / canvas.ScaleFactor;
        var toEdge = Vector2.Distance(new Vector2(edge.X, edge.Y), new Vector2(from.X, from.Y)) / canvas.ScaleFactor;
        if (Strokes != null)
            Strokes.AnchoredPosition = new Vector2(toEdge + TailGap + TailLength, 0);
        var angle = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        Arrow.Node.LocalRotation = MathX.Euler(0, 0, angle);
    }
}
