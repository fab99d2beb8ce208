using System.Numerics;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Platform;

/// <summary>Where text lands in its rectangle, measured headless with a font of fixed-width glyphs.</summary>
public class TextLayoutTests
{
    /// <summary>Every glyph is half the font size wide; counts its calls.</summary>
    private sealed class HalfEm : ITextMeasure
    {
        public float FontSize;
        public int Calls;

        public float LineWidth(string line)
        {
            Calls++;
            return line.Length * FontSize / 2;
        }
    }

    private static (TextLayout Layout, HalfEm Measure) Lay(string value, float fontSize, TextAlign align)
    {
        var scene = new Scene();
        var text = scene.CreateObject("text").AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = align;
        var measure = new HalfEm { FontSize = fontSize };
        var layout = new TextLayout(text);
        layout.Measure(measure, fontSize);
        return (layout, measure);
    }

    // Two lines, 2 and 4 glyphs of a 10-unit font, in a 100 × 50 box: boxes as (x, y, width) of each line.
    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 40, 0, 28.5f)]
    [InlineData(TextAlign.Center, 45, 25.75f, 40, 14.25f)]
    [InlineData(TextAlign.BottomRight, 90, 11.5f, 80, 0)]
    [InlineData(TextAlign.Top, 45, 40, 40, 28.5f)]
    public void EachLineIsAlignedOnItsOwnAndLinesAreOneAndAHalfSizesApart(
        TextAlign align,
        float x0,
        float y0,
        float x1,
        float y1
    )
    {
        var (layout, _) = Lay("ab\ncdef", 10, align);
        var rect = new Rect(0, 0, 100, 50);
        Assert.Equal(2, layout.LineCount);
        var first = layout.LineBox(0, rect);
        var second = layout.LineBox(1, rect);
        Assert.Equal((x0, y0, 10f, 10f), (first.X, first.Y, first.Width, first.Height), Near);
        Assert.Equal((x1, y1, 20f, 10f), (second.X, second.Y, second.Width, second.Height), Near);
    }

    private static readonly IEqualityComparer<(float, float, float, float)> Near = EqualityComparer<(
        float,
        float,
        float,
        float
    )>.Create(
        (a, b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f
            && MathF.Abs(a.Item2 - b.Item2) < 1e-3f
            && MathF.Abs(a.Item3 - b.Item3) < 1e-3f
            && MathF.Abs(a.Item4 - b.Item4) < 1e-3f
    );

    [Fact]
    public void LinesAreMeasuredAgainOnlyWhenTheStringOrTheKeyChanges()
    {
        var (layout, measure) = Lay("one\ntwo", 10, TextAlign.Center);
        Assert.Equal(2, measure.Calls);
        layout.Measure(measure, 10);
        Assert.Equal(2, measure.Calls);
        layout.Measure(measure, 12); // another pixel size
        Assert.Equal(4, measure.Calls);
        layout.Text.Value = "three";
        layout.Measure(measure, 12);
        Assert.Equal(5, measure.Calls);
        Assert.Equal(25, layout.Width(0));
    }

    [Fact]
    public void TheVictoryMessageLandsInsideThePanelAboveNext()
    {
        var h = new GameHarness();
        h.Set("F=0,0,0,0,0,0,8,8,0");
        h.Controller.CheckAllNumbers();
        var screen = h.Game.Screen;
        var status = screen.Status;
        Assert.Contains("\n", status.Value);
        // How high the lines reach depends only on the font size, not on the font's glyphs.
        var layout = new TextLayout(status);
        var rt = status.Rect;
        var panel = screen.PanelMenu.GetComponent<RectTransform>()!;
        var next = screen.Next.Object.GetComponent<RectTransform>()!;
        var top = InCanvas(panel, panel.LocalRect.Max).Y;
        var bottom = InCanvas(next, next.LocalRect.Max).Y;
        Assert.Equal(2, layout.LineCount);
        for (var i = 0; i < layout.LineCount; i++)
        {
            var lineTop = InCanvas(rt, new Vector2(0, layout.LineTop(i, rt.LocalRect))).Y;
            var lineBottom = lineTop - status.FontSize;
            Assert.True(
                lineTop <= top && lineBottom >= bottom,
                $"line {i} spans {lineBottom}..{lineTop}, outside the panel's top {top} and Next's top {bottom}"
            );
        }
    }

    /// <summary>Half-em glyphs at the full size; at a smaller size each line gains <see cref="Slack"/> units, as
    /// an atlas rounded to whole pixels can.</summary>
    private sealed class Rounding : ITextMeasure
    {
        public float FontSize;
        public float Slack;

        public float LineWidth(string line) => line.Length * FontSize / 2;

        public float LineWidth(string line, float scale) => line.Length * FontSize * scale / 2 + Slack;
    }

    // A 10-unit font in a 100 × 50 box (so a line of 20 glyphs just fits): the scale it is drawn at.
    [Theory]
    [InlineData("short", 0, 1f)]
    [InlineData("twenty glyphs, exact", 0, 1f)]
    [InlineData("forty glyphs, twice as wide as its box.", 0, 0.5f)] // 39 glyphs → 100/195
    [InlineData("a\nb\nc\nd\ne", 0, 0.89f)] // 5 lines: 10 + 4 × 11.5 = 56 units tall in 50
    [InlineData("forty glyphs, twice as wide as its box.", 3, 0.5f)] // re-measured, it still fits
    public void FitShrinksATextToItsBoxAndNeverGrowsIt(string value, float slack, float about)
    {
        var scene = new Scene();
        var text = scene.CreateObject("text").AddComponent<Text>();
        text.Value = value;
        text.FontSize = 10;
        var layout = new TextLayout(text);
        var box = new Rect(0, 0, 100, 50);
        layout.Fit(new Rounding { FontSize = 10, Slack = slack }, 10, box);
        Assert.InRange(layout.Scale, about * 0.9f, Math.Min(1, about * 1.1f));
        for (var i = 0; i < layout.LineCount; i++)
        {
            var line = layout.LineBox(i, box);
            Assert.True(line.X >= box.X - 0.01f && line.X + line.Width <= box.X + box.Width + 0.01f, $"line {i}");
            Assert.True(line.Y >= box.Y - 0.01f && line.Y + line.Height <= box.Y + box.Height + 0.01f, $"line {i}");
        }
    }

    private static Vector2 InCanvas(RectTransform rt, Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0), rt.LocalToCanvas);
        return new Vector2(p.X, p.Y);
    }
}
