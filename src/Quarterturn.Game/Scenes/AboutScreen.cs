using System.Numerics;
using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Builds the About window on a screen canvas of its own above the help and the Statistics
/// window: a dimmed backdrop, and a panel with the game's name, the version with its commit, the
/// licence, the credits, the links and Close.
/// </summary>
public static class AboutScreen
{
    public static readonly Vector2 PanelSize = new(980, 940);

    /// <param name="scene">The player's scene.</param>
    /// <param name="version">The version with its commit: "1.0.0 (commit 0123456789ab)".</param>
    public static AboutWindow Build(Scene scene, string version)
    {
        var canvas = ScreenCanvas(scene, "AboutCanvas", 30);
        var root = scene.CreateObject("About", canvas.Node);
        root.AddComponent<RectTransform>().Stretch();

        var backdropRt = Element(scene, "Backdrop", root.Node, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        AddImage(backdropRt, Palette.Overlay, raycast: true);
        var backdrop = backdropRt.Object.AddComponent<Button>();

        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1);
        var panelRt = Element(scene, "AboutPanel", root.Node, centre, PanelSize, Vector2.Zero);
        AddImage(panelRt, Palette.Panel, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.05f;
        // Shrinks evenly to fit a small or short window, as the help does.
        var layout = panelRt.Object.AddComponent<HelpLayout>();
        layout.TallSize = layout.WideSize = PanelSize;
        RectTransform Part(string name, Vector2 size, float y) =>
            Element(scene, name, panelRt.Node, top, size, new(0, y), top);

        var texts = GameTexts.Of(scene)!;
        AddLabel(Part("AboutTitle", new(900, 90), -40), nameof(Strings.AppName), 66, Palette.UiText);
        var versionText = AddText(Part("AboutVersion", new(900, 56), -140), "", 40, Palette.UiText);
        texts.Say(versionText, nameof(Strings.AboutVersion), version);
        AddLabel(Part("AboutLicence", new(900, 90), -215), nameof(Strings.AboutLicence), 34, Palette.UiText);
        AddLabel(Part("AboutCredits", new(900, 200), -320), nameof(Strings.AboutCredits), 28, Palette.UiMuted);
        var home = AddText(Part("AboutHomepage", new(900, 80), -540), "", 34, Palette.UiText);
        texts.Say(home, nameof(Strings.AboutHomepage), AboutLinks.Homepage);
        var bugs = AddText(Part("AboutBugTracker", new(900, 80), -640), "", 34, Palette.UiText);
        texts.Say(bugs, nameof(Strings.AboutBugTracker), AboutLinks.BugTracker);

        var closeRt = Part("AboutClose", new(520, 130), -770);
        AddImage(closeRt, Palette.ButtonPrimary, ImageShape.RoundedRectangle, raycast: true).Roundness = 0.5f;
        var close = closeRt.Object.AddComponent<Button>();
        AddLabel(
            Element(scene, "Label", closeRt.Node, centre, new(480, 120), Vector2.Zero),
            nameof(Strings.Close),
            50,
            Palette.UiText
        );
        AddLook(closeRt, close);

        var about = scene.CreateObject("AboutWindow").AddComponent<AboutWindow>();
        about.Root = root;
        about.Backdrop = backdrop;
        about.CloseButton = close;
        about.Version = versionText;
        return about;
    }
}
