using System.Numerics;
using Game;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The second view and the look round in the real window: the hidden faces drawn where the headless
/// scene says they stand, a hidden merge seen there while it happens, and the look round by key.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SecondViewWindowTests
{
    // Single digits on the hidden faces, so a point between a sticker's number and its edge shows its colour.
    private const string Board =
        "F=2,4,0,8,2,0,4,8,2;U=4,0,2,8,4,0,2,8,0;R=8,2,0,4,2,8,2,0,4;"
        + "B=2,8,4,8,2,4,4,2,8;L=8,4,2,2,8,4,4,2,8;D=4,2,8,2,4,8,8,4,2";

    // Two 4s side by side on the hidden Back face merge with a turn of the Front's left column.
    private const string HiddenMerge = "B=4,4,0,0,0,0,0,0,0";

    private static readonly char[] HiddenFaces = { 'B', 'L', 'D' };

    /// <summary>A point of a hidden sticker in the second view (window pixels, y down), between its number
    /// and its corner, from the headless scene at the same size and board.</summary>
    private static Dictionary<(char, int), (int X, int Y)> HiddenPoints(int w, int h, string board, string? swipe)
    {
        var game = new GameHarness();
        game.Scene.ScreenSize = new Vector2(w, h);
        game.Set(board);
        if (swipe != null)
            Assert.True(game.Play(swipe));
        game.Settle();
        var camera = game.Game.SecondCamera;
        var points = new Dictionary<(char, int), (int, int)>();
        foreach (var face in HiddenFaces)
            for (var k = 0; k < 9; k++)
            {
                var mount = BoardNotation.StickerAt(game.Controller, face, k)!.Node;
                var p = camera.WorldToScreen(mount.TransformPoint(new Vector3(0.3f, 0.3f, 0)));
                points[(face, k)] = ((int)MathF.Round(p.X), (int)MathF.Round(h - p.Y));
            }
        return points;
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheSecondViewShowsTheHiddenFacesInTheirColours(int w, int h)
    {
        var size = $"{w}x{h}";
        var shot = GameShot.Take("--window", size, "--position", Board, "--tutorial-seen", "--frames", "40");
        var board = BoardNotation.Parse(Board);
        var points = HiddenPoints(w, h, Board, null);
        foreach (var ((face, k), (x, y)) in points)
        {
            var expected = GameScreenshotTests.PaletteColour(board[face][k]);
            var pixel = shot.Image[x, y];
            Assert.True(
                GameShot.Near(pixel, expected, 12),
                $"{face}{k} in the second view at ({x}, {y}) of a {size} window is {pixel}, not {expected}"
            );
        }
        // And the main cube still shows the visible faces where the dump says.
        Assert.Equal(27, shot.Stickers.Count);
    }

    [WindowFact]
    public void AMergeOnAHiddenFaceChangesTheSecondViewAtThatStickerWhileItHappens()
    {
        const string swipe = "F:U:-1:0";
        var after = HiddenPoints(540, 960, HiddenMerge, swipe);
        var settled = new GameHarness();
        settled.Set(HiddenMerge);
        Assert.True(settled.Play(swipe));
        settled.Settle();
        var merged = Array.IndexOf(settled.Face('B'), 8);
        Assert.True(merged >= 0, "the Back face's 4s did not merge");
        var (x, y) = after[('B', merged)];

        GameShot Shot(int frames) =>
            GameShot.Take(
                "--window",
                "540x960",
                "--position",
                HiddenMerge,
                "--swipe",
                swipe,
                "--tutorial-seen",
                "--frames",
                frames.ToString()
            );
        var during = Shot(8).Image[x, y];
        var done = Shot(90).Image[x, y];
        Assert.True(
            GameShot.Near(done, GameScreenshotTests.PaletteColour(8), 12),
            $"after the merge the sticker at ({x}, {y}) is {done}, not the colour of 8"
        );
        var change = Math.Abs(during.R - done.R) + Math.Abs(during.G - done.G) + Math.Abs(during.B - done.B);
        Assert.True(change > 60, $"during the merge the sticker at ({x}, {y}) is {during}, hardly unlike {done}");
    }

    [WindowFact]
    public void HoldingTheLookKeyTurnsTheViewAndASwipeMeanwhileDoesNothing()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        using var game = new GameWindow(dir.Path, seed: 2, "--position", "R=2,2,0,0,0,0,0,0,0");
        // The view swings round and stays there while the key is held (its first state, home, may come
        // before or after the window's layout lines).
        game.Run("mousemove", "--window", game.WindowId, "20", "20", "windowfocus", "--sync", game.WindowId);
        game.Run("keydown", "l");
        try
        {
            game.Next("state: view round");
            game.Drag(game.Cell('F', -1, 0), 0, -80);
            game.AssertNone("state: turn", TimeSpan.FromSeconds(1), "a turn started while looking round");
        }
        finally
        {
            game.Run("keyup", "l");
        }
        game.Next("state: view home");
        game.Drag(game.Cell('F', -1, 0), 0, -80);
        Assert.Equal(3, game.NextTurn().Points);
    }
}
