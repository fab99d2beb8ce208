using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The game as the real executable draws it: every visible sticker shows its palette colour where
/// the sticker dump says its centre is, numbers carry labels, the background fills the window, and
/// a turn moves the colours the way the board moved.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameScreenshotTests
{
    internal static (int, int, int) PaletteColour(int number)
    {
        var c = Palette.Build().First(e => e.ColorNumber == number).ColorSticker;
        return ((int)(c.R * 255 + 0.5f), (int)(c.G * 255 + 0.5f), (int)(c.B * 255 + 0.5f));
    }

    /// <summary>Each sticker's box is mostly its palette colour; numbered ones have label pixels, empty ones
    /// none.</summary>
    private static void AssertStickersDrawn(GameShot shot)
    {
        Assert.Equal(27, shot.Stickers.Count);
        foreach (var s in shot.Stickers)
        {
            Assert.Equal(PaletteColour(s.Value), s.Color);
            var (colour, label) = shot.Sample(s);
            var where = $"{s.Face}{s.K} (value {s.Value}) at ({s.X:F0}, {s.Y:F0})";
            // The numerals stand half the sticker's height, so a long number covers much of its box.
            Assert.True(
                colour >= 0.4,
                $"{where}: only {colour:P0} of its box has its colour {s.Color}; centre pixel "
                    + $"{shot.Image[(int)s.X, (int)s.Y]}"
            );
            if (s.Value == 0)
                Assert.True(label == 0, $"{where}: an empty sticker shows label pixels ({label:P1})");
            else
                Assert.True(label >= 0.03, $"{where}: its number has too few label pixels ({label:P1})");
        }
    }

    [WindowFact]
    public void FreshGameShowsEachStickerInItsColourWithLabelsOnTheTwos()
    {
        var shot = GameShot.Take("--seed", "5", "--window", "540x960", "--frames", "45", "--tutorial-seen");
        // A new game puts two 2s on every face; three faces are seen.
        Assert.All(shot.Stickers, s => Assert.True(s.Value is 0 or 2, $"{s.Face}{s.K} = {s.Value}"));
        Assert.Equal(6, shot.Stickers.Count(s => s.Value == 2));
        AssertStickersDrawn(shot);

        var img = shot.Image;
        foreach (
            var (x, y) in new[] { (2, 2), (img.Width - 3, 2), (2, img.Height - 3), (img.Width - 3, img.Height - 3) }
        )
            Assert.True(
                GameShot.Near(img[x, y], shot.Background, 3),
                $"corner ({x}, {y}) is {img[x, y]}, not the background {shot.Background}"
            );
    }

    [WindowFact]
    public void SwipeUpOnTheLeftColumnCarriesItsColoursOntoTheUpFace()
    {
        // The Front's left column holds 8, 16, 32 with nothing equal next to them, so nothing merges.
        const string position = "F=8,0,0,16,0,0,32,0,0;U=0,0,0,0,0,0,0,0,4;R=64,0,0,0,0,0,0,0,0";
        const string swipe = "F:U:-1:0";
        const int seed = 11;
        var shot = GameShot.Take(
            "--seed",
            seed.ToString(),
            "--window",
            "540x960",
            "--frames",
            "45",
            "--tutorial-seen",
            "--position",
            position,
            "--swipe",
            swipe
        );

        // The window played the turn exactly as the headless game does.
        var sim = new Simulator.SimRun(seed, tutorial: false);
        BoardNotation.Apply(sim.Controller, BoardNotation.Parse(position));
        sim.Play(1, Simulator.ParseSwipe(swipe), 1f / 60);
        Assert.Equal(BoardNotation.Read(sim.Controller), shot.Position);

        // The column went up: top of the Front to the back of the Up face, bottom to its front edge.
        Assert.Equal((8, 16, 32), (shot.At('U', 0).Value, shot.At('U', 3).Value, shot.At('U', 6).Value));
        Assert.Equal(4, shot.At('U', 8).Value);
        Assert.Equal(64, shot.At('R', 0).Value);
        AssertStickersDrawn(shot);
    }
}
