/*
 * Runs the command-line simulator in memory and checks its exit code, its JSON output and its
 * error text. Each test goes through Sim, which passes in the options, the swipes and a text
 * standing for standard input. Accepted input prints a start state at step 0, then a line per
 * swipe. Refused input must give Simulator.BadInput, no output lines and an error naming the
 * offending token.
 */
using System.Text.Json;
using Quarterturn.Game.Tools;

namespace Quarterturn.Tests.Rules;

public class SimTests
{
    /// <summary>
    /// Dropping empty entries keeps the newline after the last record from counting as an extra
    /// line, so tests can compare line counts directly.
    /// </summary>
    private static (int Code, string[] Lines, string Err) Sim(string stdin, SimOptions options, params string[] swipes)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Simulator.Run(
            options,
            swipes,
            new MemoryStream(System.Text.Encoding.UTF8.GetBytes(stdin)),
            output,
            error
        );
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    [Fact]
    public void PrintsTheStartAndOneLinePerSwipe()
    {
        // The Back panel turns no layer, so the second swipe is refused. It still gets its own
        // line, which makes three with the start, but with a null spawn and an unchanged position.
        var (code, lines, _) = Sim("", new SimOptions(Seed: 3), "F:U:-1:0", "B:U:0:0");
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        using var start = JsonDocument.Parse(lines[0]);
        Assert.Equal(0, start.RootElement.GetProperty("step").GetInt32());
        Assert.Equal(16, start.RootElement.GetProperty("target").GetInt32());
        Assert.False(start.RootElement.GetProperty("gameOver").GetBoolean());

        using var first = JsonDocument.Parse(lines[1]);
        var r = first.RootElement;
        Assert.Equal("F:U:-1:0", r.GetProperty("swipe").GetString());
        Assert.True(r.GetProperty("accepted").GetBoolean());
        Assert.Matches("^[FUR]:[0-8]$", r.GetProperty("spawn").GetString());
        Assert.Equal(JsonValueKind.Array, r.GetProperty("victories").ValueKind);

        using var second = JsonDocument.Parse(lines[2]);
        Assert.False(second.RootElement.GetProperty("accepted").GetBoolean());
        Assert.Equal(JsonValueKind.Null, second.RootElement.GetProperty("spawn").ValueKind);
        Assert.Equal(r.GetProperty("position").GetString(), second.RootElement.GetProperty("position").GetString());
    }

    [Fact]
    public void APositionAndSwipesFromStandardInputReachTheTarget()
    {
        // Any accepted turn is followed by the whole pass, which merges the two 8s on the Front face.
        var (code, lines, _) = Sim("F:L:0:1\n", new SimOptions(Seed: 1, Position: "F=0,0,0,0,0,0,8,8,0"));
        Assert.Equal(0, code);
        // Only the Front was given; the faces left out are filled with zeros.
        Assert.Equal(
            "F=0,0,0,0,0,0,8,8,0;U=0,0,0,0,0,0,0,0,0;R=0,0,0,0,0,0,0,0,0;B=0,0,0,0,0,0,0,0,0;"
                + "L=0,0,0,0,0,0,0,0,0;D=0,0,0,0,0,0,0,0,0",
            JsonDocument.Parse(lines[0]).RootElement.GetProperty("position").GetString()
        );
        // The swipe turns the top row while both 8s sit in the bottom row, so they stay on the
        // Front and merge. 8 + 8 = 16 meets the starting target, which then moves on to 32.
        var r = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal(3, r.GetProperty("points").GetInt32());
        Assert.Equal(new[] { 16 }, r.GetProperty("victories").EnumerateArray().Select(v => v.GetInt32()).ToArray());
        Assert.Equal(32, r.GetProperty("target").GetInt32());
    }

    [Fact]
    public void TheSameSeedGivesTheSameOutput()
    {
        var swipes = new[] { "F:U:0:0", "R:D:1:1", "F:R:-1:-1", "R:L:0:0" };
        Assert.Equal(Sim("", new SimOptions(Seed: 9), swipes).Lines, Sim("", new SimOptions(Seed: 9), swipes).Lines);
    }

    [Theory]
    [InlineData("X:U:0:0", "X")]
    [InlineData("F:Q:0:0", "Q")]
    [InlineData("F:U:2:0", "2")]
    [InlineData("F:U:0", "F:U:0")]
    public void BadSwipesAreRefusedWithTheirToken(string bad, string token)
    {
        // The valid swipe comes first on purpose: with no lines printed even for it, the whole
        // list must be checked before play starts.
        var (code, lines, err) = Sim("", new SimOptions(), "F:U:0:0", bad);
        Assert.Equal(Simulator.BadInput, code);
        Assert.Empty(lines);
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains($"'{token}'", err);
    }

    /// <summary>
    /// The rows cover values that are not allowed, a face given twice, too few cells, an unknown
    /// face letter and a negative value.
    /// </summary>
    [Theory]
    [InlineData("F=3,0,0,0,0,0,0,0,0", "'3'")]
    [InlineData("F=1,0,0,0,0,0,0,0,0", "'1'")]
    [InlineData("F=0,0,0,0,0,0,0,0,0;F=0,0,0,0,0,0,0,0,0", "'F'")]
    [InlineData("F=0,0,0", "F=0,0,0")]
    [InlineData("Q=0,0,0,0,0,0,0,0,0", "Q=")]
    [InlineData("F=0,0,0,0,0,0,0,0,-2", "'-2'")]
    public void BadPositionsAreRefusedWithTheirToken(string position, string token)
    {
        var (code, lines, err) = Sim("", new SimOptions(Position: position), "F:U:0:0");
        Assert.Equal(Simulator.BadInput, code);
        Assert.Empty(lines);
        Assert.Contains(token, err);
    }
}
