using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

public class PaletteTests
{
    private static Config With(params int[] numbers)
    {
        var scene = new Scene();
        var c = scene.CreateObject("Config").AddComponent<Config>();
        c.ColorComponents = numbers.Select(n => new ColorComponent { ColorNumber = n }).ToArray();
        return c;
    }

    [Theory]
    [InlineData(new[] { 0, 2, 4 }, 8, 0)]
    [InlineData(new[] { 2, 0 }, 8, 0)]
    [InlineData(new[] { 2, 0 }, 0, 1)]
    [InlineData(new[] { 4, 4 }, 4, 0)]
    [InlineData(new[] { 2, -4 }, -4, 1)]
    [InlineData(new[] { 2, 4 }, -4, 0)]
    public void LookupTakesTheFirstExactMatchElseTheFirstEntry(int[] numbers, int asked, int index)
    {
        var c = With(numbers);
        Assert.Same(c.ColorComponents[index], c.GetColorComponent(asked));
    }

    [Fact]
    public void AnEmptyPaletteGivesFreshWhiteEntries()
    {
        var c = With();
        var a = c.GetColorComponent(2);
        var b = c.GetColorComponent(2);
        Assert.NotSame(a, b);
        Assert.Equal(Color.White, a.ColorSticker);
        Assert.Equal(Color.White, b.ColorBackground);
    }

    [Fact]
    public void TheGamePaletteColoursEveryNumberAStickerCanShow()
    {
        var palette = Quarterturn.Game.Scenes.Palette.Build();
        for (var n = 2; n <= 65536; n *= 2) Assert.Contains(palette, e => e.ColorNumber == n);
        Assert.Equal(0, palette[0].ColorNumber);
        Assert.Equal(palette.Length, palette.Select(e => e.ColorSticker).Distinct().Count());
    }

    private static Color Bg(int n) => Config.Configs!.GetColorComponent(n).ColorBackground;

    private static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheBackgroundFadesOverOneSecondAndRecordsItsColourAfterwards()
    {
        var h = new GameHarness();
        var image = h.Game.Background._imageBackground;
        Near(Bg(0), image.Color);
        h.Tick(0.25f);
        h.Game.Background.SetBackgroundColor(16);
        for (var i = 1; i <= 4; i++)
        {
            Near(MathX.Lerp(Bg(0), Bg(16), i * 0.25f), image.Color);
            h.Tick(0.25f);
        }
        Near(Bg(16), h.Game.Background.CurrentColorValue);
    }

    [Fact]
    public void ANewFadeHalfwayStartsAgainFromTheLastCompletedColour()
    {
        var h = new GameHarness();
        var bg = h.Game.Background;
        h.Tick(1.5f); // the start fade has finished
        h.Tick(0.25f);
        bg.SetBackgroundColor(16);
        h.Tick(0.25f);
        bg.SetBackgroundColor(32);
        Near(MathX.Lerp(Bg(0), Bg(32), 0.25f), bg._imageBackground.Color);
        Near(Bg(0), bg.CurrentColorValue);
    }
}
