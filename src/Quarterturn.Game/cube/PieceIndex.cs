using Quarterturn.Platform;

namespace Game;

/// <summary>
/// The pieces by rounded position (halves to even), read in one pass over the pieces, so that a
/// query needing many positions reads each piece once. It records the scene as it stood when
/// filled: fill it again for every query, never keep it across changes.
/// </summary>
public sealed class PieceIndex
{
    private readonly CubePiece?[] _slots = new CubePiece?[27];

    /// <summary>Reads every piece's position; where two round to the same place the earlier one in the list wins, as a scan in list order finds it.</summary>
    public void Fill(List<CubePiece> pieces)
    {
        Array.Clear(_slots);
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].Node.LocalPosition;
            var slot = SlotOf(MathX.Round(p.X), MathX.Round(p.Y), MathX.Round(p.Z));
            if (slot >= 0) _slots[slot] ??= pieces[i];
        }
    }

    /// <summary>The piece at (x, y, z), each −1..1; null when none is there.</summary>
    public CubePiece? At(int x, int y, int z)
    {
        var slot = SlotOf(x, y, z);
        return slot >= 0 ? _slots[slot] : null;
    }

    private static int SlotOf(float x, float y, float z) =>
        x is >= -1 and <= 1 && y is >= -1 and <= 1 && z is >= -1 and <= 1
            ? 9 * ((int)x + 1) + 3 * ((int)y + 1) + (int)z + 1
            : -1;
}
