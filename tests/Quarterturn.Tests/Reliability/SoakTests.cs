namespace Quarterturn.Tests.Reliability;

/// <summary>Tests that measure memory run alone: a collection started by another test thread would disturb the
/// figures.</summary>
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
        // In a process of its own: the test host's other work would show in a whole-heap figure.
        var (code, stdout, stderr) = Quarterturn.Tests.Support.GameExecutable.Run(
            TimeSpan.FromSeconds(90),
            "soak",
            "--games",
            "250",
            "--seed",
            "2"
        );
        Assert.True(code == 0, stderr);
        var m = System.Text.RegularExpressions.Regex.Match(
            stdout,
            @"^soak: (\d+) games.*: (\d+) KB at game 100, (\d+) KB at game 250",
            System.Text.RegularExpressions.RegexOptions.Multiline
        );
        Assert.True(m.Success, stdout);
        Assert.Equal("250", m.Groups[1].Value);
        var at100 = long.Parse(m.Groups[2].Value);
        var atEnd = long.Parse(m.Groups[3].Value);
        // Every game that kept something (an event, a task, a subscription) would add to this.
        Assert.True(
            atEnd - at100 < 48,
            $"heap grew by {atEnd - at100} KB from game 100 to game 250 ({at100} → {atEnd} KB)"
        );
    }
}
