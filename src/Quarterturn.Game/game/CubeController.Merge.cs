namespace Game;

// Merging after a turn: equal direct neighbours on a face merge in place; the examined sticker
// doubles, its neighbour empties, 3 points each. First one line on each of the four faces the
// turn crossed, then every line of every face, up to five passes.
public partial class CubeController
{
    private const int MaxPasses = 5;

    private enum Face { Front, Up, Down, Back, Left, Right }

    // Face grids, all six in one array: cell [a, b] of a face is at 9 face + 3a + b and holds the
    // sticker in the face's slot of the piece at the position the tables below give. Filled afresh
    // on every call; kept as fields only to spare the allocations.
    private readonly Cell[] _turnGrids = new Cell[54];
    private readonly Cell[] _passGrids = new Cell[54];
    private readonly int[] _passValues = new int[54];

    // A struct around the reference spares the type check of a store into an array of a class type.
    private struct Cell
    {
        public Sticker? Sticker;
    }

    // The piece slot (9(x+1) + 3(y+1) + (z+1)) behind each cell [a, b] of a face:
    //   Front (a − 1, b − 1, −1)   Up (a − 1, 1, b − 1)     Down (a − 1, −1, 1 − b)
    //   Left (−1, b − 1, 1 − a)    Right (1, b − 1, a − 1)
    //   Back for the turn step (a − 1, 1 − b, 1), for the whole pass (1 − a, b − 1, 1)
    private static readonly byte[] FrontSlots = SlotsOf((a, b) => 9 * a + 3 * b);
    private static readonly byte[] UpSlots = SlotsOf((a, b) => 9 * a + 6 + b);
    private static readonly byte[] DownSlots = SlotsOf((a, b) => 9 * a + 2 - b);
    private static readonly byte[] LeftSlots = SlotsOf((a, b) => 3 * b + 2 - a);
    private static readonly byte[] RightSlots = SlotsOf((a, b) => 18 + 3 * b + a);
    private static readonly byte[] BackTurnSlots = SlotsOf((a, b) => 9 * a + 3 * (2 - b) + 2);
    private static readonly byte[] BackPassSlots = SlotsOf((a, b) => 9 * (2 - a) + 3 * b + 2);

    private static byte[] SlotsOf(Func<int, int, int> slot)
    {
        var slots = new byte[9];
        for (var a = 0; a < 3; a++)
            for (var b = 0; b < 3; b++) slots[3 * a + b] = (byte)slot(a, b);
        return slots;
    }

    // The four calls of the turn-specific step per layer code (1 horizontal, 2 vertical, 3 side).
    private static readonly (Face Face, bool Horizontal)[][] TurnCalls =
    {
        new[] { (Face.Front, true), (Face.Right, true), (Face.Back, true), (Face.Left, true) },
        new[] { (Face.Front, false), (Face.Up, false), (Face.Back, false), (Face.Down, false) },
        new[] { (Face.Left, false), (Face.Up, true), (Face.Right, false), (Face.Down, true) },
    };

    /// <summary>The merge after a turn of the layer (<paramref name="typeSwipe"/>, coordinate + 1 = <paramref name="coorditaneTarget"/>).</summary>
    public void CheckSwipeNumbers(int coorditaneTarget, int typeSwipe)
    {
        // One read of the pieces serves both steps: merging moves no piece.
        var index = IndexForQuery();
        if (typeSwipe >= 1 && typeSwipe <= 3)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)coorditaneTarget, 2u, nameof(coorditaneTarget));
            var calls = TurnCalls[typeSwipe - 1];
            foreach (var (face, _) in calls) FillFace(_turnGrids, face, index, BackTurnSlots);
            foreach (var (face, horizontal) in calls)
                CheckLine(_turnGrids, 9 * (int)face, coorditaneTarget, horizontal);
        }
        RunPasses(index);
    }

    /// <summary>Every line of all six faces, repeated while a pass merged something, five passes at most.</summary>
    public void CheckAllNumbers() => RunPasses(IndexForQuery());

    private void RunPasses(PieceIndex index)
    {
        // A pass merges only where two equal numbers sit side by side on a face; without such a
        // pair it changes nothing and ends the passes, so the numbers alone can tell it is not
        // worth scanning.
        var grids = _passGrids;
        var values = _passValues;
        ReadValues(values, index);
        var pass = 1;
        if (MayHaveEqualNeighbours(values))
        {
            for (var face = Face.Front; face <= Face.Right; face++) FillFace(grids, face, index, BackPassSlots);
            for (; ; pass++)
            {
                // The faces in the order Front, Up, Down, Back, Left, Right: the order of their grids.
                var merged = false;
                for (var face = 0; face < 54; face += 9)
                {
                    for (var c = 0; c < 3; c++) merged |= CheckLine(grids, face, c, true);
                    for (var c = 0; c < 3; c++) merged |= CheckLine(grids, face, c, false);
                }
                if (!merged || pass == MaxPasses)
                {
                    WholePassEnded?.Invoke(pass, merged);
                    return;
                }
                for (var k = 0; k < 54; k++) values[k] = grids[k].Sticker?.Value ?? 0;
                if (!MayHaveEqualNeighbours(values))
                {
                    pass++;
                    break;
                }
            }
        }
        WholePassEnded?.Invoke(pass, false);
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
        var grid = new Cell[9];
        for (var a = 0; a < 3; a++)
            for (var b = 0; b < 3; b++) grid[3 * a + b].Sticker = cubePieces[a, b];
        return CheckLine(grid, 0, coorditaneTarget, horizontalSwipe);
    }

    // Line c of the face grid at offset face: horizontal, the cells [i, c] with neighbours
    // [i, c ± 1]; vertical, the cells [c, i] with neighbours [c ± 1, i].
    private bool CheckLine(Cell[] grids, int face, int c, bool horizontal)
    {
        int first, step, across;
        if (horizontal) (first, step, across) = (face + c, 3, 1);
        else (first, step, across) = (face + 3 * c, 1, 3);
        var result = false;
        for (var i = 0; i < 3; i++)
        {
            var at = first + i * step;
            var s = grids[at].Sticker;
            if (s == null) continue;
            var p = c >= 1 ? grids[at - across].Sticker : null;
            var n = c <= 1 ? grids[at + across].Sticker : null;
            var merged = false;
            if (p != null && s.Value == p.Value) merged = CombiningNumbers(s, p);
            else if (n != null && s.Value == n.Value) merged = CombiningNumbers(s, n);
            if (merged) result = true;
        }
        return result;
    }

    /// <summary>One merge: doubles <paramref name="stickerUpdate"/>, empties <paramref name="stickerClear"/>, 3 points.</summary>
    public bool CombiningNumbers(Sticker stickerUpdate, Sticker stickerClear)
    {
        if (stickerUpdate.Value == 0) return false;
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

    // The numbers of the pass grids (0 where no piece is), straight from the pieces.
    private void ReadValues(int[] values, PieceIndex pieces)
    {
        for (var k = 0; k < 9; k++)
        {
            values[k] = pieces.InSlot(FrontSlots[k])?.FrontPlane?.Value ?? 0;
            values[9 + k] = pieces.InSlot(UpSlots[k])?.UpPlane?.Value ?? 0;
            values[18 + k] = pieces.InSlot(DownSlots[k])?.DownPlane?.Value ?? 0;
            values[27 + k] = pieces.InSlot(BackPassSlots[k])?.BackPlane?.Value ?? 0;
            values[36 + k] = pieces.InSlot(LeftSlots[k])?.LeftPlane?.Value ?? 0;
            values[45 + k] = pieces.InSlot(RightSlots[k])?.RightPlane?.Value ?? 0;
        }
    }

    // False when no face has two equal numbers (not 0) next to each other along a row or a
    // column. Numbers are powers of two, so two that share a bit are equal; any other stored
    // values that share a bit only cost a scan that finds nothing.
    private static bool MayHaveEqualNeighbours(int[] values)
    {
        var shared = 0;
        for (var f = 0; f < 54; f += 9)
        {
            var v = values.AsSpan(f, 9);
            shared |= (v[0] & v[1]) | (v[1] & v[2]) | (v[3] & v[4]) | (v[4] & v[5]) | (v[6] & v[7]) | (v[7] & v[8])
                | (v[0] & v[3]) | (v[3] & v[6]) | (v[1] & v[4]) | (v[4] & v[7]) | (v[2] & v[5]) | (v[5] & v[8]);
        }
        return shared != 0;
    }

    private static void FillFace(Cell[] grids, Face face, PieceIndex pieces, byte[] backSlots)
    {
        var at = 9 * (int)face;
        switch (face)
        {
            case Face.Front:
                for (var k = 0; k < 9; k++) grids[at + k].Sticker = pieces.InSlot(FrontSlots[k])?.FrontPlane;
                break;
            case Face.Up:
                for (var k = 0; k < 9; k++) grids[at + k].Sticker = pieces.InSlot(UpSlots[k])?.UpPlane;
                break;
            case Face.Down:
                for (var k = 0; k < 9; k++) grids[at + k].Sticker = pieces.InSlot(DownSlots[k])?.DownPlane;
                break;
            case Face.Back:
                for (var k = 0; k < 9; k++) grids[at + k].Sticker = pieces.InSlot(backSlots[k])?.BackPlane;
                break;
            case Face.Left:
                for (var k = 0; k < 9; k++) grids[at + k].Sticker = pieces.InSlot(LeftSlots[k])?.LeftPlane;
                break;
            default:
                for (var k = 0; k < 9; k++) grids[at + k].Sticker = pieces.InSlot(RightSlots[k])?.RightPlane;
                break;
        }
    }
}
