using System.Globalization;
using System.Text;

namespace Quarterturn.Cli;

/// <summary>
/// The manual page (<c>quarterturn.6</c>, troff with the man macros) written from the verb table: the
/// same descriptions and options the help prints, so the two cannot drift apart. The Debian package
/// installs it; <c>quarterturn manual-page</c> prints it.
/// </summary>
internal static class ManualPage
{
    public static string Render(string description, IReadOnlyList<Verb> verbs)
    {
        var page = new StringBuilder();
        void Line(string text) => page.Append(text).Append('\n');
        Line($".TH QUARTERTURN 6 \"\" \"quarterturn {Escape(BuildInfo.Version)}\" \"Games\"");
        // Paths and option names are not to be broken at a hyphen, nor spread out to the margin.
        Line(".nh");
        Line(".ad l");
        Line(".SH NAME");
        // The tool's description without the name it starts with: "quarterturn - a puzzle game ...".
        var what = description[(description.IndexOf(": ", StringComparison.Ordinal) + 1)..].Trim().TrimEnd('.');
        Line(@"quarterturn \- " + Escape(what));
        Line(".SH SYNOPSIS");
        Line(@".B quarterturn");
        Line(@"[\fICOMMAND\fR] [\fIOPTIONS\fR]");
        Line(".SH DESCRIPTION");
        Line(Escape(description));
        Line(".PP");
        Line(
            "Without a command (or with options only) the game opens in a window, as "
                + @"\fBplay\fR does. Every command answers \fB\-\-help\fR."
        );
        Line(".SH OPTIONS");
        Option(page, @"\-h, \-\-help", "Show the help of the tool or of a command.");
        Option(page, @"\-\-version", "Show the version and the commit the program was built from.");
        var shown = verbs.Where(v => !v.Hidden).ToList();
        Section(page, "COMMANDS", shown.Where(v => !v.Developer));
        Section(page, "DEVELOPER COMMANDS", shown.Where(v => v.Developer));
        Line(".SH EXIT STATUS");
        Line("0 when done, 1 when a run failed, 2 for a command line that cannot be run.");
        Line(".SH FILES");
        Option(page, @"\fI$XDG_CONFIG_HOME/quarterturn/settings.json\fR", "Settings and the best score.");
        Option(
            page,
            @"\fI$XDG_STATE_HOME/quarterturn/\fR",
            "The saved game (game.json), the log, the analytics and the last 50 games (replays/)."
        );
        Line(".SH SEE ALSO");
        Line("README.md in /usr/share/doc/quarterturn, where the package installs it.");
        return page.ToString();
    }

    private static void Section(StringBuilder page, string title, IEnumerable<Verb> verbs)
    {
        page.Append(".SH ").Append(title).Append('\n');
        foreach (var verb in verbs)
        {
            var usage = @"\fB" + Escape(verb.Name) + @"\fR";
            if (verb.Argument is { } argument)
                usage += @" [\fI" + Escape(argument.Name) + @"\fR" + (argument.Many ? "..." : "") + "]";
            page.Append(".SS ").Append('"').Append(usage).Append("\"\n");
            page.Append(Escape(Sentence(verb.Description))).Append('\n');
            if (verb.Argument is { } arg)
                Option(page, @"\fI" + Escape(arg.Name) + @"\fR", Sentence(arg.Description));
            foreach (var option in verb.Options)
            {
                var name = @"\fB" + Escape(option.Name) + @"\fR";
                if (option.ValueName != null)
                    name += @" \fI" + Escape(option.ValueName) + @"\fR";
                Option(page, name, Sentence(option.Description));
            }
        }
    }

    // A tagged paragraph: the tag is troff already, the text is plain.
    private static void Option(StringBuilder page, string tag, string text) =>
        page.Append(".TP\n").Append(tag).Append('\n').Append(Escape(text)).Append('\n');

    private static string Sentence(string text) => text.EndsWith('.') || text.EndsWith(']') ? text : text + ".";

    /// <summary>Plain text as troff: backslashes and minus signs escaped, no line that starts as a request,
    /// characters outside ASCII by their code.</summary>
    internal static string Escape(string text)
    {
        var escaped = new StringBuilder();
        foreach (var c in text)
            escaped.Append(
                c switch
                {
                    '\\' => @"\e",
                    '-' => @"\-",
                    '\n' => " ",
                    > '~' => @"\[u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + "]",
                    _ => c.ToString(),
                }
            );
        var result = escaped.ToString();
        return result.StartsWith('.') || result.StartsWith('\'') ? @"\&" + result : result;
    }
}
