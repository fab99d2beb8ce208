/*
 * Checks the keyboard cube scene, where each of nine keys turns one layer by 90 degrees, 5 degrees
 * a frame for 18 frames. The expected places are worked out apart from the scene: StartOf gives a
 * piece's start from its index, Rotated applies the turn by formula, and AssertLayerAt compares
 * all 27 pieces, moved or not. The tests press a key, tick the scene to advance the turn, and then
 * compare. Turns may overlap, and a piece can be carried by two at once.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Prototypes;

public class KeyboardCubeTests
{
    private const float Frame = 1f / 60;

    private static KeyboardCubeScene Started()
    {
        var k = KeyboardCubeScene.Build();
        k.Scene.Start();
        return k;
    }

    /// <summary>The cube's rotation formulas, written out: +θ about an axis in degrees.</summary>
    private static Vector3 Rotated(Vector3 p, char axis, float degrees)
    {
        // About y, for example, 90 degrees make the old z the new x and the negated old x the new
        // z, so (1, 1, -1) goes to (-1, 1, -1).
        var a = degrees * MathF.PI / 180;
        float c = MathF.Cos(a),
            s = MathF.Sin(a);
        return axis switch
        {
            'x' => new Vector3(p.X, p.Y * c - p.Z * s, p.Y * s + p.Z * c),
            'y' => new Vector3(p.X * c + p.Z * s, p.Y, -p.X * s + p.Z * c),
            _ => new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z),
        };
    }

    /// <summary>
    /// The index read in base 3 gives x, y and z, each shifted down by 1: 24 has the digits 2, 2, 0
    /// and stands at (1, 1, -1).
    /// </summary>
    private static Vector3 StartOf(int index) => new(index / 9 - 1, index / 3 % 3 - 1, index % 3 - 1);

    private static void Near(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>Every piece where a turn of <paramref name="degrees"/> about the axis leaves it: the layer moved, the
    /// rest untouched.</summary>
    private static void AssertLayerAt(
        KeyboardCubeScene k,
        Func<Vector3, bool> inLayer,
        char axis,
        float degrees,
        string when
    )
    {
        for (var i = 0; i < 27; i++)
        {
            // The layer is picked by the start position and not the current one, so the same
            // predicate holds however far the layer has turned.
            var p0 = StartOf(i);
            var node = k.Manager.AllCubePiece[i].Node;
            if (inLayer(p0))
            {
                Near(Rotated(p0, axis, degrees), node.LocalPosition, $"{when}: piece {p0}");
                // The piece's own x axis turns with it.
                Near(
                    Rotated(Vector3.UnitX, axis, degrees),
                    Vector3.Transform(Vector3.UnitX, node.LocalRotation),
                    $"{when}: piece {p0} orientation"
                );
            }
            else
            {
                // Exact equality, as a piece outside the layer has no rotation to round.
                Assert.Equal(p0, node.LocalPosition);
                Assert.Equal(Quaternion.Identity, node.LocalRotation);
            }
        }
    }

    [Fact]
    public void SceneBuildsTheCubeAndKeepsTheGameControllerOutOfTheWay()
    {
        var k = Started();
        Assert.Equal(27, k.Manager.AllCubePiece.Count);
        for (var i = 0; i < 27; i++)
            Assert.Equal(StartOf(i), k.Manager.AllCubePiece[i].Node.LocalPosition);
        Assert.Same(k.Manager.AllCubePiece[13], k.Manager.CubeCenterPiece);
        var stickersOn = k.Manager.AllCubePiece.Sum(p =>
            p.GetComponent<CubePiece>()!.ListSticker.Count(s => s.ActiveSelf)
        );
        Assert.Equal(54, stickersOn);
        Assert.Null(CubeController.Of(k.Scene));
        Assert.Same(k.CubeParent, k.Generator.CubeParentTransform);

        // R restarts a game in the game's development keys; here it only turns a layer.
        k.Scene.Keyboard.Tap(Key.R);
        for (var i = 0; i < 20; i++)
            k.Scene.Tick(Frame);
        // The generator's own list is empty though the pieces exist: the manager holds them, and
        // they hang under CubeParent.
        Assert.Empty(k.Generator.AllCubePiece);
        Assert.Equal(27, k.CubeParent.ChildCount);
        AssertLayerAt(k, p => p.X == -1, 'x', 90, "after R");
    }

    [Fact]
    public void WTurnsTheTopLayerFiveDegreesAFrameWhateverTheFrameTime()
    {
        var k = Started();
        // Times from 0.001 to 0.5 s: a turn scaled by elapsed time would miss 5 degrees a frame at
        // once.
        var frameTimes = new[] { Frame, 0.5f, 0.001f, 0.25f };
        k.Scene.Keyboard.Tap(Key.W);
        for (var frame = 1; frame <= 18; frame++)
        {
            k.Scene.Tick(frameTimes[frame % frameTimes.Length]);
            AssertLayerAt(k, p => p.Y == 1, 'y', 5 * frame, $"frame {frame}");
        }
        for (var frame = 0; frame < 5; frame++)
            k.Scene.Tick(0.5f);
        AssertLayerAt(k, p => p.Y == 1, 'y', 90, "after the turn");
        Assert.Equal(0, k.Manager.RunningTaskCount);
    }

    public static TheoryData<Key, char, int, int> KeyLayers =>
        new()
        {
            // key, turn axis, coordinate the layer is picked by (0 x, 1 y, 2 z), its value
            { Key.W, 'y', 1, 1 },
            { Key.S, 'y', 1, 0 },
            { Key.X, 'y', 1, -1 },
            { Key.E, 'z', 2, -1 },
            { Key.D, 'z', 2, 0 },
            { Key.C, 'z', 2, 1 },
            { Key.R, 'x', 0, -1 },
            { Key.F, 'x', 0, 0 },
            { Key.V, 'x', 0, 1 },
        };

    [Theory]
    [MemberData(nameof(KeyLayers))]
    public void EachKeyTurnsItsLayerAQuarterTurnAboutItsAxis(Key key, char axis, int coordinate, int value)
    {
        var k = Started();
        k.Scene.Keyboard.Tap(key);
        for (var i = 0; i < 18; i++)
            k.Scene.Tick(Frame);
        AssertLayerAt(
            k,
            p =>
                (
                    coordinate == 0 ? p.X
                    : coordinate == 1 ? p.Y
                    : p.Z
                ) == value,
            axis,
            90,
            key.ToString()
        );
    }

    [Fact]
    public void WAndEInOneFrameBothTurnTheSharedPiecesWStepFirst()
    {
        var k = Started();
        k.Scene.Keyboard.Tap(Key.W);
        k.Scene.Keyboard.Tap(Key.E);
        k.Scene.Tick(Frame);

        // The two layers share the row with y = 1 and z = -1. Rotations about different axes do
        // not commute, so the order of the steps within a frame shows in the position.
        var corner = StartOf(24); // (1, 1, -1), in both layers
        var wFirst = Rotated(Rotated(corner, 'y', 5), 'z', 5);
        var eFirst = Rotated(Rotated(corner, 'z', 5), 'y', 5);
        Assert.True(Vector3.Distance(wFirst, eFirst) > 1e-3f); // the order is visible
        // The tolerance of 2e-5 lies well under the gap of 1e-3 just required between the two
        // orders, so only W first can pass.
        Near(wFirst, k.Manager.AllCubePiece[24].Node.LocalPosition, "shared corner after the press frame", 2e-5f);

        for (var i = 1; i < 18; i++)
            k.Scene.Tick(Frame);
        for (var x = -1; x <= 1; x++)
        {
            // Each turn keeps the pieces it started with, even when the other turn carries them
            // out of its layer. A shared piece therefore gets all 18 steps of both, in turn, and
            // is followed step by step.
            var p = new Vector3(x, 1, -1);
            for (var step = 0; step < 18; step++)
                p = Rotated(Rotated(p, 'y', 5), 'z', 5);
            Near(p, k.Manager.AllCubePiece[(x + 1) * 9 + 6].Node.LocalPosition, $"shared piece x={x}");
        }
        // Pieces 26 and 18 each lie in one of the two layers only, so they end at a plain quarter
        // turn.
        Near(Rotated(new Vector3(1, 1, 1), 'y', 90), k.Manager.AllCubePiece[26].Node.LocalPosition, "W only");
        Near(Rotated(new Vector3(1, -1, -1), 'z', 90), k.Manager.AllCubePiece[18].Node.LocalPosition, "E only");
        k.Scene.Tick(Frame);
        Assert.Equal(0, k.Manager.RunningTaskCount);
    }

    [Fact]
    public void SPressedDuringATurnOfWTurnsTheMiddleLayerAtOnce()
    {
        var k = Started();
        k.Scene.Keyboard.Tap(Key.W);
        for (var i = 0; i < 9; i++)
            k.Scene.Tick(Frame);
        // W stands at 45 degrees after nine frames, so the next one makes it 50 while S takes its
        // first 5.
        k.Scene.Keyboard.Tap(Key.S);
        k.Scene.Tick(Frame);
        Near(Rotated(StartOf(26), 'y', 50), k.Manager.AllCubePiece[26].Node.LocalPosition, "top");
        Near(Rotated(StartOf(23), 'y', 5), k.Manager.AllCubePiece[23].Node.LocalPosition, "middle");
        // W needs 8 more frames and S 17, so twenty end both.
        for (var i = 0; i < 20; i++)
            k.Scene.Tick(Frame);
        AssertLayerAt(k, p => p.Y >= 0, 'y', 90, "both ended");
    }

    [Fact]
    public void AHeldKeyTurnsOnceAndTurnsAgainOnlyWhenPressedAnew()
    {
        var k = Started();
        var keys = k.Scene.Keyboard;
        keys.SetHeld(Key.W, true);
        // Forty frames have room for two turns of 18, so a repeat from the held key would show.
        // Setting the key held again each frame must not count as a new press.
        for (var i = 0; i < 40; i++)
        {
            keys.SetHeld(Key.W, true);
            k.Scene.Tick(Frame);
        }
        AssertLayerAt(k, p => p.Y == 1, 'y', 90, "held");
        keys.SetHeld(Key.W, false);
        // This frame lets the scene see the key up, so that the next hold is a new press.
        k.Scene.Tick(Frame);
        keys.SetHeld(Key.W, true);
        for (var i = 0; i < 40; i++)
            k.Scene.Tick(Frame);
        AssertLayerAt(k, p => p.Y == 1, 'y', 180, "pressed again");
    }

    // Piece (1, 1, 1) moved on one axis: the layers of that axis that list it (rounding halves to even).
    [Theory]
    [InlineData('y', 0.9999f, 1)]
    [InlineData('y', 0.5f, 0)]
    [InlineData('y', -1.5f, -2)]
    [InlineData('y', 1.5f, 2)]
    [InlineData('z', -0.5f, 0)]
    [InlineData('z', -0.9999f, -1)]
    [InlineData('x', -1.5f, -2)]
    [InlineData('x', 0.50001f, 1)]
    public void LayerMembershipGoesByTheRoundedCoordinate(char axis, float coordinate, int layer)
    {
        var k = Started();
        var piece = k.Manager.AllCubePiece[26];
        var p = piece.Node.LocalPosition;
        piece.Node.LocalPosition = axis switch
        {
            'x' => p with { X = coordinate },
            'y' => p with { Y = coordinate },
            _ => p with { Z = coordinate },
        };
        // No Tick lies between moving the piece and reading the lists, so they have to reflect
        // where it stands now.
        var m = k.Manager;
        var layers = axis switch
        {
            'x' => new[] { m.LeftPlanes, m.CenterVerPlanes, m.RightPlanes },
            'y' => new[] { m.DownPlanes, m.CenterHorPlanes, m.UpPieces },
            _ => new[] { m.FrontPlanes, m.CenterSidePlanes, m.BackPlanes },
        };
        // The lists are in the order -1, 0, 1. A coordinate that rounds to 2 or -2 matches none:
        // 1.5 leaves the piece out of all three, while 0.5 puts it in the middle one.
        for (var v = -1; v <= 1; v++)
            Assert.True(layers[v + 1].Contains(piece) == (v == layer), $"layer {v} of {axis}");
    }

    [Fact]
    public void APieceJustOffTheGridTurnsWithItsRoundedLayerAndIsNotSnapped()
    {
        var k = Started();
        var piece = k.Manager.AllCubePiece[24];
        // 0.9999 rounds to 1, which puts the piece in W's layer.
        piece.Node.LocalPosition = new Vector3(1, 0.9999f, -1);
        k.Scene.Keyboard.Tap(Key.W);
        for (var i = 0; i < 19; i++)
            k.Scene.Tick(Frame);
        var p = piece.Node.LocalPosition;
        Near(new Vector3(-1, 0.9999f, -1), p, "turned corner");
        // Near allows 1e-4, as much as the offset itself, so y gets a tighter check: snapped to 1
        // it would be 1e-4 off, above the 2e-5 allowed.
        Assert.True(MathF.Abs(p.Y - 0.9999f) < 2e-5f, $"y {p.Y} was snapped");
    }
}
