/*
 * Checks how a sticker's value and its look drift apart and meet again while an effect runs. Value
 * changes within the call, whereas text, colour, scale, rotation and shine follow over later
 * frames that the harness ticks by hand. Doubling and clearing shrink the sticker, swap its text,
 * then grow it back; spawning only grows it. A new operation replaces the running effect, and
 * RunningTaskCount returns to 0 once the sticker is at rest.
 */
using System.Numerics;
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

public class StickerEffectTests
{
    /// <summary>
    /// Empties and settles the board before writing the value, so no earlier effect is still
    /// running on the Front's centre sticker. Assigning Value updates the text directly, without an
    /// effect.
    /// </summary>
    private static (GameHarness H, Sticker S) StickerWith(int value)
    {
        var h = new GameHarness();
        h.Set("");
        h.Settle();
        var s = h.Controller.FindPiece(0, 0, -1)!.FrontPlane;
        s.Value = value;
        return (h, s);
    }

    private static Color Palette(int n) => Config.Configs!.GetColorComponent(n).ColorSticker;

    [Fact]
    public void ValueWritesClampAndNeverShowZero()
    {
        var (_, s) = StickerWith(8);
        Assert.Equal("8", s.ValueCell.Text);
        s.Value = -4;
        Assert.Equal(0, s.Value);
        Assert.Equal("", s.ValueCell.Text);
        Assert.Equal(Palette(0), s.MeshSticker.Material.Color);
        s.UpdateValue();
        Assert.Equal(0, s.Value); // doubling nothing leaves nothing
    }

    [Fact]
    public void DoublingShowsTheNewNumberAtTheTurningPoint()
    {
        var (h, s) = StickerWith(4);
        s.UpdateValue();
        Assert.Equal(8, s.Value);
        // Value is already 8, but the sticker keeps the colour of 4 until the swap.
        Assert.Equal(Palette(4), s.MeshSticker.Material.Color);
        // 18 steps of 1/60 s per half; the first ran inside UpdateValue.
        h.Tick(frames: 17);
        // 1 + 17 = 18 steps end the shrinking half: the sticker is almost gone under a full shine,
        // and the text changes only on the next step.
        Assert.Equal("4", s.ValueCell.Text);
        Assert.True(s.TransformSticker.LocalScale.X < 0.01f);
        Assert.True(s.MeshShine.Material.Color.A > 0.99f);
        h.Tick();
        Assert.Equal("8", s.ValueCell.Text);
        Assert.Equal(Palette(8), s.MeshSticker.Material.Color);
        // Growing back it swells past its size once (the pulse) and settles.
        var largest = 0f;
        for (var i = 0; i < 18; i++)
        {
            h.Tick();
            largest = MathF.Max(largest, s.TransformSticker.LocalScale.X);
        }
        Assert.InRange(largest, 1.1f, 1.3f);
        Assert.Equal(Vector3.One, s.TransformSticker.LocalScale);
        Assert.Equal(Quaternion.Identity, s.TransformSticker.LocalRotation);
        Assert.Equal(Color.Clear, s.MeshShine.Material.Color);
        Assert.Equal(0, s.RunningTaskCount);
    }

    [Fact]
    public void ClearingEmptiesAtOnceAndGrowsBackTurnedUntilTheEnd()
    {
        var (h, s) = StickerWith(16);
        s.ClearValue();
        Assert.Equal(0, s.Value);
        Assert.Equal("16", s.ValueCell.Text);
        h.Tick(frames: 18);
        Assert.Equal("", s.ValueCell.Text);
        h.Tick(frames: 9);
        var turned = MathX.Euler(0, 90, 0);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(
            MathF.Abs(Quaternion.Dot(turned, s.TransformSticker.LocalRotation)) > 0.9999f,
            "stays turned while growing back"
        );
        // Nine of the 18 growing frames have passed, so the scale is near the middle.
        Assert.InRange(s.TransformSticker.LocalScale.X, 0.3f, 0.8f);
        h.Tick(frames: 10);
        Assert.Equal(Quaternion.Identity, s.TransformSticker.LocalRotation);
        Assert.Equal(Vector3.One, s.TransformSticker.LocalScale);
    }

    [Fact]
    public void SpawningShowsTheNumberAtOnceAndGrows()
    {
        var (h, s) = StickerWith(0);
        s.SpawnValue(2);
        Assert.Equal("2", s.ValueCell.Text);
        // No frame has been ticked yet the scale is above zero: the first growing step runs inside
        // SpawnValue.
        Assert.InRange(s.TransformSticker.LocalScale.X, 0.01f, 0.1f);
        Assert.Equal(Color.Clear, s.MeshShine.Material.Color);
        h.Tick(frames: 18);
        Assert.Equal(Vector3.One, s.TransformSticker.LocalScale);
        Assert.Equal(0, s.RunningTaskCount);
    }

    [Fact]
    public void ANewOperationCutsTheRunningEffectShort()
    {
        var (h, s) = StickerWith(4);
        s.UpdateValue();
        h.Tick(frames: 5);
        s.UpdateValue(); // a second merge in the first half
        Assert.Equal(16, s.Value);
        Assert.Equal("4", s.ValueCell.Text); // still the number from before the first operation
        // The first effect was stopped rather than left running beside the second.
        Assert.Equal(1, s.RunningTaskCount);
        // The replacement starts its shrinking half afresh, so the text goes from 4 straight to 16
        // and 8 is never shown.
        h.Tick(frames: 18);
        Assert.Equal("16", s.ValueCell.Text);

        s.ClearValue();
        h.Tick(frames: 3);
        s.SpawnValue(2); // counts as empty at once, so a spawn may land mid-clear
        Assert.Equal("2", s.ValueCell.Text);
        Assert.True(s.TransformSticker.LocalScale.X < 0.1f);
        Assert.Equal(Color.Clear, s.MeshShine.Material.Color);
    }

    [Fact]
    public void AFrameLongerThanAHalfAppliesTheEndValuesInOneStep()
    {
        var (h, s) = StickerWith(2);
        // A half lasts 18/60 = 0.3 s, less than this frame. Ticking first makes 0.5 s the current
        // frame time, so the step run inside UpdateValue finishes the shrinking half at once.
        h.Tick(0.5f);
        s.UpdateValue();
        Assert.True(s.TransformSticker.LocalScale.X < 1e-6f);
        h.Tick(0.5f);
        Assert.Equal("4", s.ValueCell.Text);
        Assert.Equal(Vector3.One, s.TransformSticker.LocalScale);
        // The end values are already in place; the task needs one more frame to finish.
        h.Tick(0.5f);
        Assert.Equal(0, s.RunningTaskCount);
    }
}
