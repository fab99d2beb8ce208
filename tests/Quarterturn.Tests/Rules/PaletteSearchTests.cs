/*
 * Checks that PaletteSearch moves the two closest of 17 colours further apart, starting from a
 * random table for a given seed. A short run is tested each time; a long one over many seeds
 * happens only on request through an environment variable, and ranks the seeds by the distance
 * they reach.
 */
using Quarterturn.Platform;
using Quarterturn.Tests.Support;
using Xunit.Abstractions;

namespace Quarterturn.Tests.Rules;

public class PaletteSearchTests(ITestOutputHelper output)
{
    private static readonly Color Empty = Color.FromHex("#2A3647");

    [Fact]
    public void TheSearchPullsTheClosestPairApart()
    {
        var search = new PaletteSearch(1, PaletteSearch.RandomStart(1, Empty, 17));
        var before = search.Closest().Distance;
        var after = search.Run(300);
        Assert.True(after > before + 2, $"closest pair {before:F1} → {after:F1}");
        // The empty square's colour is given, not searched for, so it must still stand first after
        // the run.
        Assert.Equal(Empty, search.Colours[0]);
    }

    // The long run that produced the high-contrast table: QT_PALETTE_SEARCH=SEEDS,STEPS.
    [Fact]
    public void LongSearchWhenAsked()
    {
        var asked = Environment.GetEnvironmentVariable("QT_PALETTE_SEARCH");
        // Without the variable the test passes at once and searches nothing.
        if (string.IsNullOrEmpty(asked))
            return;
        var parts = asked.Split(',');
        int seeds = int.Parse(parts[0]),
            steps = int.Parse(parts[1]);
        var results = Enumerable
            .Range(1, seeds)
            .AsParallel()
            .Select(seed =>
            {
                // Each seed builds its own search, so the parallel runs share no search object.
                var search = new PaletteSearch(seed, PaletteSearch.RandomStart(seed, Empty, 17));
                var d = search.Run(steps);
                return (seed, d, search.Colours.ToArray());
            })
            .OrderByDescending(r => r.d)
            .ToList();
        foreach (var (seed, d, colours) in results.Take(3))
            output.WriteLine($"seed {seed}: {d:F2}  " + string.Join(" ", colours.Select(Hex)));
        File.WriteAllLines(
            Path.Combine(Path.GetTempPath(), "quarterturn-palette-search.txt"),
            results.Select(r => $"{r.seed} {r.d:F2} " + string.Join(" ", r.Item3.Select(Hex)))
        );
    }

    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}
