using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>The About window in a real window, with real keys, in both palettes.</summary>
[Collection(WindowCollection.Name)]
public sealed class AboutShownWindowTests
{
    private static bool IsAmber((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 120 and < 190 && p.B < 60;

    // The longest row of amber in the window, centred on its middle: the About's Close button is
    // about half the window wide; the game's own screen has no amber that wide.
    private static int WidestCentredAmber(PngImage image)
    {
        var widest = 0;
        var middle = image.Width / 2;
        for (var y = 0; y < image.Height; y++)
        {
            if (!IsAmber(image[middle, y]))
                continue;
            int left = middle,
                right = middle;
            while (left > 0 && IsAmber(image[left - 1, y]))
                left--;
            while (right < image.Width - 1 && IsAmber(image[right + 1, y]))
                right++;
            widest = Math.Max(widest, right - left + 1);
        }
        return widest;
    }

    [WindowTheory]
    [InlineData(0)] // standard colours
    [InlineData(1)] // high contrast
    public void ShiftF1ShowsTheAboutWindowDrawnAndEscClosesIt(int palette)
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1, \"Palette\": " + palette + "}");
        using var game = new GameWindow(dir.Path, seed: 3);
        var before = game.Screenshot(Path.Combine(dir.Path, "before.png"));
        Assert.True(WidestCentredAmber(before) < before.Width / 4, "the game's screen has a wide amber row");
        game.Key("F1", "shift");
        game.Next("state: layers Game+About");
        // The window is drawn the frame after it opens: wait for the frame that shows it.
        var file = Path.Combine(dir.Path, "about.png");
        PngImage shot = null!;
        for (var attempt = 0; attempt < 50; attempt++)
        {
            shot = game.Screenshot(file);
            if (WidestCentredAmber(shot) > shot.Width / 3)
                break;
        }
        Assert.True(WidestCentredAmber(shot) > shot.Width / 3, $"no About window with its Close button in {file}");
        game.Keys("Escape");
        Assert.Equal("state: layers Game", game.Next("state: layers"));
    }
}
