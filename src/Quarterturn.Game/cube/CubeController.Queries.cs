using System.Runtime.InteropServices;
using Quarterturn.Platform;

namespace Game;

// Layer and face queries. Nothing records which layer a piece is in: every query reads the
// pieces' local positions afresh, rounds them (halves to even) and returns a new list in
// AllCubePiece order.
public partial class CubeController
{
    private const int AxisX = 0, AxisY = 1, AxisZ = 2;

    private readonly PieceIndex _pieceIndex = new();
    private readonly PieceIndex _queryIndex = new();
    private readonly List<Sticker> _spawnCandidates = new(27);
    private readonly List<CubePiece> _turningPieces = new(9);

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

    /// <summary>The piece whose rounded position is (x, y, z), or null. For many positions at once, <see cref="IndexPieces"/>.</summary>
    public CubePiece? FindPiece(int x, int y, int z)
    {
        foreach (var piece in Generator.AllCubePiece)
        {
            var p = piece.Node.LocalPosition;
            if (MathX.Round(p.X) == x && MathX.Round(p.Y) == y && MathX.Round(p.Z) == z) return piece;
        }
        return null;
    }

    /// <summary>The empty stickers of a face (stored value 0), read from the slot named after it.</summary>
    public List<Sticker> GetEmptyStickers(PlaneType plane)
    {
        var result = new List<Sticker>(9);
        var (axis, wanted) = plane switch
        {
            PlaneType.FrontPlane => (AxisZ, PieceIndex.Low),
            PlaneType.DownPlane => (AxisY, PieceIndex.Low),
            PlaneType.BackPlane => (AxisZ, PieceIndex.High),
            PlaneType.UpPlane => (AxisY, PieceIndex.High),
            PlaneType.LeftPlane => (AxisX, PieceIndex.Low),
            PlaneType.RightPlane => (AxisX, PieceIndex.High),
            _ => (-1, 0),
        };
        if (axis < 0) return result;
        var index = IndexForQuery();
        var pieces = CollectionsMarshal.AsSpan(Generator.AllCubePiece);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (index.Code(i, axis) != wanted) continue;
            var sticker = pieces[i].Slot(plane);
            if (sticker.Value == 0) result.Add(sticker);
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
        var index = IndexForQuery();
        var pieces = CollectionsMarshal.AsSpan(Generator.AllCubePiece);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (index.Code(i, AxisZ) != PieceIndex.Low) continue;
            var sticker = pieces[i].FrontPlane;
            if (sticker.Value == 0) into.Add(sticker);
        }
        for (var i = 0; i < pieces.Length; i++)
        {
            if (index.Code(i, AxisY) != PieceIndex.High) continue;
            var sticker = pieces[i].UpPlane;
            if (sticker.Value == 0) into.Add(sticker);
        }
        for (var i = 0; i < pieces.Length; i++)
        {
            if (index.Code(i, AxisX) != PieceIndex.High) continue;
            var sticker = pieces[i].RightPlane;
            if (sticker.Value == 0) into.Add(sticker);
        }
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
        if (wanted is >= -1 and <= 1)
        {
            var code = wanted + PieceIndex.Middle;
            foreach (var piece in pieces)
                if (PieceIndex.CodeOf(Coordinate(piece, axis)) == code) into.Add(piece);
        }
        else
        {
            // Outside the cube the codes do not tell the places apart.
            foreach (var piece in pieces)
                if (MathX.Round(Coordinate(piece, axis)) == wanted) into.Add(piece);
        }
    }

    private static float Coordinate(CubePiece piece, int axis)
    {
        var p = piece.Node.LocalPosition;
        return axis == AxisX ? p.X : axis == AxisY ? p.Y : p.Z;
    }
}
