/*
 * Pins the effects of a single tile frame by frame: its stored number, label, scale, colour and
 * count of running tasks. Tile builds a bare scene with one cell, Run starts an operation by name,
 * and the tests tick by Dt and compare with worked-out values. An operation does its first step
 * inside the call, so frame 0 is read before any further Tick and already shows progress. The last
 * test drives a scene of sixteen tiles by keys instead.
 */
using System.Numerics;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Prototypes;

public class GridCellTests
{
    // A sixteenth of a second adds up exactly, so the frames where effects end are certain.
    private const float Dt = 1f / 16;
    private static readonly Color Resting = new(0.2f, 0.4f, 0.6f, 1);
    private static readonly Color Flash = new(1, 0, 0, 1);

    /// <summary>One tile in a bare scene, one frame in (effects read the frame time from the first step).</summary>
    private static (Scene Scene, Cell Cell) Tile(Color? resting = null)
    {
        var scene = new Scene();
        var cell = GridCellScene.CreateTile(scene, scene.CreateObject("Slot").Node, 0, 0, resting);
        scene.Start();
        scene.Tick(Dt);
        return (scene, cell);
    }

    /// <summary>
    /// The flash is the default case, so a new operation in the test data needs a case of its own
    /// here.
    /// </summary>
    private static void Run(Cell cell, string op)
    {
        switch (op)
        {
            case "spawn":
                cell.SpawnNumber(2);
                break;
            case "update":
                cell.UpdateNumber();
                break;
            case "delete":
                cell.DeleteNumber();
                break;
            default:
                cell.SetCollor(Flash);
                break;
        }
    }

    private static Color Between(Color a, Color b, float t) => MathX.Lerp(a, b, t);

    /// <summary>
    /// Sums the differences of the four channels, so the limit holds for the whole colour and not
    /// per channel.
    /// </summary>
    private static void NearColor(Color expected, Color actual, string what) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R)
                + MathF.Abs(expected.G - actual.G)
                + MathF.Abs(expected.B - actual.B)
                + MathF.Abs(expected.A - actual.A)
                < 1e-4f,
            $"{what}: expected {expected}, got {actual}"
        );

    // Per frame (0: right after the call), the tile's scale and colour; the task ends after the last entry but one.
    public static TheoryData<string, float[], Color[], int, string> Timelines
    {
        get
        {
            // The numbers follow from steps of 0.0625 s. Spawn and delete take 0.2 s, so 0.3125 a
            // frame: a removal goes 0.6875, 0.375, 0.0625, is held at 0, and the scale returns to
            // 1 when the task ends. The doubling grows to 1.1 in 0.2 s, 0.34375 a frame, stays
            // white meanwhile and only then fades over another 0.2 s. The flash fades over 0.3 s,
            // which is 1/4.8 a frame.
            var w = Color.White;
            return new TheoryData<string, float[], Color[], int, string>
            {
                {
                    "spawn",
                    new[] { 0.3125f, 0.625f, 0.9375f, 1, 1 },
                    new[] { Resting, Resting, Resting, Resting, Resting },
                    2,
                    "2"
                },
                {
                    "delete",
                    new[] { 0.6875f, 0.375f, 0.0625f, 0, 1 },
                    new[] { Resting, Resting, Resting, Resting, Resting },
                    0,
                    ""
                },
                {
                    "update",
                    new[] { 0.34375f, 0.6875f, 1.03125f, 1.1f, 1, 1, 1, 1, 1 },
                    new[]
                    {
                        w,
                        w,
                        w,
                        w,
                        Between(w, Resting, 0.3125f),
                        Between(w, Resting, 0.625f),
                        Between(w, Resting, 0.9375f),
                        Resting,
                        Resting,
                    },
                    8,
                    "8"
                },
                {
                    "flash",
                    new[] { 1f, 1, 1, 1, 1, 1 },
                    new[]
                    {
                        Between(Flash, Resting, 1 / 4.8f),
                        Between(Flash, Resting, 2 / 4.8f),
                        Between(Flash, Resting, 3 / 4.8f),
                        Between(Flash, Resting, 4 / 4.8f),
                        Resting,
                        Resting,
                    },
                    4,
                    "4"
                },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Timelines))]
    public void EachEffectFollowsItsTimeline(string op, float[] scales, Color[] colours, int value, string label)
    {
        var (scene, cell) = Tile(Resting);
        // Starting at 4 tells the operations apart by their result: 2 spawned, 0 deleted, 8
        // doubled, 4 left alone by a flash.
        cell.Value = 4;
        Run(cell, op);
        Assert.Equal(value, cell.Value);
        Assert.Equal(label, cell.ValueCell.Value);
        Assert.Equal(op == "update" ? 1 : 0, cell.AnimatorCell.TriggerCount("Start"));
        for (var frame = 0; frame < scales.Length; frame++)
        {
            if (frame > 0)
                scene.Tick(Dt);
            Assert.True(
                MathF.Abs(scales[frame] - cell.Node.LocalScale.X) < 1e-5f,
                $"frame {frame}: scale {cell.Node.LocalScale.X}, expected {scales[frame]}"
            );
            Assert.Equal(cell.Node.LocalScale.X, cell.Node.LocalScale.Z);
            NearColor(colours[frame], cell.ImageCell.Color, $"frame {frame} colour");
            Assert.Equal(frame < scales.Length - 1 ? 1 : 0, cell.RunningTaskCount);
        }
    }

    // A second operation two frames after the first: how many tasks run then. Only the same
    // effect stops, and a new number also stops a removal.
    [Theory]
    [InlineData("spawn", "spawn", 1)]
    [InlineData("delete", "spawn", 1)]
    [InlineData("spawn", "delete", 2)]
    [InlineData("delete", "delete", 1)]
    [InlineData("update", "update", 1)]
    [InlineData("flash", "flash", 1)]
    [InlineData("spawn", "update", 2)]
    [InlineData("update", "spawn", 2)]
    [InlineData("update", "delete", 2)]
    [InlineData("update", "flash", 2)]
    [InlineData("flash", "update", 2)]
    [InlineData("flash", "delete", 2)]
    public void StartingAnEffectStopsOnlyTasksOfItsName(string first, string second, int running)
    {
        var (scene, cell) = Tile(Resting);
        Run(cell, first);
        // Two ticks leave the first effect unfinished, since the shortest needs four to end its
        // task. A task missing from the count was therefore stopped and did not just run out.
        scene.Tick(Dt);
        scene.Tick(Dt);
        Run(cell, second);
        Assert.Equal(running, cell.RunningTaskCount);
    }

    [Fact]
    public void ANewNumberDuringARemovalGrowsFromNothingAndIsNotResetByTheRemoval()
    {
        var (scene, cell) = Tile(Resting);
        cell.SpawnNumber(2);
        // Five ticks outlast the first growth, which ends in four, so the removal starts from a
        // tile at rest.
        for (var i = 0; i < 5; i++)
            scene.Tick(Dt);
        cell.DeleteNumber();
        scene.Tick(Dt); // removal at 0.375
        cell.SpawnNumber(4);
        // The same values as for a spawn on a resting tile. A removal still running would write
        // 0.0625 and then 0 in the next two frames.
        var expected = new[] { 0.3125f, 0.625f, 0.9375f, 1, 1 };
        for (var frame = 0; frame < expected.Length; frame++)
        {
            if (frame > 0)
                scene.Tick(Dt);
            Assert.True(
                MathF.Abs(expected[frame] - cell.Node.LocalScale.X) < 1e-5f,
                $"frame {frame}: {cell.Node.LocalScale.X}"
            );
        }
        Assert.Equal("4", cell.ValueCell.Value);
    }

    [Fact]
    public void ASecondFlashFadesFromItsOwnColourOverAFullThreeTenths()
    {
        var (scene, cell) = Tile(Resting);
        // The first flash is white and two ticks old when the second starts. Had the second begun
        // from the tile's current colour, frame 0 would not lie between Flash and Resting.
        cell.SetCollor(Color.White);
        scene.Tick(Dt);
        scene.Tick(Dt);
        cell.SetCollor(Flash);
        for (var frame = 0; frame < 4; frame++)
        {
            if (frame > 0)
                scene.Tick(Dt);
            // One is added because the call itself does the first step: frame 0 is 1/4.8 of the
            // way, frame 3 is 4/4.8, and the tick after that reaches Resting.
            NearColor(Between(Flash, Resting, (frame + 1) / 4.8f), cell.ImageCell.Color, $"frame {frame}");
        }
        scene.Tick(Dt);
        NearColor(Resting, cell.ImageCell.Color, "end");
    }

    [Theory]
    [InlineData(4, 8, "8")]
    [InlineData(0, 0, "")]
    [InlineData(1 << 29, 1 << 30, "1073741824")]
    [InlineData(1 << 30, 0, "")]
    [InlineData(3 << 29, 0, "")]
    public void DoublingIsAThirtyTwoBitShift(int start, int value, string label)
    {
        var (_, cell) = Tile(Resting);
        cell.Value = start;
        // Doubling 1 << 30 sets the sign bit and 3 << 29 also comes out negative; Value stores
        // neither, so both leave 0 and no label. 1 << 29 is the largest power of two that
        // survives.
        cell.UpdateNumber();
        Assert.Equal(value, cell.Value);
        Assert.Equal(label, cell.ValueCell.Value);
        // The doubling effect and the trigger happen even when nothing is left to show.
        Assert.Equal(1, cell.AnimatorCell.TriggerCount("Start"));
        Assert.Equal(1, cell.RunningTaskCount);
        Assert.Equal(Color.White, cell.ImageCell.Color);
    }

    [Theory]
    [InlineData(8, 8, "8")]
    [InlineData(2, 2, "2")]
    [InlineData(0, 0, "")]
    [InlineData(-4, 0, "")]
    [InlineData(int.MinValue, 0, "")]
    public void WritingValueStoresOnlyPositiveNumbers(int write, int stored, string label)
    {
        var (_, cell) = Tile(Resting);
        // Starting from 16 shows that a number which is not positive clears the old one instead of
        // leaving it: -4 gives 0.
        cell.Value = 16;
        cell.Value = write;
        Assert.Equal(stored, cell.Value);
        Assert.Equal(label, cell.ValueCell.Value);
    }

    [Theory]
    [InlineData("flash")]
    [InlineData("update")]
    public void WithoutARestingColourEveryColourEffectEndsClear(string op)
    {
        var (scene, cell) = Tile(resting: null);
        Assert.Equal(0, cell.Value);
        Assert.Equal("", cell.ValueCell.Value);
        Run(cell, op);
        // Twelve ticks outlast the longest effect, the doubling, which is over after eight.
        for (var i = 0; i < 12; i++)
            scene.Tick(Dt);
        Assert.Equal(0, cell.RunningTaskCount);
        Assert.Equal(Color.Clear, cell.ImageCell.Color);
    }

    [Fact]
    public void GridSceneLaysOutSixteenTilesAndTheKeysDriveTheSelectedOne()
    {
        var g = GridCellScene.Build();
        var keys = g.Scene.Keyboard;
        void Press(Key key)
        {
            keys.Tap(key);
            g.Scene.Tick(Dt);
        }
        g.Scene.Tick(Dt);

        Assert.Equal(16, g.Cells.Length);
        var step = GridCellScene.CellSize + GridCellScene.Spacing;
        Vector3 Centre(int i) => g.Cells[i].Object.GetComponent<RectTransform>()!.LocalToCanvas.Translation;
        for (var i = 0; i < 16; i++)
        {
            Assert.Equal((i % 4, i / 4), (g.Cells[i].CoordinateX, g.Cells[i].CoordinateY));
            // Offsets from tile 0 keep the check free of where the grid stands on the canvas. Rows
            // go down while y counts up, so tile 6 is expected at (2 * step, -step).
            var offset = Centre(i) - Centre(0);
            Assert.True(
                Vector2.Distance(new Vector2(i % 4 * step, -(i / 4) * step), new Vector2(offset.X, offset.Y)) < 1e-3f,
                $"tile {i} at {offset}"
            );
        }

        bool[] Shown() => g.Keys.Selections.Select(s => s.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i == 0), Shown());
        Press(Key.Up);
        Press(Key.Left);
        Assert.Equal(0, g.Keys.Selected); // the edges hold the selection
        // From 0 to 1 to 2, then down one row of four: 2 + 4 = 6.
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Down);
        Assert.Equal(6, g.Keys.Selected);
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i == 6), Shown());

        Press(Key.N);
        Assert.Equal(2, g.Cells[6].Value);
        Press(Key.U);
        Assert.Equal(4, g.Cells[6].Value);
        Assert.Equal(1, g.Cells[6].AnimatorCell.TriggerCount("Start"));
        Press(Key.Delete);
        Assert.Equal(0, g.Cells[6].Value);
        // Deleting does not stop the doubling's task, so both effects get time to end before the
        // flash colour is read.
        for (var i = 0; i < 10; i++)
            g.Scene.Tick(Dt);
        Press(Key.C);
        // The key is handled inside the single Tick of Press, so the flash is one step in.
        NearColor(
            Between(g.Keys.FlashColors[0], GridCellScene.TileColor, 1 / 4.8f),
            g.Cells[6].ImageCell.Color,
            "flash"
        );
        // Neither addend can be negative, so a sum of 0 means no task and no number on the other
        // fifteen tiles.
        Assert.All(g.Cells.Where((_, i) => i != 6), c => Assert.Equal(0, c.RunningTaskCount + c.Value));
    }
}
