using System.Runtime.InteropServices;
using Quarterturn.Platform;

namespace Game;

// Layer and face queries. Nothing records which layer a piece is in: every query reads the
// pieces' local positions afresh, rounds them (halves to even) and returns a new list in
// AllCubePiece order.
public partial class CubeController
{
    private const int AxisX = 0,
        AxisY = 1,
        AxisZ = 2;

    private readonly PieceIndex _pieceIndex = new();
    private readonly PieceIndex _queryIndex = new();
    private readonly List<Sticker> _spawnCandidates = new(27);
    private readonly List<CubePiece> _turningPieces = new(9);
    private int[] _spawnScratch = new int[4 * 27];

    /// <summary>
    /// The pieces by rounded position as they stand now, for a query that looks up many
    /// positions. Refilled by every call (the same instance each time), so use it at once.
    /// </summary>
    public PieceIndex IndexPieces()
    {
        _pieceIndex.Fill(Generator.AllCubePiece);
        return _pieceIndex;
    }

    // The queries' own index, so that one never refills the index a caller of IndexPieces holds.
    private PieceIndex IndexForQuery()
    {
        _queryIndex.Fill(Generator.AllCubePiece);
        return _queryIndex;
    }

    public List<CubePiece> UpPlanes => Layer(AxisY, 1);
    public List<CubePiece> CenterHorPlanes => Layer(AxisY, 0);
    public List<CubePiece> DownPlanes => Layer(AxisY, -1);
    public List<CubePiece> FrontPlanes => Layer(AxisZ, -1);
    public List<CubePiece> CenterSidePlanes => Layer(AxisZ, 0);
    public List<CubePiece> BackPlanes => Layer(AxisZ, 1);
    public List<CubePiece> LeftPlanes => Layer(AxisX, -1);
    public List<CubePiece> CenterVerPlanes => Layer(AxisX, 0);
    public List<CubePiece> RightPlanes => Layer(AxisX, 1);

    /// <summary>Pieces whose rounded y is <paramref name="indexY"/>.</summary>
    public List<CubePiece> HorPlanes(int indexY) => Layer(AxisY, indexY);

    /// <summary>Pieces whose rounded x is <paramref name="indexX"/>.</summary>
    public List<CubePiece> VerPlanes(int indexX) => Layer(AxisX, indexX);

    /// <summary>Pieces whose rounded z is <paramref name="indexX"/>.</summary>
    public List<CubePiece> SidePlanes(int indexX) => Layer(AxisZ, indexX);

    /// <summary>The piece whose rounded position is (x, y, z), or null. For many positions at once, <see
    /// cref="IndexPieces"/>.</summary>
    public CubePiece? FindPiece(int x, int y, int z)
    {
        foreach (var piece in Generator.AllCubePiece)
        {
            var p = piece.Node.LocalPosition;
            if (MathX.Round(p.X) == x && MathX.Round(p.Y) == y && MathX.Round(p.Z) == z)
                return piece;
        }
        return null;
    }

    /// <summary>The empty stickers of a face (stored value 0), read from the slot named after it.</summary>
    public List<Sticker> GetEmptyStickers(PlaneType plane)
    {
        var result = new List<Sticker>(9);
        var (axis, wanted) = plane switch
        {
            PlaneType.FrontPlane => (AxisZ, -1),
            PlaneType.DownPlane => (AxisY, -1),
            PlaneType.BackPlane => (AxisZ, 1),
            PlaneType.UpPlane => (AxisY, 1),
            PlaneType.LeftPlane => (AxisX, -1),
            PlaneType.RightPlane => (AxisX, 1),
            _ => (-1, 0),
        };
        if (axis < 0)
            return result;
        foreach (var piece in CollectionsMarshal.AsSpan(Generator.AllCubePiece))
        {
            if ((PieceIndex.RoundsTo(piece.Node.LocalPosition, wanted) >> axis & 1) == 0)
                continue;
            var sticker = piece.Slot(plane);
            if (sticker.Value == 0)
                result.Add(sticker);
        }
        return result;
    }

    /// <summary>
    /// The empty stickers of the Front, Up and Right faces, in that order and each in AllCubePiece
    /// order, in a list reused by every call.
    /// </summary>
    internal List<Sticker> SpawnCandidates()
    {
        var into = _spawnCandidates;
        into.Clear();
        var pieces = CollectionsMarshal.AsSpan(Generator.AllCubePiece);
        var n = pieces.Length;
        if (_spawnScratch.Length < 4 * n)
            _spawnScratch = new int[4 * n];
        // One pass over the positions picks the three faces' pieces, without a branch, so that
        // the reads of the positions overlap; the stickers' numbers are then read the same way.
        var scratch = _spawnScratch.AsSpan();
        Span<int> front = scratch[..n],
            up = scratch.Slice(n, n),
            right = scratch.Slice(2 * n, n),
            values = scratch.Slice(3 * n, n);
        int inFront = 0,
            inUp = 0,
            inRight = 0;
        for (var i = 0; i < n; i++)
        {
            var (low, minusHalf, half, high) = PieceIndex.Thresholds(pieces[i].Node.LocalPosition);
            var roundsLow = low & ~minusHalf;
            var roundsHigh = half & ~high;
            front[inFront] = i;
            inFront += roundsLow >> 2;
            up[inUp] = i;
            inUp += (roundsHigh >> 1) & 1;
            right[inRight] = i;
            inRight += roundsHigh & 1;
        }

        for (var j = 0; j < inFront; j++)
            values[j] = pieces[front[j]].FrontPlane.Value;
        for (var j = 0; j < inFront; j++)
            if (values[j] == 0)
                into.Add(pieces[front[j]].FrontPlane);
        for (var j = 0; j < inUp; j++)
            values[j] = pieces[up[j]].UpPlane.Value;
        for (var j = 0; j < inUp; j++)
            if (values[j] == 0)
                into.Add(pieces[up[j]].UpPlane);
        for (var j = 0; j < inRight; j++)
            values[j] = pieces[right[j]].RightPlane.Value;
        for (var j = 0; j < inRight; j++)
            if (values[j] == 0)
                into.Add(pieces[right[j]].RightPlane);
        return into;
    }

    private List<CubePiece> Layer(int axis, int wanted)
    {
        var result = new List<CubePiece>(9);
        AddLayer(axis, wanted, result);
        return result;
    }

    /// <summary>
    /// The layer a turn carries, in a list reused by every turn: one turn runs at a time, and a
    /// turn stopped by a restart never resumes.
    /// </summary>
    private List<CubePiece> TurningLayer(int axis, int wanted)
    {
        _turningPieces.Clear();
        AddLayer(axis, wanted, _turningPieces);
        return _turningPieces;
    }

    private void AddLayer(int axis, int wanted, List<CubePiece> into)
    {
        var pieces = CollectionsMarshal.AsSpan(Generator.AllCubePiece);
        if (wanted is < -1 or > 1)
        {
            foreach (var piece in pieces)
            {
                var p = piece.Node.LocalPosition;
                if (
                    MathX.Round(
                        axis == AxisX ? p.X
                        : axis == AxisY ? p.Y
                        : p.Z
                    ) == wanted
                )
                    into.Add(piece);
            }
            return;
        }
        // The layer's pieces are picked without a branch, so that the reads of the positions overlap.
        Span<int> found = pieces.Length <= 32 ? stackalloc int[32] : new int[pieces.Length];
        var count = 0;
        for (var i = 0; i < pieces.Length; i++)
        {
            found[count] = i;
            count += PieceIndex.RoundsTo(pieces[i].Node.LocalPosition, wanted) >> axis & 1;
        }
        for (var j = 0; j < count; j++)
            into.Add(pieces[found[j]]);
    }
}
