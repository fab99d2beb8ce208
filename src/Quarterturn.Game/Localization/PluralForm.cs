namespace Quarterturn.Game.Localization;

/// <summary>The plural forms a text may have (Unicode CLDR's names); a catalogue entry "Id_one" holds one.</summary>
public enum PluralForm
{
    One,
    Few,
    Many,
    Other,
}
