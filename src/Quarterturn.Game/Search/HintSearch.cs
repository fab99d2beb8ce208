namespace Quarterturn.Game.Search;

/// <summary>
/// Looks ahead for the best next turn: expectimax over the 18 quarter turns (max nodes) and the
/// squares the next 2 may land on (chance nodes, each empty visible square equally likely), on
/// the board model. The new 2 after the last turn searched is not expanded: the leaf is scored
/// after that turn's merges, and a board with no empty visible square is a lost game (the sooner,
/// the worse). No call
/// allocates; the recursion copies boards on the stack.
/// </summary>
public sealed class HintSearch
{
    /// <summary>Score of a game lost after the last turn searched; far below any open board.</summary>
    public const double Lost = -1_000_000;

    /// <summary>Turn applications a hint may spend (about 100 ms on one core, see the benchmark).</summary>
    public const long DefaultBudget = 40_000;

    private readonly BoardScore _score;
    private long _nodes;

    public HintSearch(BoardScore? score = null) => _score = score ?? new BoardScore();

    /// <summary>The chosen turn, its expected score, the depth searched and the turns applied.</summary>
    public readonly record struct Hint(QuarterTurn Turn, double Score, int Depth, long Nodes);

    /// <summary>The best turn for the board at the given depth (1: this turn only; 2: this turn, every new 2, the next
    /// turn; …).</summary>
    public Hint Best(in Board board, int depth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        _nodes = 0;
        var best = new QuarterTurn(0);
        var bestScore = double.NegativeInfinity;
        for (var t = 0; t < QuarterTurn.Count; t++)
        {
            var turn = new QuarterTurn(t);
            var after = board;
            after.Turn(turn);
            _nodes++;
            var score = Chance(after, board.Target, depth - 1);
            if (score > bestScore)
            {
                bestScore = score;
                best = turn;
            }
        }
        return new Hint(best, bestScore, depth, _nodes);
    }

    /// <summary>The best turn at the deepest depth (up to <paramref name="maxDepth"/>) whose estimated cost fits
    /// <paramref name="budget"/>.</summary>
    public Hint Best(in Board board, long budget = DefaultBudget, int maxDepth = 4) =>
        Best(board, DepthFor(board, budget, maxDepth));

    /// <summary>
    /// The deepest depth whose worst case fits the budget: each level below the first costs 18
    /// turns for every square the 2 may take, and merges only ever free more squares than the
    /// board has empty now by a few, so the count of empty visible squares (plus one) bounds it.
    /// </summary>
    public static int DepthFor(in Board board, long budget = DefaultBudget, int maxDepth = 4)
    {
        var spread = (long)(board.EmptyVisible + 1) * QuarterTurn.Count;
        long cost = QuarterTurn.Count;
        var depth = 1;
        while (depth < maxDepth && cost * spread <= budget)
        {
            cost *= spread;
            depth++;
        }
        return depth;
    }

    private double Chance(in Board board, int rootTarget, int depth)
    {
        Span<byte> squares = stackalloc byte[Board.VisibleCells];
        var count = 0;
        for (var cell = 0; cell < Board.VisibleCells; cell++)
            if (board.Exponent(cell) == 0)
                squares[count++] = (byte)cell;
        // Lost sooner is worse: a turn that only delays the end still beats one that ends it now.
        if (count == 0)
            return Lost * (1 + depth);
        if (depth == 0)
            return _score.Score(board, rootTarget);

        var sum = 0.0;
        for (var i = 0; i < count; i++)
        {
            var placed = board;
            placed.Spawn(squares[i]);
            sum += Max(placed, rootTarget, depth);
        }
        return sum / count;
    }

    private double Max(in Board board, int rootTarget, int depth)
    {
        var best = double.NegativeInfinity;
        for (var t = 0; t < QuarterTurn.Count; t++)
        {
            var after = board;
            after.Turn(new QuarterTurn(t));
            _nodes++;
            var score = Chance(after, rootTarget, depth - 1);
            if (score > best)
                best = score;
        }
        return best;
    }
}
