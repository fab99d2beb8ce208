namespace Quarterturn.Game.Scenes;

/// <summary>The sticker colour sets the player can choose; stored as its number under <see
/// cref="Palette.SettingKey"/>.</summary>
public enum PaletteKind
{
    Standard = 0,
    HighContrast = 1,
}
