using System.Globalization;
using System.Numerics;
using System.Text;
using Game;
using Quarterturn.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// Where each of the 27 pieces stands and how it is turned, in the generator's order, as text:
/// <c>x,y,z,r</c> per piece with <c>r</c> the index of one of the 24 quarter-turn orientations,
/// groups joined by <c>;</c>. The values alone do not bring a game back exactly: a new 2 is drawn
/// from a list of empty stickers in the generator's piece order, so the same random number lands
/// on the same square only when every piece stands where it stood.
/// </summary>
public static class CubeArrangement
{
    // The outward direction of each sticker of a piece at rest, in the piece's sticker order
    // (Up, Down, Front, Back, Left, Right): Front looks towards −z.
    private static readonly Vector3[] Normals =
    {
        Vector3.UnitY,
        -Vector3.UnitY,
        -Vector3.UnitZ,
        Vector3.UnitZ,
        -Vector3.UnitX,
        Vector3.UnitX,
    };

    /// <summary>The 24 orientations a piece can have, each once, in a fixed order.</summary>
    private static readonly Quaternion[] Orientations = BuildOrientations();

    private static Quaternion[] BuildOrientations()
    {
        var list = new List<Quaternion>();
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
        for (var z = 0; z < 4; z++)
        {
            var q = Quaternion.Normalize(MathX.Euler(x * 90, y * 90, z * 90));
            if (list.All(o => OrientationIndexOf(new[] { o }, q) < 0))
                list.Add(q);
        }
        return list.ToArray();
    }

    // Two rotations are the same orientation when they send the x and y axes to the same places.
    private static int OrientationIndexOf(Quaternion[] table, Quaternion q)
    {
        var ax = MathX.Round(Vector3.Transform(Vector3.UnitX, q));
        var ay = MathX.Round(Vector3.Transform(Vector3.UnitY, q));
        for (var i = 0; i < table.Length; i++)
            if (
                MathX.Round(Vector3.Transform(Vector3.UnitX, table[i])) == ax
                && MathX.Round(Vector3.Transform(Vector3.UnitY, table[i])) == ay
            )
                return i;
        return -1;
    }

    public static string Read(CubeGenerator generator)
    {
        var sb = new StringBuilder(27 * 10);
        foreach (var piece in generator.AllCubePiece)
        {
            if (sb.Length > 0)
                sb.Append(';');
            var p = MathX.Round(piece.Node.LocalPosition);
            var r = Math.Max(0, OrientationIndexOf(Orientations, piece.Node.LocalRotation));
            sb.Append(I((int)p.X))
                .Append(',')
                .Append(I((int)p.Y))
                .Append(',')
                .Append(I((int)p.Z))
                .Append(',')
                .Append(I(r));
        }
        return sb.ToString();
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether <see cref="Parse"/> takes <paramref name="text"/>, without building the arrangement
    /// (a saved game checks ten thousand undo steps at start). It accepts exactly what Parse accepts.
    /// </summary>
    public static bool IsValid(string? text)
    {
        if (text == null)
            return false;
        var rest = text.AsSpan();
        Span<int> n = stackalloc int[4];
        var seen = 0;
        for (var i = 0; i < 27; i++)
        {
            var semi = rest.IndexOf(';');
            if ((semi < 0) != (i == 26))
                return false;
            var group = semi < 0 ? rest : rest[..semi];
            for (var k = 0; k < 4; k++)
            {
                var comma = group.IndexOf(',');
                if ((comma < 0) != (k == 3))
                    return false;
                var token = comma < 0 ? group : group[..comma];
                if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[k]))
                    return false;
                group = group[(comma + 1)..];
            }
            if (n[0] is < -1 or > 1 || n[1] is < -1 or > 1 || n[2] is < -1 or > 1 || n[3] < 0)
                return false;
            if (n[3] >= Orientations.Length)
                return false;
            // Each of the 27 places once; the centre piece (the 14th) in the middle.
            var place = (n[0] + 1) * 9 + (n[1] + 1) * 3 + (n[2] + 1);
            if ((seen & (1 << place)) != 0 || (i == 13 && place != 13))
                return false;
            seen |= 1 << place;
            rest = rest[(semi + 1)..];
        }
        return true;
    }

    /// <summary>Parses an arrangement: 27 pieces on 27 different places of the cube, each in a known orientation; null
    /// when it is not one.</summary>
    public static (Vector3 Position, int Orientation)[]? Parse(string? text)
    {
        if (text == null)
            return null;
        var groups = text.Split(';');
        if (groups.Length != 27)
            return null;
        var result = new (Vector3, int)[27];
        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 27; i++)
        {
            var v = groups[i].Split(',');
            if (v.Length != 4)
                return null;
            var n = new int[4];
            for (var k = 0; k < 4; k++)
                if (!int.TryParse(v[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[k]))
                    return null;
            if (
                n[0] is < -1 or > 1
                || n[1] is < -1 or > 1
                || n[2] is < -1 or > 1
                || n[3] < 0
                || n[3] >= Orientations.Length
            )
                return null;
            var p = new Vector3(n[0], n[1], n[2]);
            if (!seen.Add(p))
                return null;
            result[i] = (p, n[3]);
        }
        // The centre never leaves the middle: every turn pivots on it.
        return result[13].Item1 == Vector3.Zero ? result : null;
    }

    /// <summary>Stands every piece where the arrangement says, turned as it says, with its slots and labels to
    /// match.</summary>
    public static void Apply(CubeGenerator generator, (Vector3 Position, int Orientation)[] arrangement)
    {
        var pieces = generator.AllCubePiece;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var q = Orientations[arrangement[i].Orientation];
            piece.Node.SetParent(generator.CubeParentTransform, keepWorld: false);
            piece.Node.LocalPosition = arrangement[i].Position;
            piece.Node.LocalRotation = q;
            // Each slot takes the sticker that now looks out of that side.
            var stickers = new Sticker[6];
            for (var j = 0; j < 6; j++)
            {
                var facing = MathX.Round(Vector3.Transform(Normals[j], q));
                var slot = Array.FindIndex(Normals, n => n == facing);
                stickers[slot] = piece.ListSticker[j].GetComponent<Sticker>()!;
            }
            (piece.UpPlane, piece.DownPlane, piece.FrontPlane, piece.BackPlane, piece.LeftPlane, piece.RightPlane) = (
                stickers[0],
                stickers[1],
                stickers[2],
                stickers[3],
                stickers[4],
                stickers[5]
            );
            piece.ChangeOfPlane(RotateType.empty);
        }
    }
}
