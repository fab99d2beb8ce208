using System.Runtime.CompilerServices;

namespace Quarterturn.Game.Search;

/// <summary>The 54 stickers' values as exponents (0 empty, e for 2^e), inline in the board.</summary>
[InlineArray(BoardGeometry.Cells)]
internal struct CellValues
{
    private byte _first;
}
