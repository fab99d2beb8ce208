using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Search;

/// <summary>
/// The game's rules on a plain value: the 54 sticker values, where each piece stands (the game
/// lists empty squares in the pieces' creation order, so a seeded spawn needs it), the points, the
/// target and whether the game is over. A turn permutes the values by table, then runs the same
/// merge steps as the scene (the turn's four lines, then the whole-cube pass, five passes at most)
/// and the same spawn. Copying the struct copies the game; no call allocates.
/// It is a second implementation of the scene's rules for search and tools, checked against the
/// scene move by move by a differential test; the game itself always plays on the scene.
/// </summary>
public struct Board
{
    public const int Cells = BoardGeometry.Cells;
    public const int VisibleCells = BoardGeometry.VisibleCells;
    private const int MaxPasses = 5;
    private const byte DefaultTargetExponent = 4; // 16
    private const int MaxExponent = 25; // Constraints.MAX_NUMBER: two of them do not merge

    private CellValues _cells;
    private PiecePlaces _placeOf;
    private byte _targetExponent;

    /// <summary>Points of the game: 3 per merge.</summary>
    public int Points { get; private set; }

    /// <summary>No square was left on the visible faces for a new 2; turns are refused.</summary>
    public bool IsGameOver { get; private set; }

    /// <summary>The cell that received the last new 2, or −1.</summary>
    public int LastSpawn { get; private set; }

    /// <summary>The number whose creation by a merge counts as reaching the target (16, then doubling).</summary>
    public readonly int Target => 1 << _targetExponent;

    /// <summary>A fresh cube: pieces where they were built, every square empty, target 16.</summary>
    public static Board Empty()
    {
        var board = new Board { _targetExponent = DefaultTargetExponent, LastSpawn = -1 };
        for (var i = 0; i < BoardGeometry.Positions; i++)
            board._placeOf[i] = (byte)i;
        return board;
    }

    /// <summary>A new game as the scene starts one: two 2s on each face, in the order F, U, R, B, L, D.</summary>
    public static Board NewGame(RandomSource random)
    {
        var board = Empty();
        Span<byte> list = stackalloc byte[9];
        for (var face = 0; face < 6; face++)
        {
            var count = board.EmptyOfFace(face, list);
            for (var n = 0; n < 2 && count > 0; n++)
            {
                var index = random.Range(0, count);
                board._cells[list[index]] = 1;
                board.LastSpawn = list[index];
                list[(index + 1)..count].CopyTo(list[index..]);
                count--;
            }
        }
        return board;
    }

    /// <summary>A fresh cube holding the values of a position (<see cref="BoardNotation"/>), with the given target;
    /// throws <see cref="FormatException"/>.</summary>
    public static Board FromNotation(string position, int target = 16)
    {
        if (!BoardNotation.IsTarget(target))
            throw new ArgumentOutOfRangeException(nameof(target));
        var values = BoardNotation.Parse(position);
        var board = Empty();
        board._targetExponent = (byte)int.Log2(target);
        for (var f = 0; f < 6; f++)
        for (var k = 0; k < 9; k++)
            board.SetValue(f * 9 + k, values[BoardNotation.FaceOrder[f]][k]);
        return board;
    }

    /// <summary>The value of a cell: 0 or a power of two.</summary>
    public readonly int this[int cell] => _cells[cell] == 0 ? 0 : 1 << _cells[cell];

    /// <summary>The value of a cell as an exponent: 0 empty, e for 2^e.</summary>
    public readonly int Exponent(int cell) => _cells[cell];

    public void SetValue(int cell, int value)
    {
        if (!BoardNotation.IsValue(value))
            throw new ArgumentOutOfRangeException(nameof(value));
        _cells[cell] = (byte)(value == 0 ? 0 : int.Log2(value));
    }

    /// <summary>The highest value on the cube.</summary>
    public readonly int HighestValue
    {
        get
        {
            var max = 0;
            for (var i = 0; i < Cells; i++)
                max = Math.Max(max, _cells[i]);
            return max == 0 ? 0 : 1 << max;
        }
    }

    /// <summary>
    /// A turn with its merges and the new 2 drawn from <paramref name="random"/> as the scene draws
    /// it, or the game's end when no visible square is empty. False when the game is already over.
    /// </summary>
    public bool Play(QuarterTurn turn, RandomSource random)
    {
        if (IsGameOver)
            return false;
        Turn(turn);
        Span<byte> candidates = stackalloc byte[VisibleCells];
        var count = SpawnCandidates(candidates);
        if (count == 0)
        {
            IsGameOver = true;
            LastSpawn = -1;
            return true;
        }
        Spawn(candidates[random.Range(0, count)]);
        return true;
    }

    /// <summary>The quarter turn and the merge after it (the turn's lines, then the whole-cube pass); no new 2. Returns
    /// the merges made.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // the hint's inner step: optimised from the first call
    public int Turn(QuarterTurn turn)
    {
        var old = _cells;
        foreach (var (to, from) in BoardGeometry.CellMoves[turn.Index])
            _cells[to] = old[from];
        var positions = BoardGeometry.PositionMoves[turn.Index];
        for (var i = 0; i < BoardGeometry.Positions; i++)
            _placeOf[i] = positions[_placeOf[i]];

        var pointsBefore = Points;
        MergeLines(BoardGeometry.TurnStep[(turn.TypeSwipe - 1) * 3 + turn.Layer]);
        for (var pass = 0; pass < MaxPasses; pass++)
            if (!MergeLines(BoardGeometry.PassLines))
                break;
        return (Points - pointsBefore) / 3;
    }

    /// <summary>
    /// The empty squares of the Front, Up and Right faces in the order the scene lists them (face
    /// by face, each in the pieces' creation order), so that index i of a seeded draw names the
    /// same square. Returns how many were written.
    /// </summary>
    public readonly int SpawnCandidates(Span<byte> cells)
    {
        var count = 0;
        for (var face = 0; face < 3; face++)
            count += EmptyOfFace(face, cells[count..]);
        return count;
    }

    /// <summary>How many squares of the Front, Up and Right faces are empty.</summary>
    public readonly int EmptyVisible
    {
        get
        {
            var count = 0;
            for (var i = 0; i < VisibleCells; i++)
                if (_cells[i] == 0)
                    count++;
            return count;
        }
    }

    /// <summary>Places a 2 on a cell.</summary>
    public void Spawn(int cell)
    {
        _cells[cell] = 1;
        LastSpawn = cell;
    }

    private readonly int EmptyOfFace(int face, Span<byte> cells)
    {
        var count = 0;
        var table = BoardGeometry.FaceCellOfPosition.AsSpan(face * BoardGeometry.Positions, BoardGeometry.Positions);
        for (var piece = 0; piece < BoardGeometry.Positions; piece++)
        {
            var cell = table[_placeOf[piece]];
            if (cell != 255 && _cells[cell] == 0)
                cells[count++] = cell;
        }
        return count;
    }

    // Each triple is (examined, previous, next); the examined sticker merges with its previous
    // neighbour when equal, else with its next one, and survives doubled.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool MergeLines(ReadOnlySpan<sbyte> lines)
    {
        var merged = false;
        for (var i = 0; i < lines.Length; i += 3)
        {
            int s = lines[i];
            var e = _cells[s];
            if (e == 0 || e >= MaxExponent)
                continue;
            int p = lines[i + 1],
                n = lines[i + 2];
            int partner;
            if (p >= 0 && _cells[p] == e)
                partner = p;
            else if (n >= 0 && _cells[n] == e)
                partner = n;
            else
                continue;
            _cells[s] = (byte)(e + 1);
            _cells[partner] = 0;
            Points += 3;
            if (e + 1 == _targetExponent)
                _targetExponent++;
            merged = true;
        }
        return merged;
    }

    /// <summary>The position in the notation of <see cref="BoardNotation"/>.</summary>
    public readonly string ToNotation()
    {
        var sb = new StringBuilder(200);
        for (var f = 0; f < 6; f++)
        {
            if (f > 0)
                sb.Append(';');
            sb.Append(BoardNotation.FaceOrder[f]).Append('=');
            for (var k = 0; k < 9; k++)
            {
                if (k > 0)
                    sb.Append(',');
                sb.Append(this[f * 9 + k].ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    public override readonly string ToString() => ToNotation();
}
