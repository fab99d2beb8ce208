/*
 * Checks the text catalogue and what surrounds it: entries and placeholders per language, plural
 * forms, plain digits, the pseudo-language, the font's coverage and the choice of a language from
 * a locale. English is the yardstick, and the other languages are compared with its entries by id.
 * Tests that need the raw table read TextCatalogue.Entries, while those that need a finished text
 * build a TextCatalogue and call Get, Format or Count. No scene is started here; only the font
 * test reads a file.
 */
using System.Text.RegularExpressions;
using Quarterturn.Game.Localization;

namespace Quarterturn.Tests.Localization;

/// <summary>The catalogue itself: complete in every language, placeholders kept, plural forms chosen right.</summary>
public sealed partial class CatalogueTests
{
    /// <summary>
    /// Matches only a bare number in braces, such as {0}; a placeholder with a format or alignment,
    /// such as {0:N0}, is not seen.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorted and without duplicates, so a translation may reorder or repeat placeholders: "{1} of
    /// {0}, {0}" gives {0} and {1}, the same as "{0} {1}".
    /// </summary>
    private static string[] Placeholders(string text) =>
        Placeholder().Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal).ToArray();

    public static TheoryData<string> Languages() => new(Language.All.Select(l => l.Code));

    /// <summary>
    /// Single throws when a code is missing or used by two languages, so every test that goes
    /// through here also relies on unique codes.
    /// </summary>
    private static Language ByCode(string code) => Language.All.Single(l => l.Code == code);

    private static IReadOnlyDictionary<string, string> English => TextCatalogue.Entries(Language.English);

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryIdHasAnEntryWithTheSamePlaceholders(string code)
    {
        var language = ByCode(code);
        var own = TextCatalogue.Entries(language);
        // A floor on the count, so that the loops below cannot pass merely because the table came
        // back nearly empty.
        Assert.True(English.Count > 30, $"only {English.Count} English entries");
        // An id without a plural form is its own stem, so this set holds plain ids as well as the
        // stems of counted texts; the second loop picks out the latter by their Other form.
        var stems = English.Keys.Select(TextCatalogue.PluralStem).ToHashSet();
        foreach (var (id, english) in English)
        {
            var stem = TextCatalogue.PluralStem(id);
            if (stem != id)
                continue; // plural forms: below
            Assert.True(own.TryGetValue(id, out var text), $"{code} has no '{id}'");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code} '{id}' is empty");
            Assert.Equal(Placeholders(english), Placeholders(text!));
        }
        // A text with a count has every form the language's rule gives, each with the English placeholders.
        foreach (var stem in stems.Where(s => English.ContainsKey(TextCatalogue.PluralKey(s, PluralForm.Other))))
        {
            var english = English[TextCatalogue.PluralKey(stem, PluralForm.Other)];
            // Finds the forms a language uses by asking its rule about the counts 0 to 1999. Other
            // is appended because a rule may never return it for a whole number, yet the entry
            // must still exist.
            var forms = Enumerable.Range(0, 2000).Select(language.Plural).Append(PluralForm.Other).Distinct();
            foreach (var form in forms)
            {
                // The key is looked up in the language's own table, which may need forms English
                // has no entry for. Their placeholders are therefore compared with the English
                // Other form and not with an English entry of the same key.
                var key = TextCatalogue.PluralKey(stem, form);
                Assert.True(own.TryGetValue(key, out var text), $"{code} has no '{key}'");
                Assert.Equal(Placeholders(english), Placeholders(text!));
            }
        }
        // And nothing the English source does not have.
        foreach (var id in own.Keys)
            Assert.True(
                English.ContainsKey(id) || stems.Contains(TextCatalogue.PluralStem(id)),
                $"{code} has '{id}', which English lacks"
            );
    }

    /// <summary>
    /// The Russian rows cover the rule's turns: 21 goes with 1, and 1024 goes with 2 because it
    /// ends in 24, but 11, 12 and 512 take the third form because their last two digits lie between
    /// 11 and 14. French treats 0 as singular. The space after "1 Punkt" matters, since without it
    /// "1 Punkte" would match too.
    /// </summary>
    [Theory]
    [InlineData("ru", 1, "очко")]
    [InlineData("ru", 2, "очка")]
    [InlineData("ru", 5, "очков")]
    [InlineData("ru", 11, "очков")]
    [InlineData("ru", 12, "очков")]
    [InlineData("ru", 21, "очко")]
    [InlineData("ru", 512, "очков")]
    [InlineData("ru", 1024, "очка")]
    [InlineData("fr", 0, "0 point !")]
    [InlineData("fr", 2, "2 points !")]
    [InlineData("de", 1, "1 Punkt ")]
    [InlineData("de", 16, "16 Punkte ")]
    [InlineData("en", 16, "16 points!")]
    public void ACountTakesItsLanguagesPluralForm(string code, int count, string expected)
    {
        // The id passed is that of the Other form whatever the count; Count itself swaps in the
        // form that the language's rule gives, as "1 Punkt" for 1 shows.
        var text = new TextCatalogue(ByCode(code)).Count(nameof(Strings.Victory_other), count);
        Assert.Contains(expected, text);
        Assert.Contains(global::Game.NumberText.Of(count), text);
    }

    [Fact]
    public void TheEnglishEntriesAreTheGamesOwnTexts()
    {
        var en = new TextCatalogue(Language.English);
        Assert.Equal("Congratulations! \n You've gained 16 points!", en.Count(nameof(Strings.Victory_other), 16));
        Assert.Equal("Game Over", en.Get(nameof(Strings.GameOver)));
        Assert.Equal("NEXT 1024", en.Format(nameof(Strings.NextTarget), "1024"));
        // The foot's notices for the saved game, as the game file names its problems.
        Assert.Equal(Quarterturn.Game.Services.FileGameFile.SharedMessage, en.Get(nameof(Strings.SaveNoticeShared)));
        Assert.Equal(
            Quarterturn.Game.Services.FileGameFile.FailedMessage,
            en.Get(nameof(Strings.SaveNoticeGameFailed))
        );
        Assert.Equal(
            Quarterturn.Game.Services.FileGameFile.UnreadableMessage,
            en.Get(nameof(Strings.SaveNoticeUnreadable))
        );
    }

    [Fact]
    public void NumbersStayPlainDigitsInEveryLanguage()
    {
        foreach (var language in Language.All)
        {
            // The number has seven digits so that a culture's grouping would show: "1,234,567" or
            // "1.234.567" does not contain the plain run of digits.
            var text = new TextCatalogue(language).Count(nameof(Strings.NewGameQuestion_other), 1234567);
            Assert.Contains("1234567", text);
        }
    }

    [Fact]
    public void ThePseudoLanguageIsBracketedAccentedAndAboutFortyPercentLonger()
    {
        var pseudo = TextCatalogue.Entries(Language.Pseudo);
        double english = 0,
            longer = 0;
        foreach (var (id, text) in English)
        {
            // The indexer throws if the pseudo-language lacks an English id, so a gap fails here
            // as well.
            var p = pseudo[id];
            Assert.StartsWith("[", p);
            Assert.EndsWith("]", p);
            Assert.Equal(text.Split('\n').Length, p.Split('\n').Length);
            english += text.Length;
            longer += p.Length;
        }
        // The ratio is taken over the sum of all lengths, because a short text may fall outside
        // the range by itself: "Game Over" grows from 9 to 14 characters, a ratio of about 1.56.
        Assert.InRange(longer / english, 1.3, 1.5);
        Assert.Equal("[Ğåmé Övéř ŵé]", PseudoText.Of("Game Over"));
    }

    // Read from the font's own cmap, as the window reads a system font before trusting it.
    [Fact]
    public void TheShippedFontHasEveryCharacterOfEveryLanguage()
    {
        var ttf = File.ReadAllBytes(
            Path.Combine(
                Support.GameExecutable.RepoRoot,
                "src",
                "Quarterturn",
                "Assets",
                "Fonts",
                "DejaVuSans-Bold.ttf"
            )
        );
        var covered = Quarterturn.Platform.FontFiles.Characters(ttf);
        // One character that must be present and one that must be absent, so a reader that reports
        // everything or nothing fails before the languages are checked.
        Assert.Contains(0x0416, covered); // Ж
        Assert.DoesNotContain(0x4E00, covered); // DejaVu has no Chinese
        foreach (var language in Language.All)
        {
            // Spaces and control characters such as the line break are skipped, as they need no
            // visible glyph.
            var missing = new TextCatalogue(language).Characters().Where(c => c > ' ' && !covered.Contains(c));
            Assert.Empty(missing);
        }
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de", "de")]
    [InlineData("fr_CA@euro", "fr")]
    [InlineData("es_MX.utf8", "es")]
    [InlineData("ru_RU.KOI8-R", "ru")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("pt_BR.UTF-8", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    [InlineData("qps-ploc", "qps-ploc")]
    public void ALocaleNamesItsLanguageAndAnUnknownOneIsEnglish(string? locale, string code) =>
        Assert.Equal(code, Language.FromLocale(locale).Code);

    /// <summary>
    /// The first name with a non-empty value wins, so an empty string counts as not set, and null
    /// comes back when none of the three has a value.
    /// </summary>
    [Theory]
    [InlineData("ru_RU", "de_DE", "fr_FR", "ru_RU")]
    [InlineData("", "de_DE", "fr_FR", "de_DE")]
    [InlineData(null, null, "fr_FR", "fr_FR")]
    [InlineData(null, "", "", null)]
    public void LcAllThenLcMessagesThenLangNameTheLocale(
        string? lcAll,
        string? lcMessages,
        string? lang,
        string? expected
    )
    {
        var env = new Dictionary<string, string?>
        {
            ["LC_ALL"] = lcAll,
            ["LC_MESSAGES"] = lcMessages,
            ["LANG"] = lang,
        };
        // The lookup is passed in as a function, so the test leaves the real environment of the
        // process alone.
        Assert.Equal(expected, Language.EnvironmentLocale(name => env.GetValueOrDefault(name)));
    }
}
