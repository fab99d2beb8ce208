/*
 * Lays out the Statistics window once, creating its nodes under a canvas and handing the ones that
 * change to a StatisticsWindow component, which Build returns. Texts that depend on the history
 * are created empty, and bars, dots and the best line start at zero size or position, so nothing
 * here reads a game from the book. Positions are fixed numbers measured down from the panel's top
 * edge, so a change to one block's height has to be carried through to the blocks below it.
 * ScreenLayers later takes the window's root and buttons for its focus order and keys.
 */
using System.Numerics;
using Quarterturn.Game.History;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Builds the Statistics window on a screen canvas of its own above the game screen: a dimmed
/// backdrop, and a panel with the figures, a bar chart of the highest numbers reached, a line
/// chart of the last scores with the best marked, the recent games, and Reset statistics and
/// Close (Reset asks first).
/// </summary>
public static class StatisticsScreen
{
    public static readonly Vector2 Size = new(980, 1760);
    /// <summary>
    /// Six rows at a pitch of 62 from -1160 put the last one at -1470 to -1526, just above the
    /// buttons at -1560. A seventh would reach -1588 and run into them.
    /// </summary>
    public const int Rows = 6;
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The bar area spans -470 to -750, and the next title starts at -780, so only 30 units are
    /// spare before the two meet.
    /// </summary>
    public const float BarArea = 280;
    public const float LineArea = 220;
    public const float ChartWidth = 880;

    public static StatisticsWindow Build(Scene scene, HistoryBook book)
    {
        var canvas = ScreenCanvas(scene, "StatisticsCanvas", 22);
        var root = scene.CreateObject("Statistics", canvas.Node);
        root.AddComponent<RectTransform>().Stretch();
        // Created before the panel, so it lies underneath. Both take raycasts, which keeps a click
        // on the panel from counting as a click on the backdrop button.
        var backdropRt = Element(scene, "Backdrop", root.Node, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        AddImage(backdropRt, Palette.Overlay, raycast: true);
        var backdrop = backdropRt.Object.AddComponent<Button>();
        var panel = Element(scene, "StatisticsPanel", root.Node, Centre, Size, Vector2.Zero);
        AddImage(panel, Palette.Panel, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.04f;
        // Anchor and pivot are both the panel's top centre: y is where the part's top edge lies,
        // negative going down, and x = 0 centres it.
        RectTransform Part(string name, Vector2 size, float y) =>
            Element(scene, name, panel.Node, Top, size, new(0, y), Top);

        // The component sits on an object of its own outside Root, so switching Root off does not
        // switch the component off with it.
        var w = scene.CreateObject("StatisticsWindow").AddComponent<StatisticsWindow>();
        w.Root = root;
        w.Book = book;
        w.Backdrop = backdrop;
        AddLabel(Part("StatisticsTitle", new(900, 90), -36), nameof(Strings.StatisticsTitle), 66, Palette.UiText);
        // The figures, one line each in two columns.
        w.Figures = new Text[10];
        for (var i = 0; i < w.Figures.Length; i++)
        {
            // Indexes 0 to 4 fill the left column and 5 to 9 the right, top to bottom: i = 7 gives
            // row 2, y = -240, x = 225.
            var figure = Part("Figure", new(440, 48), -140 - (i % 5) * 50);
            figure.AnchoredPosition = new(i < 5 ? -225 : 225, figure.AnchoredPosition.Y);
            w.Figures[i] = AddText(figure, "", 34, Palette.UiText, TextAlign.Left);
        }

        // The bar chart: one bar per highest number, its count above it, the number under it.
        AddLabel(Part("BarsTitle", new(880, 50), -400), nameof(Strings.StatsBarsTitle), 34, Palette.UiMuted);
        var bars = Part("Bars", new(ChartWidth, BarArea), -470);
        var n = HistoryFigures.HighestBins.Length;
        // Slots share the width equally, so another bin narrows the bars instead of overflowing:
        // ten bins would give slots of 88 and bars of 61.6.
        var slot = ChartWidth / n;
        w.Bars = new RectTransform[n];
        w.BarCounts = new Text[n];
        for (var b = 0; b < n; b++)
        {
            var x = (b + 0.5f) * slot;
            // The pivot is at the bar's foot, so setting a height makes it grow upwards. The foot
            // stands at 40 to clear the 36-unit number label below it.
            var bar = Element(scene, "Bar", bars.Node, Vector2.Zero, new(slot * 0.7f, 0), new(x, 40), new(0.5f, 0));
            // Amber, which no square of either palette uses: the bars never read as numbers.
            AddImage(bar, Palette.ButtonPrimary);
            w.Bars[b] = bar;
            w.BarCounts[b] = AddText(
                Element(scene, "Count", bars.Node, Vector2.Zero, new(slot, 36), new(x, 44), new(0.5f, 0)),
                "",
                26,
                Palette.UiText
            );
            // Plain digits, the same in every language.
            var label = HistoryFigures.HighestBins[b].ToString(System.Globalization.CultureInfo.InvariantCulture);
            AddText(
                Element(scene, "Number", bars.Node, Vector2.Zero, new(slot, 36), new(x, 0), new(0.5f, 0)),
                label,
                26,
                Palette.UiMuted
            );
        }

        // The line chart of the last scores: a dot a game joined by a line, a line at the best.
        AddLabel(Part("LineTitle", new(880, 50), -780), nameof(Strings.StatsLineTitle), 34, Palette.UiMuted);
        var line = Part("Line", new(ChartWidth, LineArea), -840);
        AddImage(
            Element(scene, "Axis", line.Node, Vector2.Zero, new(ChartWidth, 3), Vector2.Zero, Vector2.Zero),
            Palette.UiMuted
        );
        w.LineChart = line;
        // The line through the dots, under them.
        w.Line = new Art.PolylineArt(HistoryFigures.RecentScores) { Thickness = 3 };
        // Has to be added before the dots, since later siblings are drawn over earlier ones.
        AddImage(
            Element(scene, "Polyline", line.Node, Vector2.Zero, new(ChartWidth, LineArea), Vector2.Zero, Vector2.Zero),
            Palette.UiMuted
        ).Art = w.Line;
        w.Dots = new RectTransform[HistoryFigures.RecentScores];
        for (var i = 0; i < w.Dots.Length; i++)
        {
            // Anchored at the chart's lower-left corner with a centred pivot, so a dot's position
            // is the data point itself, in chart units.
            var dot = Element(scene, "Dot", line.Node, Vector2.Zero, new(9, 9), Vector2.Zero, Centre);
            AddImage(dot, Palette.UiText);
            w.Dots[i] = dot;
        }
        // The pivot is halfway up the left edge, so y alone sets the height the line marks. The
        // label below hangs from its lower-right corner instead.
        w.BestLine = Element(scene, "Best", line.Node, Vector2.Zero, new(ChartWidth, 3), Vector2.Zero, new(0, 0.5f));
        AddImage(w.BestLine, Palette.ButtonPrimary);
        w.BestLabel = AddText(
            Element(scene, "BestLabel", line.Node, Vector2.Zero, new(300, 34), Vector2.Zero, new(1, 0)),
            "",
            26,
            Palette.ButtonPrimary,
            TextAlign.Right
        );

        // The recent games, newest first; Up and Down move through them, Enter watches one.
        AddLabel(Part("ListTitle", new(880, 50), -1100), nameof(Strings.StatsRecentTitle), 34, Palette.UiMuted);
        w.RowButtons = new Button[Rows];
        w.RowTexts = new Text[Rows];
        for (var r = 0; r < Rows; r++)
        {
            var row = Part("Row", new(880, 56), -1160 - r * 62);
            AddImage(row, Palette.Panel, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.3f;
            w.RowButtons[r] = row.Object.AddComponent<Button>();
            w.RowTexts[r] = AddText(
                Element(scene, "Label", row.Node, Centre, new(850, 50), Vector2.Zero),
                "",
                30,
                Palette.UiText,
                TextAlign.Left
            );
        }
        // Takes the place and size of the first row, so it reads properly only while that row is
        // hidden.
        w.Empty = AddLabel(Part("Empty", new(880, 56), -1160), nameof(Strings.StatsEmpty), 32, Palette.UiMuted);

        (w.Reset, _) = MakeButton(
            Part("ResetButton", new(280, 110), -1560),
            Palette.ButtonSecondary,
            nameof(Strings.StatsReset),
            -300
        );
        (w.Daily, _) = MakeButton(
            Part("DailyButton", new(280, 110), -1560),
            Palette.ButtonSecondary,
            nameof(Strings.DailyButton),
            0
        );
        (w.Close, _) = MakeButton(
            Part("CloseButton", new(280, 110), -1560),
            Palette.ButtonPrimary,
            nameof(Strings.Close),
            300
        );
        // The question with Yes and No overlaps the band of Reset, Daily and Close, so the two
        // sets are meant to be shown in turn.
        w.Question = AddLabel(
            Part("ResetQuestion", new(880, 50), -1500),
            nameof(Strings.StatsResetQuestion),
            34,
            Palette.UiText
        );
        (w.Yes, _) = MakeButton(
            Part("YesButton", new(300, 110), -1580),
            Palette.ButtonPrimary,
            nameof(Strings.Yes),
            -170
        );
        (w.No, _) = MakeButton(
            Part("NoButton", new(300, 110), -1580),
            Palette.ButtonSecondary,
            nameof(Strings.No),
            170
        );
        return w;
    }

    /// <summary>
    /// Part leaves a button centred, so x is set here and y kept. At 280 wide, offsets of -300, 0
    /// and 300 leave gaps of 20. The label is inset by 30 by 10 in total, and its text is returned
    /// for callers that need to change it.
    /// </summary>
    private static (Button, Text) MakeButton(RectTransform rt, Color color, string label, float x)
    {
        rt.AnchoredPosition = new(x, rt.AnchoredPosition.Y);
        AddImage(rt, color, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.5f;
        var button = rt.Object.AddComponent<Button>();
        var text = AddLabel(
            Element(rt.Scene, "Label", rt.Node, Centre, rt.SizeDelta - new Vector2(30, 10), Vector2.Zero),
            label,
            42,
            Palette.UiText
        );
        return (button, text);
    }
}
