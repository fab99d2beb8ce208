using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quarterturn.Cli;
using Quarterturn.Game.Services;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn bench-relaunch</c>: process start → first presented frame of the game window
/// with a long saved game (50,000 turns unless told) against a fresh data folder. The saved game
/// is written as the writer leaves it, in two states: just after a new snapshot (game.json alone,
/// the newest 10,000 undo steps) and just before the next one (a journal as large as the snapshot
/// beside it, the most a start ever reads). Each start gets its own copy of its folder, so no start
/// sees what an earlier one wrote; the three take turns, in an order that rotates from round to
/// round. The report gives min and median of each and the medians of the per-round ratios to the
/// fresh folder. With --write DIR it only writes the saved game (with its full journal) into DIR.
/// </summary>
internal static partial class RelaunchBench
{
    [GeneratedRegex(@"first frame (?<s>[0-9.]+) s; peak memory [0-9]+ kB(?<restored>; saved game restored)?")]
    private static partial Regex Report();

    private sealed record Kind(string Name, string? Template)
    {
        public List<double> Seconds { get; } = new();
    }

    public static int Run(CommandLine cmd)
    {
        var rounds = cmd.GetInt("--rounds", 9, 1, 100);
        var turns = cmd.GetInt("--turns", 50_000, 1, 1_000_000);
        var cpu = cmd.GetString("--cpu") == null ? (int?)null : cmd.GetInt("--cpu", 0, 0, 4095);
        if (cmd.GetFolder("--write") is { } into)
        {
            WriteGame(into, turns, withJournal: true);
            return 0;
        }
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path of this executable");
        var root = Directory.CreateTempSubdirectory("quarterturn-bench-relaunch-").FullName;
        try
        {
            var kinds = new[]
            {
                new Kind("fresh folder", null),
                new Kind("snapshot only", WriteGame(Path.Combine(root, "snapshot"), turns, withJournal: false)),
                new Kind("with journal", WriteGame(Path.Combine(root, "journal"), turns, withJournal: true)),
            };
            for (var round = 0; round < rounds; round++)
            for (var k = 0; k < kinds.Length; k++)
            {
                var kind = kinds[(round + k) % kinds.Length];
                var folder = Path.Combine(root, "run");
                Directory.CreateDirectory(folder);
                if (kind.Template != null)
                    foreach (var f in Directory.GetFiles(kind.Template))
                        File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
                kind.Seconds.Add(Start(self, folder, kind.Template != null, cpu));
                Directory.Delete(folder, recursive: true);
            }
            var ci = CultureInfo.InvariantCulture;
            Console.Out.WriteLine(
                string.Format(
                    ci,
                    "start to first frame, {0} rounds{1}; a saved game of {2} turns:",
                    rounds,
                    cpu is { } c ? $" on CPU {c}" : "",
                    turns
                )
            );
            var fresh = kinds[0];
            foreach (var kind in kinds)
            {
                var line = string.Format(
                    ci,
                    "  {0,-14}{1,5:F1} MB  min {2:F3} s  median {3:F3} s",
                    kind.Name,
                    kind.Template == null
                        ? 0
                        : Directory.GetFiles(kind.Template).Sum(f => new FileInfo(f).Length) / 1e6,
                    kind.Seconds.Min(),
                    Median(kind.Seconds)
                );
                if (kind != fresh)
                    line += string.Format(
                        ci,
                        "  ×fresh: median of rounds {0:F2}, of mins {1:F2}",
                        Median(kind.Seconds.Zip(fresh.Seconds, (a, b) => a / b)),
                        kind.Seconds.Min() / fresh.Seconds.Min()
                    );
                Console.Out.WriteLine(line);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A game of <paramref name="turns"/> turns as the writer leaves it: a snapshot with the newest
    /// undo steps, and with <paramref name="withJournal"/> a line for each turn since it, as many as
    /// fit before the journal would be taken into the next snapshot. Written directly (the writer
    /// thread would join saves that queue up into lines of its own choosing).
    /// </summary>
    private static string WriteGame(string folder, int turns, bool withJournal)
    {
        const long generation = 1;
        var moments = SaveBench.RealMoments();
        var size = SnapshotBytes(moments, turns, generation);
        // About as many turns as the snapshot's bytes make journal lines, found by trying.
        var lines = withJournal ? Math.Min(turns, (int)(size / JournalLine(moments, turns, generation).Length)) : 0;
        var snapshotTurn = turns - lines;
        Directory.CreateDirectory(folder);
        var history = Enumerable
            .Range(Math.Max(0, snapshotTurn - SavedGame.MaxUndoSteps), Math.Min(snapshotTurn, SavedGame.MaxUndoSteps))
            .Select(t => SaveBench.At(moments, t))
            .ToList();
        var snapshot = new SavedGame
        {
            Current = SaveBench.At(moments, snapshotTurn),
            Undo = history,
            Generation = generation,
        };
        File.WriteAllBytes(Path.Combine(folder, FileGameFile.FileName), SavedGameCodec.Encode(snapshot));
        using var journal = new MemoryStream();
        var count = history.Count;
        for (var t = snapshotTurn; t < turns; t++)
        {
            var change = new UndoChange();
            change.Pushed(SaveBench.At(moments, t));
            if (++count > SavedGame.MaxUndoSteps)
            {
                change.Dropped();
                count--;
            }
            var line = JournalCodec.Encode(
                new JournalRecord
                {
                    Gen = generation,
                    Seq = t - snapshotTurn,
                    Undo = change,
                    Game = new SavedGame { Current = SaveBench.At(moments, t + 1) },
                }
            );
            if (journal.Length + line.Length > Math.Max(size, SaveWriter.MinJournalBytes))
                break; // the writer would take the journal into a snapshot with this one
            journal.Write(line);
        }
        File.WriteAllBytes(Path.Combine(folder, FileGameFile.JournalName), journal.ToArray());
        return folder;
    }

    private static long SnapshotBytes(GameMoment[] moments, int turns, long generation) =>
        SavedGameCodec
            .Encode(
                new SavedGame
                {
                    Current = SaveBench.At(moments, turns),
                    Undo = Enumerable
                        .Range(Math.Max(0, turns - SavedGame.MaxUndoSteps), Math.Min(turns, SavedGame.MaxUndoSteps))
                        .Select(t => SaveBench.At(moments, t))
                        .ToList(),
                    Generation = generation,
                }
            )
            .Length;

    private static byte[] JournalLine(GameMoment[] moments, int turn, long generation)
    {
        var change = new UndoChange();
        change.Pushed(SaveBench.At(moments, turn));
        change.Dropped();
        return JournalCodec.Encode(
            new JournalRecord
            {
                Gen = generation,
                Seq = 0,
                Undo = change,
                Game = new SavedGame { Current = SaveBench.At(moments, turn + 1) },
            }
        );
    }

    private static double Start(string self, string folder, bool withGame, int? cpu)
    {
        var info = cpu is { } c
            ? new ProcessStartInfo("taskset")
            {
                ArgumentList = { "-c", c.ToString(CultureInfo.InvariantCulture), self },
            }
            : new ProcessStartInfo(self);
        foreach (var a in new[] { "bench", "--first-frame", "--data-dir", folder })
            info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info) ?? throw new VerbFailedException("cannot start " + self);
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            p.Kill(entireProcessTree: true);
        var m = Report().Match(stdout);
        if (p.ExitCode != 0 || !m.Success)
            throw new VerbFailedException(
                $"the game did not report its first frame (exit {p.ExitCode}): {stderr.Result.Trim()}"
            );
        if (m.Groups["restored"].Success != withGame)
            throw new VerbFailedException(
                withGame ? "the saved game was not restored: " + stderr.Result.Trim() : "a fresh folder restored a game"
            );
        return double.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
