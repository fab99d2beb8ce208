using System.Numerics;
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

public class TurnTests
{
    private static readonly Dictionary<PlaneType, Vector3> Outward = new()
    {
        [PlaneType.FrontPlane] = -Vector3.UnitZ,
        [PlaneType.BackPlane] = Vector3.UnitZ,
        [PlaneType.UpPlane] = Vector3.UnitY,
        [PlaneType.DownPlane] = -Vector3.UnitY,
        [PlaneType.LeftPlane] = -Vector3.UnitX,
        [PlaneType.RightPlane] = Vector3.UnitX,
    };

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>Between turns: 27 pieces on the grid, every face's slot holds a sticker of that face, labels
    /// upright.</summary>
    internal static void AssertCubeIsWhole(GameHarness h)
    {
        h.Settle(); // effects spin stickers for a moment; judge them at rest
        var c = h.Controller;
        var cube = h.Game.CubeParent;
        var positions = new HashSet<Vector3>();
        foreach (var piece in h.Game.Generator.AllCubePiece)
        {
            Assert.Same(cube, piece.Node.Parent);
            var p = piece.Node.LocalPosition;
            var r = MathX.Round(p);
            Assert.True(Vector3.Distance(p, r) < 1e-3f, $"piece off the grid at {p}");
            Assert.True(positions.Add(r));
        }
        foreach (var plane in Enum.GetValues<PlaneType>())
        {
            var pieces = plane switch
            {
                PlaneType.FrontPlane => c.FrontPlanes,
                PlaneType.BackPlane => c.BackPlanes,
                PlaneType.UpPlane => c.UpPlanes,
                PlaneType.DownPlane => c.DownPlanes,
                PlaneType.LeftPlane => c.LeftPlanes,
                _ => c.RightPlanes,
            };
            Assert.Equal(9, pieces.Count);
            foreach (var piece in pieces)
            {
                var s = piece.Slot(plane);
                Assert.True(s.Object.ActiveSelf, $"{plane} slot holds a switched-off sticker");
                Assert.Equal(plane, s.CurrentPlane);
                // The sticker faces out of its face, and its label platform's y points out of it too.
                var normal = Vector3.Transform(-Vector3.UnitZ, s.Node.Rotation);
                Near(Outward[plane], normal, $"{plane} sticker normal");
                var platform = s.RotatePlatform.Rotation;
                Near(Outward[plane], Vector3.Transform(Vector3.UnitY, platform), $"{plane} label out");
                if (plane is not (PlaneType.UpPlane or PlaneType.DownPlane))
                    Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, platform), $"{plane} label up");
            }
        }
    }

    [Fact]
    public void TurnTimingWithEighthSecondFrames()
    {
        var h = new GameHarness();
        var pivot = h.Game.Generator.CubeCenterPiece.Node;
        var target = MathX.Euler(90, 0, 0);
        var spawns = h.Driver.NumbersPlaced;
        h.Tick(0.125f);
        h.Swipe(SwipePanelType.Front, SwipeType.Up, 0, 0);
        var expected = new[] { 0.125f / 0.3f, 0.25f / 0.3f, 1f };
        for (var frame = 0; frame < 3; frame++)
        {
            if (frame > 0)
                h.Tick(0.125f);
            var q = MathX.Lerp(Quaternion.Identity, target, expected[frame]);
            Assert.True(MathF.Abs(Quaternion.Dot(q, pivot.LocalRotation)) > 0.99999f, $"frame {frame}");
            Assert.True(h.Controller.IsRotate);
            Assert.Equal(spawns, h.Driver.NumbersPlaced);
        }
        h.Tick(0.125f);
        Assert.False(h.Controller.IsRotate);
        Assert.Equal(spawns + 1, h.Driver.NumbersPlaced);
        Assert.Equal(Quaternion.Identity, pivot.LocalRotation);
        AssertCubeIsWhole(h);
    }

    [Fact]
    public void UpwardSwipeOnTheLeftColumnCarriesTheFrontStickersUp()
    {
        var h = new GameHarness();
        var piece = h.Controller.FindPiece(-1, 0, -1)!;
        var frontSticker = piece.FrontPlane;
        h.Swipe(SwipePanelType.Front, SwipeType.Up, -1, 0);
        h.FinishTurn();
        Assert.Equal(new Vector3(-1, 1, 0), MathX.Round(piece.Node.LocalPosition));
        Assert.Same(frontSticker, piece.UpPlane);
        Assert.Equal(PlaneType.UpPlane, frontSticker.CurrentPlane);
    }

    // Each swipe, as board values: where the stickers under the finger travel.
    public static TheoryData<string, string, string> Moves =>
        new()
        {
            // A leftward swipe on the top row carries the Front's top row to the Left face.
            { "F:L:0:1", "F=2,4,8,0,0,0,0,0,0", "L=2,4,8,0,0,0,0,0,0" },
            // The same swipe on the Right panel's top row turns the same layer.
            { "R:L:0:1", "F=2,4,8,0,0,0,0,0,0", "L=2,4,8,0,0,0,0,0,0" },
            // A rightward swipe carries the Front's bottom row to the Right face.
            { "F:R:1:-1", "F=0,0,0,0,0,0,2,4,8", "R=0,0,0,0,0,0,2,4,8" },
            // Up on the Front's right column: Front → Up.
            { "F:U:1:0", "F=0,0,2,0,0,4,0,0,8", "U=0,0,2,0,0,4,0,0,8" },
            // Down on the Front's middle column: Front → Down.
            { "F:D:0:1", "F=0,2,0,0,4,0,0,8,0", "D=0,2,0,0,4,0,0,8,0" },
            // Up on the Right panel's column next to the Front: the front slice's Right stickers go to Up.
            { "R:U:-1:0", "R=2,0,0,4,0,0,8,0,0", "U=0,0,0,0,0,0,2,4,8" },
            // Down on the Right panel's back column: Right → Down.
            { "R:D:1:0", "R=0,0,2,0,0,4,0,0,8", "D=0,0,0,0,0,0,8,4,2" },
        };

    [Theory]
    [MemberData(nameof(Moves))]
    public void StickersUnderTheFingerTravelInTheSwipesDirection(string swipe, string before, string expectedFace)
    {
        var h = new GameHarness();
        h.Set(before);
        h.Driver.Swipe(SwipeMove.Parse(swipe));
        h.FinishTurn();
        var face = expectedFace[0];
        var values = h.Face(face);
        // The spawned 2 may land on a visible face: ignore one extra 2 on Front, Up or Right.
        var expected = expectedFace[2..].Split(',').Select(int.Parse).ToArray();
        var spawn = h.Driver.LastPlaced!;
        var diff = Enumerable.Range(0, 9).Where(k => values[k] != expected[k]).ToList();
        Assert.True(
            diff.Count == 0
                || (
                    diff.Count == 1
                    && values[diff[0]] == 2
                    && expected[diff[0]] == 0
                    && Quarterturn.Game.Tools.BoardNotation.LetterOf(spawn.CurrentPlane) == face
                ),
            $"{face} = {string.Join(",", values)}"
        );
        AssertCubeIsWhole(h);
    }

    [Theory]
    [InlineData(SwipePanelType.Up)]
    [InlineData(SwipePanelType.Down)]
    [InlineData(SwipePanelType.Left)]
    [InlineData(SwipePanelType.Back)]
    public void PanelsOtherThanFrontAndRightTurnNothing(SwipePanelType panel)
    {
        var h = new GameHarness();
        var board = h.Board;
        h.Swipe(panel, SwipeType.Up, 0, 0);
        Assert.False(h.Controller.IsRotate);
        h.Tick(frames: 30);
        Assert.Equal(board, h.Board);
    }

    [Fact]
    public void SwipesWithoutCellDuringATurnOrAfterTheEndAreIgnored()
    {
        var h = new GameHarness();
        h.Controller.Swipe(SwipeType.Up, null);
        Assert.False(h.Controller.IsRotate);

        h.Swipe(SwipePanelType.Front, SwipeType.Up, 0, 0);
        var turns = h.Driver.TurnsStarted;
        h.Swipe(SwipePanelType.Front, SwipeType.Left, 0, 0);
        Assert.Equal(turns, h.Driver.TurnsStarted);
        h.FinishTurn();

        h.Controller.GameOver();
        h.Swipe(SwipePanelType.Front, SwipeType.Up, 0, 0);
        Assert.False(h.Controller.IsRotate);
    }

    [Fact]
    public void AMiddleLayerTurnsEightPiecesAroundThePivot()
    {
        var h = new GameHarness();
        var pivot = h.Game.Generator.CubeCenterPiece;
        var before = h.Game.Generator.AllCubePiece.ToDictionary(p => p, p => MathX.Round(p.Node.LocalPosition));
        h.Swipe(SwipePanelType.Right, SwipeType.Up, 0, 0);
        h.FinishTurn();
        var moved = before.Count(kv => MathX.Round(kv.Key.Node.LocalPosition) != kv.Value);
        Assert.Equal(8, moved);
        Assert.Equal(Vector3.Zero, pivot.Node.LocalPosition);
        Assert.Equal(Quaternion.Identity, pivot.Node.LocalRotation);
        AssertCubeIsWhole(h);
    }

    [Fact]
    public void RestartInTheMiddleOfATurnCutsItShort()
    {
        var h = new GameHarness();
        h.Swipe(SwipePanelType.Front, SwipeType.Left, 0, 0);
        h.Tick();
        var spawns = h.Driver.NumbersPlaced;
        var completed = h.Driver.TurnsCompleted;
        h.Controller.Restart();
        Assert.False(h.Controller.IsRotate);
        // Nothing of the cut turn is left: no piece under the pivot, the pivot unturned.
        Assert.All(h.Game.Generator.AllCubePiece, p => Assert.Same(h.Game.CubeParent, p.Node.Parent));
        Assert.Equal(Quaternion.Identity, h.Game.Generator.CubeCenterPiece.Node.LocalRotation);
        h.Tick(frames: 60);
        Assert.Equal(completed, h.Driver.TurnsCompleted);
        Assert.Equal(spawns + 12, h.Driver.NumbersPlaced);
        Assert.Equal(12, h.Board.Split(';').Sum(g => g[2..].Split(',').Count(v => v == "2")));
        AssertCubeIsWhole(h);
    }

    [Fact]
    public void ManyRandomTurnsKeepTheCubeWholeAndLabelsUpright()
    {
        var h = new GameHarness(seed: 11);
        var rnd = new RandomSource(99);
        for (var i = 0; i < 60 && !h.Controller.IsGameOver; i++)
        {
            var panel = rnd.Range(0, 2) == 0 ? SwipePanelType.Front : SwipePanelType.Right;
            h.Swipe(panel, (SwipeType)rnd.Range(0, 4), rnd.Range(-1, 2), rnd.Range(-1, 2));
            // Turn again right away: labels get re-oriented while their stickers are mid-effect.
            h.FinishTurn(dt: 1f / 30);
        }
        h.Settle();
        AssertCubeIsWhole(h);
    }

    [Fact]
    public void ThousandsOfTurnsLeaveEveryPieceExactlyOnTheGridAndQuarterTurned()
    {
        // Rounding errors of re-parenting through the world matrices built up turn after turn.
        var h = new GameHarness(seed: 5);
        var rnd = new RandomSource(17);
        var halfSqrt2 = MathF.Sqrt(0.5f);
        for (var i = 0; i < 3000; i++)
        {
            if (i % 20 == 0)
                h.Driver.SetBoard(""); // emptied now and then: the game never ends
            var panel = rnd.Range(0, 2) == 0 ? SwipePanelType.Front : SwipePanelType.Right;
            h.Swipe(panel, (SwipeType)rnd.Range(0, 4), rnd.Range(-1, 2), rnd.Range(-1, 2));
            h.FinishTurn(dt: 1f);
        }
        Assert.False(h.Controller.IsGameOver);
        foreach (var piece in h.Game.Generator.AllCubePiece)
        {
            var p = piece.Node.LocalPosition;
            Assert.Equal(MathX.Round(p), p);
            var q = piece.Node.LocalRotation;
            foreach (var c in new[] { q.X, q.Y, q.Z, q.W })
                Assert.Contains(MathF.Abs(c), new[] { 0f, 0.5f, halfSqrt2, 1f });
        }
        AssertCubeIsWhole(h);
    }

    [Fact]
    public void AnInsideStickerSwitchedOnAfterTurnsReadsUprightOnItsFace()
    {
        var h = new GameHarness();
        foreach (var move in new[] { "F:U:0:0", "R:L:0:1", "F:R:0:-1" })
            h.Play(move);
        // The piece at the front top right corner: its stickers facing into the cube are switched off.
        var piece = h.Controller.FindPiece(1, 1, -1)!;
        var inside = piece.DownPlane;
        Assert.False(inside.Object.ActiveSelf);
        inside.Object.SetActive(true);
        var platform = inside.RotatePlatform.Rotation;
        Near(Outward[PlaneType.DownPlane], Vector3.Transform(Vector3.UnitY, platform), "label out");
    }
}
