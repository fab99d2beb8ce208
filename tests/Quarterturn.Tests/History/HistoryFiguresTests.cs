/*
 * Checks the figures computed from lists of game records, and the seed and caption derived from a
 * date. The records are built in memory and the current day is passed in, so neither files nor the
 * clock play a part. One small mixed list has its results worked out by hand, a long one tests the
 * limits, and an empty one must give zeros.
 */
using Quarterturn.Game.History;

namespace Quarterturn.Tests.History;

public class HistoryFiguresTests
{
    private static readonly DateOnly Today = new(2026, 12, 25);

    /// <summary>
    /// A daily record gets the seed of its own day, as a real one would; other games share the seed
    /// 5. The default day is the 25th, which is Today.
    /// </summary>
    private static GameRecord G(
        int score,
        int highest,
        bool daily = false,
        int undos = 0,
        int hints = 0,
        int day = 25
    ) =>
        new()
        {
            Time = new DateTime(2026, 12, day, 9, 0, 0, DateTimeKind.Utc),
            Score = score,
            Highest = highest,
            Seconds = 30,
            Undos = undos,
            Hints = hints,
            Daily = daily,
            Seed = daily ? DailyGame.SeedOf(new DateOnly(2026, 12, day)) : 5,
            Turns = 10,
        };

    [Fact]
    public void TheFiguresOfAFixtureHistory()
    {
        var f = HistoryFigures.Of(
            [
                G(10, 8),
                G(40, 16, undos: 1),
                G(20, 64, daily: true, hints: 2),
                G(30, 20000, daily: true, day: 24),
                G(25, 17, daily: true),
            ],
            Today
        );
        // The scores add up to 125, and 125 / 5 = 25. Sorted they are 10, 20, 25, 30, 40, so the
        // median is 25 too.
        Assert.Equal((5, 40, 25.0, 25.0, 20000), (f.Games, f.BestScore, f.MeanScore, f.MedianScore, f.BestHighest));
        // 8 is under the first bar; 17 counts as 16; 20000 in the last bar (16384).
        Assert.Equal([2, 0, 1, 0, 0, 0, 0, 0, 0, 0, 1], f.GamesByHighest);
        // The scores stay in the order of the list, oldest first, and are not sorted.
        Assert.Equal([10, 40, 20, 30, 25], f.LastScores);
        // Five games of 30 seconds make 150; one game in five has an undo and one has hints, hence
        // 0.2 each.
        Assert.Equal((150.0, 0.2, 0.2, 3), (f.SecondsPlayed, f.ShareWithUndo, f.ShareWithHints, f.DailyGames));
        Assert.Equal(25, f.DailyBestToday); // yesterday's 30 is another day's game
    }

    [Fact]
    public void EvenCountsTakeTheMeanOfTheMiddleTwoAndTheLineChartKeepsTheLastHundred()
    {
        var records = Enumerable.Range(1, 150).Select(i => G(i * 2, 16)).ToList();
        var f = HistoryFigures.Of(records, Today);
        // The scores run from 2 to 300 in steps of 2; the 75th is 150 and the 76th 152, so the
        // median is 151.
        Assert.Equal(151.0, f.MedianScore);
        // Of 150 games the first 50 are dropped, which leaves the scores 102 to 300.
        Assert.Equal(Enumerable.Range(51, 100).Select(i => i * 2), f.LastScores);
        Assert.Null(f.DailyBestToday);
        // With no games the mean and the shares must come out as 0, not as the NaN of a division
        // by zero.
        var empty = HistoryFigures.Of([], Today);
        Assert.Equal((0, 0.0, 0.0, 0.0), (empty.Games, empty.MeanScore, empty.MedianScore, empty.ShareWithUndo));
    }

    [Fact]
    public void TheDailySeedComesFromTheDateAlone()
    {
        var christmas = DailyGame.SeedOf(Today);
        Assert.Equal(
            christmas,
            DailyGame.SeedOf(DailyGame.DateOf(new DateTime(2026, 12, 25, 23, 59, 59, DateTimeKind.Utc)))
        );
        // Pinned: every player's daily game of that date depends on it.
        Assert.Equal(PinnedChristmasSeed, christmas);
        // The set drops duplicates, so 3650 entries mean that no two dates in this span share a
        // seed.
        var seeds = Enumerable.Range(0, 3650).Select(d => DailyGame.SeedOf(Today.AddDays(d))).ToHashSet();
        Assert.Equal(3650, seeds.Count);
        Assert.Equal("Daily 2026-12-25", DailyGame.Caption(Today));
    }

    private const int PinnedChristmasSeed = 839635976;
}
