using BenchmarkDotNet.Attributes;
using Quarterturn.Game.Search;
using Quarterturn.Platform;

namespace Quarterturn.Bench;

/// <summary>
/// The hint's search on positions from a game the bot plays: early (many empty squares, the
/// widest chance nodes), middle, and late (few empty squares, where the budget buys a deeper
/// search). <see cref="Hint"/> is what the game runs on H, on its turn budget (without the window's deadline);
/// `quarterturn bench-hint` times it hint by hint.
/// </summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private readonly HintSearch _search = new();
    private Board _board;

    /// <summary>Moves the bot plays from seed 1 before the position is taken; 0 is the opening.</summary>
    [Params(0, 300, 2000)]
    public int Moves;

    [GlobalSetup]
    public void Setup()
    {
        var random = new RandomSource(1);
        _board = Board.NewGame(random);
        for (var i = 0; i < Moves && !_board.IsGameOver; i++)
            _board.Play(_search.Best(_board, 1).Turn, random);
    }

    [Benchmark(Baseline = true)]
    public QuarterTurn Depth1() => _search.Best(_board, 1).Turn;

    [Benchmark]
    public QuarterTurn Depth2() => _search.Best(_board, 2).Turn;

    /// <summary>The depth the budget picks, as the game's hint runs it.</summary>
    [Benchmark]
    public QuarterTurn Hint() => _search.Best(_board).Turn;

    /// <summary>One quarter turn with its merges on the board model.</summary>
    [Benchmark]
    public int Turn()
    {
        var b = _board;
        return b.Turn(new QuarterTurn(7));
    }
}
