using System.Globalization;
using System.Text.RegularExpressions;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>The start-up measurement that bench-startup reads: one line, time to the first frame and peak
/// memory.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstFrameTests
{
    [WindowFact]
    public void BenchFirstFrameReportsTheStartAndStopsAfterOneFrame()
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(60), "bench", "--first-frame");
        Assert.True(code == 0, stderr);
        var m = Regex.Match(
            stdout,
            @"^first frame (?<s>[0-9.]+) s; peak memory (?<kb>[0-9]+) kB$",
            RegexOptions.Multiline
        );
        Assert.True(m.Success, stdout);
        var seconds = double.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture);
        // Up to the run's own deadline: how quick the start is belongs to a benchmark, not to this test.
        Assert.InRange(seconds, 0.001, 60);
        // The log line says the same, measured from process start.
        var logged = Regex.Match(stderr, @"first frame presented (?<s>[0-9.]+) s after start");
        Assert.True(logged.Success, stderr);
        Assert.InRange(
            double.Parse(logged.Groups["s"].Value, CultureInfo.InvariantCulture),
            seconds - 0.006,
            seconds + 0.006
        );
    }

    // What bench-relaunch times: the saved game restored and shown at the first frame.
    [WindowFact]
    public void BenchFirstFrameWithADataFolderRestoresTheGameSavedThere()
    {
        var dir = Directory.CreateTempSubdirectory("quarterturn-first-frame-").FullName;
        try
        {
            var written = GameExecutable.Run(
                TimeSpan.FromSeconds(60),
                "bench-relaunch",
                "--write",
                dir,
                "--turns",
                "3000"
            );
            Assert.True(written.ExitCode == 0, written.StdErr);
            var (code, stdout, stderr) = GameExecutable.Run(
                TimeSpan.FromSeconds(60),
                "bench",
                "--first-frame",
                "--data-dir",
                dir
            );
            Assert.True(code == 0, stderr);
            Assert.Matches(@"^first frame [0-9.]+ s; peak memory [0-9]+ kB; saved game restored$", stdout.Trim());
            var fresh = Path.Combine(dir, "fresh");
            var (freshCode, freshOut, freshErr) = GameExecutable.Run(
                TimeSpan.FromSeconds(60),
                "bench",
                "--first-frame",
                "--data-dir",
                fresh
            );
            Assert.True(freshCode == 0, freshErr);
            Assert.EndsWith("; no saved game restored", freshOut.Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
