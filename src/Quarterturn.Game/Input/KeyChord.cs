using Quarterturn.Platform;

namespace Quarterturn.Game.Input;

/// <summary>
/// A key with the modifiers that must be held with it (and no others of Ctrl and Shift). A
/// character such as "?" is made with or without Shift as the keyboard's layout has it: its
/// Shift is not looked at.
/// </summary>
public readonly record struct KeyChord(Key Key, bool Ctrl = false, bool Shift = false, bool Alt = false)
{
    /// <summary>True when the key went down this frame with exactly these Ctrl and Shift states.</summary>
    public bool WentDown(Keyboard keys) =>
        keys.WentDown(Key)
        && keys.ControlHeld == Ctrl
        && (
            Key == Platform.Key.Question
            || (keys.IsHeld(Platform.Key.LeftShift) || keys.IsHeld(Platform.Key.RightShift)) == Shift
        );

    /// <summary>How the help writes it: "Ctrl+Z", "Shift+←", "F1".</summary>
    public override string ToString() =>
        (Ctrl ? "Ctrl+" : "") + (Alt ? "Alt+" : "") + (Shift ? "Shift+" : "") + Name(Key);

    public static string Name(Key key) =>
        key switch
        {
            Platform.Key.Left => "\u2190",
            Platform.Key.Up => "\u2191",
            Platform.Key.Right => "\u2192",
            Platform.Key.Down => "\u2193",
            Platform.Key.Escape => "Esc",
            Platform.Key.Plus => "+",
            Platform.Key.KeypadPlus => "Keypad +",
            Platform.Key.Minus => "\u2212",
            Platform.Key.Question => "?",
            Platform.Key.KeypadMinus => "Keypad \u2212",
            >= Platform.Key.D0 and <= Platform.Key.D9 => ((char)('0' + (key - Platform.Key.D0))).ToString(),
            _ => key.ToString(),
        };
}
