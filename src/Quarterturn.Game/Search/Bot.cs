using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quarterturn.Game.Replays;
using Quarterturn.Platform;

namespace Quarterturn.Game.Search;

/// <summary>
/// <c>bot --games N --depth D [--seed S] [--json] [--record DIR] [--threads T] [--max-moves M]</c>: plays N games
/// on the board model, each turn chosen by the hint's search at depth D, game g drawing its 2s
/// from seed S + g as the scene would. Prints the distribution of final points and highest
/// numbers and how often each target was reached; a progress line on a terminal. A game still
/// going after M moves is stopped there and counted as cut short.
/// </summary>
public static class Bot
{
    /// <summary>Games longer than this are stopped unless the caller says otherwise.</summary>
    public const int DefaultMaxMoves = 1_000_000;

    /// <summary>One game the bot played.</summary>
    public readonly record struct GameRecord(
        int Seed,
        int Moves,
        int Points,
        int Highest,
        int Target,
        bool Finished,
        List<QuarterTurn>? Turns
    );

    /// <summary>Plays one game from <paramref name="seed"/>; keeps its turns when <paramref
    /// name="keepTurns"/>.</summary>
    public static GameRecord PlayGame(int seed, int depth, bool keepTurns, int maxMoves = DefaultMaxMoves)
    {
        var search = new HintSearch();
        var random = new RandomSource(seed);
        var board = Board.NewGame(random);
        var turns = keepTurns ? new List<QuarterTurn>() : null;
        var moves = 0;
        while (!board.IsGameOver && moves < maxMoves)
        {
            var turn = search.Best(board, depth).Turn;
            board.Play(turn, random);
            turns?.Add(turn);
            moves++;
        }
        return new GameRecord(seed, moves, board.Points, board.HighestValue, board.Target, board.IsGameOver, turns);
    }

    public static int Run(
        int games,
        int depth,
        int seed,
        bool json,
        string? recordDir,
        int threads,
        bool progress,
        TextWriter stdout,
        TextWriter stderr,
        int maxMoves = DefaultMaxMoves
    )
    {
        if (recordDir != null)
        {
            try
            {
                Directory.CreateDirectory(recordDir);
            }
            catch (Exception e) when (SafeFile.IsFileError(e))
            {
                stderr.WriteLine($"bot: cannot write to '{recordDir}': {e.Message}");
                return 1;
            }
        }
        var results = new GameRecord[games];
        var done = 0;
        var clock = Stopwatch.StartNew();
        var lastShown = TimeSpan.Zero;
        var gate = new object();
        string? writeFailure = null;
        Parallel.For(
            0,
            games,
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) },
            (g, loop) =>
            {
                var r = PlayGame(unchecked(seed + g), depth, recordDir != null, maxMoves);
                if (recordDir != null)
                {
                    var path = Path.Combine(recordDir, $"bot-{r.Seed.ToString(CultureInfo.InvariantCulture)}.replay");
                    var written = SafeFile.Replace(path, ReplayFile.FromTurns(r.Seed, r.Turns!).ToText());
                    if (!written.Ok)
                    {
                        // The first failure stops the run: every other game would fail the same way.
                        lock (gate)
                            writeFailure ??= written.Why;
                        loop.Stop();
                        return;
                    }
                }
                results[g] = r with { Turns = null };
                lock (gate)
                {
                    done++;
                    if (progress && (clock.Elapsed - lastShown).TotalSeconds >= 0.5)
                    {
                        lastShown = clock.Elapsed;
                        stderr.Write(
                            "\rbot: "
                                + $"{done.ToString(CultureInfo.InvariantCulture)}/"
                                + $"{games.ToString(CultureInfo.InvariantCulture)} games"
                        );
                    }
                }
            }
        );
        if (progress)
            stderr.Write("\r" + new string(' ', 40) + "\r");
        if (writeFailure != null)
        {
            stderr.WriteLine($"bot: cannot write a replay: {writeFailure}");
            return 1;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        stdout.WriteLine(json ? Json(results, depth, seed, seconds) : Text(results, depth, seconds));
        return 0;
    }

    private static string Inv(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The value at the given fraction of the sorted values (nearest rank).</summary>
    public static int Percentile(IReadOnlyList<int> sorted, double fraction) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1)];

    // Targets reached: a game reached target T when its highest number is at least T.
    private static List<(int Target, int Games)> TargetsReached(GameRecord[] results)
    {
        var list = new List<(int, int)>();
        var highest = results.Length == 0 ? 0 : results.Max(r => r.Highest);
        for (var t = 16; t <= highest && t > 0; t *= 2)
            list.Add((t, results.Count(r => r.Highest >= t)));
        return list;
    }

    private static string Text(GameRecord[] results, int depth, double seconds)
    {
        var points = results.Select(r => r.Points).Order().ToList();
        var highest = results.Select(r => r.Highest).Order().ToList();
        var moves = results.Select(r => r.Moves).Order().ToList();
        var sb = new StringBuilder();
        sb.AppendLine(
            $"bot: {Inv(results.Length)} games at depth {Inv(depth)} in {Inv(seconds)} s "
                + $"({Inv(results.Length / Math.Max(seconds, 1e-9))} games/s)"
        );
        sb.AppendLine(
            $"points:  median {Inv(Percentile(points, 0.5))}, p90 {Inv(Percentile(points, 0.9))}, max "
                + $"{Inv(points.LastOrDefault())}"
        );
        sb.AppendLine(
            $"highest: median {Inv(Percentile(highest, 0.5))}, p90 {Inv(Percentile(highest, 0.9))}, max "
                + $"{Inv(highest.LastOrDefault())}"
        );
        sb.AppendLine(
            $"moves:   median {Inv(Percentile(moves, 0.5))}, p90 {Inv(Percentile(moves, 0.9))}, max "
                + $"{Inv(moves.LastOrDefault())}"
        );
        var cut = results.Count(r => !r.Finished);
        if (cut > 0)
            sb.AppendLine($"cut short at the move limit: {Inv(cut)} games (their figures are where they stood)");
        sb.Append("targets reached:");
        foreach (var (target, games) in TargetsReached(results))
            sb.Append($" {Inv(target)}: {Inv(games)} ({Inv(100.0 * games / results.Length)}%)");
        return sb.ToString();
    }

    private static string Json(GameRecord[] results, int depth, int seed, double seconds)
    {
        var points = results.Select(r => r.Points).Order().ToList();
        var highest = results.Select(r => r.Highest).Order().ToList();
        var moves = results.Select(r => r.Moves).Order().ToList();
        string Dist(List<int> v) =>
            $"{{\"median\":{Inv(Percentile(v, 0.5))},\"p90\":{Inv(Percentile(v, 0.9))},"
            + $"\"max\":{Inv(v.LastOrDefault())}}}";
        var targets = string.Join(",", TargetsReached(results).Select(t => $"\"{Inv(t.Target)}\":{Inv(t.Games)}"));
        return $"{{\"games\":{Inv(results.Length)},\"depth\":{Inv(depth)},\"seed\":{Inv(seed)},"
            + $"\"seconds\":{Inv(seconds)},"
            + $"\"gamesPerSecond\":{Inv(results.Length / Math.Max(seconds, 1e-9))},"
            + $"\"points\":{Dist(points)},\"highest\":{Dist(highest)},\"moves\":{Dist(moves)},"
            + $"\"cutShort\":{Inv(results.Count(r => !r.Finished))},\"targetsReached\":{{{targets}}}}}";
    }
}
