using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Game;

/// <summary>
/// The pieces by rounded position (halves to even), read in one pass over the pieces, so that a
/// query needing many positions reads each piece once. It records the scene as it stood when
/// filled: fill it again for every query, never keep it across changes.
/// </summary>
public sealed class PieceIndex
{
    // The slot that pieces outside the cube are written to, past the 27 of the cube.
    private const int Outside = 27;

    // Per slot, 1 + the list index of the piece there, 0 for none: numbers, so that a fill stores
    // no references (each would cost a type check and a write barrier).
    private readonly int[] _slots = new int[Outside + 1];
    private List<CubePiece> _pieces = new();

    /// <summary>Reads every piece's position; where two round to the same place the earlier one in the list wins, as a
    /// scan in list order finds it.</summary>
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

    /// <summary>The axes (bit 0, 1, 2 for x, y, z) whose coordinate rounds (halves to even) to <paramref
    /// name="wanted"/>, −1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int RoundsTo(Vector3 p, int wanted)
    {
        var (low, minusHalf, half, high) = Thresholds(p);
        return wanted < 0 ? low & ~minusHalf
            : wanted == 0 ? minusHalf & ~half
            : half & ~high;
    }

    /// <summary>
    /// The coordinates of <paramref name="p"/> against the four rounding thresholds at once: bit 0,
    /// 1, 2 of each mask is x, y, z. A coordinate rounds to −1 when it passed only the first, to 0
    /// when it passed the first two, to 1 when it passed the first three (NaN passes none): the
    /// same answer as rounding, without a call or a branch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static (int AboveLow, int AboveMinusHalf, int AboveHalf, int AboveHigh) Thresholds(Vector3 p)
    {
        var v = p.AsVector128Unsafe();
        return (
            (int)Vector128.ExtractMostSignificantBits(Vector128.GreaterThan(v, Vector128.Create(-1.5f))) & 7,
            (int)Vector128.ExtractMostSignificantBits(Vector128.GreaterThanOrEqual(v, Vector128.Create(-0.5f))) & 7,
            (int)Vector128.ExtractMostSignificantBits(Vector128.GreaterThan(v, Vector128.Create(0.5f))) & 7,
            (int)Vector128.ExtractMostSignificantBits(Vector128.GreaterThanOrEqual(v, Vector128.Create(1.5f))) & 7
        );
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SlotOf(Vector3 p)
    {
        var (low, minusHalf, half, high) = Thresholds(p);
        // Inside when every coordinate passed the first threshold and none the last; each
        // threshold passed in between adds the axis's weight (9, 3, 1) to the slot.
        return low == 7 && high == 0 ? Weights[minusHalf] + Weights[half] : Outside;
    }

    // 9 x + 3 y + z for the bits (x, y, z) of a mask.
    private static ReadOnlySpan<byte> Weights => [0, 9, 3, 12, 1, 10, 4, 13];
}
