using Quarterturn.Game.Tools;

namespace Quarterturn.Tests.Reliability;

/// <summary>Soak's games, recorded: the same seed plays the same number of turns, whatever the core's internals
/// do.</summary>
public sealed class SoakTurnCountTests
{
    [Theory]
    [InlineData(2, 6732)]
    [InlineData(5, 9052)]
    public void TwentyGamesTakeTheRecordedTurns(int seed, int turns)
    {
        var result = Soak.Play(20, seed);
        Assert.Equal((20, turns), (result.Games, result.Turns));
    }
}
