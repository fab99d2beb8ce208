/*
 * Runs three programs as child processes and compares how soon each reports its first frame and
 * how much memory it peaks at. Run fixes the three command lines, then calls Start once per
 * program in each round; Start runs the child to its end and takes both readings from the line of
 * its stdout that Report matches. The readings collect in the lists of each Program, and the
 * closing report pairs a program with the bare one by position in those lists. A child that cannot
 * be started or gives no reading throws and ends the bench, so the lists stay equally long.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quarterturn.Cli;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn bench-startup</c>: times process start → first presented frame (the whole board
/// with its labels) for this JIT build, the native build and the bare raylib program drawing the
/// same geometry. Each round starts all three once, in an order that rotates from round to round,
/// so that a busy moment of the machine falls on each of them alike; the report gives min and
/// median per program and the medians of the per-round ratios to the bare program.
/// </summary>
internal static partial class StartupBench
{
    private const string BareDefault = "bench/Quarterturn.BareStartup/bin/Release/net10.0/quarterturn-bare";

    /// <summary>
    /// Fits text such as "first frame 0.412 s; peak memory 51200 kB" anywhere in the output. The
    /// measured programs must keep this wording and the decimal point, or Start counts the run as
    /// failed.
    /// </summary>
    [GeneratedRegex(@"first frame (?<s>[0-9.]+) s; peak memory (?<kb>[0-9]+) kB")]
    private static partial Regex Report();

    private sealed record Program(string Name, string Path, string[] Args)
    {
        /// <summary>
        /// Entry r is the reading of round r; sorting this list in place would break the per-round
        /// ratios.
        /// </summary>
        public List<double> Seconds { get; } = new();
        public List<double> PeakMegabytes { get; } = new();
    }

    public static int Run(CommandLine cmd)
    {
        var rounds = cmd.GetInt("--rounds", 10, 1, 100);
        // Null means no pinning; it cannot be 0, since CPU 0 is a valid choice.
        var cpu = cmd.GetString("--cpu") == null ? (int?)null : cmd.GetInt("--cpu", 0, 0, 4095);
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path of this executable");
        // The bare program must stay first: the report takes programs[0] as the base of its
        // ratios.
        var programs = new[]
        {
            new Program("bare raylib", Existing(cmd.GetPath("--bare") ?? BareDefault, "--bare"), []),
            new Program("JIT build", self, ["bench", "--first-frame"]),
            new Program(
                "native build",
                Existing(cmd.GetPath("--native") ?? "dist/quarterturn", "--native"),
                ["bench", "--first-frame"]
            ),
        };
        for (var round = 0; round < rounds; round++)
        for (var k = 0; k < programs.Length; k++)
        {
            // Round 0 runs programs 0, 1, 2, round 1 runs 1, 2, 0 and round 2 runs 2, 0, 1.
            var p = programs[(round + k) % programs.Length];
            var (seconds, megabytes) = Start(p, cpu);
            p.Seconds.Add(seconds);
            p.PeakMegabytes.Add(megabytes);
        }

        var ci = CultureInfo.InvariantCulture;
        var bare = programs[0];
        Console.Out.WriteLine(
            string.Format(ci, "start to first frame, {0} rounds{1}:", rounds, cpu is { } c ? $" on CPU {c}" : "")
        );
        foreach (var p in programs)
        {
            var line = string.Format(
                ci,
                "  {0,-13} min {1:F3} s  median {2:F3} s  peak memory median {3:F0} MB",
                p.Name,
                p.Seconds.Min(),
                Median(p.Seconds),
                Median(p.PeakMegabytes)
            );
            // Ratios are formed within a round before the median is taken: 0.30/0.10 and 0.40/0.20
            // give 3 and 2, so 2.50, where dividing the medians would give 2.33.
            if (p != bare)
                line += string.Format(
                    ci,
                    "  ×bare: time {0:F2}, memory {1:F2}",
                    Median(p.Seconds.Zip(bare.Seconds, (a, b) => a / b)),
                    Median(p.PeakMegabytes.Zip(bare.PeakMegabytes, (a, b) => a / b))
                );
            Console.Out.WriteLine(line);
        }
        return 0;
    }

    /// <summary>
    /// A folder passes this test too and is left to CheckProgram to judge; only a path with nothing
    /// there gets the hint about building.
    /// </summary>
    private static string Existing(string path, string option) =>
        File.Exists(path) || Directory.Exists(path)
            ? CommandLine.CheckProgram(path, option)
            : throw new UsageException(
                $"{path} does not exist (give {option} PATH; scripts/bench-startup builds everything)"
            );

    private static (double Seconds, double PeakMegabytes) Start(Program program, int? cpu)
    {
        // When pinned, taskset is the process started and the program becomes its argument, so the
        // program's own arguments must be appended after the path.
        var info = cpu is { } c
            ? new ProcessStartInfo("taskset")
            {
                ArgumentList = { "-c", c.ToString(CultureInfo.InvariantCulture), program.Path },
            }
            : new ProcessStartInfo(program.Path);
        foreach (var a in program.Args)
            info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        Process? started;
        try
        {
            started = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new VerbFailedException($"{program.Name} ({program.Path}) cannot be started: {e.Message}");
        }
        using var p = started ?? throw new VerbFailedException("cannot start " + program.Path);
        // Stderr is drained in the background while stdout is read to its end; otherwise a child
        // that filled the stderr pipe would block and never close stdout.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            p.Kill(entireProcessTree: true);
        var m = Report().Match(stdout);
        if (p.ExitCode != 0 || !m.Success)
            throw new VerbFailedException(
                $"{program.Name} ({program.Path}) did not report its first frame (exit {p.ExitCode}): "
                    + $"{stderr.Result.Trim()}"
            );
        // The kB figure is divided by 1024, so 51200 becomes 50 MB.
        return (
            double.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups["kb"].Value, CultureInfo.InvariantCulture) / 1024
        );
    }

    private static double Median(IEnumerable<double> values)
    {
        // An even count averages the middle two: the default 10 rounds use sorted entries 4 and 5.
        // The list must not be empty, which the minimum of one round ensures.
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
