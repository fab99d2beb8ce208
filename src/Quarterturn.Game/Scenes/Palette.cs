using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The game's colours: sticker, label and background colour per number in two sets (standard and
/// high contrast), and the screen's theme.
/// </summary>
public static class Palette
{
    /// <summary>Settings key of the chosen <see cref="PaletteKind"/>.</summary>
    public const string SettingKey = "Palette";

    public static readonly Color PieceBody = Color.FromHex("#151C27");
    public static readonly Color Label = Color.FromHex("#FFFFFF");
    public static readonly Color UiText = Color.FromHex("#F1F5F9");
    public static readonly Color UiMuted = Color.FromHex("#94A3B8");
    public static readonly Color Panel = Color.FromHex("#1E293BF2");
    public static readonly Color ButtonPrimary = Color.FromHex("#F59E0B");
    public static readonly Color ButtonSecondary = Color.FromHex("#3B82F6");
    public static readonly Color Overlay = Color.FromHex("#0B1220B8");

    // Number, sticker colour (saturated and dark enough for a white label), background colour.
    private static readonly (int Number, string Sticker, string Background)[] Entries =
    {
        (0, "#2A3647", "#1B2433"),
        (2, "#3B82F6", "#1C2A44"),
        (4, "#0EA371", "#16322E"),
        (8, "#E2711D", "#3A2616"),
        (16, "#E03E3E", "#3D1A22"),
        (32, "#D63384", "#3A1632"),
        (64, "#7C4DDB", "#26193F"),
        (128, "#0F9D8F", "#10332F"),
        (256, "#C2410C", "#3A1F10"),
        (512, "#4D7C0F", "#1E2F10"),
        (1024, "#0369A1", "#0F2A3D"),
        (2048, "#BE123C", "#3A0F1C"),
        (4096, "#6D28D9", "#22123F"),
        (8192, "#0F766E", "#0E2B29"),
        (16384, "#A16207", "#33260C"),
        (32768, "#A21CAF", "#33103A"),
        (65536, "#4338CA", "#171A40"),
    };

    // Stickers that stay at least 12 apart (CIEDE2000) from each other and from the empty square
    // under normal vision and simulated protanopia, deuteranopia and tritanopia; found by a search
    // over colours (tests/…/Support/PaletteSearch.cs, seed 19), ordered by hue. Each label is black
    // or white, whichever contrasts more with its square. Backgrounds are the standard ones.
    private static readonly string[] HighContrastStickers =
    {
        "#2A3647",
        "#C64F53",
        "#422500",
        "#B29705",
        "#576003",
        "#EAFFB7",
        "#A9F502",
        "#55C38A",
        "#5383A3",
        "#7517FF",
        "#4C0099",
        "#F35AFF",
        "#FFB7F8",
        "#815B6B",
        "#0A0000",
        "#939FA0",
        "#FDEEEE",
    };

    /// <summary>The largest number a sticker can hold (the next doubling leaves the int range).</summary>
    public const int LargestNumber = 1 << 30;

    /// <summary>
    /// The palette entries of a colour set: the table for 0 and 2..65536, then one generated colour
    /// for each larger number up to <see cref="LargestNumber"/>, so no number falls back to the
    /// empty square's colour.
    /// </summary>
    public static ColorComponent[] Build(PaletteKind kind = PaletteKind.Standard)
    {
        var result = new List<ColorComponent>();
        for (var i = 0; i < Entries.Length; i++)
        {
            var sticker = Color.FromHex(
                kind == PaletteKind.HighContrast ? HighContrastStickers[i] : Entries[i].Sticker
            );
            result.Add(
                new ColorComponent
                {
                    ColorNumber = Entries[i].Number,
                    ColorSticker = sticker,
                    ColorBackground = Color.FromHex(Entries[i].Background),
                    ColorLabel = kind == PaletteKind.HighContrast ? LabelFor(sticker) : Label,
                }
            );
        }
        var top = Entries[^1];
        for (long n = (long)top.Number * 2, k = 0; n <= LargestNumber; n *= 2, k++)
        {
            var sticker = Beyond((int)k, kind);
            result.Add(
                new ColorComponent
                {
                    ColorNumber = (int)n,
                    ColorSticker = sticker,
                    ColorBackground = Color.FromHex(top.Background),
                    ColorLabel = LabelFor(sticker),
                }
            );
        }
        return result.ToArray();
    }

    // Colours for the numbers past the table: hues a golden angle apart, mid lightness and strong
    // saturation, far from the dark grey of the empty square; the high-contrast set alternates
    // light and dark so neighbours also differ in lightness.
    private static Color Beyond(int k, PaletteKind kind)
    {
        var hue = (k * 137.508f + 40) % 360;
        var value = kind == PaletteKind.HighContrast ? (k % 2 == 0 ? 0.95f : 0.6f) : 0.8f;
        return FromHsv(hue, 0.75f, value);
    }

    private static Color FromHsv(float hue, float saturation, float value)
    {
        var c = value * saturation;
        var x = c * (1 - MathF.Abs(hue / 60 % 2 - 1));
        var m = value - c;
        var (r, g, b) = (int)(hue / 60) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return Color.FromRgb(
            (int)MathF.Round((r + m) * 255),
            (int)MathF.Round((g + m) * 255),
            (int)MathF.Round((b + m) * 255)
        );
    }

    /// <summary>White or black, whichever contrasts more with the square (WCAG relative luminance).</summary>
    public static Color LabelFor(Color square)
    {
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        var y = 0.2126f * Linear(square.R) + 0.7152f * Linear(square.G) + 0.0722f * Linear(square.B);
        return 1.05f / (y + 0.05f) >= (y + 0.05f) / 0.05f ? Color.White : Color.Black;
    }

    /// <summary>Confetti colours.</summary>
    public static readonly Color[] Confetti =
    {
        Color.FromHex("#F59E0B"),
        Color.FromHex("#3B82F6"),
        Color.FromHex("#10B981"),
        Color.FromHex("#EF4444"),
        Color.FromHex("#EC4899"),
        Color.FromHex("#FDE68A"),
    };
}
