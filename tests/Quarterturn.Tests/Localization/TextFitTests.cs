/*
 * Walks a headless game through its tutorial, help, About window, new game question, a
 * congratulation and the game's end, and measures the visible texts at each stop. Cases crosses
 * the window sizes with the languages, and each case builds its own driver. The stops share that
 * driver, so their order matters: a window is closed before the next moment is opened. Check first
 * tests each line against its own text's box, then compares the lines of different texts in the
 * canvas's target coordinates.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Localization;

/// <summary>
/// Every window size of the layout test and the window's smallest in every language, the
/// pseudo-language too (the longest), measured with the shipped font's own widths: in each moment
/// of a game no text leaves its box (the layout shrinks what would) and no two texts on one
/// canvas overlap.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>
    /// The language travels as its code, a plain string, and the test looks the Language up again.
    /// </summary>
    public static TheoryData<int, int, float, string> Cases()
    {
        var data = new TheoryData<int, int, float, string>();
        (int W, int H, float Scale)[] sizes =
        [
            (540, 960, 1),
            (2400, 400, 1),
            (1200, 500, 1),
            (4800, 800, 2),
            (389, 691, 1),
            (160, 240, 1), // the window's smallest
        ];
        foreach (var (w, h, s) in sizes)
        foreach (var language in Language.All)
            data.Add(w, h, s, language.Code);
        return data;
    }

    /// <summary>
    /// Holds one box per printed line, already in target coordinates, so the empty space beside a
    /// short line does not count as text.
    /// </summary>
    private sealed record Placed(Text Text, Canvas Canvas, List<(Vector2 Min, Vector2 Max)> Lines);

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoTextLeavesItsBoxOrOverlapsAnother(int w, int h, float pixelScale, string code)
    {
        var language = Language.All.Single(l => l.Code == code);
        var settings = new MemorySettingsStore();
        // The language is stored before the driver receives the settings, so the game can find it
        // from its start.
        settings.SetInt(GameTexts.SettingKey, language.Setting);
        var d = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 5,
                Settings = settings,
                Log = new Log { Keep = false },
                GameFile = new Quarterturn.Game.Services.MemoryGameFile(),
            }
        );
        d.Scene.ScreenSize = new Vector2(w, h);
        d.Scene.PixelScale = pixelScale;
        var where = $"{w}x{h} in {code}";

        d.Tick(10);
        Check(d, $"the tutorial, {where}");
        d.Game.Help.Open();
        Check(d, $"the help, {where}");
        d.Game.Help.ShowKeys(true);
        Check(d, $"the help's list of keys, {where}");
        d.Game.Help.Close();
        d.Game.About.Open();
        Check(d, $"the About window, {where}");
        d.Game.About.Close();
        d.Game.Tutorial.HideTutorial();
        d.Play(new SwipeMove(SwipePanelType.Front, SwipeType.Up, 0, 0));
        d.Game.Screen.Dialog.Ask();
        Check(d, $"the new game question, {where}");
        d.Game.Screen.Dialog.No();
        d.Game.UI.ShowVictorious(1024);
        d.Tick(30);
        Check(d, $"a congratulation, {where}");
        d.Click(d.Game.Screen.Next);
        // Six digits of points go in before the game ends, so its last texts are measured with a
        // long score.
        d.Game.UI.AddPoints(123456);
        d.Game.Controller.GameOver();
        d.Tick(30);
        Check(d, $"the end of a game, {where}");
    }

    private static void Check(GameDriver d, string moment)
    {
        var english = d.Game.Texts.Language == Language.English;
        // One tick lets the change the caller has just made take effect before the texts are
        // collected.
        d.Tick();
        var texts = new List<Text>();
        d.Scene.FindComponents(texts);
        var placed = new List<Placed>();
        foreach (var t in texts.Where(t => t.Object.ActiveInHierarchy && t.Value.Length > 0))
        {
            var rt = t.Object.GetComponent<RectTransform>()!;
            var box = rt.LocalRect;
            var layout = new TextLayout(t);
            // Fit comes before Scale, LineCount and LineBox are read, since they describe its
            // result for this box and font size.
            layout.Fit(FontMetrics.Shipped.At(t.FontSize), t.FontSize, box);
            Assert.True(FontMetrics.Shipped.Covers(t.Value), $"{moment}: the font lacks a glyph of '{t.Value}'");
            // The English source fits its boxes as drawn before translations came: nothing shrinks.
            if (english)
                Assert.True(layout.Scale == 1, $"{moment}: '{t.Value}' is shrunk to {layout.Scale:F2}");
            var m = rt.Canvas!.ElementToTarget(rt);
            var lines = new List<(Vector2, Vector2)>();
            for (var i = 0; i < layout.LineCount; i++)
            {
                // A blank line shows nothing, so it can neither leave the box nor overlap.
                if (layout.Line(i).Trim().Length == 0)
                    continue;
                var line = layout.LineBox(i, box);
                // Half a unit of tolerance on each side: with the box's left edge at 10, a line
                // starting at 9.6 passes and one at 9.4 fails.
                const float Slack = 0.5f;
                Assert.True(
                    line.X >= box.X - Slack
                        && line.X + line.Width <= box.X + box.Width + Slack
                        && line.Y >= box.Y - Slack
                        && line.Y + line.Height <= box.Y + box.Height + Slack,
                    $"{moment}: line '{layout.Line(i)}' of {t.Object.Name} ({line}) leaves its box {box}"
                );
                var a = Vector3.Transform(new Vector3(line.Min, 0), m);
                var b = Vector3.Transform(new Vector3(line.Max, 0), m);
                // The transform may flip an axis, so the corners are sorted again: (10, 50) and
                // (90, 30) become Min (10, 30) and Max (90, 50).
                lines.Add(
                    (
                        new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)),
                        new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))
                    )
                );
            }
            placed.Add(new Placed(t, rt.Canvas!, lines));
        }
        // Starting j after i compares each pair once and no text with itself.
        for (var i = 0; i < placed.Count; i++)
        for (var j = i + 1; j < placed.Count; j++)
        {
            if (placed[i].Canvas != placed[j].Canvas)
                continue;
            // Lines collide only when they share more than one unit on both axes. Spans 0 to 50
            // and 49.5 to 80 pass, as 49.5 is not below 49; a second span from 48 would count, if
            // the heights met too.
            foreach (var p in placed[i].Lines)
            foreach (var q in placed[j].Lines)
                Assert.False(
                    p.Min.X < q.Max.X - 1 && q.Min.X < p.Max.X - 1 && p.Min.Y < q.Max.Y - 1 && q.Min.Y < p.Max.Y - 1,
                    $"{moment}: '{placed[i].Text.Value}' ({placed[i].Text.Object.Name}) overlaps "
                        + $"'{placed[j].Text.Value}' ({placed[j].Text.Object.Name})"
                );
        }
    }
}
