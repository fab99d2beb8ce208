using System.Runtime.CompilerServices;

namespace Quarterturn.Game.Search;

/// <summary>Where each of the 27 pieces stands, by creation order, inline in the board.</summary>
[InlineArray(BoardGeometry.Positions)]
internal struct PiecePlaces
{
    private byte _first;
}
