using System.Numerics;
using Game;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>Numbers read upright on the three faces the camera sees, whatever turns brought them there.</summary>
public sealed class LabelOrientationTests
{
    // Per face as seen from outside: reading direction, the label's up, and the way it faces.
    private static readonly Dictionary<char, (Vector3 Right, Vector3 Up, Vector3 Out)> Faces = new()
    {
        ['F'] = (Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ),
        ['R'] = (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        // The Up face is read from the front: its top edge is the far (+z) one.
        ['U'] = (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
    };

    public static TheoryData<string> Turns =>
        new()
        {
            "",
            "F:U:-1:0 F:L:0:1",
            "F:R:0:-1 R:D:1:0 R:L:0:0 F:D:0:0",
            "R:U:-1:0 R:R:0:1 F:U:1:0 F:L:0:-1 R:D:0:0 F:R:0:1",
        };

    [Theory]
    [MemberData(nameof(Turns))]
    public void LabelsOnFrontUpAndRightReadUpright(string turns)
    {
        var game = new GameHarness(seed: 4);
        foreach (var text in turns.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(game.Driver.Swipe(SwipeMove.Parse(text)), $"swipe {text} was not taken");
            game.FinishTurn();
        }
        game.Settle();
        // What the renderer does before it draws: the labels catch up with their faces.
        game.Driver.Scene.PrepareDraw();
        foreach (var (face, (right, up, outward)) in Faces)
            for (var k = 0; k < 9; k++)
            {
                var m = BoardNotation.StickerAt(game.Controller, face, k)!.ValueCell.Node.WorldMatrix;
                // A label reads along its +x with +y up, seen from its −z side.
                AssertAlong(right, Vector3.TransformNormal(Vector3.UnitX, m), face, k, "reading direction");
                AssertAlong(up, Vector3.TransformNormal(Vector3.UnitY, m), face, k, "up");
                AssertAlong(outward, Vector3.TransformNormal(-Vector3.UnitZ, m), face, k, "facing");
            }
    }

    private static void AssertAlong(Vector3 expected, Vector3 actual, char face, int k, string what) =>
        Assert.True(
            Vector3.Dot(Vector3.Normalize(actual), expected) > 0.999f,
            $"{face}{k}: label {what} is {actual}, expected {expected}"
        );

    [Fact]
    public void ALabelFirstDrawnDuringTheNextTurnIsTheOneOfItsFaceBeforeThatTurn()
    {
        // Labels are turned just before a picture; one left behind by a turn may first be drawn
        // while the next turn carries its piece. Platforms of the outer stickers, piece by piece.
        static System.Numerics.Quaternion[] Platforms(GameHarness g) =>
            g
                .Game.Generator.AllCubePiece.SelectMany(p => p.ListSticker)
                .Where(o => o.ActiveSelf)
                .Select(o => o.GetComponent<Sticker>()!.ValueCell.Node.Parent!.LocalRotation)
                .ToArray();

        var atRest = new GameHarness(seed: 4);
        atRest.Play("F:U:-1:0");
        atRest.Driver.Scene.PrepareDraw();

        var midTurn = new GameHarness(seed: 4);
        midTurn.Play("F:U:-1:0");
        Assert.True(midTurn.Driver.Swipe(SwipeMove.Parse("F:L:0:1")));
        midTurn.Tick(0.1f);
        Assert.True(midTurn.Controller.IsRotate);
        midTurn.Driver.Scene.PrepareDraw();

        var expected = Platforms(atRest);
        var seen = Platforms(midTurn);
        Assert.Equal(expected.Length, seen.Length);
        for (var k = 0; k < expected.Length; k++)
            Assert.True(
                MathF.Abs(System.Numerics.Quaternion.Dot(expected[k], seen[k])) > 0.9999f,
                $"outer sticker {k}: {seen[k]}, expected {expected[k]}"
            );
    }
}
