/*
 * Reports on the kept games as text, JSON or CSV. Only the report goes to stdout, while warnings
 * go to stderr, so redirected output stays parseable.
 */
using Quarterturn.Cli;
using Quarterturn.Game.History;

namespace Quarterturn.Verbs;

/// <summary><c>quarterturn stats</c>: the figures of the games played, from the state folder's history.</summary>
internal static class StatsVerb
{
    public static int Run(CommandLine cmd)
    {
        var json = cmd.Has("--json");
        var csv = cmd.Has("--csv");
        if (json && csv)
            throw new UsageException("--json and --csv cannot be used together");
        var folders = PlayVerb.Folders(cmd);
        if (folders.State == null)
        {
            Console.Error.WriteLine("stats: no state folder (no home folder): no games are kept");
            return 1;
        }
        var records = new HistoryFile(folders.State).ReadAll(out var damaged);
        // Damaged lines only cause a warning; the report still covers the readable records and the
        // exit code stays 0.
        if (damaged > 0)
            Console.Error.WriteLine($"stats: {damaged} damaged line(s) of the history skipped");
        var output = Console.Out;
        if (csv)
        {
            HistoryReport.Csv(records, output);
            return 0;
        }
        // CSV has already left with the raw records; the other two formats share these computed
        // figures, with today taken in UTC.
        var figures = HistoryFigures.Of(records, DailyGame.DateOf(DateTime.UtcNow));
        output.Write(json ? HistoryReport.Json(figures) + "\n" : HistoryReport.Text(figures));
        return 0;
    }
}
