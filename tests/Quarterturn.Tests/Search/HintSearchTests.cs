using Game;
using Quarterturn.Game.Search;

namespace Quarterturn.Tests.Search;

public class HintSearchTests
{
    // Every face a checkerboard of two numbers of its own, none of which merges with another face's.
    private static Board FullBoard()
    {
        var board = Board.Empty();
        for (var cell = 0; cell < Board.Cells; cell++)
            board.SetValue(cell, 1 << (cell / 9 * 2 + 6 + cell % 2));
        return board;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void NamesTheTurnThatMergesIntoTheTarget(int depth)
    {
        // Two 8s on an otherwise empty cube, the Front's top-left and the Up's middle-left: only
        // these two turns bring them side by side, and their merge makes the target 16.
        var board = Board.Empty();
        board.SetValue(0, 8);
        board.SetValue(10, 8);
        var hint = new HintSearch().Best(board, depth);
        Assert.Contains(hint.Turn.ToSwipe().ToString(), new[] { "F:U:-1:0", "F:D:0:0" });
        var after = board;
        after.Turn(hint.Turn);
        Assert.Equal(32, after.Target);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void NamesTheOnlyTurnThatAvoidsTheGameOver(int depth)
    {
        // A full cube with two 8s, Front top-left and Back's middle-left: every other turn leaves
        // no empty square in view, so the game would end. (Two turns deep every line ends, since
        // the next 2 fills the one square; the search still prefers the later end.)
        var board = FullBoard();
        board.SetValue(0, 8);
        board.SetValue(39, 8);
        var hint = new HintSearch().Best(board, depth);
        Assert.Equal("F:R:0:0", hint.Turn.ToSwipe().ToString());
    }

    [Fact]
    public void ALostBoardScoresAsLost()
    {
        var hint = new HintSearch().Best(FullBoard(), 2);
        Assert.True(hint.Score <= HintSearch.Lost);
    }

    [Fact]
    public void TheDepthFitsTheBudget()
    {
        // Open boards get the shallow search, nearly full ones a deeper one, never past the budget's estimate.
        Assert.Equal(2, HintSearch.DepthFor(Board.Empty()));
        var full = FullBoard();
        full.SetValue(0, 0);
        Assert.True(HintSearch.DepthFor(full) >= 3);
        foreach (var board in new[] { Board.Empty(), full })
        {
            var hint = new HintSearch().Best(board);
            Assert.True(hint.Nodes <= HintSearch.DefaultBudget, $"{hint.Nodes} turns at depth {hint.Depth}");
        }
    }

    [Fact]
    public void EveryTurnMapsToASwipeThatMakesIt()
    {
        for (var t = 0; t < QuarterTurn.Count; t++)
            Assert.Equal(new QuarterTurn(t), QuarterTurn.FromSwipe(new QuarterTurn(t).ToSwipe()));
        Assert.Null(QuarterTurn.FromSwipe(new SwipeMove(SwipePanelType.Up, SwipeType.Left, 0, 0)));
    }
}

public class HintLimitTests
{
    // One empty square in view, no two equal numbers, the hidden faces empty: every turn brings
    // empty squares into view, so a count of the squares in view alone underestimates it badly.
    private static Board Costly() => HintBench.Crafted()[0].Board;

    // Every face a checkerboard of its own two numbers, one square of the Front empty.
    private static Board NearlyFull()
    {
        var board = Board.Empty();
        for (var cell = 1; cell < Board.Cells; cell++)
            board.SetValue(cell, 1 << (cell / 9 * 2 + 6 + cell % 2));
        return board;
    }

    [Fact]
    public void TheEstimateCountsTheSquaresATurnUncovers()
    {
        var board = Costly();
        // The first two levels exactly; the third not below what it really costs.
        Assert.Equal(new HintSearch().Best(board, 2).Nodes, HintSearch.Cost(board, 2));
        var three = new HintSearch().Best(board, 3).Nodes;
        Assert.True(HintSearch.Cost(board, 3) >= three, $"estimate {HintSearch.Cost(board, 3)}, real {three}");
        Assert.True(HintSearch.DepthFor(board) <= 2);
    }

    [Theory]
    [InlineData(18)]
    [InlineData(2_000)]
    [InlineData(HintSearch.DefaultBudget)]
    public void TheBudgetIsAHardLimitAndTheAnswerComesFromTheDeepestFinishedLevel(long budget)
    {
        foreach (var board in new[] { Costly(), NearlyFull(), Board.Empty() })
        {
            var hint = new HintSearch().Best(board, new HintSearch.Limits(budget));
            Assert.True(hint.Nodes <= budget + QuarterTurn.Count, $"{hint.Nodes} turns for a budget of {budget}");
            var same = new HintSearch().Best(board, hint.Depth);
            Assert.Equal((same.Turn, same.Score), (hint.Turn, hint.Score));
        }
    }

    [Fact]
    public void ADeadlineOrACancellationCutsTheSearchToWhatIsFinished()
    {
        var board = NearlyFull();
        Assert.True(new HintSearch().Best(board).Depth >= 3);
        var late = new HintSearch().Best(board, new HintSearch.Limits(Deadline: TimeSpan.Zero));
        Assert.Equal(1, late.Depth);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var dropped = new HintSearch().Best(board, new HintSearch.Limits(), cancel.Token);
        Assert.Equal(1, dropped.Depth);
        Assert.Equal(new HintSearch().Best(board, 1).Turn, dropped.Turn);
    }
}
