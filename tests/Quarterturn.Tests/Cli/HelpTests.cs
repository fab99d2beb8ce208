using System.Text.RegularExpressions;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Cli;

/// <summary>The README's command-line section quotes the help of the tool and of every verb, as the executable prints
/// it.</summary>
public sealed partial class HelpTests
{
    [GeneratedRegex(@"```text\n\$ quarterturn (?<args>[^\n]*)\n(?<text>.*?)```", RegexOptions.Singleline)]
    private static partial Regex QuotedHelp();

    private static string Normalise(string text) =>
        string.Join('\n', text.Replace("\r", "").Split('\n').Select(l => l.TrimEnd())).Trim('\n');

    private static Dictionary<string, string> ReadmeBlocks()
    {
        var readme = File.ReadAllText(Path.Combine(GameExecutable.RepoRoot, "README.md"));
        var start = readme.IndexOf("## Command line", StringComparison.Ordinal);
        Assert.True(start >= 0, "README has no Command line section");
        var end = readme.IndexOf("\n## ", start + 3, StringComparison.Ordinal);
        var section = readme[start..(end < 0 ? readme.Length : end)];
        return QuotedHelp()
            .Matches(section)
            .ToDictionary(m => m.Groups["args"].Value, m => Normalise(m.Groups["text"].Value));
    }

    // A player sees the verbs for playing first; the tools for working on the game stand apart.
    [Fact]
    public void TheToolsHelpListsTheDeveloperVerbsUnderTheirOwnHeading()
    {
        var (code, help, _) = GameExecutable.Run(TimeSpan.FromSeconds(20), "--help");
        Assert.Equal(0, code);
        List<string> VerbsOf(string section) =>
            Regex
                .Matches(section, @"^  (?<verb>[a-z-]+)", RegexOptions.Multiline)
                .Select(m => m.Groups["verb"].Value)
                .ToList();
        var parts = help.Split("\nDeveloper commands:\n");
        Assert.Equal(2, parts.Length);
        Assert.Equal(["play", "replay", "stats"], VerbsOf(parts[0].Split("\nCommands:\n")[1]));
        var developer = VerbsOf(parts[1]);
        Assert.Contains("sim", developer);
        Assert.Contains("bench-startup", developer);
        Assert.DoesNotContain("play", developer);
        // Every developer verb still answers, and with its own help.
        var (simCode, simHelp, _) = GameExecutable.Run(TimeSpan.FromSeconds(20), "sim", "--help");
        Assert.Equal(0, simCode);
        Assert.Contains("quarterturn sim", simHelp);
    }

    [Fact]
    public void TheReadmeQuotesEveryHelpTextAsPrinted()
    {
        var blocks = ReadmeBlocks();
        var (code, rootHelp, _) = GameExecutable.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, code);
        // Every verb the tool's help lists has its own quoted help.
        var verbs = Regex
            .Matches(rootHelp.Split("Commands:")[1], @"^  (?<verb>[a-z-]+)", RegexOptions.Multiline)
            .Select(m => m.Groups["verb"].Value)
            .ToList();
        Assert.Contains("sim", verbs);
        var expected = verbs.Select(v => v + " --help").Prepend("--help").ToList();
        Assert.Equal(expected.Order(), blocks.Keys.Order());
        foreach (var args in expected)
        {
            var (c, help, err) = GameExecutable.Run(TimeSpan.FromSeconds(60), args.Split(' '));
            Assert.True(c == 0, $"quarterturn {args}: exit {c} {err}");
            Assert.True(
                Normalise(help) == blocks[args],
                $"README's quote of `quarterturn {args}` differs from the output:\n{Normalise(help)}"
            );
        }
    }
}
