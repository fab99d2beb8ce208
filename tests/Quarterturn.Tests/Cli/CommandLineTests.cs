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
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(60), args.Split(' '));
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
    [InlineData("--verison", "unknown option '--verison'", "'--version'")]
    [InlineData("help", "unknown verb 'help'", "'--help'")]
    [InlineData("version", "unknown verb 'version'", "'--version'")]
    [InlineData("replya", "unknown verb 'replya'", "'replay'")]
    public void AMisspeltVerbOrOptionIsAnsweredWithTheClosestValidOne(string args, string complaint, string suggestion)
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(60), args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(complaint, line);
        Assert.EndsWith($"did you mean {suggestion}?", line);
        Assert.Equal("", stdout);
    }

    // More than two edits from every valid name: a guess would mislead, so the answer says where to look.
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus' for play", "quarterturn --help")]
    [InlineData("-v", "unknown option '-v' for play", "quarterturn --help")]
    [InlineData("sim --colour 2", "unknown option '--colour' for sim", "quarterturn sim --help")]
    [InlineData("dance", "unknown verb 'dance'", "quarterturn --help")]
    [InlineData("prototype chess", "unknown prototype 'chess'", "keyboard-cube, grid-cell")]
    public void ANameFarFromEveryValidOneGetsNoSuggestion(string args, string complaint, string look)
    {
        var (code, _, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(20), args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(complaint, line);
        Assert.DoesNotContain("did you mean", line);
        Assert.Contains(look, line);
    }

    [Theory]
    [InlineData("--window 63x500", "WIDTHxHEIGHT, each 64..8192 pixels")]
    [InlineData("screenshot --out x.png --window 540x9000", "WIDTHxHEIGHT, each 64..8192 pixels")]
    [InlineData("screenshot --out x.png --frames 0", "a whole number 1..100000")]
    [InlineData("fuzz --frames 0", "a whole number from 1")]
    [InlineData("fuzz --seed 1.5", "a whole number)")]
    [InlineData("bot --depth 5", "a whole number 1..4")]
    [InlineData("bench --seconds 0.1", "a number 0.5..600")]
    [InlineData("sim --frame-seconds 0", "a number more than 0 and at most 10")]
    [InlineData("sim --frame-seconds 1/0", "a number more than 0 and at most 10")]
    [InlineData("sim --frame-seconds 11", "a number more than 0 and at most 10")]
    public void AValueOutOfRangeIsAnsweredWithTheRange(string args, string range)
    {
        var (code, _, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(20), args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"(expected {range}", line);
    }

    // The help shows the default as 1/60; that form, and any fraction, means the same as its decimal.
    [Theory]
    [InlineData("1/60", null)]
    [InlineData("1/30", "0.03333333333333333")]
    public void TheFrameTimeIsAcceptedAsTheHelpWritesIt(string fraction, string? decimalForm)
    {
        string[] Sim(string? seconds) =>
            seconds == null ? ["sim", "F:U:0:0", "R:D:1:1"] : ["sim", "--frame-seconds", seconds, "F:U:0:0", "R:D:1:1"];
        var (code, asWritten, err) = GameExecutable.Run(TimeSpan.FromSeconds(20), Sim(fraction));
        Assert.True(code == 0, err);
        var (_, plain, _) = GameExecutable.Run(TimeSpan.FromSeconds(20), Sim(decimalForm));
        Assert.Equal(plain, asWritten);
    }

    [Theory]
    [InlineData("-h", "quarterturn [command] [options]")]
    [InlineData("--help", "quarterturn [command] [options]")]
    [InlineData("sim -h", "quarterturn sim [<SWIPE>...] [options]")]
    [InlineData("play --help", "quarterturn play [options]")]
    [InlineData("prototype -h", "quarterturn prototype [<NAME>] [options]")]
    public void HelpGoesToStandardOutputWithExitZero(string args, string usage)
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(60), args.Split(' '));
        Assert.Equal(0, code);
        Assert.Contains(usage, stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void VersionNamesTheVersionAndTheCommitItWasBuiltFrom()
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(60), "--version");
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
