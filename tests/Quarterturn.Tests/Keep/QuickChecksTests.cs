using Quarterturn.Game.Services;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Keep;

/// <summary>
/// A saved game's start checks every undo step with quick checks that build nothing; they must
/// take exactly the texts the parsers take, or a damaged step would slip in (or a good game be set
/// aside). Compared on edge cases and on thousands of random edits of a real game's texts.
/// </summary>
public class QuickChecksTests
{
    private static bool BoardParses(string text)
    {
        try
        {
            BoardNotation.Parse(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static GameMoment RealMoment()
    {
        var h = new GameHarness(gameFile: new MemoryGameFile());
        h.Play("F:U:0:0");
        h.Play("R:L:1:1");
        return h.Keeper.Capture();
    }

    [Theory]
    [InlineData("")]
    [InlineData(";;")]
    [InlineData(" F = 2,0,0,0,0,0,0,0,0 ")]
    [InlineData("F=2,0,0,0,0,0,0,0,0; F=2,0,0,0,0,0,0,0,0")]
    [InlineData("F=2,0,0,0,0,0,0,0")]
    [InlineData("F=2,0,0,0,0,0,0,0,0,")]
    [InlineData("F= 2 ,0,0,0,0,0,0,0,\t0")]
    [InlineData("F=+2,0,0,0,0,0,0,0,0")]
    [InlineData("F=3,0,0,0,0,0,0,0,0")]
    [InlineData("F=33554432,0,0,0,0,0,0,0,0")]
    [InlineData("F=67108864,0,0,0,0,0,0,0,0")]
    [InlineData("F=99999999999,0,0,0,0,0,0,0,0")]
    [InlineData("X=2,0,0,0,0,0,0,0,0")]
    [InlineData("FF=2,0,0,0,0,0,0,0,0")]
    [InlineData("F=2,0,0,0,0,0,0,0,0=")]
    [InlineData("f=2,0,0,0,0,0,0,0,0")]
    public void TheBoardCheckTakesWhatTheParserTakes(string text) =>
        Assert.Equal(BoardParses(text), BoardNotation.IsValid(text));

    [Fact]
    public void BothChecksTakeWhatTheParsersTakeUnderRandomEdits()
    {
        var moment = RealMoment();
        Assert.True(BoardNotation.IsValid(moment.Board));
        Assert.True(CubeArrangement.IsValid(moment.Pieces));
        var random = new Random(7);
        const string boardChars = "0123456789,;= -+FURBLDx\t";
        const string pieceChars = "-101,;+ 2x";
        int boardsTaken = 0,
            piecesTaken = 0;
        for (var i = 0; i < 4000; i++)
        {
            var board = Edit(moment.Board, boardChars, random);
            Assert.True(BoardParses(board) == BoardNotation.IsValid(board), board);
            boardsTaken += BoardParses(board) ? 1 : 0;
            var pieces = Edit(moment.Pieces, pieceChars, random);
            var parsed = CubeArrangement.Parse(pieces) != null;
            Assert.True(parsed == CubeArrangement.IsValid(pieces), pieces);
            piecesTaken += parsed ? 1 : 0;
        }
        // The edits reach both sides of each check.
        Assert.InRange(boardsTaken, 100, 3900);
        Assert.InRange(piecesTaken, 100, 3900);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoTextIsNoArrangement(string? text) => Assert.False(CubeArrangement.IsValid(text));

    // One to three changes: a character replaced, put in or taken out, or two pieces swapped.
    private static string Edit(string text, string alphabet, Random random)
    {
        var chars = new List<char>(text);
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            var at = random.Next(chars.Count);
            switch (random.Next(4))
            {
                case 0:
                    chars[at] = alphabet[random.Next(alphabet.Length)];
                    break;
                case 1:
                    chars.Insert(at, alphabet[random.Next(alphabet.Length)]);
                    break;
                case 2:
                    chars.RemoveAt(at);
                    break;
                default:
                    var other = random.Next(chars.Count);
                    (chars[at], chars[other]) = (chars[other], chars[at]);
                    break;
            }
        }
        return new string(chars.ToArray());
    }
}
