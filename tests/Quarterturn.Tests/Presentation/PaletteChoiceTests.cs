/*
 * Checks that a palette choice repaints stickers already on show, is saved in the settings and is
 * picked up by the next game, and that a stored number outside the known kinds falls back to the
 * standard colours. A launch is a new GameHarness, so handing it an earlier harness's settings
 * store plays the part of a restart.
 */
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

public class PaletteChoiceTests
{
    /// <summary>
    /// Finds the piece by exact position, so call it only while the cube rests on its grid.
    /// </summary>
    private static Sticker FrontCentre(GameHarness h) =>
        h
            .Game.Generator.AllCubePiece.First(p => p.Node.LocalPosition == new System.Numerics.Vector3(0, 0, -1))
            .FrontPlane;

    [Fact]
    public void ChoosingHighContrastRepaintsShownStickersAndIsRememberedAcrossLaunches()
    {
        var h = new GameHarness();
        h.Set("F=0,0,0,0,64,0,0,0,0");
        h.Settle();
        var sticker = FrontCentre(h);
        var high = Palette.Build(PaletteKind.HighContrast).First(e => e.ColorNumber == 64);
        // Without this difference the equality after the switch would prove nothing.
        Assert.NotEqual(high.ColorSticker, sticker.MeshSticker.Material.Color);

        h.Game.PaletteChoice.Set(PaletteKind.HighContrast);
        Assert.Equal(high.ColorSticker, sticker.MeshSticker.Material.Color);
        Assert.Equal(high.ColorLabel, sticker.ValueCell.Color);
        Assert.Equal((int)PaletteKind.HighContrast, h.Settings.GetInt(Palette.SettingKey, 0));

        var again = new GameHarness(settings: h.Settings);
        Assert.Equal(PaletteKind.HighContrast, again.Game.PaletteChoice.Kind);
        again.Set("F=0,0,0,0,64,0,0,0,0");
        again.Settle();
        Assert.Equal(high.ColorSticker, FrontCentre(again).MeshSticker.Material.Color);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownStoredChoiceGivesTheStandardColours(int stored)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(Palette.SettingKey, stored);
        Assert.Equal(PaletteKind.Standard, new GameHarness(settings: settings).Game.PaletteChoice.Kind);
    }
}
