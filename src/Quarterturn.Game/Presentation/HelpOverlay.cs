using Quarterturn.Game.Input;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// The help overlay: the rules in a few lines, the mouse, the colour and language choices
/// (the language: System, then each language the game speaks, kept in the settings) and a way
/// to see the tutorial again; the Keys button shows the list of every key instead (made from the
/// key table), and back. It opens on the rules. F1 or the "?" button opens it; Esc, F1, Close or
/// a click beside the panel closes it. The game clock stands still while it is open (the layer
/// stack holds the pause), so no turn or effect runs on behind it.
/// </summary>
public sealed class HelpOverlay : Component
{
    /// <summary>Shown while open: the dimmed backdrop and the panel.</summary>
    public SceneObject Root = null!;
    public Button Backdrop = null!;
    public Button OpenButton = null!;
    public Button CloseButton = null!;
    public Button StatisticsButton = null!;
    public Button TutorialButton = null!;
    public Button PaletteButton = null!;
    public Text PaletteLabel = null!;
    public Button LanguageButton = null!;
    public Text LanguageLabel = null!;
    public Text Title = null!;

    /// <summary>Switches between the rules and the list of keys.</summary>
    public Button KeysButton = null!;
    public Text KeysLabel = null!;
    public SceneObject RulesPage = null!;

    /// <summary>Opens the About window over the help (the scene wires it).</summary>
    public Button AboutButton = null!;
    public SceneObject KeysPage = null!;

    /// <summary>The keys' texts of the list with the lines they show, written again in each language.</summary>
    public List<(Text Text, KeyLine Line)> KeyLabels = new();

    /// <summary>Switches the second view (the hidden faces); <see cref="Quarterturn.Game.Input.ViewControls"/> binds
    /// it.</summary>
    public Button? ViewButton;
    public Text? ViewLabel;
    public PaletteChoice Palette = null!;
    public CubeController Controller = null!;

    public bool IsOpen => Root.ActiveSelf;

    /// <summary>Whether the list of keys is shown in place of the rules.</summary>
    public bool ShowsKeys => KeysPage.ActiveSelf;

    protected override void Start()
    {
        if (Root.ActiveSelf)
            Root.SetActive(false);
        OpenButton.AddListener(Open);
        CloseButton.AddListener(Close);
        Backdrop.AddListener(Close);
        TutorialButton.AddListener(ShowTutorialAgain);
        PaletteButton.AddListener(() =>
        {
            Palette.Toggle();
            ShowPalette();
        });
        var texts = GameTexts.Of(Scene)!;
        LanguageButton.AddListener(texts.ChooseNext);
        // The label names the choice in the language it gives, so it is rewritten after each change.
        texts.Changed += ShowLanguage;
        ShowLanguage();
        KeysButton.AddListener(() => ShowKeys(!ShowsKeys));
        ShowKeys(false);
    }

    /// <summary>Shows the list of keys (true) or the rules and choices (false).</summary>
    public void ShowKeys(bool keys)
    {
        RulesPage.SetActive(!keys);
        KeysPage.SetActive(keys);
        var texts = GameTexts.Of(Scene)!;
        texts.Say(Title, keys ? nameof(Strings.HelpKeys) : nameof(Strings.HelpTitle));
        texts.Say(KeysLabel, keys ? nameof(Strings.HelpRulesPage) : nameof(Strings.HelpKeys));
        LayerOwner.Of(Scene)?.Refresh();
    }

    public void Open()
    {
        if (IsOpen)
            return;
        ShowPalette();
        ShowKeys(false);
        Root.SetActive(true);
        LayerOwner.Of(Scene)?.Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        Root.SetActive(false);
        LayerOwner.Of(Scene)?.Refresh();
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    /// <summary>Closes the help and shows the first-time tutorial again, on a practice board when the scene
    /// has one.</summary>
    public void ShowTutorialAgain()
    {
        Close();
        if (Practice != null)
            Practice();
        else
            Controller.ReplayTutorial();
    }

    /// <summary>Shows the tutorial on a practice board of its own (the player's scene sets it); null: in this
    /// game.</summary>
    public Action? Practice;

    private void ShowLanguage()
    {
        var texts = GameTexts.Of(Scene)!;
        texts.Say(LanguageLabel, nameof(Strings.LanguageButton), texts.ChoiceName);
        foreach (var (text, line) in KeyLabels)
            texts.Say(text, nameof(Strings.KeyLabel), line.Label(texts.Catalogue));
    }

    private void ShowPalette() =>
        GameTexts
            .Of(Scene)!
            .Say(
                PaletteLabel,
                Palette.Kind == PaletteKind.HighContrast
                    ? nameof(Strings.ColoursHighContrast)
                    : nameof(Strings.ColoursStandard)
            );
}
