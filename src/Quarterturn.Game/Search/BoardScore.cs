using System.Runtime.CompilerServices;

namespace Quarterturn.Game.Search;

/// <summary>
/// How good a board is after a turn, before its new 2: room on the visible faces first (the game
/// ends when they fill), room on the hidden ones (a turn brings them into view), then progress:
/// points (every merge), targets reached since the search began and the highest number.
/// </summary>
public sealed class BoardScore
{
    public double VisibleEmpty { get; init; } = 10;
    public double HiddenEmpty { get; init; } = 4;
    public double Point { get; init; } = 1;
    public double TargetReached { get; init; } = 30;
    public double HighestExponent { get; init; } = 2;

    /// <summary>The score of <paramref name="board"/>; <paramref name="rootTarget"/> is the target when the search
    /// began.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // the hint's leaves: optimised from the first call
    public double Score(in Board board, int rootTarget)
    {
        int visible = 0,
            hidden = 0,
            highest = 0;
        for (var cell = 0; cell < Board.Cells; cell++)
        {
            var e = board.Exponent(cell);
            if (e == 0)
            {
                if (cell < Board.VisibleCells)
                    visible++;
                else
                    hidden++;
            }
            else if (e > highest)
                highest = e;
        }
        var targets = int.Log2(board.Target) - int.Log2(rootTarget);
        return VisibleEmpty * visible
            + HiddenEmpty * hidden
            + Point * board.Points
            + TargetReached * targets
            + HighestExponent * highest;
    }
}
