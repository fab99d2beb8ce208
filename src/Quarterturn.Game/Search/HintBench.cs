using System.Diagnostics;
using System.Globalization;
using Quarterturn.Platform;

namespace Quarterturn.Game.Search;

/// <summary>
/// <c>bench-hint</c>: wall time of one hint as the window asks for it (the turn budget and the
/// window's deadline), hint after hint on this thread, over positions of random play and over
/// crafted boards that cost the most. Prints the first hint of the process apart, then per set
/// p50, p99 and the worst, and how deep the answers went. Pin it to one core (taskset) to measure
/// what a loaded machine gives.
/// </summary>
public static class HintBench
{
    /// <summary>Positions met in games of random turns, in order, from <paramref name="seed"/>; a game that ends is
    /// followed by a new one.</summary>
    public static List<Board> RandomPlay(int count, int seed)
    {
        var random = new RandomSource(seed);
        var positions = new List<Board>(count);
        var board = Board.NewGame(random);
        while (positions.Count < count)
        {
            if (board.IsGameOver)
                board = Board.NewGame(random);
            positions.Add(board);
            board.Play(new QuarterTurn(random.Range(0, QuarterTurn.Count)), random);
        }
        return positions;
    }

    /// <summary>
    /// Boards the game can show that cost the search most: one empty square in view and no two
    /// equal numbers, with the hidden faces empty (every turn brings three empty squares into view)
    /// or full, and the same with two empty squares in view.
    /// </summary>
    public static IReadOnlyList<(string Name, Board Board)> Crafted()
    {
        static Board Make(int emptyInView, bool hiddenEmpty)
        {
            var board = Board.Empty();
            for (var cell = 0; cell < Board.Cells; cell++)
            {
                var hidden = cell >= Board.VisibleCells;
                if (cell < emptyInView || (hidden && hiddenEmpty))
                    continue;
                board.SetValue(cell, 1 << (1 + cell % 25));
            }
            return board;
        }
        return new[]
        {
            ("one empty in view, hidden empty", Make(1, true)),
            ("two empty in view, hidden empty", Make(2, true)),
            ("one empty in view, hidden full", Make(1, false)),
        };
    }

    public static int Run(int positions, int seed, TimeSpan? deadline, TextWriter stdout)
    {
        var limits = new HintSearch.Limits(Deadline: deadline);
        var crafted = Crafted();
        var search = new HintSearch();

        // The first hint of the process, on the costliest board: what a player's first H costs.
        var clock = Stopwatch.StartNew();
        var first = search.Best(crafted[0].Board, limits);
        var firstMs = clock.Elapsed.TotalMilliseconds;
        stdout.WriteLine(
            FormattableString.Invariant(
                $"first hint of the process: {firstMs:F2} ms (depth {first.Depth}, {first.Nodes} turns)"
            )
        );

        var set = RandomPlay(positions, seed);
        Report($"random play ({set.Count} positions, seed {seed})", set, search, limits, stdout);
        foreach (var (name, board) in crafted)
            Report(name + " (x50)", Enumerable.Repeat(board, 50).ToList(), search, limits, stdout);
        return 0;
    }

    private static void Report(
        string name,
        List<Board> boards,
        HintSearch search,
        HintSearch.Limits limits,
        TextWriter stdout
    )
    {
        var times = new double[boards.Count];
        var depths = new int[HintSearch.DefaultMaxDepth + 1];
        long mostNodes = 0;
        var costliest = 0;
        for (var i = 0; i < boards.Count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var hint = search.Best(boards[i], limits);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            depths[hint.Depth]++;
            if (hint.Nodes > mostNodes)
                (mostNodes, costliest) = (hint.Nodes, i);
        }
        Array.Sort(times);
        double At(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
        var depthText = string.Join(
            ", ",
            Enumerable.Range(1, HintSearch.DefaultMaxDepth).Where(d => depths[d] > 0).Select(d => $"{d}: {depths[d]}")
        );
        stdout.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"{name}: p50 {At(0.5):F2} ms, p99 {At(0.99):F2} ms, worst {times[^1]:F2} ms; "
                    + $"depths {depthText}; most turns {mostNodes}"
            )
        );
        stdout.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"  costliest: target {boards[costliest].Target} {boards[costliest].ToNotation()}"
            )
        );
    }
}
