using Game;
using Quarterturn.Game.Input;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Presentation;

/// <summary>The help's list of keys, made from the key table: complete in every language, and its page.</summary>
public sealed class HelpKeysTests
{
    private static GameDriver Game(Language language)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        settings.SetInt(GameTexts.SettingKey, language.Setting);
        return GameDriver.Headless(new GameSceneOptions { Seed = 3, Settings = settings });
    }

    private static void Press(GameDriver d, Key key, bool shift = false)
    {
        if (shift)
            d.Scene.Keyboard.SetHeld(Key.LeftShift, true);
        d.Scene.Keyboard.Tap(key);
        d.Tick();
        d.Scene.Keyboard.SetHeld(Key.LeftShift, false);
    }

    // The rows of the shown list as the player reads them: (keys, what they do); headings apart.
    private static (List<(string Keys, string Text)> Rows, List<string> Headings) Shown(HelpOverlay help)
    {
        // The page's texts in the order they were made: each line's keys, then its text.
        var texts = help.KeysPage.Node.Children.Select(n => n.Object.GetComponent<Text>()).OfType<Text>();
        var rows = new List<(string, string)>();
        var headings = new List<string>();
        string? keys = null;
        foreach (var t in texts.Where(t => t.Object.ActiveInHierarchy))
            switch (t.Object.Name)
            {
                case "KeysHeading":
                    headings.Add(t.Value);
                    break;
                case "KeyLabel":
                    keys = t.Value;
                    break;
                case "KeyText":
                    Assert.NotNull(keys);
                    rows.Add((keys!, t.Value));
                    keys = null;
                    break;
            }
        return (rows, headings);
    }

    // A key as the keyboard of the language names it, from the catalogue's own entries.
    private static string Named(Key key, TextCatalogue c) =>
        key switch
        {
            Key.Enter => c.Get(nameof(Strings.KeyEnter)),
            Key.Escape => c.Get(nameof(Strings.KeyEscape)),
            Key.Space => c.Get(nameof(Strings.KeySpace)),
            Key.Tab => c.Get(nameof(Strings.KeyTab)),
            Key.KeypadPlus => c.Format(nameof(Strings.KeyKeypad), "+"),
            Key.KeypadMinus => c.Format(nameof(Strings.KeyKeypad), "\u2212"),
            _ => KeyChord.Name(key),
        };

    public static TheoryData<string> Languages() => new(Language.All.Select(l => l.Code));

    // Every chord a player's row of the table answers is on the line of its text, with its
    // modifiers, under its group's heading; and the list has no line the table lacks.
    [Theory]
    [MemberData(nameof(Languages))]
    public void TheListHasEveryKeyOfTheTableAndNothingElseInEveryLanguage(string code)
    {
        var language = Language.All.Single(l => l.Code == code);
        var c = new TextCatalogue(language);
        var d = Game(language);
        var help = d.Game.Help;
        help.Open();
        d.Click(help.KeysButton);
        Assert.True(help.ShowsKeys);
        var (rows, headings) = Shown(help);
        foreach (var group in KeyTable.Groups)
            Assert.Contains(c.Get(group.HeadingId), headings);

        var player = KeyTable.All.Where(b => !b.Dev).ToList();
        foreach (var b in player)
        {
            var text = c.Get(b.TextId!);
            var line = rows.Where(r => r.Text == text).ToList();
            Assert.True(line.Count == 1, $"{code}: {line.Count} lines say '{text}' ({b.Action})");
            var keys = line[0].Keys;
            foreach (var k in b.Keys)
            {
                Assert.Contains(Named(k.Key, c), keys);
                if (k.Ctrl)
                    Assert.Contains(c.Get(nameof(Strings.KeyCtrl)) + "+", keys);
                if (k.Alt)
                    Assert.Contains(c.Get(nameof(Strings.KeyAlt)) + "+", keys);
                if (k.Shift && k.Key != Key.Plus) // "+" is the same sign with or without Shift
                    Assert.Contains(c.Get(nameof(Strings.KeyShift)) + "+", keys);
            }
        }
        var texts = player.Select(b => c.Get(b.TextId!)).ToHashSet();
        foreach (var (keys, text) in rows)
        {
            Assert.True(texts.Contains(text), $"{code}: the line '{keys}  {text}' is not in the key table");
            Assert.False(string.IsNullOrWhiteSpace(keys), $"{code}: '{text}' has no keys");
        }
        // No development key reaches the list: R restarts at once in a developer's run only.
        Assert.DoesNotContain(rows, r => r.Keys.Split(", ").Contains("R"));
    }

    // The keys the help once missed, as an English reader finds them; a change of language
    // writes the keys again in the new one.
    [Fact]
    public void TheListNamesTheKeysInTheLanguageShown()
    {
        var d = Game(Language.English);
        var help = d.Game.Help;
        help.Open();
        help.ShowKeys(true);
        var rows = Shown(help).Rows;
        (string, string)[] expected =
        [
            ("Ctrl+Z", "Undo the last turn"),
            ("Ctrl+N", "New game"),
            ("H", "Show a hint"),
            ("F1, ?", "Open or close the help"),
            ("S", "Statistics"),
            ("D", "Today's game, or back to yours"),
            ("Ctrl+S", "Save a picture of the cube"),
            ("Ctrl+Q", "Quit"),
            ("Shift+F1", "About the game"),
            ("Shift+\u2190 \u2191 \u2192 \u2193", "Turn the cursor's layer"),
            ("\u2192 \u2191, Shift+\u2192 \u2191", "Volume up"),
            ("+, Keypad +", "Faster"),
        ];
        foreach (var row in expected)
            Assert.Contains(row, rows);
        d.Game.Texts.Choose(Language.German.Setting);
        rows = Shown(help).Rows;
        Assert.Contains(("Strg+Z", "Letzte Drehung zurücknehmen"), rows);
        Assert.Contains(("Umschalt+Tab", "Vorheriger Knopf"), rows);
    }

    // The Keys button swaps the pages and keeps the ring; Tab goes from the bottom row to it at the
    // top, then to About; on the list only the four buttons take the ring; the help opens on the
    // rules again.
    [Fact]
    public void TheKeysButtonSwapsThePagesAndTheHelpOpensOnTheRules()
    {
        var d = Game(Language.English);
        var help = d.Game.Help;
        Press(d, Key.F1);
        d.Tick();
        Assert.Equal("How to play", help.Title.Value);
        Assert.Same(help.CloseButton, d.Game.Focus.Focused);
        Press(d, Key.Tab);
        Press(d, Key.Tab);
        Assert.Same(help.KeysButton, d.Game.Focus.Focused);
        Press(d, Key.Enter);
        Assert.True(help.ShowsKeys);
        Assert.False(help.PaletteButton.Object.ActiveInHierarchy);
        Assert.Equal(("Keys", "Rules"), (help.Title.Value, help.KeysLabel.Value));
        Assert.Same(help.KeysButton, d.Game.Focus.Focused);
        Press(d, Key.Tab);
        Assert.Same(help.AboutButton, d.Game.Focus.Focused);
        Press(d, Key.Tab);
        Assert.Same(help.CloseButton, d.Game.Focus.Focused);
        Press(d, Key.Tab, shift: true);
        Press(d, Key.Tab, shift: true);
        Assert.Same(help.KeysButton, d.Game.Focus.Focused);
        Press(d, Key.Enter);
        Assert.False(help.ShowsKeys);
        Assert.True(help.PaletteButton.Object.ActiveInHierarchy);
        Press(d, Key.Tab);
        Press(d, Key.Tab);
        Assert.Same(help.PaletteButton, d.Game.Focus.Focused);

        help.ShowKeys(true);
        Press(d, Key.Escape);
        Assert.False(help.IsOpen);
        Press(d, Key.F1);
        Assert.False(help.ShowsKeys);
        Assert.Equal("How to play", help.Title.Value);
    }

    [Theory]
    [InlineData(Key.Q, true, false, GameAction.Quit)]
    [InlineData(Key.Q, false, false, null)]
    [InlineData(Key.F11, false, false, GameAction.Fullscreen)]
    [InlineData(Key.Enter, false, true, GameAction.Fullscreen)]
    [InlineData(Key.Enter, false, false, null)]
    [InlineData(Key.Z, true, false, null)] // Ctrl+Z is the game's undo
    public void TheWindowTakesItsOwnKeysFromTheTable(Key key, bool ctrl, bool alt, GameAction? expected) =>
        Assert.Equal(expected, KeyTable.WindowAction(key, ctrl, alt));
}
