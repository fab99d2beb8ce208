/*
 * Checks the cube's geometry and bookkeeping through the controller: which pieces make up a layer,
 * how positions round, which stickers count as empty, how a piece's slots permute in a turn, and
 * that a rebuild restores a fresh cube. Tests build their own GameHarness, so no state passes
 * between them. Pieces are named by their index in the generator's AllCubePiece, which stays with
 * a piece when it moves, so expected layers are lists of creation indices. The rebuild test
 * instead turns two whole cubes into text with CubeState and compares the lines.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

public class CubeModelTests
{
    /// <summary>
    /// Keeps the order of the pieces given, so comparisons built on it check order as well as
    /// membership. A piece that is not in the generator's list would show as -1.
    /// </summary>
    private static int[] Indices(GameHarness h, List<CubePiece> pieces) =>
        pieces.Select(p => h.Game.Generator.AllCubePiece.IndexOf(p)).ToArray();

    /// <summary>
    /// The rows follow index = 9(x+1) + 3(y+1) + (z+1), with x, y and z from -1 to 1. The piece at
    /// (1, 1, -1) is therefore 18 + 6 + 0 = 24, which is found in the Up, Front and Right rows.
    /// Front is z = -1 and Back is z = 1.
    /// </summary>
    public static TheoryData<string, int[]> FreshLayers =>
        new()
        {
            { "Up", new[] { 6, 7, 8, 15, 16, 17, 24, 25, 26 } },
            { "CenterHor", new[] { 3, 4, 5, 12, 13, 14, 21, 22, 23 } },
            { "Down", new[] { 0, 1, 2, 9, 10, 11, 18, 19, 20 } },
            { "Front", new[] { 0, 3, 6, 9, 12, 15, 18, 21, 24 } },
            { "CenterSide", new[] { 1, 4, 7, 10, 13, 16, 19, 22, 25 } },
            { "Back", new[] { 2, 5, 8, 11, 14, 17, 20, 23, 26 } },
            { "Left", Enumerable.Range(0, 9).ToArray() },
            { "CenterVer", Enumerable.Range(9, 9).ToArray() },
            { "Right", Enumerable.Range(18, 9).ToArray() },
        };

    /// <summary>
    /// Lets the theory data name a layer as text. An unknown name throws, so a misspelt row fails
    /// loudly instead of comparing against some default layer.
    /// </summary>
    private static List<CubePiece> Query(CubeController c, string name) =>
        name switch
        {
            "Up" => c.UpPlanes,
            "CenterHor" => c.CenterHorPlanes,
            "Down" => c.DownPlanes,
            "Front" => c.FrontPlanes,
            "CenterSide" => c.CenterSidePlanes,
            "Back" => c.BackPlanes,
            "Left" => c.LeftPlanes,
            "CenterVer" => c.CenterVerPlanes,
            "Right" => c.RightPlanes,
            _ => throw new ArgumentException(name),
        };

    [Theory]
    [MemberData(nameof(FreshLayers))]
    public void LayersOfAFreshCubeFollowCreationOrder(string layer, int[] expected)
    {
        var h = new GameHarness();
        // Sequence equality: a layer holding the right nine pieces in another order fails here.
        Assert.Equal(expected, Indices(h, Query(h.Controller, layer)));
    }

    /// <summary>
    /// The three indexed queries take one coordinate each: HorPlanes y, VerPlanes x, SidePlanes z.
    /// Only -1, 0 and 1 name a layer. Outside that range a layer query gives an empty list, and
    /// FindPiece gives null, so callers must handle both.
    /// </summary>
    [Fact]
    public void IndexedLayersMatchPropertiesAndRejectOutsideIndices()
    {
        var c = new GameHarness().Controller;
        Assert.Equal(c.UpPlanes, c.HorPlanes(1));
        Assert.Equal(c.LeftPlanes, c.VerPlanes(-1));
        Assert.Equal(c.BackPlanes, c.SidePlanes(1));
        Assert.Empty(c.HorPlanes(2));
        Assert.Empty(c.VerPlanes(-2));
        Assert.Empty(c.SidePlanes(5));
        Assert.Null(c.FindPiece(0, 0, 2));
        // The centre piece sits at (0, 0, 0), so it has to appear in the three middle layers
        // whether they are asked for by property or by index 0.
        var center = c.Generator.CubeCenterPiece;
        foreach (
            var layer in new[]
            {
                c.CenterHorPlanes,
                c.CenterVerPlanes,
                c.CenterSidePlanes,
                c.HorPlanes(0),
                c.VerPlanes(0),
                c.SidePlanes(0),
            }
        )
            Assert.Contains(center, layer);
    }

    /// <summary>
    /// Pieces 0, 3 and 6 begin as the left column of Front, bottom to top. The turn carries them
    /// onto Up from front to back: piece 0 goes from (-1, -1, -1) to (-1, 1, -1), and piece 6 from
    /// (-1, 1, -1) to (-1, 1, 1). The other six pieces of Up are not in the turned layer and keep
    /// their places.
    /// </summary>
    [Fact]
    public void AfterTheLeftLayerTurnsUpTheUpFaceListsTheOldFrontColumnFirst()
    {
        var h = new GameHarness();
        h.Swipe(SwipePanelType.Front, SwipeType.Up, -1, 0);
        h.FinishTurn();
        var up = h.Controller.UpPlanes;
        Assert.Equal(new[] { 0, 3, 6, 15, 16, 17, 24, 25, 26 }, Indices(h, up));
        // Rounded before comparing, because a finished rotation may leave small float errors in
        // the position.
        Assert.Equal(new Vector3(-1, 1, -1), MathX.Round(up[0].Node.LocalPosition));
        Assert.Equal(new Vector3(-1, 1, 0), MathX.Round(up[1].Node.LocalPosition));
        Assert.Equal(new Vector3(-1, 1, 1), MathX.Round(up[2].Node.LocalPosition));
    }

    [Fact]
    public void PositionsAreRoundedHalvesToEven()
    {
        var c = new GameHarness().Controller;
        var piece = c.Generator.AllCubePiece[0];
        // Tiny drift of the kind float rotation leaves: these values must still resolve to the
        // cell (1, -1, 0).
        piece.Node.LocalPosition = new Vector3(0.99999994f, -1.0000001f, 0.0000002f);
        Assert.Same(piece, c.FindPiece(1, -1, 0));
        // An x of 0.5 rounds to the even 0, so the piece counts as CenterVer; rounding away from
        // zero would give 1, the Right layer. A y of -1.5 rounds to -2, which lies outside the
        // cube, so Down at -1 does not hold it.
        piece.Node.LocalPosition = new Vector3(0.5f, -1.5f, 0);
        Assert.Contains(piece, c.CenterVerPlanes);
        Assert.DoesNotContain(piece, c.DownPlanes);
    }

    [Fact]
    public void GetEmptyStickersReadsStoredValuesOfTheFaceSlots()
    {
        var h = new GameHarness();
        var c = h.Controller;
        // An empty board text leaves the Front face without values, so its nine stickers must come
        // back as empty.
        h.Set("");
        var front = c.GetEmptyStickers(PlaneType.FrontPlane);
        // A sticker's parent object carries its CubePiece, which leads back to the creation index.
        // The stickers come in the same order as the pieces of the Front layer.
        Assert.Equal(
            new[] { 0, 3, 6, 9, 12, 15, 18, 21, 24 },
            front.Select(s => c.Generator.AllCubePiece.IndexOf(s.Object.Parent!.GetComponent<CubePiece>()!)).ToArray()
        );
        Assert.All(front, s => Assert.Equal(PlaneType.FrontPlane, s.CurrentPlane));
        // The six faces are 0 to 5. A value just past either end gives an empty list and no
        // exception.
        Assert.Empty(c.GetEmptyStickers((PlaneType)6));
        Assert.Empty(c.GetEmptyStickers((PlaneType)(-1)));

        h.Set("F=2,2,2,2,2,2,2,2,2");
        Assert.Empty(c.GetEmptyStickers(PlaneType.FrontPlane));
        // Emptiness is judged by the stored value and not by the label text, so code that picks
        // free squares must not read the label.
        var s0 = c.FrontPlanes[0].FrontPlane;
        s0.ClearValue(); // counts as empty at once, while its label still shows the 2
        Assert.Equal("2", s0.ValueCell.Text);
        Assert.Equal(new[] { s0 }, c.GetEmptyStickers(PlaneType.FrontPlane));
    }

    /// <summary>
    /// Six faces of nine squares make 54. Pieces also carry stickers that face inwards; those are
    /// present but inactive, which is why the count filters on ActiveSelf.
    /// </summary>
    [Fact]
    public void AFreshCubeHas27PiecesWith54OuterStickersNinePerFace()
    {
        var h = new GameHarness();
        var g = h.Game.Generator;
        Assert.Equal(27, g.AllCubePiece.Count);
        Assert.Equal(Vector3.Zero, g.CubeCenterPiece.Node.LocalPosition);
        var on = g
            .AllCubePiece.SelectMany(p => p.ListSticker)
            .Where(s => s.ActiveSelf)
            .Select(s => s.GetComponent<Sticker>()!)
            .ToList();
        Assert.Equal(54, on.Count);
        Assert.All(Enum.GetValues<PlaneType>(), plane => Assert.Equal(9, on.Count(s => s.CurrentPlane == plane)));
        Assert.DoesNotContain(g.CubeCenterPiece.ListSticker, s => s.ActiveSelf);
        // A corner touches three faces, so three of its six stickers are on. ListSticker is
        // indexed from 0 to 5, and for this Up, Front and Right corner the active entries are 0, 2
        // and 5.
        var corner = h.Controller.FindPiece(1, 1, -1)!;
        Assert.Equal(new[] { 0, 2, 5 }, Enumerable.Range(0, 6).Where(i => corner.ListSticker[i].ActiveSelf));
    }

    /// <summary>
    /// "turnCutShort" has no case in the switch below: the turn left half done by the shared set-up
    /// is itself the disturbance. The other two add damage on top of it.
    /// </summary>
    public static TheoryData<string> Disturbances => new() { "turnCutShort", "tampered", "partDestroyed" };

    /// <summary>
    /// A new game's cube, built again or put back, is the cube the template builds, down to the
    /// bits of every node's placement, every flag, value, colour, label and slot, the draw order
    /// of its meshes and labels and the order of the cube's children; nothing is left running.
    /// </summary>
    [Theory]
    [MemberData(nameof(Disturbances))]
    public void RebuildingLeavesExactlyAFreshCube(string disturbance)
    {
        var h = new GameHarness();
        // Taken before any play, so the final count catches objects that a rebuild leaves behind
        // or fails to replace.
        var objectsBefore = h.Scene.ObjectCount;
        h.Swipe(SwipePanelType.Front, SwipeType.Left, 0, 1);
        h.FinishTurn();
        h.Swipe(SwipePanelType.Right, SwipeType.Up, 0, 0);
        h.Tick(); // mid-turn, the last turn's effects still running
        var pieces = h.Game.Generator.AllCubePiece;
        switch (disturbance)
        {
            case "tampered":
                // Completes the turn first, so this case tests damage to a resting cube and not to
                // a moving one.
                h.FinishTurn();
                pieces[0].Node.LocalScale = new Vector3(2, 1, 1);
                pieces[0].FrontPlane.Object.SetActive(false);
                pieces[4].ListSticker[1].SetActive(true); // an inside sticker shown, its label turned
                (pieces[8].FrontPlane, pieces[8].UpPlane) = (pieces[8].UpPlane, pieces[8].FrontPlane);
                pieces[20].Object.SetActive(false);
                pieces[26].UpPlane.Value = 64;
                break;
            case "partDestroyed":
                // A destroyed sticker cannot be reset in place; the rebuild has to supply a new
                // object for it.
                pieces[3].ListSticker[2].Destroy();
                break;
        }
        // The first call starts from the disturbed cube, the second from the cube just rebuilt.
        // Both must end in the same state, so repeated rebuilding may not add up changes.
        h.Game.Generator.CreateCube();
        h.Game.Generator.CreateCube();

        // The template's cube in a scene that never played, its cube node placed as the played one's.
        var fresh = GameScene.Build(new GameSceneOptions { Seed = 7 });
        // The reference scene has seen no swipe, so nothing from play can leak into the expected
        // state.
        fresh.Generator.CreateCube();
        var (from, to) = (h.Game.CubeParent, fresh.CubeParent);
        // With no parent above the cube node, copying its three local values also makes the world
        // placements match. CubeState records world positions and rotations, so a difference here
        // would fail every piece.
        Assert.Null(from.Parent);
        (to.LocalPosition, to.LocalRotation, to.LocalScale) = (from.LocalPosition, from.LocalRotation, from.LocalScale);
        Assert.Equal(CubeState(fresh), CubeState(h.Game));
        Assert.Equal(objectsBefore, h.Scene.ObjectCount);
        Assert.Equal(27, h.Game.Generator.AllCubePiece.Count);
    }

    // Everything a fresh cube's pieces hold, as lines: the cube's children, each piece's tree
    // depth first with its nodes' bits and components, and the scene's order of the pieces' meshes and labels.
    private static List<string> CubeState(GameScene game)
    {
        // Compares floats by bit pattern, so even the sign of a zero or an error in the last digit
        // counts as a difference. Formatted numbers could hide either.
        static string Bits(params float[] values) =>
            string.Join(",", values.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8")));
        static string Place(Node n)
        {
            var (p, r, s) = (n.LocalPosition, n.LocalRotation, n.LocalScale);
            var (wp, wr) = (n.Position, n.Rotation);
            return Bits(p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, s.X, s.Y, s.Z, wp.X, wp.Y, wp.Z, wr.X, wr.Y, wr.Z, wr.W);
        }
        var lines = new List<string>();
        var generator = game.Generator;
        var pieces = generator.AllCubePiece;
        // Builds a name that means the same in both scenes, where node references differ. A piece
        // is given by its list index and other nodes by object name, joined from the top down, as
        // in "piece4/" followed by a child's name. The climb stops at the cube node, or at the
        // root for a node outside it.
        string PathOf(Node n)
        {
            var names = new List<string>();
            for (var m = n; m != generator.CubeParentTransform && m != null; m = m.Parent)
                names.Insert(0, pieces.FindIndex(p => p.Node == m) is >= 0 and var i ? $"piece{i}" : m.Object.Name);
            return string.Join("/", names);
        }
        // Writes a node before its children, and children in index order, so a changed child order
        // also shows as a difference.
        void Walk(Node n)
        {
            var o = n.Object;
            lines.Add($"{PathOf(n)} {o.ActiveSelf} {o.ActiveInHierarchy} {n.ChildCount} {Place(n)}");
            foreach (var c in o.Components)
            {
                // The running task count is what reveals an animation or effect that survived the
                // rebuild.
                var line = $"  {c.GetType().Name} {c.Enabled} {c.IsActiveAndEnabled} tasks {c.RunningTaskCount}";
                line += c switch
                {
                    Sticker st => $" {st.Value} {st.CurrentPlane}",
                    MeshRenderer m => $" {m.Mesh} {m.Layer} {m.Transparent} {m.DoubleSided} {m.Material.Color}",
                    TextLabel t => $" '{t.Text}' {Bits(t.Size, t.MaxWidth)} {t.Color}",
                    CubePiece p => " slots "
                        + string.Join(
                            ",",
                            Enum.GetValues<PlaneType>().Select(pl => p.ListSticker.IndexOf(p.Slot(pl).Object))
                        ),
                    _ => "",
                };
                lines.Add(line);
            }
            for (var i = 0; i < n.ChildCount; i++)
                Walk(n.GetChild(i));
        }
        var cube = generator.CubeParentTransform;
        lines.Add(
            "cube children "
                + string.Join(",", Enumerable.Range(0, cube.ChildCount).Select(i => PathOf(cube.GetChild(i))))
        );
        lines.Add($"centre piece{pieces.IndexOf(generator.CubeCenterPiece)}");
        foreach (var piece in pieces)
            Walk(piece.Node);
        // Scene component order is filtered to meshes and labels on or under a piece. Other parts
        // of the scene are left out, so they cannot affect the comparison.
        lines.Add(
            "draw order "
                + string.Join(
                    ",",
                    game.Scene.Components.Where(c =>
                            c is MeshRenderer or TextLabel
                            && pieces.Any(p => c.Node == p.Node || IsBelow(c.Node, p.Node))
                        )
                        .Select(c => PathOf(c.Node))
                )
        );
        return lines;
    }

    /// <summary>
    /// Strict: the search starts at the parent, so a node is not below itself. The draw order
    /// filter tests for the piece's own node separately for that reason.
    /// </summary>
    private static bool IsBelow(Node n, Node ancestor)
    {
        for (var m = n.Parent; m != null; m = m.Parent)
            if (m == ancestor)
                return true;
        return false;
    }

    /// <summary>
    /// The last number is how often the second turn is applied. An opposite turn undoes the first
    /// at once; the same turn needs three more, since four quarter turns make a full circle.
    /// </summary>
    public static TheoryData<RotateType, RotateType, int> Inverses =>
        new()
        {
            { RotateType.Up, RotateType.Down, 1 },
            { RotateType.Left, RotateType.Right, 1 },
            { RotateType.UpSide, RotateType.DownSide, 1 },
            { RotateType.Left, RotateType.Left, 3 },
            { RotateType.Up, RotateType.Up, 3 },
            { RotateType.DownSide, RotateType.DownSide, 3 },
        };

    [Theory]
    [MemberData(nameof(Inverses))]
    public void SlotPermutationsUndoEachOther(RotateType first, RotateType then, int times)
    {
        // The corner at (1, 1, -1) has both active and inactive stickers, and its six slots are
        // compared as references, so two swapped stickers would be noticed.
        var piece = new GameHarness().Controller.FindPiece(1, 1, -1)!;
        Sticker[] Slots() => Enum.GetValues<PlaneType>().Select(piece.Slot).ToArray();
        var before = Slots();
        piece.ChangeOfPlane(first);
        for (var i = 0; i < times; i++)
            piece.ChangeOfPlane(then);
        Assert.Equal(before, Slots());
        // Slot order alone is not enough: a sticker also stores the face it is on, and that label
        // must agree with the slot it ended in.
        foreach (var plane in Enum.GetValues<PlaneType>())
            Assert.Equal(plane, piece.Slot(plane).CurrentPlane);
    }

    [Fact]
    public void AnEmptyTurnChangesNoSlotButRelabelsEverySticker()
    {
        var piece = new GameHarness().Controller.FindPiece(1, 1, -1)!;
        var before = Enum.GetValues<PlaneType>().Select(piece.Slot).ToArray();
        piece.ChangeOfPlane(RotateType.Up);
        // Following an Up with the empty turn shows that the empty one does not move the slots
        // back, and that the labels still match the slots afterwards.
        piece.ChangeOfPlane(RotateType.empty);
        Assert.NotEqual(before, Enum.GetValues<PlaneType>().Select(piece.Slot).ToArray());
        foreach (var plane in Enum.GetValues<PlaneType>())
            Assert.Equal(plane, piece.Slot(plane).CurrentPlane);
    }
}
