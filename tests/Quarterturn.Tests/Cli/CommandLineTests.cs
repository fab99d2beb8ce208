using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Cli;

/// <summary>The executable's answer to bad command lines: one line naming the bad token, exit code 2.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("screenshot --out x.png --window 12x", "12x")]
    [InlineData("screenshot --out x.png --frames many", "many")]
    [InlineData("play --colour red", "--colour")]
    [InlineData("dance", "dance")]
    [InlineData("screenshot --frames 3", "--out")]
    [InlineData("prototype", "prototype")]
    [InlineData("prototype chess", "chess")]
    [InlineData("prototype grid-cell --scene game", "--scene")]
    [InlineData("screenshot --out x.png --position F=3", "F=3")]
    [InlineData("screenshot --out x.png --swipe F:U:0:0 --swipe F:X:0:0", "F:X:0:0")]
    [InlineData("screenshot --out x.png --scene demo --dump x.json", "demo")]
    [InlineData("screenshot --out", "--out")]
    [InlineData("fuzz --seed 1 --seed 2", "--seed")]
    [InlineData("sim --seed x F:U:0:0", "x")]
    [InlineData("sim --frame-seconds 0", "0")]
    [InlineData("sim F:U:0:0 F:X:0:0", "F:X:0:0")]
    [InlineData("play extra", "extra")]
    [InlineData("@args.txt", "@args.txt")]
    public void BadArgumentsExitWithTwoAndNameTheToken(string args, string token)
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(20), args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(token, line);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("plya", "unknown verb 'plya'", "'play'")]
    [InlineData("screenshoot --out x.png", "unknown verb 'screenshoot'", "'screenshot'")]
    [InlineData("--windw 540x960", "unknown option '--windw' for play", "'--window'")]
    [InlineData("screenshot --out x.png --swpie F:U:0:0", "unknown option '--swpie' for screenshot", "'--swipe'")]
    [InlineData("sim --sede 3 F:U:0:0", "unknown option '--sede' for sim", "'--seed'")]
    [InlineData("fuzz-model --move 3", "unknown option '--move' for fuzz-model", "'--moves'")]
    [InlineData("prototype grid-cel", "unknown prototype 'grid-cel'", "'grid-cell'")]
    public void AMisspeltVerbOrOptionIsAnsweredWithTheClosestValidOne(string args, string complaint, string suggestion)
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(20), args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(complaint, line);
        Assert.EndsWith($"did you mean {suggestion}?", line);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("-h", "quarterturn [command] [options]")]
    [InlineData("--help", "quarterturn [command] [options]")]
    [InlineData("sim -h", "quarterturn sim [<SWIPE>...] [options]")]
    [InlineData("play --help", "quarterturn play [options]")]
    [InlineData("prototype -h", "quarterturn prototype [<NAME>] [options]")]
    public void HelpGoesToStandardOutputWithExitZero(string args, string usage)
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(20), args.Split(' '));
        Assert.Equal(0, code);
        Assert.Contains(usage, stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void VersionNamesTheVersionAndTheCommitItWasBuiltFrom()
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(20), "--version");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^quarterturn \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)$", line);
        var head = GitHead();
        if (head != null)
            Assert.Contains(head[..12], line);
    }

    // The checkout's commit, or null without git (a tarball build says "unknown").
    private static string? GitHead()
    {
        try
        {
            using var git = System.Diagnostics.Process.Start(
                new System.Diagnostics.ProcessStartInfo("git", "rev-parse HEAD")
                {
                    WorkingDirectory = GameExecutable.RepoRoot,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                }
            )!;
            var output = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && output.Length >= 12 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
