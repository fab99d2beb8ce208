/*
 * Holds the fixed colours of the game as hex strings turned into Color values. The theme and
 * confetti colours are parsed once, when the class is initialised, and are then read directly. The
 * colours per number stay as text in a private table until Build turns them into ColorComponent
 * objects.
 */
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>The game's colours: sticker and background colour per number, and the screen's theme.</summary>
public static class Palette
{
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

    /// <summary>
    /// Makes a new array with new components on each call, so a caller that changes its result
    /// leaves the table and other results alone. Static fields initialise in textual order, so a
    /// field initialiser placed above Entries must not call this: Entries would still be null.
    /// </summary>
    public static ColorComponent[] Build()
    {
        var result = new ColorComponent[Entries.Length];
        // Keeps table order: index 0 is the empty sticker, and index i from 1 to 16 holds 2 to the
        // power i, so index 11 is 2048.
        for (var i = 0; i < Entries.Length; i++)
            result[i] = new ColorComponent
            {
                ColorNumber = Entries[i].Number,
                ColorSticker = Color.FromHex(Entries[i].Sticker),
                ColorBackground = Color.FromHex(Entries[i].Background),
            };
        return result;
    }

    /// <summary>Confetti colours.</summary>
    public static readonly Color[] Confetti =
    {
        Color.FromHex("#F59E0B"), Color.FromHex("#3B82F6"), Color.FromHex("#10B981"),
        Color.FromHex("#EF4444"), Color.FromHex("#EC4899"), Color.FromHex("#FDE68A"),
    };
}
