using System.Numerics;
using Game;
using Quarterturn.Game.Art;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Builds the help overlay on a screen canvas of its own above the game screen: a dimmed
/// backdrop, and a panel with the rules, the controls, the colour and language choices, a free slot for the
/// volume controls, "Show the tutorial again" and Close; and the "?" button in the header.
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
        AddLabel(
            Part("HelpTitle", new(900, 90), new(0, -40), new(Left, -40)),
            nameof(Strings.HelpTitle),
            66,
            Palette.UiText
        );
        AddLabel(
            Part("HelpRules", new(TextWidth, 400), new(TextShift, -150), new(Left + TextShift, -150)),
            nameof(Strings.HelpRules),
            40,
            Palette.UiText,
            TextAlign.Left
        );
        AddLabel(
            Part("HelpControls", new(TextWidth, 300), new(TextShift, -590), new(Left + TextShift, -600)),
            nameof(Strings.HelpControls),
            36,
            Palette.UiMuted,
            TextAlign.Left
        );

        var (paletteButton, paletteLabel) = MakeButton(
            Part("PaletteButton", new(800, 130), new(0, -900), new(Right, -40)),
            Palette.ButtonSecondary,
            nameof(Strings.ColoursStandard)
        );
        var (languageButton, languageLabel) = MakeButton(
            Part("LanguageButton", new(800, 130), new(0, -1040), new(Right, -180)),
            Palette.ButtonSecondary,
            nameof(Strings.LanguageButton)
        );
        var (view, viewLabel) = MakeButton(
            Part("ViewButton", new(800, 130), new(0, -1180), new(Right, -320)),
            Palette.ButtonSecondary,
            nameof(Strings.BackViewShown)
        );
        // Kept free for the volume controls: two rows between the choices and the buttons.
        Part(VolumeSlotName, new(860, 260), new(0, -1320), new(Right, -460));
        var (tutorial, _) = MakeButton(
            Part("TutorialButton", new(800, 130), new(0, -1590), new(Right, -730)),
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
        help.Palette = palette;
        help.Controller = controller;
        return help;
    }

    private static (Button, Text) MakeButton(RectTransform rt, Color color, string id)
    {
        AddImage(rt, color, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.5f;
        var button = rt.Object.AddComponent<Button>();
        var text = AddLabel(
            Element(rt.Scene, "Label", rt.Node, new(0.5f, 0.5f), rt.SizeDelta - new Vector2(40, 10), Vector2.Zero),
            id,
            50,
            Palette.UiText
        );
        AddLook(rt, button);
        return (button, text);
    }
}
