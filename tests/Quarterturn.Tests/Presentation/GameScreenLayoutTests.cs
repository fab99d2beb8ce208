using System.Numerics;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>Where the game screen's parts land in every window: nothing the player must read is covered.</summary>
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

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    // The second view's screen box, as the cube's.
    private static (Vector2 Min, Vector2 Max) SecondOnScreen(GameHarness h)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var e = 1.5f;
            var p = h.Game.SecondCamera.WorldToScreen(
                new Vector3((i & 1) == 0 ? -e : e, (i & 2) == 0 ? -e : e, (i & 4) == 0 ? -e : e)
            );
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// Every window from 320 × 240 to 3840 × 2160, portrait and landscape: the texts stay readable and
    /// fit their boxes (a line's width estimated at 0.7 of the font size a character, about the widest
    /// average of the bold font's capitals and digits), neither cube runs into the header, the toolbar,
    /// the caption or the other cube, and the numerals on the stickers stand at least 14 px tall once
    /// the window is 600 px on its shorter side.
    /// </summary>
    [Theory]
    [InlineData(320, 240, 1)]
    [InlineData(389, 691, 1)]
    [InlineData(480, 320, 1)]
    [InlineData(540, 960, 1)]
    [InlineData(640, 480, 1)]
    [InlineData(800, 600, 1)]
    [InlineData(900, 420, 1)]
    [InlineData(1024, 768, 1)]
    [InlineData(1080, 1920, 1)]
    [InlineData(1200, 500, 1)]
    [InlineData(1280, 720, 1)]
    [InlineData(1300, 300, 1)]
    [InlineData(1366, 768, 1)]
    [InlineData(1920, 1080, 1)]
    [InlineData(2400, 400, 1)]
    [InlineData(2560, 1440, 1)]
    [InlineData(4800, 800, 2)]
    [InlineData(3840, 2160, 2)]
    public void EveryWindowHasALayoutWithReadableTextAndNumbers(int w, int h, float pixelScale)
    {
        var game = new GameHarness(tutorialSeen: false);
        game.Scene.ScreenSize = new Vector2(w, h);
        game.Scene.PixelScale = pixelScale;
        game.Tick();
        // Landscape once clearly wider than 4:3 (and wide enough for the column beside the cube).
        Assert.True(!game.Game.Layout.Landscape || w > ViewLayout.LandscapeAspect * h);
        if (w >= 2 * h && w >= 900)
            Assert.True(game.Game.Layout.Landscape, $"a {w}x{h} window is laid out portrait");
        var texts = new List<Text>();
        game.Scene.FindComponents(texts);
        var scale = game.Game.Screen.Canvas.ScaleFactor;
        var shown = texts.Where(t => t.Object.ActiveInHierarchy).ToList();
        foreach (var t in shown)
        {
            // Text as small as the window must make it when even the readable floor does not fit.
            Assert.True(
                t.FontSize * scale / pixelScale >= 12 || scale < game.Game.Screen.Canvas.ReadableScale * pixelScale,
                $"'{t.Value}' is {t.FontSize * scale / pixelScale:F1} px in a {w}x{h} window"
            );
            var box = t.Object.GetComponent<RectTransform>()!.LocalRect;
            var lines = t.Value.Split('\n');
            var widest = lines.Max(l => l.Length) * 0.7f * t.FontSize;
            Assert.True(
                widest <= box.Width + 1 && t.FontSize * lines.Length <= box.Height * 1.25f + 1,
                $"'{t.Value}' ({widest:F0} wide) does not fit its {box.Width:F0} x {box.Height:F0} box"
            );
        }

        var cube = CubeOnScreen(game);
        // Off screen when the window has no room for it.
        (Vector2 Min, Vector2 Max) second = game.Game.Layout.SecondViewShown
            ? SecondOnScreen(game)
            : (new Vector2(-9), new Vector2(-9));
        Assert.True(game.Game.Layout.SecondViewShown || Math.Min(w, h) < 600, $"no second view in {w}x{h}");
        Assert.False(Overlap(cube, second), $"the two views overlap in a {w}x{h} window");
        var screen = game.Game.Screen;
        var fixedTexts = new Component[] { screen.Points, screen.Best, screen.Target, screen.Undo, screen.HintButton };
        var caption = texts.Single(t => t.Value.StartsWith("Swipe", StringComparison.Ordinal));
        foreach (var c in fixedTexts.Append(caption))
        foreach (var (view, name) in new[] { (cube, "the cube"), (second, "the second view") })
            Assert.False(
                Overlap(view, OnScreen(c)),
                $"{name} ({view.Min:F0}–{view.Max:F0}) runs into {c.Object.Name} ({OnScreen(c).Min:F0}–"
                    + $"{OnScreen(c).Max:F0}) in a {w}x{h} window"
            );

        // In landscape the score, target and buttons stand in the column right of the cube.
        if (game.Game.Layout.Landscape)
            foreach (var c in fixedTexts.Append(screen.NewGame))
                Assert.True(
                    OnScreen(c).Min.X >= cube.Max.X,
                    $"{c.Object.Name} ({OnScreen(c).Min:F0}) is not right of the cube ({cube.Max:F0}) in {w}x{h}"
                );

        var stickers = StickerDump.Read(game.Game);
        var numeral = stickers.Min(s => 2 * s.HalfSize) * PieceTemplate.NumeralHeight / pixelScale;
        if (Math.Min(w, h) / pixelScale >= 600)
            Assert.True(numeral >= 14, $"the numerals are {numeral:F1} px tall in a {w}x{h} window");
    }
}
