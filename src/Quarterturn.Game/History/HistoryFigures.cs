namespace Quarterturn.Game.History;

/// <summary>
/// The statistics of a history: what the Statistics window shows and <c>quarterturn stats</c>
/// prints. Worked out in one pass plus one sort of the scores.
/// </summary>
public sealed class HistoryFigures
{
    /// <summary>The highest numbers the bar chart counts: 16 … 16384.</summary>
    public static readonly int[] HighestBins = [16, 32, 64, 128, 256, 512, 1024, 2048, 4096, 8192, 16384];

    /// <summary>How many recent scores the line chart shows.</summary>
    public const int RecentScores = 100;

    public int Games { get; private init; }
    public int BestScore { get; private init; }
    public double MeanScore { get; private init; }
    public double MedianScore { get; private init; }
    public int BestHighest { get; private init; }

    /// <summary>Games whose highest number was each of <see cref="HighestBins"/> (a highest under 16
    /// counts in none; one over 16384 in the last).</summary>
    public int[] GamesByHighest { get; private init; } = new int[HighestBins.Length];

    /// <summary>The last scores, oldest first, at most <see cref="RecentScores"/>.</summary>
    public int[] LastScores { get; private init; } = [];
    public double SecondsPlayed { get; private init; }
    public int GamesWithUndo { get; private init; }
    public int GamesWithHints { get; private init; }
    public int DailyGames { get; private init; }

    /// <summary>The best score of today's daily game, or null when it has not been played.</summary>
    public int? DailyBestToday { get; private init; }

    public double ShareWithUndo => Games == 0 ? 0 : (double)GamesWithUndo / Games;
    public double ShareWithHints => Games == 0 ? 0 : (double)GamesWithHints / Games;

    /// <summary>The figures of <paramref name="records"/> (oldest first); <paramref name="today"/> is
    /// the UTC date whose daily game counts for <see cref="DailyBestToday"/>.</summary>
    public static HistoryFigures Of(IReadOnlyList<GameRecord> records, DateOnly today)
    {
        var n = records.Count;
        var scores = new int[n];
        var byHighest = new int[HighestBins.Length];
        long sum = 0;
        int best = 0,
            bestHighest = 0,
            undo = 0,
            hints = 0,
            daily = 0;
        int? dailyBest = null;
        double seconds = 0;
        for (var i = 0; i < n; i++)
        {
            var r = records[i];
            scores[i] = r.Score;
            sum += r.Score;
            best = Math.Max(best, r.Score);
            bestHighest = Math.Max(bestHighest, r.Highest);
            seconds += r.Seconds;
            if (r.Undos > 0)
                undo++;
            if (r.Hints > 0)
                hints++;
            var bin = BinOf(r.Highest);
            if (bin >= 0)
                byHighest[bin]++;
            if (r.Daily)
            {
                daily++;
                if (DailyGame.SeedOf(today) == r.Seed && DateOnly.FromDateTime(r.Time) == today)
                    dailyBest = Math.Max(dailyBest ?? 0, r.Score);
            }
        }
        var last = scores[Math.Max(0, n - RecentScores)..];
        Array.Sort(scores);
        return new HistoryFigures
        {
            Games = n,
            BestScore = best,
            MeanScore = n == 0 ? 0 : (double)sum / n,
            MedianScore = Median(scores),
            BestHighest = bestHighest,
            GamesByHighest = byHighest,
            LastScores = last,
            SecondsPlayed = seconds,
            GamesWithUndo = undo,
            GamesWithHints = hints,
            DailyGames = daily,
            DailyBestToday = dailyBest,
        };
    }

    /// <summary>The bar of a highest number: the largest bin at or under it, or −1 under 16.</summary>
    public static int BinOf(int highest)
    {
        for (var b = HighestBins.Length - 1; b >= 0; b--)
            if (highest >= HighestBins[b])
                return b;
        return -1;
    }

    private static double Median(int[] sorted)
    {
        if (sorted.Length == 0)
            return 0;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + (double)sorted[mid]) / 2;
    }
}
