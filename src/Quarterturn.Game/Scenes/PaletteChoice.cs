using Game;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The player's choice of sticker colours: read from the settings store at build time, changed
/// from the help overlay, written back at once and shown on every sticker without waiting for
/// the next change of a value.
/// </summary>
public sealed class PaletteChoice : Component
{
    public Config Config = null!;
    public CubeGenerator Generator = null!;

    public PaletteKind Kind { get; private set; }

    /// <summary>Raised after a change of colour set.</summary>
    public event Action<PaletteKind>? Changed;

    /// <summary>The stored choice; an unknown number falls back to the standard colours.</summary>
    public static PaletteKind Stored(ISettingsStore settings)
    {
        var stored = settings.GetInt(Palette.SettingKey, 0);
        return Enum.IsDefined((PaletteKind)stored) ? (PaletteKind)stored : PaletteKind.Standard;
    }

    /// <summary>Takes the stored choice into the palette holder (before any sticker is coloured).</summary>
    public void Load()
    {
        Kind = Stored(Scene.Settings);
        Config.ColorComponents = Palette.Build(Kind);
    }

    public void Set(PaletteKind kind)
    {
        if (kind == Kind)
            return;
        Kind = kind;
        Config.ColorComponents = Palette.Build(kind);
        Scene.Settings.SetInt(Palette.SettingKey, (int)kind);
        foreach (var piece in Generator.AllCubePiece)
        foreach (var plane in Enum.GetValues<PlaneType>())
            piece.Slot(plane).ApplyPaletteColor();
        Changed?.Invoke(kind);
    }

    public void Toggle() => Set(Kind == PaletteKind.Standard ? PaletteKind.HighContrast : PaletteKind.Standard);
}
