using Quarterturn.Platform;

namespace Game;

// Layer and face queries. Nothing records which layer a piece is in: every query reads the
// pieces' local positions afresh, rounds them (halves to even) and returns a new list in
// AllCubePiece order.
public partial class CubeController
{
    private const int AxisX = 0, AxisY = 1, AxisZ = 2;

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

    /// <summary>The piece whose rounded position is (x, y, z), or null.</summary>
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
        var result = new List<Sticker>();
        List<CubePiece> pieces;
        switch (plane)
        {
            case PlaneType.FrontPlane: pieces = FrontPlanes; break;
            case PlaneType.DownPlane: pieces = DownPlanes; break;
            case PlaneType.BackPlane: pieces = BackPlanes; break;
            case PlaneType.UpPlane: pieces = UpPlanes; break;
            case PlaneType.LeftPlane: pieces = LeftPlanes; break;
            case PlaneType.RightPlane: pieces = RightPlanes; break;
            default: return result;
        }
        foreach (var piece in pieces)
        {
            var sticker = piece.Slot(plane);
            if (sticker.Value == 0) result.Add(sticker);
        }
        return result;
    }

    private List<CubePiece> Layer(int axis, int wanted)
    {
        var result = new List<CubePiece>();
        foreach (var piece in Generator.AllCubePiece)
        {
            var p = piece.Node.LocalPosition;
            var v = axis == AxisX ? p.X : axis == AxisY ? p.Y : p.Z;
            if (MathX.Round(v) == wanted) result.Add(piece);
        }
        return result;
    }
}
