/*
 * Opens the end panel in its two states, a lost game and a congratulation, at a range of window
 * sizes, and checks the rectangles of its texts and buttons. The theory sets up the window, brings
 * up each state on the same harness and ticks it before calling Check. Check turns the visible
 * elements into screen rectangles with OnScreen and compares them with Overlap and Inside, while
 * IsUnder tells the panel's own texts from button labels.
 */
using System.Numerics;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>The end panel at every window size: no line of text meets a button or leaves the panel.</summary>
public sealed class EndPanelLayoutTests
{
    /// <summary>
    /// Transforms two opposite corners of the local rectangle to the canvas target. The min and max
    /// put them in order again if the transform flips an axis; two corners are enough only while
    /// the element is not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(Component c)
    {
        var rt = c.Object.GetComponent<RectTransform>()!;
        var m = rt.Canvas!.ElementToTarget(rt);
        var a = Vector3.Transform(new Vector3(rt.LocalRect.Min, 0), m);
        var b = Vector3.Transform(new Vector3(rt.LocalRect.Max, 0), m);
        return (Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: 0 to 10
    /// and 10 to 20 pass as separate.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// The 0.01 px slack absorbs float rounding for an element that lies exactly on the outer edge.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.01f
        && inner.Min.Y >= outer.Min.Y - 0.01f
        && inner.Max.X <= outer.Max.X + 0.01f
        && inner.Max.Y <= outer.Max.Y + 0.01f;

    [Theory]
    [InlineData(160, 240, 1, true)] // the window's minimum
    [InlineData(389, 691, 1, true)]
    [InlineData(600, 740, 1, true)]
    [InlineData(540, 960, 1, false)]
    [InlineData(1080, 1920, 1, true)]
    [InlineData(1920, 1080, 1, true)] // fullscreen on a common monitor
    [InlineData(3840, 2160, 2, true)] // 4K at 2×
    [InlineData(2400, 400, 1, true)]
    [InlineData(1200, 500, 1, false)]
    [InlineData(4800, 800, 2, true)]
    public void GameOverAndCongratulationKeepTextOffTheButtonsAndInsideThePanel(
        int w,
        int h,
        float pixelScale,
        bool highContrast
    )
    {
        var game = new GameHarness();
        // Size and pixel scale are set before the tick that precedes the first check, so the panel
        // is measured for this window.
        game.Scene.ScreenSize = new Vector2(w, h);
        game.Scene.PixelScale = pixelScale;
        if (highContrast)
            game.Game.PaletteChoice.Toggle();
        var screen = game.Game.Screen;

        // A lost game that beat the best, with its replay to watch.
        game.UI.AddPoints(1_234_563);
        game.UI.ShowGameOver();
        // Shown by hand, since Check expects exactly two visible buttons in either state.
        screen.WatchReplay.Object.SetActive(true);
        game.Tick();
        // Makes sure the extra line for a new best is really showing; otherwise the fullest form
        // of the panel would go unchecked.
        Assert.True(screen.NewBest.ActiveInHierarchy);
        Check(game, w, h, "Game Over");

        game.UI.SetActive(false);
        screen.WatchReplay.Object.SetActive(false); // a new game hides it
        game.UI.ShowVictorious(16);
        // Runs 90 frames of 1/60 s, 1.5 s in all, before the congratulation is measured.
        game.Tick(1f / 60, 90);
        Check(game, w, h, "congratulation");
    }

    private static void Check(GameHarness game, int w, int h, string state)
    {
        var screen = game.Game.Screen;
        var panel = OnScreen(screen.PanelMenu.GetComponent<Image>()!);
        Assert.True(Inside(panel, (Vector2.Zero, new Vector2(w, h))), $"{state}: the panel leaves the {w}x{h} window");
        var buttons = new[] { screen.Next, screen.Replay, screen.WatchReplay }
            .Where(b => b.Object.ActiveInHierarchy)
            .ToList();
        // The overlap check below reads buttons 0 and 1, and a missing button would leave its
        // collisions untested.
        Assert.Equal(2, buttons.Count);
        Assert.False(Overlap(OnScreen(buttons[0]), OnScreen(buttons[1])), $"{state}: the buttons overlap");
        var texts = new List<Text>();
        game.Scene.FindComponents(texts);
        var lines = texts
            .Where(t => t.Object.ActiveInHierarchy && t.Node.Parent != null)
            .Where(t => IsUnder(t.Object, screen.PanelMenu))
            .ToList();
        // A minimum count keeps the loops below from passing on an empty or half-filled panel.
        Assert.True(lines.Count >= (state == "Game Over" ? 6 : 3), $"{state}: {lines.Count} texts");
        foreach (var text in lines)
        {
            var box = OnScreen(text);
            Assert.True(Inside(box, panel), $"{state} at {w}x{h}: \"{text.Value}\" leaves the panel");
            // A button's label lies on its own button, so that pair is skipped; the label is still
            // checked against the other button.
            foreach (var b in buttons)
                if (!IsUnder(text.Object, b.Object))
                    Assert.False(
                        Overlap(box, OnScreen(b)),
                        $"{state} at {w}x{h}: \"{text.Value}\" meets the button {b.Object.Name}"
                    );
        }
        // The lines of the panel's own text do not meet each other either.
        var own = lines.Where(t => !buttons.Any(b => IsUnder(t.Object, b.Object))).ToList();
        // Starting j at i + 1 compares each pair once and never a text with itself: four texts
        // give six pairs.
        for (var i = 0; i < own.Count; i++)
        for (var j = i + 1; j < own.Count; j++)
            Assert.False(
                Overlap(OnScreen(own[i]), OnScreen(own[j])),
                $"{state}: \"{own[i].Value}\" meets \"{own[j].Value}\""
            );
    }

    /// <summary>
    /// Walks up the parents from o, comparing references. The root counts as under itself, and
    /// running out of parents means false.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, root))
                return true;
        return false;
    }
}
