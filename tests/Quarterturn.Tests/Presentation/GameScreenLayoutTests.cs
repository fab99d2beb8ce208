using System.Numerics;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>Where the game screen's parts land in a portrait window: nothing the player must read is covered.</summary>
public sealed class GameScreenLayoutTests
{
    /// <summary>An element's rectangle in screen pixels (y up): its lower-left and upper-right corners.</summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(Component c)
    {
        var rt = c.Object.GetComponent<RectTransform>()!;
        var m = rt.Canvas!.ElementToTarget(rt);
        var r = rt.LocalRect;
        var a = Vector3.Transform(new Vector3(r.Min, 0), m);
        var b = Vector3.Transform(new Vector3(r.Max, 0), m);
        return (
            new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)),
            new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))
        );
    }

    [Fact]
    public void TheEndPanelMessageEndsAboveTheNextButton()
    {
        var h = new GameHarness();
        var screen = h.Game.Screen;
        var status = OnScreen(screen.Status);
        var next = OnScreen(screen.Next);
        var panel = OnScreen(screen.PanelMenu.GetComponent<Image>()!);
        Assert.True(
            status.Min.Y >= next.Max.Y,
            $"the message (down to y={status.Min.Y}) runs into Next (up to y={next.Max.Y})"
        );
        Assert.True(status.Max.Y <= panel.Max.Y, "the message starts above the panel");
    }

    [Fact]
    public void ScoreAndBestCaptionsShareOneLine()
    {
        var h = new GameHarness();
        var texts = new List<Text>();
        h.Scene.FindComponents(texts);
        var score = OnScreen(texts.Single(t => t.Value == "SCORE"));
        var best = OnScreen(texts.Single(t => t.Value == "BEST"));
        Assert.Equal((score.Min.Y + score.Max.Y) / 2, (best.Min.Y + best.Max.Y) / 2, 0.5f);
    }

    // The cube's screen box: its eight corners projected (y up).
    private static (Vector2 Min, Vector2 Max) CubeOnScreen(GameHarness h)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var e = 1.5f;
            var p = h.Game.Camera.WorldToScreen(
                new Vector3((i & 1) == 0 ? -e : e, (i & 2) == 0 ? -e : e, (i & 4) == 0 ? -e : e)
            );
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    [Theory]
    [InlineData(540, 960, 1)]
    [InlineData(2400, 400, 1)]
    [InlineData(1200, 500, 1)]
    [InlineData(4800, 800, 2)]
    [InlineData(389, 691, 1)]
    public void TextStaysReadableAndTheCubeKeepsClearOfTheHeaderAndCaption(int w, int h, float pixelScale)
    {
        var game = new GameHarness(tutorialSeen: false);
        game.Scene.ScreenSize = new Vector2(w, h);
        game.Scene.PixelScale = pixelScale;
        game.Tick();
        var texts = new List<Text>();
        game.Scene.FindComponents(texts);
        var scale = game.Game.Screen.Canvas.ScaleFactor;
        foreach (var t in texts.Where(t => t.Object.ActiveInHierarchy))
            Assert.True(
                t.FontSize * scale / pixelScale >= 12,
                $"'{t.Value}' is {t.FontSize * scale / pixelScale:F1} px in a {w}x{h} window"
            );

        var cube = CubeOnScreen(game);
        var header = new[] { game.Game.Screen.Points, game.Game.Screen.Best }.Select(t => OnScreen(t).Min.Y).Min();
        var caption = OnScreen(texts.Single(t => t.Value.StartsWith("Swipe", StringComparison.Ordinal)));
        Assert.True(
            cube.Max.Y <= header,
            $"the cube (top {cube.Max.Y:F0}) runs into the header captions (bottom {header:F0}) in a {w}x{h} window"
        );
        Assert.True(
            cube.Min.Y >= caption.Max.Y - 1,
            $"the cube (bottom {cube.Min.Y:F0}) runs into the tutorial caption (top {caption.Max.Y:F0}) in "
                + $"a {w}x{h} window"
        );
    }
}
