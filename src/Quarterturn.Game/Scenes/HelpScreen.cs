using System.Numerics;
using Game;
using Quarterturn.Game.Art;
using Quarterturn.Game.Input;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Builds the help overlay on a screen canvas of its own above the game screen: a dimmed
/// backdrop, and a panel of two pages under its title, Statistics and Close: the rules, the mouse,
/// the colour and language choices, a free slot for the volume controls and "Show the tutorial
/// again"; or the list of keys. The Keys button beside the title switches them. And the "?" button
/// in the header.
/// </summary>
public static class HelpScreen
{
    public const float ColumnWidth = 980;
    public static readonly Vector2 TallSize = new(ColumnWidth, 1880);
    public static readonly Vector2 WideSize = new(2 * ColumnWidth, 1050);

    /// <summary>Room kept in the panel for the volume controls (music, effects).</summary>
    public const string VolumeSlotName = "VolumeSlot";

    public static HelpOverlay Build(Scene scene, Node header, PaletteChoice palette, CubeController controller)
    {
        var canvas = ScreenCanvas(scene, "HelpCanvas", 20);
        var root = scene.CreateObject("Help", canvas.Node);
        root.AddComponent<RectTransform>().Stretch();

        var backdropRt = Element(scene, "Backdrop", root.Node, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        AddImage(backdropRt, Palette.Overlay, raycast: true);
        var backdrop = backdropRt.Object.AddComponent<Button>();

        var centre = new Vector2(0.5f, 0.5f);
        var panelRt = Element(scene, "HelpPanel", root.Node, centre, TallSize, Vector2.Zero);
        AddImage(panelRt, Palette.Panel, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.05f;
        var layout = panelRt.Object.AddComponent<HelpLayout>();
        layout.TallSize = TallSize;
        layout.WideSize = WideSize;
        var top = new Vector2(0.5f, 1);
        RectTransform Place(RectTransform rt, Vector2 tall, Vector2 wide)
        {
            rt.AnchoredPosition = tall;
            layout.Items.Add(new HelpLayout.Item(rt, tall, wide));
            return rt;
        }
        RectTransform Part(string name, Vector2 size, Vector2 tall, Vector2 wide) =>
            Place(Element(scene, name, panelRt.Node, top, size, tall, top), tall, wide);

        // Tall: one column. Wide: rules and controls in the left column, the rest in the right.
        const float Left = -ColumnWidth / 2,
            Right = ColumnWidth / 2;
        // The rules and controls start 40 units in from the panel's left edge and may run to its
        // right one (their longest English line is about 938 units).
        const float TextWidth = ColumnWidth - 40,
            TextShift = 20;
        var title = AddLabel(
            Part("HelpTitle", new(480, 90), new(0, -40), new(Left, -40)),
            nameof(Strings.HelpTitle),
            66,
            Palette.UiText
        );
        // The switch between the rules and the list of keys, and About, in the title's row.
        var (keys, keysLabel) = MakeButton(
            Part("KeysButton", new(230, 90), new(-355, -40), new(Left - 355, -40)),
            Palette.ButtonSecondary,
            nameof(Strings.HelpKeys),
            40
        );
        var (about, _) = MakeButton(
            Part("AboutButton", new(230, 90), new(355, -40), new(Left + 355, -40)),
            Palette.ButtonSecondary,
            nameof(Strings.AboutButton),
            40
        );

        // The first page: the rules, the mouse, the choices and the tutorial.
        var rulesPage = Page(scene, "RulesPage", panelRt);
        RectTransform Rules(string name, Vector2 size, Vector2 tall, Vector2 wide) =>
            Place(Element(scene, name, rulesPage.Node, top, size, tall, top), tall, wide);
        AddLabel(
            Rules("HelpRules", new(TextWidth, 400), new(TextShift, -150), new(Left + TextShift, -150)),
            nameof(Strings.HelpRules),
            40,
            Palette.UiText,
            TextAlign.Left
        );
        AddLabel(
            Rules("HelpMouse", new(TextWidth, 130), new(TextShift, -590), new(Left + TextShift, -600)),
            nameof(Strings.HelpMouse),
            36,
            Palette.UiMuted,
            TextAlign.Left
        );

        var (paletteButton, paletteLabel) = MakeButton(
            Rules("PaletteButton", new(800, 130), new(0, -900), new(Right, -40)),
            Palette.ButtonSecondary,
            nameof(Strings.ColoursStandard)
        );
        var (languageButton, languageLabel) = MakeButton(
            Rules("LanguageButton", new(800, 130), new(0, -1040), new(Right, -180)),
            Palette.ButtonSecondary,
            nameof(Strings.LanguageButton)
        );
        var (view, viewLabel) = MakeButton(
            Rules("ViewButton", new(800, 130), new(0, -1180), new(Right, -320)),
            Palette.ButtonSecondary,
            nameof(Strings.BackViewShown)
        );
        // Kept free for the volume controls: two rows between the choices and the buttons.
        Rules(VolumeSlotName, new(860, 260), new(0, -1320), new(Right, -460));
        var (tutorial, _) = MakeButton(
            Rules("TutorialButton", new(800, 130), new(0, -1590), new(Right, -730)),
            Palette.ButtonSecondary,
            nameof(Strings.ShowTutorial)
        );
        var (statistics, _) = MakeButton(
            Part("StatisticsButton", new(390, 130), new(-205, -1730), new(Right - 205, -870)),
            Palette.ButtonSecondary,
            nameof(Strings.StatisticsButton)
        );
        var (close, _) = MakeButton(
            Part("CloseButton", new(390, 130), new(205, -1730), new(Right + 205, -870)),
            Palette.ButtonPrimary,
            nameof(Strings.Close)
        );

        // The second page: every key the game answers, from the key table.
        var keysPage = Page(scene, "KeysPage", panelRt);
        var keyLabels = BuildKeyList(scene, keysPage, Place);

        // The "?" in the header, left of the music switch, drawn as the speaker is: white line art.
        var askRt = Element(scene, "HelpButton", header, Vector2.One, new(110, 110), new(-250, -110), centre);
        AddImage(askRt, Palette.UiText, raycast: true).Art = RingArt.Circle;
        AddLabel(
            Element(scene, "Label", askRt.Node, centre, new(110, 110), Vector2.Zero),
            nameof(Strings.HelpButton),
            70,
            Palette.UiText
        );
        var ask = askRt.Object.AddComponent<Button>();
        AddLook(askRt, ask);

        var help = scene.CreateObject("HelpOverlay").AddComponent<HelpOverlay>();
        help.Root = root;
        help.Backdrop = backdrop;
        help.OpenButton = ask;
        help.CloseButton = close;
        help.StatisticsButton = statistics;
        help.TutorialButton = tutorial;
        help.PaletteButton = paletteButton;
        help.PaletteLabel = paletteLabel;
        help.LanguageButton = languageButton;
        help.LanguageLabel = languageLabel;
        help.ViewButton = view;
        help.ViewLabel = viewLabel;
        help.Title = title;
        help.KeysButton = keys;
        help.KeysLabel = keysLabel;
        help.AboutButton = about;
        help.RulesPage = rulesPage;
        help.KeysPage = keysPage;
        help.KeyLabels = keyLabels;
        help.Palette = palette;
        help.Controller = controller;
        return help;
    }

    // Row height, font size and the gap above a heading of the list of keys; the keys' box and
    // the description's in a column of the panel (x of the left edge from the column's centre).
    private const float RowStep = 46,
        RowFont = 38,
        HeadingGap = 10,
        KeysLeft = -470,
        KeysWidth = 330,
        TextLeft = -120,
        TextRight = 470;

    // The list starts below the title; the wide panel's left column holds 850 units of it, down to
    // the panel's foot (the right one has the buttons below its part).
    private const float ListTop = -150,
        WideLeftRoom = 850;

    private static SceneObject Page(Scene scene, string name, RectTransform panel)
    {
        var page = scene.CreateObject(name, panel.Node);
        page.AddComponent<RectTransform>().Stretch();
        return page;
    }

    /// <summary>
    /// The list of keys, group by group: a heading, then a line per text with its keys (<see
    /// cref="KeyTable.PlayerLines"/>). The tall panel has it in one column; the wide one fills its
    /// left column with whole groups and puts the rest in the right one. Returns the keys' texts
    /// with their lines, to be written again in each language.
    /// </summary>
    private static List<(Text, KeyLine)> BuildKeyList(
        Scene scene,
        SceneObject page,
        Func<RectTransform, Vector2, Vector2, RectTransform> place
    )
    {
        var lines = KeyTable.PlayerLines().ToList();
        var groups = lines.Select(l => l.Group).Distinct().ToList();
        float Height(KeyGroup g) => RowStep * (1 + lines.Count(l => l.Group == g)) + HeadingGap;
        var left = new HashSet<KeyGroup>();
        var used = 0f;
        foreach (var g in groups)
        {
            if (used + Height(g) > WideLeftRoom + HeadingGap)
                break;
            left.Add(g);
            used += Height(g);
        }
        var top = new Vector2(0.5f, 1);
        var labels = new List<(Text, KeyLine)>();
        float tallY = ListTop,
            wideY = ListTop;
        var column = -ColumnWidth / 2;
        Text Add(string name, float x, float width, Color color, float tallAt, float wideAt)
        {
            var centre = x + width / 2;
            var rt = Element(scene, name, page.Node, top, new(width, RowStep), new(centre, tallAt), top);
            place(rt, new(centre, tallAt), new(column + centre, wideAt));
            return AddText(rt, "", RowFont, color, TextAlign.Left);
        }
        var texts = GameTexts.Of(scene)!;
        foreach (var g in groups)
        {
            if (g != groups[0])
            {
                tallY -= HeadingGap;
                wideY -= HeadingGap;
            }
            if (!left.Contains(g) && column < 0)
            {
                column = ColumnWidth / 2;
                wideY = ListTop;
            }
            texts.Say(Add("KeysHeading", KeysLeft, TextRight - KeysLeft, Palette.UiMuted, tallY, wideY), g.HeadingId);
            tallY -= RowStep;
            wideY -= RowStep;
            foreach (var line in lines.Where(l => l.Group == g))
            {
                var keys = Add("KeyLabel", KeysLeft, KeysWidth, Palette.UiText, tallY, wideY);
                labels.Add((keys, line));
                texts.Say(Add("KeyText", TextLeft, TextRight - TextLeft, Palette.UiText, tallY, wideY), line.TextId);
                tallY -= RowStep;
                wideY -= RowStep;
            }
        }
        return labels;
    }

    private static (Button, Text) MakeButton(RectTransform rt, Color color, string id, float fontSize = 50)
    {
        AddImage(rt, color, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.5f;
        var button = rt.Object.AddComponent<Button>();
        var text = AddLabel(
            Element(rt.Scene, "Label", rt.Node, new(0.5f, 0.5f), rt.SizeDelta - new Vector2(40, 10), Vector2.Zero),
            id,
            fontSize,
            Palette.UiText
        );
        AddLook(rt, button);
        return (button, text);
    }
}
