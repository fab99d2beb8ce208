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
