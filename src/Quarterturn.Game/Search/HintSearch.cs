using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Quarterturn.Game.Search;

/// <summary>
/// Looks ahead for the best next turn: expectimax over the 18 quarter turns (max nodes) and the
/// squares the next 2 may land on (chance nodes, each empty visible square equally likely), on
/// the board model. The new 2 after the last turn searched is not expanded: the leaf is scored
/// after that turn's merges, and a board with no empty visible square is a lost game (the sooner,
/// the worse). No call allocates; the recursion copies boards on the stack.
/// <para>
/// The hint deepens one level at a time and answers with the deepest level it finished within
/// its limits: a budget of turn applications, which stops a search exactly where it stood (so a
/// search on the budget alone gives the same answer on every machine), and optionally a
/// wall-clock deadline and a cancellation. One instance runs one search at a time.
/// </para>
/// </summary>
public sealed class HintSearch
{
    /// <summary>Score of a game lost after the last turn searched; far below any open board.</summary>
    public const double Lost = -1_000_000;

    /// <summary>Turn applications a hint may spend (20–40 ms on one core, see bench/README.md).</summary>
    public const long DefaultBudget = 60_000;

    /// <summary>The deepest level a hint searches.</summary>
    public const int DefaultMaxDepth = 4;

    // How often (in turn applications) the clock and the cancellation are looked at: about 0.2 ms.
    private const int CheckEvery = 256;

    private readonly BoardScore _score;
    private long _nodes;
    private long _limit = long.MaxValue;
    private long _deadline = long.MaxValue;
    private CancellationToken _cancel;
    private bool _stopped;

    public HintSearch(BoardScore? score = null) => _score = score ?? new BoardScore();

    /// <summary>The chosen turn, its expected score, the depth searched and the turns applied.</summary>
    public readonly record struct Hint(QuarterTurn Turn, double Score, int Depth, long Nodes);

    /// <summary>What one hint may spend: turn applications, and optionally wall-clock time from its start.</summary>
    public readonly record struct Limits(long Budget = DefaultBudget, TimeSpan? Deadline = null, int MaxDepth = 4);

    /// <summary>The best turn for the board at the given depth (1: this turn only; 2: this turn, every new 2, the next
    /// turn; …), with no limit: what the bot plays, the same on every machine.</summary>
    public Hint Best(in Board board, int depth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        Begin(long.MaxValue, long.MaxValue, default);
        return Root(board, depth);
    }

    /// <summary>The hint: depth 1, then each deeper level while its estimated cost (<see cref="Cost"/>) fits what is
    /// left of the budget, up to <see cref="Limits.MaxDepth"/>; a level the budget, the deadline or <paramref
    /// name="cancel"/> cuts short is dropped. <see cref="Hint.Nodes"/> counts every level's turns.</summary>
    public Hint Best(in Board board, Limits limits, CancellationToken cancel = default)
    {
        var deadline = limits.Deadline is { } d
            ? Stopwatch.GetTimestamp() + (long)(d.TotalSeconds * Stopwatch.Frequency)
            : long.MaxValue;
        Begin(long.MaxValue, long.MaxValue, default);
        var best = Root(board, 1); // 18 turns: always finished
        var spent = _nodes;
        for (var depth = 2; depth <= limits.MaxDepth; depth++)
        {
            var left = limits.Budget - spent;
            if (Cost(board, depth) > left)
                break;
            Begin(left, deadline, cancel);
            var hint = Root(board, depth);
            spent += _nodes;
            if (_stopped)
                break;
            best = hint;
        }
        return best with { Nodes = spent };
    }

    /// <summary>The best turn at the deepest depth whose estimated cost fits the budget, with the budget as a hard
    /// limit too.</summary>
    public Hint Best(in Board board, long budget = DefaultBudget, int maxDepth = DefaultMaxDepth) =>
        Best(board, new Limits(budget, null, maxDepth));

    /// <summary>The deepest depth whose estimated cost (<see cref="Cost"/>) fits the budget.</summary>
    public static int DepthFor(in Board board, long budget = DefaultBudget, int maxDepth = DefaultMaxDepth)
    {
        var depth = 1;
        while (depth < maxDepth && Cost(board, depth + 1) <= budget)
            depth++;
        return depth;
    }

    /// <summary>
    /// Turn applications of a search <paramref name="depth"/> deep, estimated from the squares a
    /// new 2 may take after each of the 18 turns (the hidden empty squares a turn brings into
    /// view and the ones its merges free count): the first two levels exactly, each deeper one
    /// as 18 turns for that many squares on average plus two, for the squares deeper turns bring
    /// into view and deeper merges free.
    /// </summary>
    public static long Cost(in Board board, int depth)
    {
        long squares = 0;
        for (var t = 0; t < QuarterTurn.Count; t++)
        {
            var after = board;
            after.Turn(new QuarterTurn(t));
            squares += after.EmptyVisible;
        }
        long level = QuarterTurn.Count,
            total = level;
        for (var d = 2; d <= depth; d++)
        {
            level = d == 2 ? QuarterTurn.Count * squares : level * (squares + 2 * QuarterTurn.Count);
            total += level;
        }
        return total;
    }

    private void Begin(long limit, long deadline, CancellationToken cancel)
    {
        _nodes = 0;
        _limit = limit;
        _deadline = deadline;
        _cancel = cancel;
        _stopped = false;
    }

    // One more turn applied; false once a limit is reached (the level is then dropped).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Count()
    {
        if (++_nodes >= _limit)
            _stopped = true;
        else if (_nodes % CheckEvery == 0)
            _stopped = Stopwatch.GetTimestamp() > _deadline || _cancel.IsCancellationRequested;
        return !_stopped;
    }

    // Optimised from the first call: a JIT build's first hint is as quick as its later ones.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Hint Root(in Board board, int depth)
    {
        var best = new QuarterTurn(0);
        var bestScore = double.NegativeInfinity;
        for (var t = 0; t < QuarterTurn.Count && !_stopped; t++)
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        for (var i = 0; i < count && !_stopped; i++)
        {
            var placed = board;
            placed.Spawn(squares[i]);
            sum += Max(placed, rootTarget, depth);
        }
        return sum / count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double Max(in Board board, int rootTarget, int depth)
    {
        var best = double.NegativeInfinity;
        for (var t = 0; t < QuarterTurn.Count; t++)
        {
            var after = board;
            after.Turn(new QuarterTurn(t));
            if (!Count())
                return best;
            var score = Chance(after, rootTarget, depth - 1);
            if (score > best)
                best = score;
        }
        return best;
    }
}
