using System.Numerics;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>The whole cube stays in view, centred across the window, at any window shape.</summary>
public sealed class CubeFramingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1600, 400)]
    [InlineData(400, 1600)]
    public void EveryVisibleStickerLiesInsideTheWindow(int width, int height)
    {
        var game = new GameHarness(seed: 1);
        game.Scene.ScreenSize = new Vector2(width, height);
        game.Tick();
        var stickers = StickerDump.Read(game.Game);
        Assert.Equal(27, stickers.Count);
        foreach (var s in stickers)
        {
            Assert.True(
                s.HalfSize > Math.Min(width, height) / 60f,
                $"{s.Face}{s.Index} is only {s.HalfSize:F1} px across half"
            );
            Assert.True(
                s.X - s.HalfSize >= 0
                    && s.X + s.HalfSize <= width
                    && s.Y - s.HalfSize >= 0
                    && s.Y + s.HalfSize <= height,
                $"{s.Face}{s.Index} at ({s.X:F0}, {s.Y:F0}) leaves the {width}x{height} window"
            );
        }
        // Front on the left, Right on the right, centred between them.
        var middle =
            (
                stickers.Where(s => s.Face == 'F').Average(s => s.X)
                + stickers.Where(s => s.Face == 'R').Average(s => s.X)
            ) / 2;
        // In the middle of the part of the window the layout gives the cube.
        var area = game.Game.Layout.MainArea;
        var expected = ((area.X + area.Y) / 2 + 1) / 2 * width;
        Assert.InRange(middle, expected - width * 0.05, expected + width * 0.05);
        Assert.True(
            stickers.Where(s => s.Face == 'F').Max(s => s.X) < stickers.Where(s => s.Face == 'R').Min(s => s.X),
            "Front and Right overlap"
        );
    }
}
