using Quarterturn.Game.Tools;

namespace Quarterturn.Tests.Reliability;

/// <summary>Tests that measure memory run alone: a collection started by another test thread would disturb the figures.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Measurements";
}

[Collection(SoakCollection.Name)]
public sealed class SoakTests
{
    [Fact]
    public void HundredsOfGamesDoNotGrowTheHeap()
    {
        var r = Soak.Play(games: 250, seed: 2);
        Assert.Equal(250, r.Games);
        // Every game that kept something (an event, a task, a subscription) would add to this.
        var growth = r.HeapAtEnd - r.HeapAt100;
        Assert.True(growth < 48 * 1024, $"heap grew by {growth / 1024} KB from game 100 to game 250 ({r.HeapAt100 / 1024} → {r.HeapAtEnd / 1024} KB)");
    }
}
