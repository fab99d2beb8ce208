using System.Globalization;
using System.Text;
using Game;
using Quarterturn.Game.Search;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>
/// One recorded game as text: the seed the scene's random source started from, optionally a
/// position set right after the opening, then one line per accepted swipe (the swipe in sim's
/// notation, the square of the new 2 as face:index or "-" when none was left, and the points after
/// the turn), and the final state. The new 2s are not replayed from the file: the seed reproduces
/// them, and the squares recorded are checked against that.
/// <code>
/// quarterturn-replay 1
/// seed 42
/// position F=…          (optional)
/// move F:U:0:-1 R:5 3
/// final 3 16 playing F=…;U=…;…
/// </code>
/// </summary>
public sealed class ReplayFile
{
    public const string Header = "quarterturn-replay 1";

    /// <summary>One accepted swipe: the new 2's cell (face · 9 + index, −1 for none) and the points after it.</summary>
    public readonly record struct Move(SwipeMove Swipe, int Spawn, int Points);

    public int Seed { get; init; }
    public string? Position { get; init; }
    public List<Move> Moves { get; } = new();
    public int FinalPoints { get; set; }
    public int FinalTarget { get; set; } = 16;
    public bool FinalGameOver { get; set; }
    public string FinalBoard { get; set; } = "";

    /// <summary>The replay of a game played on the board model from a seed.</summary>
    public static ReplayFile FromTurns(int seed, IEnumerable<QuarterTurn> turns)
    {
        var file = new ReplayFile { Seed = seed };
        var random = new RandomSource(seed);
        var board = Board.NewGame(random);
        foreach (var turn in turns)
        {
            if (!board.Play(turn, random))
                break;
            file.Moves.Add(new Move(turn.ToSwipe(), board.LastSpawn, board.Points));
        }
        file.Finish(board.Points, board.Target, board.IsGameOver, board.ToNotation());
        return file;
    }

    public void Finish(int points, int target, bool gameOver, string board)
    {
        FinalPoints = points;
        FinalTarget = target;
        FinalGameOver = gameOver;
        FinalBoard = board;
    }

    /// <summary>A cell as face letter and index (<c>R:5</c>), or "-".</summary>
    public static string CellText(int cell) =>
        cell < 0 ? "-" : BoardNotation.FaceOrder[cell / 9] + ":" + (cell % 9).ToString(CultureInfo.InvariantCulture);

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Position != null)
            sb.Append("position ").Append(Position).Append('\n');
        foreach (var m in Moves)
            sb.Append("move ")
                .Append(m.Swipe.ToString())
                .Append(' ')
                .Append(CellText(m.Spawn))
                .Append(' ')
                .Append(m.Points.ToString(CultureInfo.InvariantCulture))
                .Append('\n');
        sb.Append("final ")
            .Append(FinalPoints.ToString(CultureInfo.InvariantCulture))
            .Append(' ')
            .Append(FinalTarget.ToString(CultureInfo.InvariantCulture))
            .Append(' ')
            .Append(FinalGameOver ? "over" : "playing")
            .Append(' ')
            .Append(FinalBoard)
            .Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a replay; a <see cref="FormatException"/> names the line and what is wrong.</summary>
    public static ReplayFile Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var n = 0;
        string Next() => n < lines.Length ? lines[n++].Trim() : "";
        FormatException Bad(string what) => new($"line {n.ToString(CultureInfo.InvariantCulture)}: {what}");
        static int Number(string s) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
                ? v
                : throw new FormatException($"bad number {TokenText.Quote(s)}");

        if (Next() != Header)
            throw Bad($"not a replay (expected '{Header}')");
        var seedLine = Next().Split(' ', 2);
        if (seedLine.Length != 2 || seedLine[0] != "seed")
            throw Bad("expected 'seed N'");
        int seed;
        try
        {
            seed = Number(seedLine[1]);
        }
        catch (FormatException e)
        {
            throw Bad(e.Message);
        }
        string? position = null;
        var line = Next();
        if (line.StartsWith("position ", StringComparison.Ordinal))
        {
            position = line["position ".Length..];
            try
            {
                BoardNotation.Parse(position);
            }
            catch (FormatException e)
            {
                throw Bad(e.Message);
            }
            line = Next();
        }
        var file = new ReplayFile { Seed = seed, Position = position };
        while (line.StartsWith("move ", StringComparison.Ordinal))
        {
            var parts = line.Split(' ');
            if (parts.Length != 4)
                throw Bad("expected 'move P:D:X:Y FACE:INDEX POINTS'");
            try
            {
                file.Moves.Add(new Move(SwipeMove.Parse(parts[1]), ParseCell(parts[2]), Number(parts[3])));
            }
            catch (FormatException e)
            {
                throw Bad(e.Message);
            }
            line = Next();
        }
        var final = line.Split(' ');
        if (final.Length != 5 || final[0] != "final" || (final[3] != "over" && final[3] != "playing"))
            throw Bad("expected 'final POINTS TARGET over|playing POSITION'");
        try
        {
            file.Finish(Number(final[1]), Number(final[2]), final[3] == "over", final[4]);
            BoardNotation.Parse(final[4]);
        }
        catch (FormatException e)
        {
            throw Bad(e.Message);
        }
        while (n < lines.Length)
            if (Next().Length > 0)
                throw Bad("text after the final line");
        return file;
    }

    private static int ParseCell(string s)
    {
        if (s == "-")
            return -1;
        var parts = s.Split(':');
        if (
            parts.Length == 2
            && parts[0].Length == 1
            && Array.IndexOf(BoardNotation.FaceOrder, parts[0][0]) is var f and >= 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var k)
            && k is >= 0 and < 9
        )
            return f * 9 + k;
        throw new FormatException($"bad square {TokenText.Quote(s)} (FACE:INDEX or -)");
    }

    /// <summary>Writes the file whole or not at all (<see cref="SafeFile.Replace(string, string, string?)"/>); an
    /// IOException says why not.</summary>
    public void Save(string path)
    {
        var written = SafeFile.Replace(path, ToText());
        if (!written.Ok)
            throw new IOException(written.Why);
    }
}
