/*
 * Runs Log and LocalAnalytics against real files and reads back what reached the disk. xUnit makes
 * a new instance of the class for each test, so each gets its own temporary directory, which
 * Dispose deletes with all its contents. LogPath lies in a "state" subdirectory that does not
 * exist at first, so opening the file has to create it unless the test does. Where the log's own
 * lines are read back, the Log is disposed first so that the file is complete and closed.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>The log file and the analytics file: time and level on every line, rotation, planted links and
/// FIFOs.</summary>
public sealed partial class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LogPath => Path.Combine(_dir, "state", "quarterturn.log");

    /// <summary>
    /// Matches just the prefix, up to the space after the level, so any text may follow:
    /// "2026-01-02T03:04:05.678Z WARN two" passes.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (DEBUG|INFO|WARN|ERROR) ")]
    private static partial Regex Stamp();

    [Fact]
    public void EveryFileLineStartsWithTimeAndLevelAndStaysOneLine()
    {
        // A fixed clock lets the lines be compared as whole strings, milliseconds included.
        using (var log = new Log(utcNow: () => new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc)))
        {
            log.OpenFile(LogPath);
            log.Info("plain");
            log.Warn("two\nlines");
            log.Error("escape \u001b[31m red");
            // The lines in memory keep their raw text. Escaping is for the file alone, where a
            // newline becomes \n and the escape character \x1B, so one call cannot look like two
            // entries.
            Assert.Equal(new[] { "plain", "two\nlines", "escape \u001b[31m red" }, log.Lines);
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(
            new[]
            {
                "2026-01-02T03:04:05.678Z INFO plain",
                "2026-01-02T03:04:05.678Z WARN two\\nlines",
                "2026-01-02T03:04:05.678Z ERROR escape \\x1B[31m red",
            },
            lines
        );
        // Unix modes are not supported on Windows. Elsewhere the directory that the log created
        // must be open to its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(Path.GetDirectoryName(LogPath)!)
            );
    }

    [Fact]
    public void TheFileRotatesAtItsLimitKeepingOneOldFile()
    {
        using (var log = new Log { RotateBytes = 10_000 })
        {
            log.OpenFile(LogPath);
            // Each line takes 80 bytes: 30 for time and level, 49 for the text and 1 for the
            // newline. The loop writes 80,000 bytes in all, so the file has to rotate several
            // times.
            for (var i = 0; i < 1000; i++)
                log.Info(
                    "line " + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + new string('x', 40)
                );
        }
        var current = new FileInfo(LogPath);
        var old = new FileInfo(LogPath + ".1");
        Assert.True(current.Length <= 10_000 && old.Length <= 10_000, $"{current.Length} and {old.Length} bytes");
        Assert.True(old.Length > 9_000, "the old file was rotated early");
        // Later rotations must replace the old file and not add a ".2" beside it.
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Length);
        var all = File.ReadAllLines(LogPath + ".1").Concat(File.ReadAllLines(LogPath)).ToArray();
        Assert.All(all, l => Assert.Matches(Stamp(), l));
        Assert.EndsWith("line 0999" + new string('x', 40), all[^1]);
        // Consecutive: the lines of the two files join without a gap.
        var first = int.Parse(all[0].Split(' ')[3][..4], System.Globalization.CultureInfo.InvariantCulture);
        // Split by spaces, a line is time, level, "line" and the number with its x's, so field 3
        // starts with the four digits. If the oldest line left were 0875, there would have to be
        // 1000 - 875 = 125 lines up to 0999.
        Assert.Equal(1000 - first, all.Length);
    }

    [Fact]
    public void TheLimitHoldsAcrossManyShortRunsOnTheSameFile()
    {
        // Each start appends to what the last one left: the size it finds counts towards the limit.
        for (var run = 0; run < 40; run++)
        {
            // One run writes 20 lines of 86 bytes, 1,720 in all, and the limit is first reached in
            // the sixth run. A count that began at zero with each start would never rotate.
            using (var log = new Log { RotateBytes = 10_000 })
            {
                log.OpenFile(LogPath);
                for (var i = 0; i < 20; i++)
                    log.Info($"run {run:D2} line {i:D2} " + new string('x', 40));
            }
            var current = new FileInfo(LogPath).Length;
            // Until the first rotation there is no old file, which counts as zero bytes.
            var old = File.Exists(LogPath + ".1") ? new FileInfo(LogPath + ".1").Length : 0;
            Assert.True(current <= 10_000 && old <= 10_000, $"run {run}: {current} and {old} bytes");
        }
        Assert.True(new FileInfo(LogPath + ".1").Length > 9_000, "the old file was rotated early");
        Assert.EndsWith("run 39 line 19 " + new string('x', 40), File.ReadAllLines(LogPath)[^1]);
    }

    [Fact]
    public void APlantedLinkOrFifoIsNeitherFollowedNorWaitedFor()
    {
        if (OperatingSystem.IsWindows())
            return;
        // Made here so that the link and the FIFO are in place before anything is opened.
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        var victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(LogPath, victim);
        var analyticsPath = Path.Combine(_dir, "state", LocalAnalytics.FileName);
        // Waiting for mkfifo to exit ensures that the pipe exists before the first event is
        // written.
        using (var mkfifo = Process.Start("mkfifo", analyticsPath))
            mkfifo.WaitForExit();

        using var log = new Log();
        log.OpenFile(LogPath);
        log.Info("hello");
        var analytics = new LocalAnalytics(log, analyticsPath);
        analytics.DesignEvent("id", "value"); // a plain append would block here until a reader came
        analytics.DesignEvent("id", "value");
        // Had the link been followed, the "hello" line would have been added to this file.
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Single(log.Lines, l => l.StartsWith("Log file cannot be opened", StringComparison.Ordinal));
        // Two events failed but one line reports it: a lasting failure must not fill the log.
        Assert.Single(log.Lines, l => l.StartsWith("Analytics events cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void AnalyticsLinesAreAppendedToAnOwnerOnlyFile()
    {
        var path = Path.Combine(_dir, "state", LocalAnalytics.FileName);
        var analytics = new LocalAnalytics(new Log(), path);
        analytics.ProgressionEvent("Start", "1", "", -1);
        analytics.DesignEvent("id", "v");
        // Nothing is closed or flushed between the events and this read, so each call must have
        // its line in the file when it returns.
        Assert.Equal(2, File.ReadAllLines(path).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
