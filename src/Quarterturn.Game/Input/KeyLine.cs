using Quarterturn.Game.Localization;
using Quarterturn.Platform;

namespace Quarterturn.Game.Input;

/// <summary>One line of the help's list of keys: the keys and the catalogue entry that says what they do.</summary>
public sealed record KeyLine(KeyGroup Group, string TextId, KeyChord[] Keys)
{
    /// <summary>
    /// The keys as the help writes them in the catalogue's language: chords apart by commas, a run
    /// of arrows with the same modifiers written once ("Shift+← ↑ → ↓"), and a character key's
    /// shifted twin left out (the layout decides whether "+" needs Shift).
    /// </summary>
    public string Label(TextCatalogue catalogue)
    {
        var parts = new List<string>();
        KeyChord? previous = null;
        foreach (var k in Keys)
        {
            if (k.Shift && Array.IndexOf(Keys, k with { Shift = false }) >= 0 && !IsArrow(k.Key))
                continue;
            var name = Name(k.Key, catalogue);
            if (previous is { } p && IsArrow(p.Key) && IsArrow(k.Key) && (p with { Key = k.Key }) == k)
                parts[^1] += " " + name;
            else
                parts.Add(Modifiers(k, catalogue) + name);
            previous = k;
        }
        return string.Join(", ", parts);
    }

    private static bool IsArrow(Key key) => key is Key.Left or Key.Up or Key.Right or Key.Down;

    /// <summary>"Ctrl+", "Alt+", "Shift+" as the language names them, in that order.</summary>
    public static string Modifiers(KeyChord k, TextCatalogue catalogue) =>
        (k.Ctrl ? catalogue.Get(nameof(Strings.KeyCtrl)) + "+" : "")
        + (k.Alt ? catalogue.Get(nameof(Strings.KeyAlt)) + "+" : "")
        + (k.Shift ? catalogue.Get(nameof(Strings.KeyShift)) + "+" : "");

    /// <summary>A key's name on the keyboard in the language: "Esc", "Entrée", "F1", "←".</summary>
    public static string Name(Key key, TextCatalogue catalogue) =>
        key switch
        {
            Key.Enter => catalogue.Get(nameof(Strings.KeyEnter)),
            Key.Escape => catalogue.Get(nameof(Strings.KeyEscape)),
            Key.Space => catalogue.Get(nameof(Strings.KeySpace)),
            Key.Tab => catalogue.Get(nameof(Strings.KeyTab)),
            Key.KeypadPlus => catalogue.Format(nameof(Strings.KeyKeypad), KeyChord.Name(Key.Plus)),
            Key.KeypadMinus => catalogue.Format(nameof(Strings.KeyKeypad), KeyChord.Name(Key.Minus)),
            _ => KeyChord.Name(key),
        };
}
