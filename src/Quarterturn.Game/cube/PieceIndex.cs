using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game;

/// <summary>
/// The pieces by rounded position (halves to even), read in one pass over the pieces, so that a
/// query needing many positions reads each piece once. It records the scene as it stood when
/// filled: fill it again for every query, never keep it across changes.
/// </summary>
public sealed class PieceIndex
{
    /// <summary>The code of a coordinate that rounds to −1; 0 and 1 follow (see <see cref="CodeOf"/>).</summary>
    internal const int Low = 1, Middle = 2, High = 3;

    // Per slot, 1 + the list index of the piece there, 0 for none: numbers, so that a fill stores
    // no references (each would cost a type check and a write barrier).
    private readonly int[] _slots = new int[27];
    private List<CubePiece> _pieces = new();

    // Per piece in list order, the codes of its x, y and z.
    private byte[] _codes = new byte[27 * 3];

    /// <summary>Reads every piece's position; where two round to the same place the earlier one in the list wins, as a scan in list order finds it.</summary>
    public void Fill(List<CubePiece> pieces)
    {
        Array.Clear(_slots);
        _pieces = pieces;
        var list = CollectionsMarshal.AsSpan(pieces);
        if (_codes.Length < 3 * list.Length) _codes = new byte[3 * list.Length];
        var codes = _codes;
        for (var i = 0; i < list.Length; i++)
        {
            var p = list[i].Node.LocalPosition;
            int x = CodeOf(p.X), y = CodeOf(p.Y), z = CodeOf(p.Z);
            codes[3 * i] = (byte)x;
            codes[3 * i + 1] = (byte)y;
            codes[3 * i + 2] = (byte)z;
            if (InCube(x) && InCube(y) && InCube(z))
            {
                ref var slot = ref _slots[9 * x + 3 * y + z - 13];
                if (slot == 0) slot = i + 1;
            }
        }
    }

    /// <summary>The piece at (x, y, z), each −1..1; null when none is there.</summary>
    public CubePiece? At(int x, int y, int z) =>
        (uint)(x + 1) < 3 && (uint)(y + 1) < 3 && (uint)(z + 1) < 3 ? InSlot(9 * x + 3 * y + z + 13) : null;

    /// <summary>The piece at slot 9(x+1) + 3(y+1) + (z+1); null when none is there.</summary>
    internal CubePiece? InSlot(int slot)
    {
        var k = _slots[slot];
        return k == 0 ? null : _pieces[k - 1];
    }

    /// <summary>The code of coordinate <paramref name="axis"/> (0 x, 1 y, 2 z) of the piece at <paramref name="piece"/> in the filled list.</summary>
    internal int Code(int piece, int axis) => _codes[3 * piece + axis];

    /// <summary>
    /// Where <paramref name="v"/> rounds to (halves to even), as <see cref="Low"/>, <see cref="Middle"/> or
    /// <see cref="High"/> for −1, 0 and 1; 0 for anything lower or NaN, 4 for anything higher. Counting
    /// the thresholds the rounded value has passed gives the same answer as rounding, without a call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int CodeOf(float v) =>
        (v > -1.5f ? 1 : 0) + (v >= -0.5f ? 1 : 0) + (v > 0.5f ? 1 : 0) + (v >= 1.5f ? 1 : 0);

    private static bool InCube(int code) => (uint)(code - Low) < 3;
}
