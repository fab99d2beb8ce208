/*
 * Runs the whole game scene headless in a chosen language and reads the texts it shows. The
 * language comes from the system locale or from the number stored under GameTexts.SettingKey, and
 * the tests reach it through new settings, the help's button or Texts.Choose. The helpers build
 * the driver and collect the visible Text components, and the tests compare these with fixed words
 * or with a TextCatalogue of the same language. The last test walks through the moments of a game
 * in the pseudo-language, where text from elsewhere stands out.
 */
using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Localization;

/// <summary>The game scene in a language: chosen by the environment or in the help, every text from the
/// catalogue.</summary>
public sealed class LanguageSceneTests
{
    /// <summary>
    /// Marks the tutorial as seen unless the settings already say something about it, so it does
    /// not open over the scene. The caller keeps the settings object and can hand it to a second
    /// scene. Each tick is a thirtieth of a second, so 30 ticks make one second.
    /// </summary>
    private static GameDriver Game(MemorySettingsStore? settings = null, string? locale = null, bool replays = false)
    {
        settings ??= new MemorySettingsStore();
        if (!settings.HasKey(CubeController.ViewedTutorialKey))
            settings.SetInt(CubeController.ViewedTutorialKey, 1);
        return GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 9,
                Settings = settings,
                Log = new Log { Keep = false },
                SystemLocale = locale,
                RecordReplays = replays,
                GameFile = new Quarterturn.Game.Services.MemoryGameFile(),
            },
            1f / 30
        );
    }

    private static MemorySettingsStore Choosing(Language language)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(GameTexts.SettingKey, language.Setting);
        return settings;
    }

    /// <summary>
    /// Leaves out texts on inactive objects and empty ones, so what remains is what the scene has
    /// switched on at this moment.
    /// </summary>
    private static List<Text> ShownTexts(GameDriver d)
    {
        var texts = new List<Text>();
        d.Scene.FindComponents(texts);
        return texts.Where(t => t.Object.ActiveInHierarchy && t.Value.Length > 0).ToList();
    }

    /// <summary>
    /// Exactly one visible text may belong to an object of this name; none or two make Single
    /// throw.
    /// </summary>
    private static string Shown(GameDriver d, string objectName) =>
        ShownTexts(d).Single(t => t.Object.Name == objectName).Value;

    /// <summary>
    /// Two texts are compared because one may not tell languages apart: French and English share
    /// "SCORE", and only "Annuler" shows that choice 3 was followed.
    /// </summary>
    [Theory]
    [InlineData(null, null, "SCORE", "Undo")]
    [InlineData("de_DE.UTF-8", null, "PUNKTE", "Zurück")]
    [InlineData("ru_RU.UTF-8", null, "СЧЁТ", "Отменить")]
    [InlineData("pt_BR.UTF-8", null, "SCORE", "Undo")]
    [InlineData("ru_RU.UTF-8", 3, "SCORE", "Annuler")] // the help's choice wins over the system's
    [InlineData("de_DE.UTF-8", 1, "SCORE", "Undo")]
    [InlineData("de_DE.UTF-8", 77, "PUNKTE", "Zurück")] // an unknown stored value is "System"
    public void TheSystemLocaleOrTheStoredChoiceGivesTheLanguage(string? locale, int? choice, string score, string undo)
    {
        var settings = new MemorySettingsStore();
        // Without a choice the key stays absent, which is a different case from a stored value
        // that no language has.
        if (choice is { } c)
            settings.SetInt(GameTexts.SettingKey, c);
        var d = Game(settings, locale);
        Assert.Equal(score, Shown(d, "PointsCaption"));
        Assert.Equal(undo, d.Game.Screen.UndoControl.Label.Value);
    }

    [Fact]
    public void TheHelpsLanguageButtonGoesRoundTheLanguagesRewritesEveryTextAndIsKept()
    {
        var settings = new MemorySettingsStore();
        var d = Game(settings, "de_DE.UTF-8");
        var help = d.Game.Help;
        help.Open();
        d.Tick();
        Assert.Equal("Sprache: System (Deutsch)", help.LanguageLabel.Value);
        var seen = new List<string>();
        // The button starts at System and must step through the languages in the order of Shipped,
        // one click for each. No tick is added here after the click before the setting and the
        // texts are read.
        foreach (var language in Language.Shipped)
        {
            d.Click(help.LanguageButton);
            Assert.Equal(language.Setting, settings.GetInt(GameTexts.SettingKey, 0));
            var catalogue = new TextCatalogue(language);
            Assert.Equal(catalogue.Format(nameof(Strings.LanguageButton), language.Name), help.LanguageLabel.Value);
            Assert.Equal(catalogue.Get(nameof(Strings.ScoreCaption)), Shown(d, "PointsCaption"));
            Assert.Equal(catalogue.Get(nameof(Strings.HelpTitle)), Shown(d, "HelpTitle"));
            Assert.Equal(catalogue.Get(nameof(Strings.ColoursStandard)), help.PaletteLabel.Value);
            seen.Add(Shown(d, "HelpTitle"));
        }
        // Each language must have given a different help title; otherwise a label could change
        // while the texts stayed behind.
        Assert.Equal(Language.Shipped.Count, seen.Distinct().Count());
        d.Click(help.LanguageButton); // back to System
        // The fallback is -1 so that a stored 0, which means System, can be told from a key that
        // was removed.
        Assert.Equal(0, settings.GetInt(GameTexts.SettingKey, -1));
        Assert.Equal("PUNKTE", Shown(d, "PointsCaption"));

        // The choice outlives the scene.
        d.Click(help.LanguageButton);
        // A second scene on the same settings. The locale alone would give "PUNKTE", so "SCORE"
        // can only come from the choice stored by the last click.
        var again = Game(settings, "de_DE.UTF-8");
        Assert.Equal("SCORE", Shown(again, "PointsCaption"));
    }

    [Fact]
    public void AChangeOfLanguageRewritesTheTextsThatCarryNumbers()
    {
        var settings = new MemorySettingsStore();
        var d = Game(settings);
        d.Game.UI.AddPoints(5);
        d.Game.Controller.GameOver();
        d.Tick();
        Assert.Equal("Score 5", d.Game.Screen.FinalScore.Value);
        // No tick follows, so Choose has to rewrite the texts at once, with the 5 and the 16 kept
        // from before.
        d.Game.Texts.Choose(Language.Russian.Setting);
        Assert.Equal("Счёт 5", d.Game.Screen.FinalScore.Value);
        Assert.Equal("Игра окончена", d.Game.Screen.Status.Value);
        Assert.Equal("ЦЕЛЬ 16", d.Game.Screen.Target.Value);
    }

    // Every text the player can see in each moment of a game, in the pseudo-language: each must be
    // exactly what the catalogue gave it (a text built by concatenation, or set around the
    // catalogue, is not), and so in brackets. Texts without a letter (the points) are numbers.
    [Fact]
    public void EveryShownTextComesFromTheCatalogue()
    {
        var d = Game(Choosing(Language.Pseudo), replays: true);
        var seen = new HashSet<string>();
        // While a recorded game is watched, the scene shown is the watched one.
        GameDriver Shown() => d.Game.Watch?.Current is { } w ? new GameDriver(w.Game) : d;
        void Check(string moment)
        {
            d.Tick();
            var shown = Shown();
            foreach (var t in ShownTexts(shown))
            {
                if (!t.Value.Any(char.IsLetter))
                    continue;
                Assert.True(
                    shown.Game.Texts.IsFromCatalogue(t) && t.Value.StartsWith('[') && t.Value.EndsWith(']'),
                    $"{moment}: '{t.Value}' ({t.Object.Name}) is not from the catalogue"
                );
                // Remembers which objects were checked. The assertions at the end use this to
                // prove that the moments really showed their texts, since a window that failed to
                // open would otherwise pass unnoticed.
                seen.Add(t.Object.Name);
            }
        }

        Check("the start");
        d.Game.Help.Open();
        Check("the help");
        d.Click(d.Game.Help.PaletteButton);
        Check("the help with high contrast");
        d.Click(d.Game.Help.KeysButton);
        Check("the help's list of keys");
        d.Click(d.Game.Help.AboutButton);
        Check("the About window");
        d.Click(d.Game.About.CloseButton);
        d.Game.Help.Close();
        d.Game.Statistics.Open();
        Check("the statistics");
        d.Click(d.Game.Statistics.Reset);
        Check("the statistics' question");
        d.Game.Statistics.Escape();
        d.Game.Statistics.CloseWindow();
        // A turn is played first so that there is a game to lose when the new game question is
        // asked.
        d.Play(new SwipeMove(SwipePanelType.Front, SwipeType.Up, 0, 0));
        d.Tick(30);
        d.Game.Screen.Dialog.Ask();
        Check("the new game question");
        d.Game.Screen.Dialog.No();
        d.Game.Controller.ReplayTutorial();
        Check("the tutorial");
        d.Game.UI.ShowVictorious(16);
        d.Tick(30);
        Check("a congratulation");
        d.Click(d.Game.Screen.Replay);
        // A new game played to its end from a crowded board, so that it leaves a replay to watch.
        d.SetBoard(
            "F=2,4,8,2,4,8,2,4,0;U=8,2,4,8,2,4,8,0,4;R=4,8,2,4,8,2,4,8,0;B=2,4,8,2,4,8,2,4,8;"
                + "L=8,2,4,8,2,4,8,2,4;D=4,8,2,4,8,2,4,8,2"
        );
        // A fixed seed makes the same moves on each run, and the limit of 5000 keeps the loop
        // finite if the game does not end. The board set above has only three zeros among its 54
        // cells, so the end should come long before that.
        var random = new RandomSource(10);
        for (var i = 0; i < 5000 && !d.IsGameOver; i++)
            d.Play(
                new SwipeMove(
                    random.Range(0, 2) == 0 ? SwipePanelType.Front : SwipePanelType.Right,
                    (SwipeType)random.Range(0, 4),
                    random.Range(-1, 2),
                    random.Range(-1, 2)
                )
            );
        d.Tick(30);
        Check("the end of a game");
        // Confirms that the finished game left a replay on offer before the button is clicked.
        Assert.True(d.Game.Screen.WatchReplay.Object.ActiveInHierarchy);
        d.Click(d.Game.Screen.WatchReplay);
        d.Tick(40);
        Check("a replay");
        // The key goes to the keyboard of the scene being shown, which is now the replay's and not
        // the player's.
        d.Scene.Shown.Keyboard.Tap(Key.Space);
        Check("a paused replay");
        Assert.Contains("HelpRules", seen);
        Assert.Contains("KeyLabel", seen);
        Assert.Contains("AboutVersion", seen);
        Assert.Contains("Status", seen);
        Assert.Contains("FinalScore", seen);
        Assert.Contains("Message", seen);
        Assert.Contains("TutorialText", seen);
        Assert.Contains("ReplayCaption", seen);
    }
}
