using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Cli;

/// <summary>Command lines that used to end in a stack trace, a hang or a flood: each is one line and exit code
/// 2.</summary>
public sealed class HostileCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void EveryBadCommandLineIsOneLineWithExitCodeTwo()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var exe = GameExecutable.Path;
        var cases = new (string What, string Shell)[]
        {
            ("empty data folder", $"'{exe}' play --data-dir ''"),
            ("empty data folder for a screenshot", $"'{exe}' screenshot --data-dir '' --out '{_dir}/x.png'"),
            ("screenshot under a file", $"'{exe}' screenshot --out '{file}/x.png'"),
            ("bench for NaN seconds", $"'{exe}' bench --seconds nan"),
            ("sim with a NaN frame", $"'{exe}' sim --frame-seconds nan"),
            ("sim frames too short for a turn", $"'{exe}' sim --frame-seconds 0.000001 F:U:0:0"),
            ("sim with 2^30 on the board", $"'{exe}' sim --position 'F=1073741824,0,0,0,0,0,0,0,0'"),
            ("sim swipe with a newline", $"'{exe}' sim $'F:U:0:\\n0'"),
            ("sim reading /dev/zero", $"'{exe}' sim < /dev/zero"),
        };
        foreach (var (what, shell) in cases)
        {
            var run = GameExecutable.RunProgram(
                "bash",
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
                TimeSpan.FromSeconds(60),
                "-c",
                shell
            );
            Assert.True(run.ExitCode == 2, $"{what}: exit {run.ExitCode}: {run.StdErr}");
            var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, $"{what}: {lines.Length} lines on stderr: {run.StdErr}");
            Assert.DoesNotContain("   at ", run.StdErr);
            Assert.True(lines[0].Length < 200 && lines[0].All(c => c >= ' ' && c <= '~'), $"{what}: {lines[0]}");
        }
    }
}
