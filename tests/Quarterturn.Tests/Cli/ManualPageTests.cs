/*
 * Runs the game executable as a separate process and checks the manual page it prints against the
 * help it prints. The first test reads the verbs from the general help, finds the section of each
 * in the page and looks there for the options of that verb's own help. The second writes the page
 * to a temporary file and has man render it. Both read plain text, so they depend on the
 * indentation of the help and on the troff markup of the page.
 */
using System.Text.RegularExpressions;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Cli;

/// <summary>The manual page is written from the help texts: every verb and option the help shows is in it,
/// and man renders it without a complaint.</summary>
public sealed class ManualPageTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The page holds hyphens as \-, so a name is searched for in that form: bench-startup becomes
    /// bench\-startup.
    /// </summary>
    private static string Troff(string text) => text.Replace("-", @"\-");

    [Fact]
    public void EveryVerbAndOptionOfTheHelpIsInTheManualPage()
    {
        var (code, page, err) = GameExecutable.Run(Timeout, "manual-page");
        Assert.True(code == 0, err);
        Assert.StartsWith(".TH QUARTERTURN 6 ", page);
        var (_, help, _) = GameExecutable.Run(Timeout, "--help");
        // Exactly two spaces lead a verb line. A line indented deeper does not match, because the
        // third space is not in the character class.
        var verbs = Regex
            .Matches(help.Split("Commands:")[1], @"^  (?<verb>[a-z-]+)", RegexOptions.Multiline)
            .Select(m => m.Groups["verb"].Value)
            .ToList();
        // If the pattern ever matched nothing, the loop below would pass without checking a verb;
        // this known name rules that out.
        Assert.Contains("bench-startup", verbs);
        // The developer verbs under their own heading there too.
        Assert.True(page.IndexOf(".SH DEVELOPER COMMANDS", StringComparison.Ordinal) > page.IndexOf(@"\fBreplay\fR"));
        foreach (var verb in verbs)
        {
            // The \fR straight after the name keeps bench from finding the section of
            // bench-startup.
            var at = page.IndexOf($".SS \"\\fB{Troff(verb)}\\fR", StringComparison.Ordinal);
            Assert.True(at >= 0, $"{verb} has no section");
            var section = page[at..];
            // The search starts at 4 to step over the section's own ".SS "; -1 means no section
            // follows, and the rest of the page is taken.
            var next = section.IndexOf(".SS ", 4, StringComparison.Ordinal);
            section = next < 0 ? section : section[..next];
            var (_, verbHelp, _) = GameExecutable.Run(Timeout, verb, "--help");
            var options = Regex
                .Matches(verbHelp, @"^  (?<option>--[a-z-]+)", RegexOptions.Multiline)
                .Select(m => m.Groups["option"].Value)
                .Where(o => o != "--help")
                .ToList();
            foreach (var option in options)
                Assert.True(section.Contains($"\\fB{Troff(option)}\\fR"), $"{verb} {option} is not in its section");
        }
    }

    [ToolFact("man")]
    public void ManRendersThePageWithoutWarnings()
    {
        var page = Path.Combine(Directory.CreateTempSubdirectory("quarterturn-man-").FullName, "quarterturn.6");
        try
        {
            File.WriteAllText(page, GameExecutable.Run(Timeout, "manual-page").StdOut);
            var (code, text, warnings) = GameExecutable.RunProgram(
                "man",
                new Dictionary<string, string?> { ["MANWIDTH"] = "80", ["LC_ALL"] = "C.UTF-8" },
                Timeout,
                "--warnings",
                "-l",
                page
            );
            // A warning need not change the exit code, so stderr must be blank as well.
            Assert.True(code == 0 && warnings.Trim() == "", warnings);
            Assert.Contains("quarterturn - a puzzle game", text);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(page)!, recursive: true);
        }
    }
}
