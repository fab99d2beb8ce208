/*
 * Feeds boards holding one doubtful number to four readers: the simulator, the replay checker, the
 * saved-game codec and the executable's command line. Each reader has a helper that returns its
 * refusal text, or null when there was none, and Reader picks the helper by name so that one
 * theory can put the same values to them all. The other tests check that the top number itself is
 * taken, how a bad token is quoted, and that merging, turning and the hint search stay within the
 * range.
 */
using Game;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Search;
using Quarterturn.Game.Services;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

/// <summary>Every reader of boards takes the same numbers (0 and 2 to 2^25, powers of two) and refuses any other
/// with one plain line quoting at most 80 characters of it; play never makes a number above 2^25.</summary>
public sealed class NumberRangeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a directory of its own and
    /// Replay can reuse one file name.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-range-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Front(string first) => $"F={first},0,0,0,0,0,0,0,0";

    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 digits, so a reader that quoted its input whole would show up at
    /// once in the length check.
    /// </summary>
    public static readonly string Huge = new('7', 1 << 20);

    /// <summary>
    /// The second column is a piece of the expected message. A run of digits that is too large
    /// reads as above 2^25 even when no int can hold it or it is no power of two, as with the
    /// sevens; text that is no plain number, such as 0x10, falls under the power-of-two message.
    /// </summary>
    public static TheoryData<string, string> Refused =>
        new()
        {
            { "67108864", "above 2^25" },
            { "1073741824", "above 2^25" },
            { "2147483648", "above 2^25" },
            { "99999999999999999999", "above 2^25" },
            { "3", "power of two" },
            { "6", "power of two" },
            { "1", "power of two" },
            { "-2", "power of two" },
            { "0x10", "power of two" },
            { "2\u001b[2J\u0007", "power of two" },
            { Huge, "above 2^25" },
        };

    // Each reader of a board, given a position, returns its refusal (null when it took the board).
    private string? Sim(string position)
    {
        var err = new StringWriter();
        // The swipe makes the simulator play a turn on the board it took, so null here means
        // loaded and played.
        var code = Simulator.Run(
            new SimOptions(Position: position),
            new[] { "F:U:0:0" },
            null,
            new StringWriter(),
            err
        );
        return code == 0 ? null : err.ToString();
    }

    private string? Replay(string position)
    {
        var text = ReplayFile.FromTurns(5, Array.Empty<QuarterTurn>()).ToText();
        var path = Path.Combine(_dir, "game.replay");
        // The position line goes in straight after the seed line. The replacement relies on ToText
        // writing exactly "seed 5" and a newline; otherwise the file would go out without a
        // position.
        File.WriteAllText(path, text.Replace("seed 5\n", $"seed 5\nposition {position}\n"));
        var err = new StringWriter();
        var code = ReplayCheck.Run(path, new StringWriter(), err);
        // Exit code 2 alone counts as a refusal; any other code gives null.
        return code == 2 ? err.ToString() : null;
    }

    private string? SavedGame(string position)
    {
        var h = new GameHarness(5);
        // A snapshot of a real game supplies every other field, so the board is the one thing the
        // decoder can object to.
        var saved = h.Keeper.Snapshot();
        saved.Current!.Board = position;
        return SavedGameCodec.Decode(SavedGameCodec.Encode(saved), out var problem) == null ? problem : null;
    }

    private string? CommandLine(string position)
    {
        var (code, _, err) = GameExecutable.Run(TimeSpan.FromSeconds(60), "play", "--position", position);
        return code == 2 ? err : null;
    }

    private string? Reader(string reader, string position) =>
        reader switch
        {
            "sim" => Sim(position),
            "replay" => Replay(position),
            "game.json" => SavedGame(position),
            _ => CommandLine(position),
        };

    [Theory]
    [InlineData("sim")]
    [InlineData("replay")]
    [InlineData("game.json")]
    [InlineData("--position")]
    public void EveryReaderRefusesNumbersOutOfRangeWithOnePlainLine(string reader)
    {
        foreach (var row in Refused)
        {
            var (value, says) = ((string)row[0], (string)row[1]);
            // sim refuses any control character and any long position outright, before reading numbers.
            var plainOnly = reader == "sim" && (value.Length > 80 || value.Any(char.IsControl));
            // One argument holds at most 128 KiB.
            var message = Reader(
                reader,
                Front(reader == "--position" ? value[..Math.Min(value.Length, 100_000)] : value)
            );
            Assert.True(message != null, $"{reader} took {value[..Math.Min(20, value.Length)]}");
            var line = message!.TrimEnd('\n');
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain(line, char.IsControl);
            // 400 leaves room for 80 quoted characters, some written as four-character escapes,
            // and for the words around them.
            Assert.True(line.Length < 400, $"{reader}: {line.Length} characters");
            if (!plainOnly)
                Assert.Contains(says, line);
        }
    }

    [Theory]
    [InlineData("sim")]
    [InlineData("replay")]
    [InlineData("game.json")]
    public void EveryReaderTakesTheTopNumber(string reader) =>
        Assert.Null(Reader(reader, "F=33554432,33554432,16777216,16777216,0,0,0,0,2"));

    [Fact]
    public void AReplayQuotesAtMostEightyCharactersOfABadTokenWithItsControlBytesEscaped()
    {
        var message = Replay(Front("\u001b[2J\u0007" + new string('x', 200)))!;
        // The limit counts characters before escaping: the escape sequence and the bell are 5, so
        // 75 of the x follow, and a run of 76 would be one too many.
        Assert.Contains(@"'\x1B[2J\x07" + new string('x', 80 - 5) + "...'", message);
        Assert.DoesNotContain(new string('x', 76), message);
        // A good board passes through the same helper, which shows that the refusal above came
        // from the token and not from the edited file.
        Assert.Null(Replay("F=0,0,0,0,0,0,0,0,0"));
    }

    [Fact]
    public void TwoOfTheTopNumberStayAndNothingOverflows()
    {
        const int top = BoardNotation.MaxValue;
        var h = new GameHarness(5);
        // Top row: two of the top number; middle row: two halves of it, which make a third.
        h.Set($"F={top},{top},0,{top / 2},{top / 2},0,0,0,0");
        h.Controller.CheckAllNumbers();
        // The two halves, 2^24 each, join in cell 3. Cells 0, 1 and 3 then all hold 2^25 and
        // touch, yet stay apart, so the score is that of a single merge.
        Assert.Equal(new[] { top, top, 0, top, 0, 0, 0, 0, 0 }, h.Face('F'));
        Assert.Equal(3, h.UI.CurrentRecord);

        // The board model holds the same line after every turn, and the hint searches such a board.
        var board = Board.FromNotation($"F={top},{top},0,{top / 2},{top / 2},0,0,0,0;U={top},{top},0,0,0,0,0,0,0");
        for (var t = 0; t < QuarterTurn.Count; t++)
        {
            var after = board;
            after.Turn(new QuarterTurn(t));
            // Equality rather than a ceiling: the turn may neither exceed the top number nor lose
            // it.
            Assert.True(after.HighestValue == top, $"turn {t}: highest {after.HighestValue}");
            // A cell that overflowed to a negative number would not raise the highest value, so
            // each cell is checked against 0 as well.
            for (var cell = 0; cell < Board.Cells; cell++)
                Assert.InRange(after[cell], 0, top);
        }
        var hint = new HintSearch().Best(board, depth: 2);
        Assert.InRange(hint.Turn.Index, 0, QuarterTurn.Count - 1);
    }
}
