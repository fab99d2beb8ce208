using System.Globalization;
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Game.Tools;

/// <summary>
/// What must hold in the game scene whatever the player did: the cube's shape between turns, the
/// stickers and their slots, the values, the points against the merges, the target and the
/// scene's object count. <see cref="Check"/> names the first broken one, or returns null.
/// </summary>
public static class GameInvariants
{
    /// <summary>How far a piece may stand from its integer place, and its rotation from a quarter-turn
    /// multiple.</summary>
    public const float Tolerance = 1e-3f;

    /// <summary>
    /// Checks the scene. <paramref name="expectedPoints"/>: the points the merges of the current
    /// game give; <paramref name="expectedObjects"/>: the scene's object count right after a game
    /// started (null: not checked). The cube's shape is checked only while no turn runs.
    /// </summary>
    public static string? Check(GameScene game, int expectedPoints, int? expectedObjects)
    {
        var controller = game.Controller;
        var generator = game.Generator;
        var pieces = generator.AllCubePiece;

        if (pieces.Count != 27)
            return $"{pieces.Count} pieces instead of 27";
        foreach (var piece in pieces)
            if (piece.Object.IsDestroyed)
                return "a destroyed piece is still listed";

        var target = controller.CurrentTargetNumber;
        if (target < 16 || !IsPowerOfTwo(target))
            return $"target {target} is not a power of two of at least 16";

        foreach (var piece in pieces)
        foreach (var o in piece.ListSticker)
        {
            var v = o.GetComponent<Sticker>()!.Value;
            if (v != 0 && !IsPowerOfTwo(v))
                return $"sticker value {v} is neither 0 nor a power of two";
        }

        var points = game.UI.CurrentRecord;
        if (points != expectedPoints)
            return $"points {points} but the merges of this game give {expectedPoints}";

        if (expectedObjects is { } objects && game.Scene.ObjectCount != objects)
            return $"{game.Scene.ObjectCount} scene objects instead of {objects}";

        return controller.IsRotate ? null : CheckShape(game);
    }

    private static string? CheckShape(GameScene game)
    {
        var generator = game.Generator;
        var pieces = generator.AllCubePiece;
        var cube = generator.CubeParentTransform;
        var pivot = generator.CubeCenterPiece;

        var seen = new bool[27];
        var switchedOn = 0;
        foreach (var piece in pieces)
        {
            var node = piece.Node;
            if (node.Parent != cube)
                return $"a piece hangs under '{node.Parent?.Object.Name ?? "nothing"}' between turns, not "
                    + "under the cube";
            var p = node.LocalPosition;
            var r = MathX.Round(p);
            if (Vector3.Distance(p, r) > Tolerance)
                return $"a piece stands at {Text(p)}, off its integer place";
            if (MathF.Abs(r.X) > 1 || MathF.Abs(r.Y) > 1 || MathF.Abs(r.Z) > 1)
                return $"a piece stands at {Text(r)}, outside the cube";
            var index = 9 * ((int)r.X + 1) + 3 * ((int)r.Y + 1) + (int)r.Z + 1;
            if (seen[index])
                return $"two pieces stand at {Text(r)}";
            seen[index] = true;
            if (!IsQuarterTurns(node.LocalRotation))
                return $"the piece at {Text(r)} is turned off a multiple of 90°";

            foreach (var o in piece.ListSticker)
                if (o.ActiveSelf)
                    switchedOn++;

            for (var plane = PlaneType.FrontPlane; plane <= PlaneType.RightPlane; plane++)
            {
                var slot = piece.Slot(plane);
                if (slot.CurrentPlane != plane)
                    return $"the {plane} slot of the piece at {Text(r)} holds a sticker labelled {slot.CurrentPlane}";
                if (OnFace(r, plane) && !slot.Object.ActiveSelf)
                    return $"the {plane} slot of the piece at {Text(r)} holds a switched-off sticker";
            }
        }
        if (switchedOn != 54)
            return $"{switchedOn} switched-on stickers instead of 54";

        var other = pieces[0] == pivot ? pieces[1] : pieces[0];
        if (pivot.Node.ChildCount != other.Node.ChildCount)
            return $"{pivot.Node.ChildCount - other.Node.ChildCount} nodes left under the pivot";
        if (pivot.Node.LocalRotation != Quaternion.Identity && !IsQuarterTurns(pivot.Node.LocalRotation))
            return "the pivot is left turned";

        // Everything under the cube is a listed piece or one of the two touch panels.
        var listed = 0;
        for (var i = 0; i < cube.ChildCount; i++)
        {
            var child = cube.GetChild(i).Object;
            if (child.GetComponent<CubePiece>() is { } cp && pieces.Contains(cp))
                listed++;
            else if (child.GetComponent<SwipePanel>() == null)
                return $"an orphaned object '{child.Name}' under the cube";
        }
        if (listed != 27)
            return $"{listed} listed pieces under the cube instead of 27";
        return null;
    }

    private static bool OnFace(Vector3 r, PlaneType plane) =>
        plane switch
        {
            PlaneType.FrontPlane => r.Z == -1,
            PlaneType.BackPlane => r.Z == 1,
            PlaneType.UpPlane => r.Y == 1,
            PlaneType.DownPlane => r.Y == -1,
            PlaneType.LeftPlane => r.X == -1,
            _ => r.X == 1,
        };

    /// <summary>True when every entry of the rotation's matrix is within tolerance of −1, 0 or 1.</summary>
    public static bool IsQuarterTurns(Quaternion q)
    {
        if (MathF.Abs(q.Length() - 1) > Tolerance)
            return false;
        var m = Matrix4x4.CreateFromQuaternion(q);
        ReadOnlySpan<float> e = stackalloc float[] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33 };
        foreach (var v in e)
            if (MathF.Abs(v - MathF.Round(v)) > Tolerance)
                return false;
        return true;
    }

    public static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    private static string Text(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.####}, {v.Y:0.####}, {v.Z:0.####})");
}
