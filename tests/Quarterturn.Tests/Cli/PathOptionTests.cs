using System.Collections.Concurrent;
using System.Diagnostics;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Cli;

/// <summary>
/// Every verb's path options given a path that is missing, empty, unreadable, unwritable, a link,
/// a loop of links, a device or a FIFO: the run ends in at most one line on stderr and, when it
/// fails, exit 1 or 2, never a stack trace. Window verbs run without a display: what they say
/// about their paths must come before they ask for one. Tests run as root here, who can read a
/// mode-000 file: /proc/self/mem (every read an I/O error) stands in for an unreadable file, and
/// /proc/1 (where nothing can be made) for an unwritable folder.
/// </summary>
public sealed class PathOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-paths-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // {P} is the path under test; {D} a folder of the test's own.
    private static readonly string[] CommandLines =
    [
        "play --data-dir {P}",
        "prototype keyboard-cube --data-dir {P}",
        "screenshot --out {P}",
        "screenshot --out {P}/x.png",
        "screenshot --out {D}/x.png --dump {P}",
        "screenshot --out {D}/x.png --data-dir {P}",
        "replay {P}",
        "replay --check {P}",
        "replay --check --data-dir {P}",
        "stats --data-dir {P}",
        "bot --games 1 --record {P}",
        "bench-startup --rounds 1 --bare /bin/true --native {P}",
        "bench-startup --rounds 1 --bare {P}",
    ];

    private Dictionary<string, string> MakeKinds()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "folder")).FullName;
        var plain = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(plain, "not a folder, a program, a picture or a replay");
        var unreadable = Path.Combine(_dir, "unreadable");
        File.WriteAllText(unreadable, "x");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(unreadable, UnixFileMode.None);
        var link = Path.Combine(_dir, "link");
        Directory.CreateSymbolicLink(link, folder);
        var loop = Path.Combine(_dir, "loop");
        File.CreateSymbolicLink(loop, loop);
        var fifo = Path.Combine(_dir, "fifo");
        using (var p = Process.Start("mkfifo", fifo))
            p.WaitForExit();
        return new Dictionary<string, string>
        {
            ["missing"] = Path.Combine(_dir, "missing", "deeper"),
            ["file"] = plain,
            ["empty"] = "",
            ["unreadable"] = Environment.UserName == "root" ? "/proc/self/mem" : unreadable,
            ["unwritable"] = "/proc/1",
            ["link"] = link,
            ["loop"] = loop,
            ["device"] = "/dev/null",
            ["fifo"] = fifo,
        };
    }

    // Never a usable path for any option: these must fail.
    private static readonly string[] AlwaysRefused = ["empty", "file", "loop", "device", "fifo"];

    [Fact]
    public void EveryPathOptionEndsInOneLineWithExitOneOrTwo()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var kinds = MakeKinds();
        var cases = CommandLines.SelectMany(line => kinds.Select(k => (line, kind: k.Key, path: k.Value))).ToList();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(
            cases,
            new ParallelOptions { MaxDegreeOfParallelism = 4 },
            c =>
            {
                var shell =
                    $"exec '{GameExecutable.Path}' "
                    + c.line.Replace("{P}", "'" + c.path + "'").Replace("{D}", "'" + _dir + "'");
                var run = GameExecutable.RunProgram(
                    "bash",
                    new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
                    TimeSpan.FromSeconds(60),
                    "-c",
                    shell + " </dev/null"
                );
                var what = $"{c.line} with {c.kind} ({c.path})";
                var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (run.ExitCode is not (0 or 1 or 2))
                    failures.Add($"{what}: exit {run.ExitCode}: {run.StdErr}");
                else if (run.ExitCode != 0 && lines.Length != 1)
                    failures.Add($"{what}: exit {run.ExitCode} with {lines.Length} lines on stderr: {run.StdErr}");
                else if (run.ExitCode == 0 && AlwaysRefused.Contains(c.kind))
                    failures.Add($"{what}: accepted");
                else if (run.StdErr.Contains("   at ", StringComparison.Ordinal))
                    failures.Add($"{what}: a stack trace: {run.StdErr}");
            }
        );
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
    }
}
