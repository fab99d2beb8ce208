using Quarterturn.Platform;

namespace Game;

// Layer and face queries. Nothing records which layer a piece is in: every query reads the
// pieces' local positions afresh, rounds them (halves to even) and returns a new list in
// AllCubePiece order.
public partial class CubeController
{
    private const int AxisX = 0, AxisY = 1, AxisZ = 2;

    private readonly PieceIndex _pieceIndex = new();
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
        AddEmptyStickers(plane, result);
        return result;
    }

    /// <summary>Adds the empty stickers of a face to <paramref name="into"/>, in AllCubePiece order.</summary>
    private void AddEmptyStickers(PlaneType plane, List<Sticker> into)
    {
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
        if (axis < 0) return;
        foreach (var piece in Generator.AllCubePiece)
        {
            if (!InLayer(piece, axis, wanted)) continue;
            var sticker = piece.Slot(plane);
            if (sticker.Value == 0) into.Add(sticker);
        }
    }

    /// <summary>The empty stickers of the Front, Up and Right faces, in that order, in a list reused by every call.</summary>
    private List<Sticker> SpawnCandidates()
    {
        _spawnCandidates.Clear();
        AddEmptyStickers(PlaneType.FrontPlane, _spawnCandidates);
        AddEmptyStickers(PlaneType.UpPlane, _spawnCandidates);
        AddEmptyStickers(PlaneType.RightPlane, _spawnCandidates);
        return _spawnCandidates;
    }

    private List<CubePiece> Layer(int axis, int wanted)
    {
        var result = new List<CubePiece>(9);
        foreach (var piece in Generator.AllCubePiece)
            if (InLayer(piece, axis, wanted)) result.Add(piece);
        return result;
    }

    /// <summary>
    /// The layer a turn carries, in a list reused by every turn: one turn runs at a time, and a
    /// turn stopped by a restart never resumes.
    /// </summary>
    private List<CubePiece> TurningLayer(int axis, int wanted)
    {
        _turningPieces.Clear();
        foreach (var piece in Generator.AllCubePiece)
            if (InLayer(piece, axis, wanted)) _turningPieces.Add(piece);
        return _turningPieces;
    }

    private static bool InLayer(CubePiece piece, int axis, int wanted)
    {
        var p = piece.Node.LocalPosition;
        var v = axis == AxisX ? p.X : axis == AxisY ? p.Y : p.Z;
        return MathX.Round(v) == wanted;
    }
}
