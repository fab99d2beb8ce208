/*
 * Converts a swipe to text and back, with both directions reading the same two letter tables.
 * Parse accepts only letters listed there and coordinates from -1 to 1, while ToString writes
 * whatever the record holds, so not every value survives the round trip.
 */
using System.Globalization;
using Quarterturn.Game.Tools;

namespace Game;

/// <summary>
/// One swipe as tools write it, <c>P:D:X:Y</c>: the panel (F, R, or U, D, L, B, which turn
/// nothing), the direction (L, R, U, D) and the cell's column and row (−1..1, from the face's
/// left and bottom edges).
/// </summary>
public readonly record struct SwipeMove(SwipePanelType Panel, SwipeType Direction, int X, int Y)
{
    /// <summary>
    /// Letters and panels must both stay unique: Parse takes the first row with a letter, ToString
    /// the last row with a panel.
    /// </summary>
    private static readonly (char Letter, SwipePanelType Panel)[] Panels =
    {
        ('F', SwipePanelType.Front),
        ('R', SwipePanelType.Right),
        ('U', SwipePanelType.Up),
        ('D', SwipePanelType.Down),
        ('L', SwipePanelType.Left),
        ('B', SwipePanelType.Back),
    };

    private static readonly (char Letter, SwipeType Direction)[] Directions =
    {
        ('L', SwipeType.Left),
        ('R', SwipeType.Right),
        ('U', SwipeType.Up),
        ('D', SwipeType.Down),
    };

    public override string ToString()
    {
        // Stays '?' for a value without a row, which Parse then refuses.
        var panel = '?';
        foreach (var p in Panels)
            if (p.Panel == Panel)
                panel = p.Letter;
        var direction = '?';
        foreach (var d in Directions)
            if (d.Direction == Direction)
                direction = d.Letter;
        return string.Create(CultureInfo.InvariantCulture, $"{panel}:{direction}:{X}:{Y}");
    }

    /// <summary>Reads <c>P:D:X:Y</c>; a FormatException names what is wrong.</summary>
    public static SwipeMove Parse(string text)
    {
        // Empty fields are kept, so "F:L::0" passes the count and fails later as a bad coordinate.
        var parts = text.Split(':');
        if (parts.Length != 4)
            throw new FormatException($"bad swipe {TokenText.Quote(text)} (P:D:X:Y)");
        // The length test guards the [0] index against an empty field; matching is case-sensitive.
        var panel = parts[0].Length == 1 ? Array.FindIndex(Panels, p => p.Letter == parts[0][0]) : -1;
        if (panel < 0)
            throw new FormatException($"bad panel {TokenText.Quote(parts[0])} in swipe {TokenText.Quote(text)}");
        var direction = parts[1].Length == 1 ? Array.FindIndex(Directions, d => d.Letter == parts[1][0]) : -1;
        if (direction < 0)
            throw new FormatException($"bad direction {TokenText.Quote(parts[1])} in swipe {TokenText.Quote(text)}");
        // Spaces are refused and overflow fails like any non-number; "+1" reads as 1.
        int Coordinate(string s) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= -1 && v <= 1
                ? v
                : throw new FormatException(
                    $"bad coordinate {TokenText.Quote(s)} in swipe {TokenText.Quote(text)} (-1..1)"
                );
        // "F:U:-1:0" gives Front, Up, X -1, Y 0; a bad X is reported before a bad Y.
        return new SwipeMove(
            Panels[panel].Panel,
            Directions[direction].Direction,
            Coordinate(parts[2]),
            Coordinate(parts[3])
        );
    }
}
