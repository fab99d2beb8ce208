namespace Game;

// Merging after a turn: equal direct neighbours on a face merge in place; the examined sticker
// doubles, its neighbour empties, 3 points each. First one line on each of the four faces the
// turn crossed, then every line of every face, up to five passes.
public partial class CubeController
{
    private const int MaxPasses = 5;

    private enum Face
    {
        Front,
        Up,
        Down,
        Back,
        Left,
        Right,
    }

    // The numbers of the six face grids in one array: cell [a, b] of a face is at 9 face + 3a + b
    // and holds the number of the sticker in the face's slot of the piece at the position the
    // table below gives (0 where no piece is). The scans compare these numbers and look up the
    // stickers only to merge them. Read afresh on every call; a field only to spare the allocation.
    // One more cell stands for "no neighbour": its number stays 0, so nothing merges with it.
    private const int NoCell = 54;
    private readonly int[] _faceValues = new int[NoCell + 1];

    // The piece slot (9(x+1) + 3(y+1) + (z+1)) behind each cell [a, b] of each face:
    //   Front (a − 1, b − 1, −1)   Up (a − 1, 1, b − 1)     Down (a − 1, −1, 1 − b)
    //   Back (1 − a, b − 1, 1)     Left (−1, b − 1, 1 − a)    Right (1, b − 1, a − 1)
    // The turn step reads the Back grid turned half round: its [a, b] is the cell [2 − a, 2 − b] here.
    private static readonly byte[] FaceSlots = SlotTable(
        (a, b) => 9 * a + 3 * b,
        (a, b) => 9 * a + 6 + b,
        (a, b) => 9 * a + 2 - b,
        (a, b) => 9 * (2 - a) + 3 * b + 2,
        (a, b) => 3 * b + 2 - a,
        (a, b) => 18 + 3 * b + a
    );

    private static byte[] SlotTable(params Func<int, int, int>[] faces)
    {
        var slots = new byte[54];
        for (var f = 0; f < 6; f++)
        for (var a = 0; a < 3; a++)
        for (var b = 0; b < 3; b++)
            slots[9 * f + 3 * a + b] = (byte)faces[f](a, b);
        return slots;
    }

    // The four calls of the turn-specific step per layer code (1 horizontal, 2 vertical, 3 side).
    private static readonly (Face Face, bool Horizontal)[][] TurnCalls =
    {
        new[] { (Face.Front, true), (Face.Right, true), (Face.Back, true), (Face.Left, true) },
        new[] { (Face.Front, false), (Face.Up, false), (Face.Back, false), (Face.Down, false) },
        new[] { (Face.Left, false), (Face.Up, true), (Face.Right, false), (Face.Down, true) },
    };

    // The scans as lists of cells in scan order, each with the neighbour before it across its
    // line and the one after it: per layer code and line, the turn step's four calls; per face,
    // its whole-pass scan (the lines across, then the lines down).
    private static readonly byte[][] TurnScans = BuildTurnScans();
    private static readonly byte[][] PassScans = BuildPassScans();

    private static byte[][] BuildTurnScans()
    {
        var scans = new byte[9][];
        for (var type = 1; type <= 3; type++)
        for (var c = 0; c < 3; c++)
        {
            var scan = new List<byte>();
            foreach (var (face, horizontal) in TurnCalls[type - 1])
                AddLine(scan, 9 * (int)face, c, horizontal, face == Face.Back, NoCell);
            scans[3 * (type - 1) + c] = scan.ToArray();
        }
        return scans;
    }

    private static byte[][] BuildPassScans()
    {
        var scans = new byte[6][];
        for (var face = 0; face < 6; face++)
        {
            var scan = new List<byte>();
            for (var c = 0; c < 3; c++)
                AddLine(scan, 9 * face, c, true, false, NoCell);
            for (var c = 0; c < 3; c++)
                AddLine(scan, 9 * face, c, false, false, NoCell);
            scans[face] = scan.ToArray();
        }
        return scans;
    }

    // Line c of the face grid at offset face: horizontal, the cells [i, c] with neighbours
    // [i, c ± 1]; vertical, the cells [c, i] with neighbours [c ± 1, i]. Turned, the grid's cell
    // [a, b] is read from [2 − a, 2 − b].
    private static void AddLine(List<byte> into, int face, int c, bool horizontal, bool turned, int none)
    {
        var across = horizontal ? 1 : 3;
        for (var i = 0; i < 3; i++)
        {
            var t = horizontal ? 3 * i + c : 3 * c + i;
            into.Add(Cell(t));
            into.Add(c >= 1 ? Cell(t - across) : (byte)none);
            into.Add(c <= 1 ? Cell(t + across) : (byte)none);
        }

        byte Cell(int t) => (byte)(face + (turned ? 8 - t : t));
    }

    /// <summary>The merge after a turn of the layer (<paramref name="typeSwipe"/>, coordinate + 1 = <paramref
    /// name="coorditaneTarget"/>).</summary>
    public void CheckSwipeNumbers(int coorditaneTarget, int typeSwipe)
    {
        // One read of the pieces and their numbers serves both steps: merging moves no piece, and
        // each merge writes back the numbers of its two stickers.
        var cells = new FaceCells(IndexForQuery());
        var values = _faceValues;
        ReadValues(values, cells.Pieces);
        if (typeSwipe >= 1 && typeSwipe <= 3)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)coorditaneTarget, 2u, nameof(coorditaneTarget));
            var scan = TurnScans[3 * (typeSwipe - 1) + coorditaneTarget];
            if (MayMerge(values, scan))
                Scan(values, scan, cells);
        }
        RunPasses(values, cells);
    }

    /// <summary>Every line of all six faces, repeated while a pass merged something, five passes at most.</summary>
    public void CheckAllNumbers()
    {
        var cells = new FaceCells(IndexForQuery());
        ReadValues(_faceValues, cells.Pieces);
        RunPasses(_faceValues, cells);
    }

    private void RunPasses(int[] values, FaceCells cells)
    {
        for (var pass = 1; ; pass++)
        {
            // The faces in the order Front, Up, Down, Back, Left, Right: the order of their grids.
            // A face merges only where two equal numbers sit side by side on it; without such a
            // pair its scan changes nothing, and merges elsewhere never touch its stickers.
            var merged = false;
            for (var face = 0; face < 6; face++)
                if (MayHaveEqualNeighbours(values.AsSpan(9 * face, 9)))
                    merged |= Scan(values, PassScans[face], cells);
            if (!merged || pass == MaxPasses)
            {
                WholePassEnded?.Invoke(pass, merged);
                return;
            }
        }
    }

    /// <summary>
    /// Scans one line of a face grid and merges each of its stickers with its previous neighbour
    /// across the line, else with its next one. True when at least one pair merged.
    /// </summary>
    public bool CheckNumbers(Sticker?[,] cubePieces, int coorditaneTarget, bool horizontalSwipe)
    {
        if (cubePieces.GetLength(0) != 3 || cubePieces.GetLength(1) != 3)
            throw new ArgumentException("A face grid is 3 × 3.", nameof(cubePieces));
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)coorditaneTarget, 2u, nameof(coorditaneTarget));
        Span<int> values = stackalloc int[10];
        for (var k = 0; k < 9; k++)
            values[k] = cubePieces[k / 3, k % 3]?.Value ?? 0;
        var scan = new List<byte>();
        AddLine(scan, 0, coorditaneTarget, horizontalSwipe, false, 9);
        return Scan(values, scan.ToArray(), new GridCells(cubePieces));
    }

    // Merges each cell of the scan with its neighbour before it, else with the one after it.
    // A cell of number 0 (empty or no piece) never merges, nor one of the largest number (so none
    // overflows). True when at least one pair merged.
    private bool Scan<TCells>(Span<int> values, ReadOnlySpan<byte> scan, TCells cells)
        where TCells : struct, ICells
    {
        var result = false;
        for (var k = 0; k < scan.Length; k += 3)
        {
            int at = scan[k],
                before = scan[k + 1],
                after = scan[k + 2];
            var v = values[at];
            if (v == 0 || v >= Constraints.MAX_NUMBER)
                continue;
            if (values[before] == v)
                result |= Merge(values, at, before, cells);
            else if (values[after] == v)
                result |= Merge(values, at, after, cells);
        }
        return result;
    }

    // False when no cell of the scan shares a bit with a neighbour it is compared with, so that
    // the scan would merge nothing (see MayHaveEqualNeighbours).
    private static bool MayMerge(int[] values, ReadOnlySpan<byte> scan)
    {
        var shared = 0;
        for (var k = 0; k < scan.Length; k += 3)
            shared |= values[scan[k]] & (values[scan[k + 1]] | values[scan[k + 2]]);
        return shared != 0;
    }

    // Merges the stickers of two cells and writes back their numbers. The scan goes on from the
    // numbers it holds: no handler of Merged or TargetReached may change a sticker's number.
    private bool Merge<TCells>(Span<int> values, int update, int clear, TCells cells)
        where TCells : struct, ICells
    {
        Sticker stickerUpdate = cells.At(update),
            stickerClear = cells.At(clear);
        var merged = CombiningNumbers(stickerUpdate, stickerClear);
        values[update] = stickerUpdate.Value;
        values[clear] = stickerClear.Value;
        return merged;
    }

    // Where the scans find the sticker of a cell that merges.
    private interface ICells
    {
        Sticker At(int cell);
    }

    // The six face grids of the cube, through the index of the pieces.
    private readonly struct FaceCells(PieceIndex pieces) : ICells
    {
        public PieceIndex Pieces => pieces;

        public Sticker At(int cell)
        {
            var piece = pieces.InSlot(FaceSlots[cell])!;
            return (Face)(cell / 9) switch
            {
                Face.Front => piece.FrontPlane,
                Face.Up => piece.UpPlane,
                Face.Down => piece.DownPlane,
                Face.Back => piece.BackPlane,
                Face.Left => piece.LeftPlane,
                _ => piece.RightPlane,
            };
        }
    }

    // One 3 × 3 grid of stickers.
    private readonly struct GridCells(Sticker?[,] grid) : ICells
    {
        public Sticker At(int cell) => grid[cell / 3, cell % 3]!;
    }

    /// <summary>One merge: doubles <paramref name="stickerUpdate"/>, empties <paramref name="stickerClear"/>, 3
    /// points.</summary>
    public bool CombiningNumbers(Sticker stickerUpdate, Sticker stickerClear)
    {
        if (stickerUpdate.Value == 0 || stickerUpdate.Value >= Constraints.MAX_NUMBER)
            return false;
        stickerUpdate.UpdateValue();
        stickerClear.ClearValue();
        ControllerUI.AddPoints(3);
        Merged?.Invoke(stickerUpdate, stickerUpdate.Value);
        if (stickerUpdate.Value == _currentTargetNumber)
        {
            ControllerUI.ShowVictorious(stickerUpdate.Value);
            _currentTargetNumber *= 2;
            TargetReached?.Invoke(stickerUpdate.Value);
        }
        return true;
    }

    // The numbers of the face grids (0 where no piece or no sticker is), straight from the pieces.
    private static void ReadValues(int[] values, PieceIndex pieces)
    {
        for (var k = 0; k < 9; k++)
        {
            values[k] = pieces.InSlot(FaceSlots[k])?.FrontPlane?.Value ?? 0;
            values[9 + k] = pieces.InSlot(FaceSlots[9 + k])?.UpPlane?.Value ?? 0;
            values[18 + k] = pieces.InSlot(FaceSlots[18 + k])?.DownPlane?.Value ?? 0;
            values[27 + k] = pieces.InSlot(FaceSlots[27 + k])?.BackPlane?.Value ?? 0;
            values[36 + k] = pieces.InSlot(FaceSlots[36 + k])?.LeftPlane?.Value ?? 0;
            values[45 + k] = pieces.InSlot(FaceSlots[45 + k])?.RightPlane?.Value ?? 0;
        }
    }

    // False when the face has no two equal numbers (not 0) next to each other along a row or a
    // column. Numbers are powers of two, so two that share a bit are equal; any other stored
    // values that share a bit only cost a scan that finds nothing.
    private static bool MayHaveEqualNeighbours(ReadOnlySpan<int> v) =>
        (
            (v[0] & v[1])
            | (v[1] & v[2])
            | (v[3] & v[4])
            | (v[4] & v[5])
            | (v[6] & v[7])
            | (v[7] & v[8])
            | (v[0] & v[3])
            | (v[3] & v[6])
            | (v[1] & v[4])
            | (v[4] & v[7])
            | (v[2] & v[5])
            | (v[5] & v[8])
        ) != 0;
}
