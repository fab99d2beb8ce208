/*
 * Checks that the stats command reports one history alike as text, JSON and CSV. The test appends
 * records through HistoryFile, adds one broken line by hand, then starts the executable once per
 * format, so each run reads the same folder. xUnit makes a new instance per test, so the folder
 * exists before the test body and Dispose removes it afterwards.
 */
using System.Text.Json;
using Quarterturn.Game.History;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.History;

/// <summary><c>quarterturn stats</c> on a history folder, through the real executable.</summary>
public sealed class StatsVerbTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-stats-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err) Stats(params string[] options) =>
        GameExecutable.Run(TimeSpan.FromSeconds(60), ["stats", "--data-dir", _dir, .. options]);

    [Fact]
    public void TextJsonAndCsvTellTheSameHistoryAndADamagedLineIsCountedOnStderr()
    {
        var history = new HistoryFile(_dir);
        // The scores are out of order so that sorting shows: the median is 20 only once they are
        // sorted (the middle one appended is 30), while lastScores must stay 10, 30, 20.
        foreach (var (score, highest) in new[] { (10, 32), (30, 64), (20, 64) })
            history.Append(
                new GameRecord
                {
                    Time = DateTime.UtcNow,
                    Score = score,
                    Highest = highest,
                    Turns = 4,
                }
            );
        File.AppendAllText(Path.Combine(_dir, HistoryFile.FileName), "{\"cut\":\n");

        var text = Stats();
        Assert.Equal(0, text.Code);
        Assert.Contains("Games played:   3\n", text.Out);
        Assert.Contains("Median score:   20\n", text.Out);
        Assert.Contains("     64       2  ########################################\n", text.Out);
        Assert.Equal("stats: 1 damaged line(s) of the history skipped", text.Err.Trim());

        var json = JsonDocument.Parse(Stats("--json").Out).RootElement;
        Assert.Equal(30, json.GetProperty("bestScore").GetInt32());
        Assert.Equal(1, json.GetProperty("gamesByHighest").GetProperty("32").GetInt32());
        Assert.Equal([10, 30, 20], json.GetProperty("lastScores").EnumerateArray().Select(e => e.GetInt32()));

        var csv = Stats("--csv").Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(HistoryReport.CsvHeader, csv[0]);
        // The header and one row for each of the three good records; the damaged line adds no row.
        Assert.Equal(4, csv.Length);
        Assert.Equal(2, Stats("--csv", "--json").Code);
    }
}
