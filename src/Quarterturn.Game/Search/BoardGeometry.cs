namespace Quarterturn.Game.Search;

/// <summary>
/// The tables the board model runs on, worked out once from the cube's geometry: which cell every
/// sticker moves to in each quarter turn, where each piece goes, and the merge steps' lines as
/// lists of (examined, previous, next) cells. A cell is face · 9 + k, with the faces in the order
/// F, U, R, B, L, D and k the index of the position notation (row by row from the top, as the face
/// is seen from outside), so the visible faces are cells 0..26.
/// </summary>
internal static class BoardGeometry
{
    public const int Cells = 54;
    public const int VisibleCells = 27;
    public const int Positions = 27;

    // Outward normal of each face in the order F, U, R, B, L, D.
    private static readonly (int X, int Y, int Z)[] Normals =
    {
        (0, 0, -1),
        (0, 1, 0),
        (1, 0, 0),
        (0, 0, 1),
        (-1, 0, 0),
        (0, -1, 0),
    };

    /// <summary>Per turn, the (destination, source) cells of every sticker that moves.</summary>
    public static readonly (byte To, byte From)[][] CellMoves = new (byte, byte)[QuarterTurn.Count][];

    /// <summary>Per turn, the position (9(x+1) + 3(y+1) + (z+1)) each position's piece moves to.</summary>
    public static readonly byte[][] PositionMoves = new byte[QuarterTurn.Count][];

    /// <summary>Per face (F, U, R, B, L, D) and position: the cell of that face at that position, or 255.</summary>
    public static readonly byte[] FaceCellOfPosition = new byte[6 * Positions];

    /// <summary>Per layer code and layer (index (typeSwipe − 1) · 3 + layer): the turn step's lines.</summary>
    public static readonly sbyte[][] TurnStep = new sbyte[9][];

    /// <summary>The 36 lines of one whole-cube pass, in the order of the pass.</summary>
    public static readonly sbyte[] PassLines;

    static BoardGeometry()
    {
        for (var i = 0; i < FaceCellOfPosition.Length; i++)
            FaceCellOfPosition[i] = 255;
        for (var cell = 0; cell < Cells; cell++)
        {
            var (x, y, z) = PositionOfCell(cell);
            FaceCellOfPosition[cell / 9 * Positions + PositionIndex(x, y, z)] = (byte)cell;
        }

        for (var t = 0; t < QuarterTurn.Count; t++)
            BuildTurn(new QuarterTurn(t));

        // The turn step's four lines per layer code; its Back grid runs with x and against y.
        var turnCalls = new (int Face, bool Horizontal)[][]
        {
            new[] { (Front, true), (Right, true), (Back, true), (Left, true) },
            new[] { (Front, false), (Up, false), (Back, false), (Down, false) },
            new[] { (Left, false), (Up, true), (Right, false), (Down, true) },
        };
        for (var type = 1; type <= 3; type++)
        for (var c = 0; c < 3; c++)
        {
            var lines = new List<sbyte>();
            foreach (var (face, horizontal) in turnCalls[type - 1])
                AddLine(lines, face, backRunsAgainstX: false, c, horizontal);
            TurnStep[(type - 1) * 3 + c] = lines.ToArray();
        }

        // The whole-cube pass: faces Front, Up, Down, Back, Left, Right; per face the three
        // calls across the second index, then the three across the first.
        var pass = new List<sbyte>();
        foreach (var face in new[] { Front, Up, Down, Back, Left, Right })
        {
            for (var c = 0; c < 3; c++)
                AddLine(pass, face, backRunsAgainstX: true, c, horizontal: true);
            for (var c = 0; c < 3; c++)
                AddLine(pass, face, backRunsAgainstX: true, c, horizontal: false);
        }
        PassLines = pass.ToArray();
    }

    // Grid faces, named by their index in F, U, R, B, L, D.
    private const int Front = 0,
        Up = 1,
        Right = 2,
        Back = 3,
        Left = 4,
        Down = 5;

    public static int PositionIndex(int x, int y, int z) => 9 * (x + 1) + 3 * (y + 1) + (z + 1);

    /// <summary>The piece position of a cell (the position notation's layout).</summary>
    public static (int X, int Y, int Z) PositionOfCell(int cell)
    {
        var r = cell % 9 / 3;
        var c = cell % 3;
        return (cell / 9) switch
        {
            Front => (c - 1, 1 - r, -1),
            Right => (1, 1 - r, c - 1),
            Back => (1 - c, 1 - r, 1),
            Left => (-1, 1 - r, 1 - c),
            Up => (c - 1, 1, 1 - r),
            _ => (c - 1, -1, r - 1),
        };
    }

    private static int CellAt(int face, (int X, int Y, int Z) p) =>
        FaceCellOfPosition[face * Positions + PositionIndex(p.X, p.Y, p.Z)];

    private static int FaceOfNormal((int X, int Y, int Z) n) => Array.IndexOf(Normals, n);

    // A quarter turn by the rotation formulas of the cube's space, in whole numbers.
    private static (int X, int Y, int Z) Rotate(QuarterTurn turn, (int X, int Y, int Z) v)
    {
        var (x, y, z) = v;
        return (turn.TypeSwipe, turn.Positive) switch
        {
            (1, true) => (z, y, -x), // +90° about y
            (1, false) => (-z, y, x), // −90° about y
            (2, true) => (x, -z, y), // +90° about x
            (2, false) => (x, z, -y), // −90° about x
            (3, true) => (-y, x, z), // +90° about z
            _ => (y, -x, z), // −90° about z
        };
    }

    private static bool InLayer(QuarterTurn turn, (int X, int Y, int Z) p) =>
        (
            turn.TypeSwipe == 1 ? p.Y
            : turn.TypeSwipe == 2 ? p.X
            : p.Z
        )
        == turn.Layer - 1;

    private static void BuildTurn(QuarterTurn turn)
    {
        var moves = new List<(byte, byte)>();
        for (var cell = 0; cell < Cells; cell++)
        {
            var p = PositionOfCell(cell);
            if (!InLayer(turn, p))
                continue;
            var to = CellAt(FaceOfNormal(Rotate(turn, Normals[cell / 9])), Rotate(turn, p));
            if (to != cell)
                moves.Add(((byte)to, (byte)cell));
        }
        CellMoves[turn.Index] = moves.ToArray();

        var positions = new byte[Positions];
        for (var x = -1; x <= 1; x++)
        for (var y = -1; y <= 1; y++)
        for (var z = -1; z <= 1; z++)
        {
            (int X, int Y, int Z) p = (x, y, z);
            var q = InLayer(turn, p) ? Rotate(turn, p) : p;
            positions[PositionIndex(x, y, z)] = (byte)PositionIndex(q.X, q.Y, q.Z);
        }
        PositionMoves[turn.Index] = positions;
    }

    // The cell of face grid [a, b], as the merge passes lay the faces out.
    private static int GridCell(int face, bool backRunsAgainstX, int a, int b) =>
        face switch
        {
            Front => CellAt(Front, (a - 1, b - 1, -1)),
            Up => CellAt(Up, (a - 1, 1, b - 1)),
            Down => CellAt(Down, (a - 1, -1, 1 - b)),
            Back => backRunsAgainstX ? CellAt(Back, (1 - a, b - 1, 1)) : CellAt(Back, (a - 1, 1 - b, 1)),
            Left => CellAt(Left, (-1, b - 1, 1 - a)),
            _ => CellAt(Right, (1, b - 1, a - 1)),
        };

    // One examined line: three (examined, previous, next) triples, −1 where a neighbour is off the face.
    private static void AddLine(List<sbyte> lines, int face, bool backRunsAgainstX, int c, bool horizontal)
    {
        for (var i = 0; i < 3; i++)
        {
            int Cell(int first, int second) => GridCell(face, backRunsAgainstX, first, second);
            if (horizontal)
            {
                lines.Add((sbyte)Cell(i, c));
                lines.Add((sbyte)(c >= 1 ? Cell(i, c - 1) : -1));
                lines.Add((sbyte)(c <= 1 ? Cell(i, c + 1) : -1));
            }
            else
            {
                lines.Add((sbyte)Cell(c, i));
                lines.Add((sbyte)(c >= 1 ? Cell(c - 1, i) : -1));
                lines.Add((sbyte)(c <= 1 ? Cell(c + 1, i) : -1));
            }
        }
    }
}
