using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>In the real window, with the real pointer, the Hint button's pixels change under the pointer and again
/// while a press is held on it, in both palettes.</summary>
[Collection(WindowCollection.Name)]
public sealed class ButtonLookWindowTests
{
    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    public void HoverAndPressChangeTheButtonsPixels(int palette)
    {
        using var dir = new TempDataDir();
        dir.Seed($"{{\"ViewedTutorial\": 1, \"Palette\": {palette}}}");
        using var game = new GameWindow(dir.Path, 3);
        var (x, y) = game.Button("hint");
        var body = (X: x - 55, Y: y); // on the pill, clear of its label
        var shot = Path.Combine(dir.Path, "shot.png");
        game.Next("state: button hint normal");

        game.Run("mousemove", "--window", game.WindowId, "20", "300");
        var rest = game.Screenshot(shot)[body.X, body.Y];
        game.Run("mousemove", "--window", game.WindowId, I(x), I(y));
        Assert.Equal("state: button hint hovered", game.Next("state: button hint"));
        var hovered = game.Screenshot(shot)[body.X, body.Y];
        game.Run("mousemove", "--window", game.WindowId, I(x), I(y), "mousedown", "1");
        Assert.Equal("state: button hint pressed", game.Next("state: button hint"));
        var pressed = game.Screenshot(shot)[body.X, body.Y];
        game.Run("mousemove", "--window", game.WindowId, I(x), I(y), "mouseup", "1");
        Assert.Equal("state: button hint hovered", game.Next("state: button hint"));

        Assert.True(Brightness(hovered) > Brightness(rest) + 10, $"hovered {hovered} against {rest}");
        Assert.True(Brightness(pressed) < Brightness(rest) - 10, $"pressed {pressed} against {rest}");
    }

    private static int Brightness((byte R, byte G, byte B, byte A) c) => c.R + c.G + c.B;

    private static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The window keeps drawing while the hint thinks about the costliest board of the hint benchmark's random
/// play: no frame meanwhile waits for the search.</summary>
[Collection(WindowCollection.Name)]
public sealed class HintFramesWindowTests
{
    private const string Costliest =
        "F=4,0,16,2,8,2,32,2,8;U=4,2,32,128,8,4,2,16,32;R=32,16,64,16,8,4,8,4,8;"
        + "B=32,4,256,4,8,4,2,16,2;L=2,4,32,0,2,4,8,4,32;D=2,4,0,4,2,4,8,16,8";

    [WindowFact]
    public void FramesGoOnWhileTheHintThinks()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        using var game = new GameWindow(dir.Path, 3, "--position", Costliest);
        game.Next("state: board ");
        // A frame that waits for the search is slow in every search; a busy machine delays a frame
        // now and then. So one search whose frames all stay under two frames' time shows that the
        // frames do not wait, and a fault that makes them wait fails all five.
        var searches = new List<double[]>();
        for (var attempt = 0; attempt < 5; attempt++)
        {
            game.QuickKey("h");
            var line = game.Next("state: hint ");
            // A search that ends within the frame of the request draws no frame meanwhile.
            if (!line.StartsWith("state: hint thinking frames ", StringComparison.Ordinal))
                continue;
            searches.Add(
                line["state: hint thinking frames ".Length..]
                    .Split(' ')
                    .Select(f => double.Parse(f, System.Globalization.CultureInfo.InvariantCulture))
                    .ToArray()
            );
            game.Next("state: hint ");
        }
        Assert.True(searches.Count > 0, "every search ended within the frame that asked for it");
        static bool Smooth(double[] frames) =>
            frames.Max() < 2 * Math.Max(1000.0 / 60, frames.Order().ElementAt(frames.Length / 2));
        Assert.True(
            searches.Any(Smooth),
            "frames while thinking, per search: "
                + string.Join(" | ", searches.Select(f => string.Join(", ", f)))
                + " ms"
        );
    }
}
