using Game;

namespace Quarterturn.Game.Search;

/// <summary>
/// One of the 18 quarter turns of the cube: an axis (the layer code the merge uses: 1 a
/// horizontal layer about y, 2 a vertical layer about x, 3 a side layer about z), the layer's
/// coordinate plus one (0..2) and a sense. Several swipes make the same turn (a row swiped on the
/// Front or the Right panel); <see cref="ToSwipe"/> names one of them.
/// </summary>
public readonly record struct QuarterTurn
{
    public const int Count = 18;

    public QuarterTurn(int index)
    {
        if ((uint)index >= Count)
            throw new ArgumentOutOfRangeException(nameof(index));
        Index = index;
    }

    public QuarterTurn(int typeSwipe, int layer, bool positive)
        : this((typeSwipe - 1) * 6 + layer * 2 + (positive ? 0 : 1)) { }

    /// <summary>0..17: (typeSwipe − 1) · 6 + layer · 2 + (0 for the positive sense, 1 for the negative).</summary>
    public int Index { get; }

    /// <summary>1 horizontal layer (about y), 2 vertical layer (about x), 3 side layer (about z).</summary>
    public int TypeSwipe => Index / 6 + 1;

    /// <summary>The layer's coordinate plus one (0..2).</summary>
    public int Layer => Index % 6 / 2;

    /// <summary>+90° about the axis (the Front's Left swipe, the Up swipes) rather than −90°.</summary>
    public bool Positive => Index % 2 == 0;

    /// <summary>The turn a swipe makes, or null for a swipe that turns nothing (panels other than Front and
    /// Right).</summary>
    public static QuarterTurn? FromSwipe(SwipeMove move)
    {
        var (panel, direction, x, y) = move;
        if (panel != SwipePanelType.Front && panel != SwipePanelType.Right)
            return null;
        if (x < -1 || x > 1 || y < -1 || y > 1)
            return null;
        return direction switch
        {
            SwipeType.Left => new QuarterTurn(1, y + 1, true),
            SwipeType.Right => new QuarterTurn(1, y + 1, false),
            SwipeType.Up => new QuarterTurn(panel == SwipePanelType.Front ? 2 : 3, x + 1, true),
            SwipeType.Down => new QuarterTurn(panel == SwipePanelType.Front ? 2 : 3, x + 1, false),
            _ => null,
        };
    }

    /// <summary>
    /// A swipe that makes this turn, through the middle cell of the moved row or column: rows and
    /// columns of the Front panel, slices of the Right panel.
    /// </summary>
    public SwipeMove ToSwipe() =>
        TypeSwipe switch
        {
            1 => new SwipeMove(SwipePanelType.Front, Positive ? SwipeType.Left : SwipeType.Right, 0, Layer - 1),
            2 => new SwipeMove(SwipePanelType.Front, Positive ? SwipeType.Up : SwipeType.Down, Layer - 1, 0),
            _ => new SwipeMove(SwipePanelType.Right, Positive ? SwipeType.Up : SwipeType.Down, Layer - 1, 0),
        };

    public override string ToString() => ToSwipe().ToString();
}
