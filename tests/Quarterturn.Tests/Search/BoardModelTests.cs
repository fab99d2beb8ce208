using Game;
using Quarterturn.Game.Search;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Search;

public class BoardModelTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void PlaysLikeTheSceneMoveByMove(int batch, bool dense)
    {
        // A sample for every run; `quarterturn fuzz-model` plays as many as wanted.
        for (var g = 0; g < 8; g++)
        {
            var result = ModelFuzz.CheckGame(1000 + batch * 100 + g, dense, maxMoves: 120);
            Assert.True(result.Difference == null, result.Difference);
        }
    }

    [Fact]
    public void EverySwipeMovesTheStickersTheSceneMoves()
    {
        var h = new GameHarness();
        foreach (var panel in new[] { SwipePanelType.Front, SwipePanelType.Right })
        foreach (var direction in Enum.GetValues<SwipeType>())
            for (var x = -1; x <= 1; x++)
            for (var y = -1; y <= 1; y++)
            {
                // Follow the sticker objects themselves, not their values, so merges cannot hide a move.
                var before = Enumerable.Range(0, Board.Cells).Select(c => StickerAt(h, c)).ToArray();
                h.Swipe(panel, direction, x, y);
                h.FinishTurn();
                var turn = QuarterTurn.FromSwipe(new SwipeMove(panel, direction, x, y))!.Value;
                var expected = (Sticker[])before.Clone();
                foreach (var (to, from) in BoardGeometry.CellMoves[turn.Index])
                    expected[to] = before[from];
                for (var c = 0; c < Board.Cells; c++)
                    Assert.True(
                        ReferenceEquals(expected[c], StickerAt(h, c)),
                        $"{panel} {direction} {x} {y}: cell {c}"
                    );
                if (h.Controller.IsGameOver)
                    h = new GameHarness();
            }
    }

    private static Sticker StickerAt(GameHarness h, int cell) =>
        BoardNotation.StickerAt(h.Controller, BoardNotation.FaceOrder[cell / 9], cell % 9)!;

    [Theory]
    // Two 8s side by side on the Front merge in the whole pass after any turn elsewhere: 16, target 32.
    [InlineData("F=0,0,0,0,0,0,8,8,0", "F:L:0:1", 3, 32, 16)]
    // Two 16s made in one pass merge again in the same pass: the target passes 16 and 32 and ends at 64.
    [InlineData("F=0,0,0,8,8,0,8,8,0", "R:U:1:0", 9, 64, 32)]
    // 8, 4, 4 up the Front's left column needs three passes: 16 at the bottom.
    [InlineData("F=4,0,0,4,0,0,8,0,0", "R:D:1:0", 6, 32, 16)]
    public void MergesAsTheRulesSay(string position, string swipe, int points, int target, int highest)
    {
        var board = Board.FromNotation(position);
        board.Turn(QuarterTurn.FromSwipe(SwipeMove.Parse(swipe))!.Value);
        Assert.Equal((points, target, highest), (board.Points, board.Target, board.HighestValue));
    }

    [Fact]
    public void ANewGameHasTwoTwosOnEveryFaceAndTheSceneOpening()
    {
        var h = new GameHarness(seed: 42);
        var board = Board.NewGame(new RandomSource(42));
        Assert.Equal(h.Board, board.ToNotation());
        for (var f = 0; f < 6; f++)
            Assert.Equal(2, Enumerable.Range(f * 9, 9).Count(c => board[c] == 2));
    }

    [Fact]
    public void AGameOverRefusesTurns()
    {
        // Every face a checkerboard of its own two numbers: no turn makes equal neighbours or
        // brings an empty square into view, so the first turn ends the game.
        var board = Board.Empty();
        for (var cell = 0; cell < Board.Cells; cell++)
            board.SetValue(cell, 1 << (cell / 9 * 2 + 1 + cell % 2));
        Assert.True(board.Play(new QuarterTurn(3, 2, true), new RandomSource(1)));
        Assert.True(board.IsGameOver);
        Assert.Equal(0, board.Points);
        var after = board.ToNotation();
        Assert.False(board.Play(new QuarterTurn(1, 0, true), new RandomSource(1)));
        Assert.Equal(after, board.ToNotation());
    }
}
