using System.Numerics;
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

    // The slot that pieces outside the cube are written to, past the 27 of the cube.
    private const int Outside = 27;

    // Per slot, 1 + the list index of the piece there, 0 for none: numbers, so that a fill stores
    // no references (each would cost a type check and a write barrier).
    private readonly int[] _slots = new int[Outside + 1];
    private List<CubePiece> _pieces = new();

    /// <summary>Reads every piece's position; where two round to the same place the earlier one in the list wins, as a scan in list order finds it.</summary>
    public void Fill(List<CubePiece> pieces)
    {
        var slots = _slots;
        Array.Clear(slots);
        _pieces = pieces;
        var list = CollectionsMarshal.AsSpan(pieces);
        // Backwards, so that of two pieces in one place the earlier one is written last. No test
        // or branch in the loop: the reads of the pieces' positions overlap.
        for (var i = list.Length - 1; i >= 0; i--)
            slots[SlotOf(list[i].Node.LocalPosition)] = i + 1;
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

    /// <summary>
    /// Where <paramref name="v"/> rounds to (halves to even), as <see cref="Low"/>, <see cref="Middle"/> or
    /// <see cref="High"/> for −1, 0 and 1; 0 for anything lower or NaN, 4 for anything higher. Counting
    /// the thresholds the rounded value has passed gives the same answer as rounding, without a call
    /// or a branch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int CodeOf(float v) =>
        (v > -1.5f ? 1 : 0) + (v >= -0.5f ? 1 : 0) + (v > 0.5f ? 1 : 0) + (v >= 1.5f ? 1 : 0);

    /// <summary>Whether <paramref name="v"/> rounds to −1: the <see cref="Low"/> code with two comparisons.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RoundsLow(float v) => (v > -1.5f) & (v < -0.5f);

    /// <summary>Whether <paramref name="v"/> rounds to 1: the <see cref="High"/> code with two comparisons.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RoundsHigh(float v) => (v > 0.5f) & (v < 1.5f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SlotOf(Vector3 p)
    {
        int x = CodeOf(p.X) - Low, y = CodeOf(p.Y) - Low, z = CodeOf(p.Z) - Low;
        return ((uint)x < 3) & ((uint)y < 3) & ((uint)z < 3) ? 9 * x + 3 * y + z : Outside;
    }
}
