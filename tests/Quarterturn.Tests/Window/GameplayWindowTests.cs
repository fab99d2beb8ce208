using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The game played through the real window with real pointer input (xdotool under Xvfb): what
/// the player's drags and clicks do, and what survives a relaunch.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameplayWindowTests
{
    private const string TutorialSeen = "{\"ViewedTutorial\": 1}";
    private static readonly TimeSpan LongerThanATurn = TimeSpan.FromSeconds(0.8);

    [WindowFact]
    public void TutorialTakesOnlyTheShownDragsAndIsNotShownAgain()
    {
        using var dir = new TempDataDir();
        using (var game = new GameWindow(dir.Path, seed: 3))
        {
            Assert.Equal("state: tutorial up", game.Next("state: tutorial"));
            var centre = game.Cell('F', 0, 0);

            // The hand asks for an upward drag: a downward one arrives but turns nothing.
            game.Drag(centre, 0, 80);
            Assert.StartsWith("input: drag start down", game.Next("input: drag start"));
            game.AssertNone("state: turn", LongerThanATurn, "a drag against the tutorial turned a layer");

            (int dx, int dy, string next)[] steps =
            {
                (0, -80, "down"),
                (0, 80, "left"),
                (-80, 0, "right"),
                (80, 0, "hidden"),
            };
            for (var i = 0; i < steps.Length; i++)
            {
                game.Drag(centre, steps[i].dx, steps[i].dy);
                Assert.Equal("state: tutorial " + steps[i].next, game.Next("state: tutorial"));
                Assert.Equal(i + 1, game.NextTurn().Turn);
            }
            game.Close();
        }
        Assert.Equal(1, GameWindow.ReadSettings(dir.Path).GetValueOrDefault("ViewedTutorial"));

        using (var game = new GameWindow(dir.Path, seed: 3))
        {
            Assert.Equal("state: tutorial hidden", game.Next("state: tutorial"));
            // Left is not the tutorial's first drag: it turns a layer only when the tutorial is over.
            game.Drag(game.Cell('F', 0, 0), -80, 0);
            Assert.Equal(1, game.NextTurn().Turn);
            game.Close();
        }
    }

    [WindowFact]
    public void EachTouchCellLiesOverTheStickerOfItsColumnAndRow()
    {
        // One number per face, in its top-left corner as the face is seen: only the cell (-1, 1) lies over it.
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, seed: 6, "--position", "F=2,0,0,0,0,0,0,0,0;R=2,0,0,0,0,0,0,0,0");
        game.WaitUntilStill(); // the starting numbers' grow-in is over
        var image = game.Screenshot(Path.Combine(dir.Path, "cells.png"));
        foreach (var panel in new[] { 'F', 'R' })
            for (var x = -1; x <= 1; x++)
            for (var y = -1; y <= 1; y++)
            {
                var (px, py) = game.Cell(panel, x, y);
                var p = image[px, py];
                // An empty sticker is a dark slate; a 2 is bright blue with a white label.
                var lit = Math.Max(p.R, Math.Max(p.G, p.B)) > 140;
                Assert.True(
                    lit == (x == -1 && y == 1),
                    $"cell {panel}({x}, {y}) at ({px}, {py}) shows {p}: the cells do not match the stickers under them"
                );
            }
        game.Close();
    }

    // Distinct numbers, no two alike: nothing can merge, so every value's path is known.
    private const string Distinct =
        "F=4,0,0,8,0,0,32,0,0;U=512,0,0,1024,0,0,2048,0,0;B=0,0,4096,0,0,8192,0,0,16384;D=64,0,0,128,0,0,256,0,0";

    [WindowFact]
    public void DragsOnTheFrontAndRightFacesTurnTheLayersUnderThem()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, seed: 5, "--position", Distinct);

        // Up on the Front face's left column: Front's left column goes to Up, Up's to Back, Back's to Down, Down's to
        // Front.
        game.Drag(game.Cell('F', -1, 0), 0, -80);
        var (turn, points, board) = game.NextTurn();
        Assert.Equal((1, 0), (turn, points));
        AssertBoard(
            "F=64,0,0,128,0,0,256,0,0;U=4,0,0,8,0,0,32,0,0;B=0,0,2048,0,0,1024,0,0,512;D=16384,0,0,8192,0,0,4096,0,0",
            board,
            newTwos: 1
        );

        // Up on the Right face's column by the back edge: the back layer turns, Right to Up, Up to Left, Left to Down,
        // Down to Right.
        game.Drag(game.Cell('R', 1, 0), 0, -80);
        (turn, points, board) = game.NextTurn();
        Assert.Equal((2, 0), (turn, points));
        AssertBoard(
            "F=64,0,0,128,0,0,256,0,0;U=0,0,0,8,0,0,32,0,0;R=0,0,0,0,0,0,0,0,4096;"
                + "B=0,0,0,0,0,0,512,1024,2048;L=0,0,0,0,0,0,4,0,0;D=16384,0,0,8192,0,0,0,0,0",
            board,
            newTwos: 2
        );
        game.Close();
    }

    /// <summary>Every sticker as expected, except that exactly <paramref name="newTwos"/> empty ones now hold a new
    /// 2.</summary>
    private static void AssertBoard(string expected, Dictionary<char, int[]> actual, int newTwos)
    {
        var want = GameWindow.ParseBoard(
            "F=0,0,0,0,0,0,0,0,0;U=0,0,0,0,0,0,0,0,0;R=0,0,0,0,0,0,0,0,0;B=0,0,0,0,0,0,0,0,0;"
                + "L=0,0,0,0,0,0,0,0,0;D=0,0,0,0,0,0,0,0,0"
        );
        foreach (var (face, values) in GameWindow.ParseBoard(expected))
            want[face] = values;
        var twos = 0;
        foreach (var (face, values) in want)
            for (var k = 0; k < 9; k++)
            {
                var got = actual[face][k];
                if (got == values[k])
                    continue;
                Assert.True(
                    values[k] == 0 && got == 2,
                    $"{face}[{k}] is {got}, expected {values[k]}; board {Format(actual)}"
                );
                twos++;
            }
        Assert.True(twos == newTwos, $"{twos} new 2s, expected {newTwos}; board {Format(actual)}");
    }

    private static string Format(Dictionary<char, int[]> board) =>
        string.Join(";", board.Select(f => f.Key + "=" + string.Join(",", f.Value)));

    [WindowFact]
    public void MutingTheMusicIsStoredAndKeptAfterARelaunch()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using (var game = new GameWindow(dir.Path, seed: 1))
        {
            game.Click(game.Button("sound"));
            WaitForLog(
                dir.Path,
                lines => lines.Count(IsSoundLine) >= 2,
                "the sound toggle logged no change; " + game.Output
            );
            game.Close();
        }
        Assert.Equal(
            new[] { UIController.SoundOnLine, UIController.SoundOffLine },
            GameWindow.ReadLog(dir.Path).Where(IsSoundLine)
        );
        Assert.Equal(0, GameWindow.ReadSettings(dir.Path)["Sound"]);

        var before = GameWindow.ReadLog(dir.Path).Length;
        using (var game = new GameWindow(dir.Path, seed: 1))
        {
            game.Close();
        }
        Assert.Equal(new[] { UIController.SoundOffLine }, GameWindow.ReadLog(dir.Path).Skip(before).Where(IsSoundLine));
        Assert.Equal(0, GameWindow.ReadSettings(dir.Path)["Sound"]);
    }

    private static bool IsSoundLine(string line) => line is UIController.SoundOnLine or UIController.SoundOffLine;

    [WindowFact]
    public void BestScoreIsKeptWhenTheWindowClosesAndShownAfterARelaunch()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        // Two 2s side by side on the Right face, which a turn of the Front's left column leaves alone: one merge.
        using (var game = new GameWindow(dir.Path, seed: 2, "--position", "R=2,2,0,0,0,0,0,0,0"))
        {
            Assert.Equal("state: best 0", game.Next("state: best"));
            game.Drag(game.Cell('F', -1, 0), 0, -80);
            Assert.Equal(3, game.NextTurn().Points);
            game.Close();
        }
        Assert.Equal(3, GameWindow.ReadSettings(dir.Path).GetValueOrDefault("Record"));

        using (var game = new GameWindow(dir.Path, seed: 2))
        {
            Assert.Equal("state: best 3", game.Next("state: best"));
            game.Close();
        }
    }

    [WindowFact]
    public void ClicksOnTheFacesAndDragsFromOffTheCubeTurnNothing()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, seed: 4);

        game.Click(game.Cell('F', -1, 1));
        game.Click(game.Cell('R', 1, -1));
        WaitForLog(
            dir.Path,
            lines => lines.Contains("OnPointerClick (1.0, -1.0)"),
            "no click logged on the Right face; " + game.Output
        );
        var clicks = GameWindow.ReadLog(dir.Path).Where(l => l.StartsWith("OnPointerClick", StringComparison.Ordinal));
        Assert.True(
            clicks.SequenceEqual(new[] { "OnPointerClick (-1.0, 1.0)", "OnPointerClick (1.0, -1.0)" }),
            "clicks logged: " + string.Join(", ", clicks) + "; " + game.Output
        );
        game.AssertNone("state: turn", LongerThanATurn, "a click turned a layer");

        // From the empty space below the cube up across the Front face.
        var front = game.Cell('F', 0, -1);
        game.Drag((front.X, 880), 0, front.Y - 880);
        Assert.StartsWith("input: drag start up", game.Next("input: drag start"));
        game.AssertNone("state: turn", LongerThanATurn, "a drag from off the cube turned a layer");

        // The same drag started on the face does turn: the window is taking drags.
        game.Drag(front, 0, -80);
        Assert.Equal(1, game.NextTurn().Turn);
        game.Close();
    }

    private static void WaitForLog(string dataDir, Func<string[], bool> done, string failure)
    {
        var until = DateTime.UtcNow + GameWindow.StepTimeout;
        while (!done(GameWindow.ReadLog(dataDir)))
        {
            Assert.True(
                DateTime.UtcNow < until,
                failure + ": " + string.Join(" | ", GameWindow.ReadLog(dataDir).TakeLast(10))
            );
            Thread.Sleep(20);
        }
    }
}
