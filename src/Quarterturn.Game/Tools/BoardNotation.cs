using System.Globalization;
using System.Text;
using Game;

namespace Quarterturn.Game.Tools;

/// <summary>
/// The text form of the 54 sticker values: <c>F=v,…;U=…;R=…;B=…;L=…;D=…</c>, nine values per face,
/// row by row from the top, each row from the left, as the face is seen from outside the cube.
/// </summary>
public static class BoardNotation
{
    public static readonly char[] FaceOrder = { 'F', 'U', 'R', 'B', 'L', 'D' };

    public static PlaneType PlaneOf(char face) =>
        face switch
        {
            'F' => PlaneType.FrontPlane,
            'U' => PlaneType.UpPlane,
            'R' => PlaneType.RightPlane,
            'B' => PlaneType.BackPlane,
            'L' => PlaneType.LeftPlane,
            'D' => PlaneType.DownPlane,
            _ => throw new ArgumentOutOfRangeException(nameof(face)),
        };

    public static char LetterOf(PlaneType plane) =>
        plane switch
        {
            PlaneType.FrontPlane => 'F',
            PlaneType.UpPlane => 'U',
            PlaneType.RightPlane => 'R',
            PlaneType.BackPlane => 'B',
            PlaneType.LeftPlane => 'L',
            PlaneType.DownPlane => 'D',
            _ => '?',
        };

    /// <summary>The piece position of index k (row × 3 + column) of a face.</summary>
    public static (int X, int Y, int Z) PositionOf(char face, int k)
    {
        var r = k / 3;
        var c = k % 3;
        return face switch
        {
            'F' => (c - 1, 1 - r, -1),
            'R' => (1, 1 - r, c - 1),
            'B' => (1 - c, 1 - r, 1),
            'L' => (-1, 1 - r, 1 - c),
            'U' => (c - 1, 1, 1 - r),
            'D' => (c - 1, -1, r - 1),
            _ => throw new ArgumentOutOfRangeException(nameof(face)),
        };
    }

    /// <summary>The index on its face of the piece position (x, y, z), or −1 when the piece is not on that
    /// face.</summary>
    public static int IndexOf(char face, int x, int y, int z)
    {
        for (var k = 0; k < 9; k++)
            if (PositionOf(face, k) == (x, y, z))
                return k;
        return -1;
    }

    public static Sticker? StickerAt(CubeController controller, char face, int k) =>
        StickerAt(controller.IndexPieces(), face, k);

    public static Sticker? StickerAt(PieceIndex pieces, char face, int k)
    {
        var (x, y, z) = PositionOf(face, k);
        return pieces.At(x, y, z)?.Slot(PlaneOf(face));
    }

    public static string Read(CubeController controller)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        return Encoding.ASCII.GetString(text[..Write(controller, text)]);
    }

    /// <summary>The longest position text: 54 values of up to ten digits, their separators and the face
    /// letters.</summary>
    public const int MaxLength = 54 * 11 + 6 * 2;

    /// <summary>Writes the position as ASCII into <paramref name="into"/> (at least <see cref="MaxLength"/> bytes);
    /// returns its length.</summary>
    public static int Write(CubeController controller, Span<byte> into)
    {
        var pieces = controller.IndexPieces();
        var n = 0;
        foreach (var face in FaceOrder)
        {
            if (n > 0)
                into[n++] = (byte)';';
            into[n++] = (byte)face;
            into[n++] = (byte)'=';
            for (var k = 0; k < 9; k++)
            {
                if (k > 0)
                    into[n++] = (byte)',';
                System.Buffers.Text.Utf8Formatter.TryFormat(
                    StickerAt(pieces, face, k)?.Value ?? 0,
                    into[n..],
                    out var written
                );
                n += written;
            }
        }
        return n;
    }

    /// <summary>The largest number a square holds, in every board the game reads and in play: two of
    /// them side by side do not merge, so no number (and no sum of 54 of them) passes 2^31.</summary>
    public const int MaxValue = Constraints.MAX_NUMBER;

    /// <summary>
    /// Whether <see cref="Parse"/> takes <paramref name="text"/>, without building the board: a
    /// saved game checks ten thousand undo steps at start. It accepts exactly what Parse accepts.
    /// </summary>
    public static bool IsValid(string? text)
    {
        if (text == null)
            return false;
        var seen = 0;
        var rest = text.AsSpan();
        while (true)
        {
            var semi = rest.IndexOf(';');
            var group = (semi < 0 ? rest : rest[..semi]).Trim();
            if (group.Length > 0 && !IsValidGroup(group, ref seen))
                return false;
            if (semi < 0)
                return true;
            rest = rest[(semi + 1)..];
        }
    }

    private static bool IsValidGroup(ReadOnlySpan<char> group, ref int seen)
    {
        var face = group[0];
        var f = Array.IndexOf(FaceOrder, face);
        if (group.IndexOf('=') != 1 || f < 0 || (seen & (1 << f)) != 0)
            return false;
        seen |= 1 << f;
        var values = group[2..];
        for (var k = 0; k < 9; k++)
        {
            var comma = values.IndexOf(',');
            if ((comma < 0) != (k == 8))
                return false;
            var token = (comma < 0 ? values : values[..comma]).Trim();
            if (!int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || !IsValue(v))
                return false;
            values = values[(comma + 1)..];
        }
        return true;
    }

    /// <summary>Parses a position; a face left out is empty (so an empty text empties the cube). Throws <see
    /// cref="FormatException"/> naming the bad token (escaped and cut, <see cref="TokenText"/>).</summary>
    public static Dictionary<char, int[]> Parse(string text)
    {
        var result = FaceOrder.ToDictionary(f => f, _ => new int[9]);
        var seen = new HashSet<char>();
        foreach (var group in text.Split(';'))
        {
            var g = group.Trim();
            if (g.Length == 0)
                continue;
            var eq = g.IndexOf('=');
            if (eq != 1 || Array.IndexOf(FaceOrder, g[0]) < 0)
                throw new FormatException($"bad face group {TokenText.Quote(g)}");
            var face = g[0];
            if (!seen.Add(face))
                throw new FormatException($"face '{face}' given twice");
            var values = g[2..].Split(',');
            if (values.Length != 9)
                throw new FormatException($"face group {TokenText.Quote(g)} needs nine values");
            for (var k = 0; k < 9; k++)
                result[face][k] = ParseValue(values[k].Trim(), face);
        }
        return result;
    }

    private static int ParseValue(string token, char face)
    {
        var digits = token.Length > 0 && token.All(char.IsAsciiDigit);
        var fits = int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var v);
        if (digits && (!fits || v > MaxValue))
            throw new FormatException(
                $"value {TokenText.Quote(token)} on face {face} is above 2^25 ({MaxValue}), "
                    + "the largest number a square holds"
            );
        if (!fits || !IsValue(v))
            throw new FormatException(
                $"bad value {TokenText.Quote(token)} on face {face} (0 or a power of two, 2 to 2^25)"
            );
        return v;
    }

    /// <summary>0 (empty) or a number a square can hold: a power of two from 2 to <see cref="MaxValue"/>.</summary>
    public static bool IsValue(int v) => v == 0 || (v >= 2 && v <= MaxValue && (v & (v - 1)) == 0);

    /// <summary>A target a game can have: a power of two from 2 to twice <see cref="MaxValue"/> (what follows the
    /// target <see cref="MaxValue"/> once it is reached).</summary>
    public static bool IsTarget(int t) => t >= 2 && t <= 2 * MaxValue && (t & (t - 1)) == 0;

    /// <summary>Writes the parsed values into the stickers of each face's slots.</summary>
    public static void Apply(CubeController controller, Dictionary<char, int[]> values)
    {
        var pieces = controller.IndexPieces();
        foreach (var face in FaceOrder)
            for (var k = 0; k < 9; k++)
                StickerAt(pieces, face, k)!.Value = values[face][k];
    }
}
