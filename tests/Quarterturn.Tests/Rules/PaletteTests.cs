/*
 * Tests the colour tables from two sides. PaletteTests covers the lookup of an entry by number and
 * the background's fade, stepping a game harness by fixed frame times. PaletteVisionTests first
 * checks the colour arithmetic against known values, then uses it to measure the built tables: how
 * far apart squares look under each kind of vision, and how well labels stand out. Its later
 * results therefore mean something only while the arithmetic tests pass.
 */
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

public class PaletteTests
{
    /// <summary>
    /// The entries carry only numbers, in the order given and with duplicates kept, because the
    /// lookup depends on that order.
    /// </summary>
    private static Config With(params int[] numbers)
    {
        var scene = new Scene();
        var c = scene.CreateObject("Config").AddComponent<Config>();
        c.ColorComponents = numbers.Select(n => new ColorComponent { ColorNumber = n }).ToArray();
        return c;
    }

    /// <summary>
    /// The fallback goes by place, not by number: asking 2, 0 for 8 gives the entry for 2. The last
    /// two rows show that the sign counts, since -4 does not match 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 4 }, 8, 0)]
    [InlineData(new[] { 2, 0 }, 8, 0)]
    [InlineData(new[] { 2, 0 }, 0, 1)]
    [InlineData(new[] { 4, 4 }, 4, 0)]
    [InlineData(new[] { 2, -4 }, -4, 1)]
    [InlineData(new[] { 2, 4 }, -4, 0)]
    public void LookupTakesTheFirstExactMatchElseTheFirstEntry(int[] numbers, int asked, int index)
    {
        var c = With(numbers);
        // Same compares references, which is what tells the first 4 from the second when the table
        // is 4, 4.
        Assert.Same(c.ColorComponents[index], c.GetColorComponent(asked));
    }

    [Fact]
    public void AnEmptyPaletteGivesFreshWhiteEntries()
    {
        var c = With();
        var a = c.GetColorComponent(2);
        var b = c.GetColorComponent(2);
        Assert.NotSame(a, b);
        Assert.Equal(Color.White, a.ColorSticker);
        Assert.Equal(Color.White, b.ColorBackground);
    }

    [Fact]
    public void TheGamePaletteColoursEveryNumberAStickerCanShow()
    {
        var palette = Quarterturn.Game.Scenes.Palette.Build();
        // Doubling from 2 to 65536 covers the 16 powers 2^1 to 2^16.
        for (var n = 2; n <= 65536; n *= 2)
            Assert.Contains(palette, e => e.ColorNumber == n);
        // The lookup falls back to the first entry, so an unknown number is coloured like the
        // empty square only while 0 stands first.
        Assert.Equal(0, palette[0].ColorNumber);
        Assert.Equal(palette.Length, palette.Select(e => e.ColorSticker).Distinct().Count());
    }

    /// <summary>
    /// Reads the static Config.Configs without a null check; both tests that use it build a
    /// GameHarness beforehand.
    /// </summary>
    private static Color Bg(int n) => Config.Configs!.GetColorComponent(n).ColorBackground;

    /// <summary>
    /// Adds up the differences of all four channels and allows 1e-4 in total, enough to absorb
    /// float rounding in the fade.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R)
                + MathF.Abs(expected.G - actual.G)
                + MathF.Abs(expected.B - actual.B)
                + MathF.Abs(expected.A - actual.A)
                < 1e-4f,
            $"expected {expected}, got {actual}"
        );

    [Fact]
    public void TheBackgroundFadesOverOneSecondAndRecordsItsColourAfterwards()
    {
        var h = new GameHarness();
        var image = h.Game.Background._imageBackground;
        Near(Bg(0), image.Color);
        h.Tick(0.25f);
        h.Game.Background.SetBackgroundColor(16);
        for (var i = 1; i <= 4; i++)
        {
            // The first check comes before any further tick: setting the colour already applies
            // one step of the last frame's 0.25 seconds. The four checks thus see 0.25, 0.5, 0.75
            // and 1.
            Near(MathX.Lerp(Bg(0), Bg(16), i * 0.25f), image.Color);
            h.Tick(0.25f);
        }
        // The loop ends with one more tick after the full colour is showing, and CurrentColorValue
        // is read only after that.
        Near(Bg(16), h.Game.Background.CurrentColorValue);
    }

    [Fact]
    public void ANewFadeHalfwayStartsAgainFromTheLastCompletedColour()
    {
        var h = new GameHarness();
        var bg = h.Game.Background;
        h.Tick(1.5f); // the start fade has finished
        // This short tick sets the frame time that the next fade's first step uses; after the 1.5
        // second tick alone, that step would cover the whole fade.
        h.Tick(0.25f);
        bg.SetBackgroundColor(16);
        h.Tick(0.25f);
        bg.SetBackgroundColor(32);
        // The fade to 16 had reached 0.5 when 32 was asked for. The new fade starts at Bg(0) and
        // not at that mixture, because CurrentColorValue changes only when a fade completes.
        Near(MathX.Lerp(Bg(0), Bg(32), 0.25f), bg._imageBackground.Color);
        Near(Bg(0), bg.CurrentColorValue);
    }
}

public class PaletteVisionTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Distances are in CIEDE2000 units; 4.5 is the WCAG AA contrast ratio for normal text.
    /// </summary>
    private const double MinDistance = 12,
        MinContrast = 4.5;

    // Sharma, Wu and Dalal's CIEDE2000 test data (pairs 1, 7, 17, 25 and 34).
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void DeltaE2000MatchesPublishedPairs(
        double l1,
        double a1,
        double b1,
        double l2,
        double a2,
        double b2,
        double expected
    ) => Assert.Equal(expected, ColourVision.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    /// <summary>
    /// Black on white gives (1 + 0.05) / (0 + 0.05) = 21, the largest ratio there is. The grey
    /// lands just below the 4.5 that labels need.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    public void ContrastRatioMatchesWcag(string a, string b, double expected) =>
        Assert.Equal(expected, ColourVision.Contrast(Color.FromHex(a), Color.FromHex(b)), 2);

    [Fact]
    public void DichromatsSeeRedAndGreenCloserButGreyUnchanged()
    {
        Color red = Color.FromHex("#D03030"),
            green = Color.FromHex("#30A030"),
            grey = Color.FromHex("#808080");
        foreach (var v in new[] { Vision.Protanopia, Vision.Deuteranopia })
            Assert.True(
                ColourVision.DeltaE2000(red, green, v) < ColourVision.DeltaE2000(red, green, Vision.Normal) / 2,
                v.ToString()
            );
        // The first comparison sets grey against an equal copy and must give almost 0; the second
        // allows a grey two steps lighter a distance below 1.
        foreach (var v in ColourVision.All)
            Assert.True(
                ColourVision.DeltaE2000(grey, grey with { R = grey.R }, v) < 1e-9
                    && ColourVision.DeltaE2000(grey, Color.FromHex("#828282"), v) < 1,
                v.ToString()
            );
    }

    /// <summary>
    /// Stops at 65536, which leaves the empty square and 16 numbers: the 17 entries the
    /// high-contrast test counts.
    /// </summary>
    private static ColorComponent[] Table(PaletteKind kind) =>
        Palette.Build(kind).Where(e => e.ColorNumber <= 65536).ToArray();

    private static (ColorComponent A, ColorComponent B, Vision Vision, double Distance) Closest(
        ColorComponent[] entries
    )
    {
        // The maximum start value lets the first measured pair replace it. The table needs at
        // least one entry, and with just one it would be returned paired with itself.
        var best = (entries[0], entries[0], Vision.Normal, double.MaxValue);
        // Starting j after i measures each pair once, so 17 entries make 136 pairs under each
        // vision.
        for (var i = 0; i < entries.Length; i++)
        for (var j = i + 1; j < entries.Length; j++)
            foreach (var v in ColourVision.All)
            {
                var d = ColourVision.DeltaE2000(entries[i].ColorSticker, entries[j].ColorSticker, v);
                if (d < best.Item4)
                    best = (entries[i], entries[j], v, d);
            }
        return best;
    }

    private static string Name(int n) => n == 0 ? "empty" : n.ToString();

    [Fact]
    public void HighContrastKeepsEveryPairApartUnderEveryVision()
    {
        var table = Table(PaletteKind.HighContrast);
        Assert.Equal(17, table.Length);
        var (a, b, vision, d) = Closest(table);
        Assert.True(
            d >= MinDistance,
            $"closest pair {Name(a.ColorNumber)}/{Name(b.ColorNumber)} under {vision}: ΔE2000 {d:F1} < {MinDistance}"
        );
        output.WriteLine(
            $"high contrast: closest {Name(a.ColorNumber)}/{Name(b.ColorNumber)} under {vision}, ΔE2000 {d:F1}"
        );
        // The standard table is measured only for the test output; no limit is asserted on it
        // here.
        var standard = Closest(Table(PaletteKind.Standard));
        output.WriteLine(
            $"standard: closest {Name(standard.A.ColorNumber)}/{Name(standard.B.ColorNumber)} under "
                + $"{standard.Vision}, ΔE2000 {standard.Distance:F1}"
        );
    }

    [Fact]
    public void HighContrastLabelsStandOutFromTheirSquares()
    {
        foreach (var e in Palette.Build(PaletteKind.HighContrast).Where(e => e.ColorNumber > 0))
        {
            var contrast = ColourVision.Contrast(e.ColorLabel, e.ColorSticker);
            Assert.True(contrast >= MinContrast, $"label of {e.ColorNumber}: contrast {contrast:F2} < {MinContrast}");
        }
    }

    [Theory]
    [InlineData(PaletteKind.Standard)]
    [InlineData(PaletteKind.HighContrast)]
    public void EveryNumberUpToTheLargestHasAColourOfItsOwn(PaletteKind kind)
    {
        var scene = new Scene();
        var config = scene.CreateObject("Config").AddComponent<Config>();
        config.ColorComponents = Palette.Build(kind);
        var empty = config.GetColorComponent(0).ColorSticker;
        // Starting with the empty colour makes a number that shares it fail in the same way as two
        // numbers that share one.
        var seen = new HashSet<Color> { empty };
        // A long counter cannot wrap when it doubles past the largest number, so the loop is sure
        // to end.
        for (long n = 2; n <= Palette.LargestNumber; n *= 2)
        {
            var entry = config.GetColorComponent((int)n);
            // A number missing from the table would get the first entry, and this comparison
            // exposes that.
            Assert.Equal((int)n, entry.ColorNumber);
            Assert.True(seen.Add(entry.ColorSticker), $"{n} shares its colour");
            foreach (var v in ColourVision.All)
                Assert.True(
                    ColourVision.DeltaE2000(empty, entry.ColorSticker, v) >= MinDistance,
                    $"{n} under {v} is near the empty square"
                );
            // Standard labels up to 65536 are exempt from the contrast limit; above that, both
            // tables must meet it.
            if (kind == PaletteKind.HighContrast || n > 65536)
                Assert.True(
                    ColourVision.Contrast(entry.ColorLabel, entry.ColorSticker) >= MinContrast,
                    $"label of {n}"
                );
        }
    }
}
