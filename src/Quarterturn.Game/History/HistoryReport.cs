/*
 * Renders a player's statistics for output outside the game window. Text and Json each format an
 * already computed HistoryFigures into a string, while Csv walks the raw game records and writes
 * them straight to the caller's writer. No state is kept between calls. Numbers are formatted with
 * the invariant culture, so a decimal comma in the user's locale cannot split a CSV field or
 * change the text.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quarterturn.Game.History;

/// <summary>The statistics as <c>quarterturn stats</c> prints them: text, one JSON object, or CSV.</summary>
public static class HistoryReport
{
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps at most one decimal and drops it when it is zero: 12.5 stays "12.5", 12.04 becomes
    /// "12".
    /// </summary>
    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    public static string Text(HistoryFigures f)
    {
        var s = new StringBuilder();
        s.Append("Games played:   ").Append(I(f.Games)).Append('\n');
        s.Append("Best score:     ").Append(I(f.BestScore)).Append('\n');
        s.Append("Mean score:     ").Append(F(f.MeanScore)).Append('\n');
        s.Append("Median score:   ").Append(F(f.MedianScore)).Append('\n');
        s.Append("Best highest:   ").Append(I(f.BestHighest)).Append('\n');
        s.Append("Time played:    ").Append(Duration(f.SecondsPlayed)).Append('\n');
        s.Append("With undo:      ").Append(Percent(f.ShareWithUndo)).Append('\n');
        s.Append("With hints:     ").Append(Percent(f.ShareWithHints)).Append('\n');
        s.Append("Daily games:    ").Append(I(f.DailyGames));
        if (f.DailyBestToday is { } today)
            s.Append(" (today's best ").Append(I(today)).Append(')');
        s.Append('\n');
        s.Append("Highest number reached:\n");
        // The floor of 1 keeps the bar division below defined when no games have been counted.
        var widest = Math.Max(1, f.GamesByHighest.Max());
        // GamesByHighest runs parallel to HighestBins: index b must mean the same bin in both.
        for (var b = 0; b < HistoryFigures.HighestBins.Length; b++)
        {
            var count = f.GamesByHighest[b];
            s.Append(I(HistoryFigures.HighestBins[b]).PadLeft(7)).Append("  ").Append(I(count).PadLeft(6));
            // Bars scale to 40 marks for the fullest bin. Rounding up leaves a mark for even the
            // rarest result: 1 game against 200 gives 0.2, drawn as one '#'.
            if (count > 0)
                s.Append("  ").Append('#', (int)Math.Ceiling(40.0 * count / widest));
            s.Append('\n');
        }
        return s.ToString();
    }

    public static string Json(HistoryFigures f)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // The writer must be disposed before the buffer is read, since disposing flushes what it
        // still holds.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("games", f.Games);
            w.WriteNumber("bestScore", f.BestScore);
            w.WriteNumber("meanScore", Math.Round(f.MeanScore, 2));
            w.WriteNumber("medianScore", f.MedianScore);
            w.WriteNumber("bestHighest", f.BestHighest);
            w.WriteNumber("secondsPlayed", Math.Round(f.SecondsPlayed, 1));
            w.WriteNumber("gamesWithUndo", f.GamesWithUndo);
            w.WriteNumber("gamesWithHints", f.GamesWithHints);
            w.WriteNumber("dailyGames", f.DailyGames);
            // The key is written even without a daily game today, as null, so readers can rely on
            // it being there.
            if (f.DailyBestToday is { } today)
                w.WriteNumber("dailyBestToday", today);
            else
                w.WriteNull("dailyBestToday");
            w.WriteStartObject("gamesByHighest");
            for (var b = 0; b < HistoryFigures.HighestBins.Length; b++)
                w.WriteNumber(I(HistoryFigures.HighestBins[b]), f.GamesByHighest[b]);
            w.WriteEndObject();
            w.WriteStartArray("lastScores");
            foreach (var score in f.LastScores)
                w.WriteNumberValue(score);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The column order must match the order of the writes in Csv.
    /// </summary>
    public const string CsvHeader = "time,seed,daily,score,highest,targets,turns,seconds,undos,hints,end,replay";

    /// <summary>The whole history, a header and one line a game.</summary>
    public static void Csv(IReadOnlyList<GameRecord> records, TextWriter to)
    {
        to.Write(CsvHeader);
        to.Write('\n');
        foreach (var r in records)
        {
            // The Z is a literal character and converts nothing, so Time must already be in UTC.
            to.Write(r.Time.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            to.Write(',');
            to.Write(I(r.Seed));
            to.Write(r.Daily ? ",1," : ",0,");
            to.Write(I(r.Score));
            to.Write(',');
            to.Write(I(r.Highest));
            to.Write(',');
            to.Write(I(r.Targets));
            to.Write(',');
            to.Write(I(r.Turns));
            to.Write(',');
            to.Write(F(r.Seconds));
            to.Write(',');
            to.Write(I(r.Undos));
            to.Write(',');
            to.Write(I(r.Hints));
            to.Write(',');
            to.Write(GameRecord.EndName(r.End));
            to.Write(',');
            // A game without a replay ends in an empty field, which keeps the column count
            // constant.
            to.Write(CsvField(r.Replay ?? ""));
            to.Write('\n');
        }
    }

    // A replay name is the game's own, but the file is the user's: quote anything a reader would split.
    private static string CsvField(string v) =>
        v.AsSpan().IndexOfAny(",\"\n\r") < 0 ? v : "\"" + v.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    public static string Duration(double seconds)
    {
        // Rounding comes before the split so that seconds carry over: 59.6 gives "1 min 00 s".
        // Negative input counts as 0.
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        // TotalHours is used because Hours wraps at a day: 90000 seconds gives "25 h 00 min", not
        // 1 h.
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours} h {t.Minutes:00} min" : $"{t.Minutes} min {t.Seconds:00} s";
    }

    private static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
}
