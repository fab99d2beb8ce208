using System.Numerics;
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

public class CubeModelTests
{
    private static int[] Indices(GameHarness h, List<CubePiece> pieces) =>
        pieces.Select(p => h.Game.Generator.AllCubePiece.IndexOf(p)).ToArray();

    public static TheoryData<string, int[]> FreshLayers => new()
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

    private static List<CubePiece> Query(CubeController c, string name) => name switch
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
        Assert.Equal(expected, Indices(h, Query(h.Controller, layer)));
    }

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
        var center = c.Generator.CubeCenterPiece;
        foreach (var layer in new[] { c.CenterHorPlanes, c.CenterVerPlanes, c.CenterSidePlanes, c.HorPlanes(0), c.VerPlanes(0), c.SidePlanes(0) })
            Assert.Contains(center, layer);
    }

    [Fact]
    public void AfterTheLeftLayerTurnsUpTheUpFaceListsTheOldFrontColumnFirst()
    {
        var h = new GameHarness();
        h.Swipe(SwipePanelType.Front, SwipeType.Up, -1, 0);
        h.FinishTurn();
        var up = h.Controller.UpPlanes;
        Assert.Equal(new[] { 0, 3, 6, 15, 16, 17, 24, 25, 26 }, Indices(h, up));
        Assert.Equal(new Vector3(-1, 1, -1), MathX.Round(up[0].Node.LocalPosition));
        Assert.Equal(new Vector3(-1, 1, 0), MathX.Round(up[1].Node.LocalPosition));
        Assert.Equal(new Vector3(-1, 1, 1), MathX.Round(up[2].Node.LocalPosition));
    }

    [Fact]
    public void PositionsAreRoundedHalvesToEven()
    {
        var c = new GameHarness().Controller;
        var piece = c.Generator.AllCubePiece[0];
        piece.Node.LocalPosition = new Vector3(0.99999994f, -1.0000001f, 0.0000002f);
        Assert.Same(piece, c.FindPiece(1, -1, 0));
        piece.Node.LocalPosition = new Vector3(0.5f, -1.5f, 0);
        Assert.Contains(piece, c.CenterVerPlanes);
        Assert.DoesNotContain(piece, c.DownPlanes);
    }

    [Fact]
    public void GetEmptyStickersReadsStoredValuesOfTheFaceSlots()
    {
        var h = new GameHarness();
        var c = h.Controller;
        h.Set("");
        var front = c.GetEmptyStickers(PlaneType.FrontPlane);
        Assert.Equal(new[] { 0, 3, 6, 9, 12, 15, 18, 21, 24 }, front.Select(s => c.Generator.AllCubePiece.IndexOf(s.Object.Parent!.GetComponent<CubePiece>()!)).ToArray());
        Assert.All(front, s => Assert.Equal(PlaneType.FrontPlane, s.CurrentPlane));
        Assert.Empty(c.GetEmptyStickers((PlaneType)6));
        Assert.Empty(c.GetEmptyStickers((PlaneType)(-1)));

        h.Set("F=2,2,2,2,2,2,2,2,2");
        Assert.Empty(c.GetEmptyStickers(PlaneType.FrontPlane));
        var s0 = c.FrontPlanes[0].FrontPlane;
        s0.ClearValue(); // counts as empty at once, while its label still shows the 2
        Assert.Equal("2", s0.ValueCell.Text);
        Assert.Equal(new[] { s0 }, c.GetEmptyStickers(PlaneType.FrontPlane));
    }

    [Fact]
    public void AFreshCubeHas27PiecesWith54OuterStickersNinePerFace()
    {
        var h = new GameHarness();
        var g = h.Game.Generator;
        Assert.Equal(27, g.AllCubePiece.Count);
        Assert.Equal(Vector3.Zero, g.CubeCenterPiece.Node.LocalPosition);
        var on = g.AllCubePiece.SelectMany(p => p.ListSticker).Where(s => s.ActiveSelf).Select(s => s.GetComponent<Sticker>()!).ToList();
        Assert.Equal(54, on.Count);
        Assert.All(Enum.GetValues<PlaneType>(), plane => Assert.Equal(9, on.Count(s => s.CurrentPlane == plane)));
        Assert.DoesNotContain(g.CubeCenterPiece.ListSticker, s => s.ActiveSelf);
        var corner = h.Controller.FindPiece(1, 1, -1)!;
        Assert.Equal(new[] { 0, 2, 5 }, Enumerable.Range(0, 6).Where(i => corner.ListSticker[i].ActiveSelf));
    }

    [Fact]
    public void RebuildingDuringATurnLeavesExactlyTheNewPieces()
    {
        var h = new GameHarness();
        var objectsBefore = h.Scene.ObjectCount;
        var old = h.Game.Generator.AllCubePiece.ToList();
        h.Swipe(SwipePanelType.Front, SwipeType.Left, 0, 1);
        h.Tick();
        h.Game.Generator.CreateCube();
        h.Game.Generator.CreateCube();
        Assert.All(old, p => Assert.True(p.Object.IsDestroyed));
        Assert.Equal(objectsBefore, h.Scene.ObjectCount);
        Assert.Equal(27, h.Game.Generator.AllCubePiece.Count);
    }

    public static TheoryData<RotateType, RotateType, int> Inverses => new()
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
        var piece = new GameHarness().Controller.FindPiece(1, 1, -1)!;
        Sticker[] Slots() => Enum.GetValues<PlaneType>().Select(piece.Slot).ToArray();
        var before = Slots();
        piece.ChangeOfPlane(first);
        for (var i = 0; i < times; i++) piece.ChangeOfPlane(then);
        Assert.Equal(before, Slots());
        foreach (var plane in Enum.GetValues<PlaneType>()) Assert.Equal(plane, piece.Slot(plane).CurrentPlane);
    }

    [Fact]
    public void AnEmptyTurnChangesNoSlotButRelabelsEverySticker()
    {
        var piece = new GameHarness().Controller.FindPiece(1, 1, -1)!;
        var before = Enum.GetValues<PlaneType>().Select(piece.Slot).ToArray();
        piece.ChangeOfPlane(RotateType.Up);
        piece.ChangeOfPlane(RotateType.empty);
        Assert.NotEqual(before, Enum.GetValues<PlaneType>().Select(piece.Slot).ToArray());
        foreach (var plane in Enum.GetValues<PlaneType>()) Assert.Equal(plane, piece.Slot(plane).CurrentPlane);
    }
}
