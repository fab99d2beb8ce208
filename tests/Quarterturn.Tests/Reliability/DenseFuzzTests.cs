/*
 * Plays a run that starts from a crowded board and expects large values, many merges and no
 * violation, then checks generated starting positions square by square.
 */
using Quarterturn.Game.Tools;

namespace Quarterturn.Tests.Reliability;

/// <summary>The fuzzer's dense seeds reach the large values plain random play never does.</summary>
public class DenseFuzzTests
{
    [Fact]
    public void DenseSeedsPlayLongGamesWithLargeValuesAndBreakNothing()
    {
        var run = new FuzzRun(3);
        Assert.True(run.Dense);
        for (var i = 0; i < 8000; i++)
            Assert.Null(run.Step());
        Assert.True(run.PeakValue >= 1 << DenseStart.MaxExponent, $"peak value {run.PeakValue}");
        Assert.True(run.TotalMerges > 100, $"{run.TotalMerges} merges"); // over every relaunch of the run
        // Seed 3 is dense and seed 4 is not, so the flag has to vary with the seed.
        Assert.False(new FuzzRun(4).Dense);
    }

    [Fact]
    public void DenseBoardsAreValidPositionsWithinTheSimulatorsLimit()
    {
        var random = new Quarterturn.Platform.RandomSource(7);
        for (var i = 0; i < 50; i++)
        {
            var values = BoardNotation.Parse(DenseStart.Position(random));
            var all = values.Values.SelectMany(v => v).ToArray();
            // Six faces of nine squares each.
            Assert.Equal(54, all.Length);
            // Clearing the lowest set bit leaves zero for a power of two: 8 & 7 is 0, but 6 & 5 is
            // 4.
            Assert.All(
                all,
                v => Assert.True(v == 0 || (v >= 2 && v <= Simulator.MaxPositionValue && (v & (v - 1)) == 0))
            );
            Assert.True(all.Count(v => v != 0) > 30);
        }
    }
}
