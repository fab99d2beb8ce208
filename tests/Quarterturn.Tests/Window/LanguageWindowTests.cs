/*
 * Runs the game's screenshot command as a separate process under a chosen LANG and checks the
 * picture, the JSON dump of texts and the font messages on standard error. Shot does one such run
 * and returns all of these; the system font test starts its own run because it also sets
 * QUARTERTURN_FONT. For Russian, GlyphCount and CaptionDiffers compare with an English run, so no
 * reference picture is needed.
 */
using System.Text.Json;
using Quarterturn.Game.Localization;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>The window in the environment's language, drawn with the shipped font.</summary>
[Collection(WindowCollection.Name)]
public sealed class LanguageWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so each test has its own directory, and Dispose
    /// removes it with its pictures even when the test fails.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-lang-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (string StdErr, PngImage Image, Dictionary<string, string> Texts, string Language) Shot(string locale)
    {
        // Files are named after the locale, so two shots in one test do not overwrite each other.
        var png = Path.Combine(_dir, $"{locale}.png");
        var json = Path.Combine(_dir, $"{locale}.json");
        var run = GameExecutable.RunProgram(
            GameExecutable.Path,
            new Dictionary<string, string?> { ["LANG"] = locale },
            TimeSpan.FromSeconds(60),
            "screenshot",
            "--out",
            png,
            "--dump",
            json,
            "--frames",
            "3"
        );
        // Checked before the files are opened, so a failed run shows its own error text and not a
        // missing file.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(json));
        var texts = new Dictionary<string, string>();
        // A name can occur more than once in the dump; TryAdd keeps the first value where Add
        // would throw.
        foreach (var t in doc.RootElement.GetProperty("texts").EnumerateArray())
            texts.TryAdd(t.GetProperty("name").GetString()!, t.GetProperty("value").GetString()!);
        return (run.StdErr, PngImage.Load(png), texts, doc.RootElement.GetProperty("language").GetString()!);
    }

    [WindowFact]
    public void LangGermanShowsTheGermanTexts()
    {
        var (stdErr, _, texts, language) = Shot("de_DE.UTF-8");
        Assert.Equal("de", language);
        // Expected texts come from the catalogue, so rewording a translation does not break the
        // test, while the language code above is checked literally.
        var de = new TextCatalogue(Language.German);
        Assert.Equal(de.Get(nameof(Strings.ScoreCaption)), texts["PointsCaption"]);
        Assert.Equal(de.Get(nameof(Strings.BestCaption)), texts["BestCaption"]);
        Assert.Equal(de.Format(nameof(Strings.NextTarget), "16"), texts["Target"]);
        Assert.Contains("glyphs for the language 'de'", stdErr);
    }

    /// <summary>
    /// Russian: the header's captions are Cyrillic, in atlases that hold the Cyrillic letters, drawn
    /// with the shipped TTF (smoothed edges, which raylib's built-in pixel font never has) and not as
    /// the English shapes.
    /// </summary>
    [WindowFact]
    public void RussianIsDrawnInCyrillicWithTheShippedFont()
    {
        var ru = Shot("ru_RU.UTF-8");
        Assert.Equal("ru", ru.Language);
        // Written out instead of looked up, so a catalogue that fell back to English for Russian
        // would fail here.
        Assert.Equal("СЧЁТ", ru.Texts["PointsCaption"]);
        Assert.Contains("Font: shipped DejaVu Sans Bold", ru.StdErr);
        var glyphs = GlyphCount(ru.StdErr);
        var en = Shot("C.UTF-8");
        // The Russian alphabet has 33 letters, so the atlases must hold at least that many glyphs
        // more than in the English run: 100 there would require 133 here.
        Assert.True(glyphs >= GlyphCount(en.StdErr) + 33, $"{glyphs} glyphs for Russian");
        var share = FontWindowTests.SmoothEdgeShare(ru.Image);
        Assert.True(share > 0.1, $"smooth edge share {share:F3}");
        Assert.True(CaptionDiffers(ru.Image, en.Image), "the Russian caption looks like the English one");
    }

    /// <summary>A system font without Cyrillic (Debian's fonts-dejavu-extra, which CI installs), asked for while
    /// the game speaks Russian, gives way to the shipped font.</summary>
    [WindowFact]
    public void ASystemFontWithoutTheLanguagesLettersGivesWayToTheShippedFont()
    {
        const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuMathTeXGyre.ttf";
        Assert.True(File.Exists(Latin), "fonts-dejavu-extra is needed (CI installs it)");
        var png = Path.Combine(_dir, "latin.png");
        var run = GameExecutable.RunProgram(
            GameExecutable.Path,
            new Dictionary<string, string?> { ["LANG"] = "ru_RU.UTF-8", ["QUARTERTURN_FONT"] = Latin },
            TimeSpan.FromSeconds(60),
            "screenshot",
            "--out",
            png,
            "--frames",
            "3"
        );
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        // The message is matched up to "U+", so the test does not depend on which missing letter
        // is reported first.
        Assert.Contains($"Font: {Latin} has no glyph for U+", run.StdErr);
        Assert.Contains("using the shipped DejaVu Sans Bold instead", run.StdErr);
        // The messages alone do not prove what was drawn, so the picture must pass the same smooth
        // edge limit as in the Russian test.
        Assert.True(FontWindowTests.SmoothEdgeShare(PngImage.Load(png)) > 0.1);
    }

    /// <summary>
    /// Reads the number right after "Font: ", which is 6 characters long: "Font: 250 glyphs for the
    /// language 'ru'" gives 250. Single throws if the run printed no such line or several.
    /// </summary>
    private static int GlyphCount(string stdErr)
    {
        var line = stdErr.Split('\n').Single(l => l.Contains("glyphs for the language", StringComparison.Ordinal));
        var words = line[(line.IndexOf("Font: ", StringComparison.Ordinal) + 6)..].Split(' ');
        return int.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    // The "SCORE" caption's box (top centre), pixel by pixel.
    private static bool CaptionDiffers(PngImage a, PngImage b)
    {
        // The box is given for a layout 1080 wide. A picture 540 wide has scale 0.5, so rows 22 to
        // 46 and columns 195 to 344 are compared, 3750 pixels, of which more than 50 must differ.
        // Both pictures need the same size.
        var scale = a.Width / 1080.0;
        var differing = 0;
        for (var y = (int)(45 * scale); y < (int)(95 * scale); y++)
        for (var x = (int)(390 * scale); x < (int)(690 * scale); x++)
            if (a[x, y] != b[x, y])
                differing++;
        return differing > 50;
    }
}
