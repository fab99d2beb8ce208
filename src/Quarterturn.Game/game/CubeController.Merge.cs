namespace Game;

// Merging after a turn: equal direct neighbours on a face merge in place; the examined sticker
// doubles, its neighbour empties, 3 points each. First one line on each of the four faces the
// turn crossed, then every line of every face, up to five passes.
public partial class CubeController
{
    private const int MaxPasses = 5;

    private enum Face { Front, Up, Down, Back, Left, Right }

    // Face grids: cell [a, b] holds the sticker in the face's slot of the piece at the given
    // position. Filled afresh on every call; kept as fields only to spare the allocations.
    private readonly Sticker?[][,] _turnGrids = NewGrids();
    private readonly Sticker?[][,] _passGrids = NewGrids();

    private static Sticker?[][,] NewGrids()
    {
        var grids = new Sticker?[6][,];
        for (var i = 0; i < 6; i++) grids[i] = new Sticker?[3, 3];
        return grids;
    }

    // The four calls of the turn-specific step per layer code (1 horizontal, 2 vertical, 3 side).
    private static readonly (Face Face, bool Horizontal)[][] TurnCalls =
    {
        new[] { (Face.Front, true), (Face.Right, true), (Face.Back, true), (Face.Left, true) },
        new[] { (Face.Front, false), (Face.Up, false), (Face.Back, false), (Face.Down, false) },
        new[] { (Face.Left, false), (Face.Up, true), (Face.Right, false), (Face.Down, true) },
    };

    private static readonly Face[] PassOrder = { Face.Front, Face.Up, Face.Down, Face.Back, Face.Left, Face.Right };

    /// <summary>The merge after a turn of the layer (<paramref name="typeSwipe"/>, coordinate + 1 = <paramref name="coorditaneTarget"/>).</summary>
    public void CheckSwipeNumbers(int coorditaneTarget, int typeSwipe)
    {
        FillGrids(_turnGrids, backRunsAgainstX: false);
        if (typeSwipe >= 1 && typeSwipe <= 3)
            foreach (var (face, horizontal) in TurnCalls[typeSwipe - 1])
                CheckNumbers(_turnGrids[(int)face], coorditaneTarget, horizontal);
        CheckAllNumbers();
    }

    /// <summary>Every line of all six faces, repeated while a pass merged something, five passes at most.</summary>
    public void CheckAllNumbers()
    {
        FillGrids(_passGrids, backRunsAgainstX: true);
        for (var pass = 1; pass <= MaxPasses; pass++)
        {
            var merged = false;
            foreach (var face in PassOrder)
            {
                var grid = _passGrids[(int)face];
                for (var c = 0; c < 3; c++) merged |= CheckNumbers(grid, c, true);
                for (var c = 0; c < 3; c++) merged |= CheckNumbers(grid, c, false);
            }
            if (!merged || pass == MaxPasses)
            {
                WholePassEnded?.Invoke(pass, merged);
                break;
            }
        }
    }

    /// <summary>
    /// Scans one line of a face grid and merges each of its stickers with its previous neighbour
    /// across the line, else with its next one. True when at least one pair merged.
    /// </summary>
    public bool CheckNumbers(Sticker?[,] cubePieces, int coorditaneTarget, bool horizontalSwipe)
    {
        var c = coorditaneTarget;
        var result = false;
        for (var i = 0; i < 3; i++)
        {
            Sticker? s, p = null, n = null;
            if (horizontalSwipe)
            {
                s = cubePieces[i, c];
                if (c >= 1) p = cubePieces[i, c - 1];
                if (c <= 1) n = cubePieces[i, c + 1];
            }
            else
            {
                s = cubePieces[c, i];
                if (c >= 1) p = cubePieces[c - 1, i];
                if (c <= 1) n = cubePieces[c + 1, i];
            }
            if (s == null) continue;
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

    private void FillGrids(Sticker?[][,] grids, bool backRunsAgainstX)
    {
        var pieces = IndexPieces();
        for (var a = 0; a < 3; a++)
            for (var b = 0; b < 3; b++)
            {
                grids[(int)Face.Front][a, b] = pieces.At(a - 1, b - 1, -1)?.FrontPlane;
                grids[(int)Face.Up][a, b] = pieces.At(a - 1, 1, b - 1)?.UpPlane;
                grids[(int)Face.Down][a, b] = pieces.At(a - 1, -1, 1 - b)?.DownPlane;
                grids[(int)Face.Back][a, b] = backRunsAgainstX
                    ? pieces.At(1 - a, b - 1, 1)?.BackPlane
                    : pieces.At(a - 1, 1 - b, 1)?.BackPlane;
                grids[(int)Face.Left][a, b] = pieces.At(-1, b - 1, 1 - a)?.LeftPlane;
                grids[(int)Face.Right][a, b] = pieces.At(1, b - 1, a - 1)?.RightPlane;
            }
    }
}
