using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The screen's layers in the real window with real input (xdotool): keys over a question go to
/// the help on top of it only; the Game Over panel shows its score and "New best!" clear of the
/// buttons; BEST follows the score in the turn that beats it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LayerWindowTests
{
    private const string Row = "2,4,8,16,32,64,128,256,512";

    // Every visible square full; the Down face's pair merges in the turn of the Front's top row,
    // and no square is left for the new 2: the game ends with 3 points.
    private const string LastTurn =
        "F=" + Row + ";U=" + Row + ";R=" + Row + ";B=" + Row + ";L=" + Row + ";D=2,2,8,16,32,64,128,256,512";

    [WindowFact]
    public void EnterAndEscInTheHelpOverTheQuestionActOnTheHelpOnly()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        using var game = new GameWindow(dir.Path, seed: 2, "--position", "R=2,2,0,0,0,0,0,0,0");
        game.Drag(game.Cell('F', -1, 0), 0, -80);
        Assert.Equal(3, game.NextTurn().Points); // something to lose: the question asks
        game.Click(game.Button("newgame"));
        Assert.Equal("state: layers Game+Question", game.Next("state: layers"));
        var hidden = Occurrences(game.Output, "state: dialog hidden");
        foreach (var key in new[] { "Return", "Escape" })
        {
            game.Keys("F1");
            Assert.Equal("state: layers Game+Question+Help", game.Next("state: layers"));
            game.Keys(key);
            Assert.Equal("state: layers Game+Question", game.Next("state: layers"));
        }
        Assert.Equal(hidden, Occurrences(game.Output, "state: dialog hidden"));
        game.Keys("Escape"); // now the question's No
        Assert.Equal("state: dialog hidden", game.Next("state: dialog"));
        Assert.Equal("state: layers Game", game.Next("state: layers"));
        // The game goes on where it was: the next turn counts on from 3 points.
        game.Drag(game.Cell('F', 1, 0), 0, -80);
        Assert.True(game.NextTurn().Points >= 3, game.Output);
    }

    [WindowFact]
    public void TheBestLabelShowsTheNewRecordInTheTurnThatBeatsIt()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1, \"Record\": 1}");
        using var game = new GameWindow(dir.Path, seed: 2, "--position", "R=2,2,0,0,0,0,0,0,0");
        game.Drag(game.Cell('F', -1, 0), 0, -80);
        // Written in the frame of the turn's end, just before the turn's own line.
        Assert.Equal("state: best 3", game.Next("state: best 3"));
        Assert.Equal(3, game.NextTurn().Points);
    }

    [WindowTheory]
    [InlineData(0)] // standard colours
    [InlineData(1)] // high contrast
    public void GameOverShowsTheScoreAndNewBestReadableAboveTheButtons(int palette)
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1, \"Record\": 1, \"Palette\": " + palette + "}");
        using var game = new GameWindow(dir.Path, seed: 2, "--position", LastTurn);
        game.Drag(game.Cell('F', 0, 1), -80, 0);
        Assert.StartsWith("state: panel shown next=False status=Game Over", game.Next("state: panel shown"));
        var file = Path.Combine(dir.Path, "gameover.png");
        // The panel is drawn the frame after it opens: wait for the frame that shows it.
        game.Next("state: layers Game+EndPanel");
        PngImage shot = null!;
        var score = game.Text("score");
        var best = game.Text("newbest");
        for (var attempt = 0; attempt < 50; attempt++)
        {
            shot = game.Screenshot(file);
            if (Count(shot, best, IsAmber) > 40)
                break;
        }
        Assert.True(Count(shot, best, IsAmber) > 40, $"no amber \"New best!\" at {best} in {file}");
        Assert.True(Count(shot, score, IsLight) > 40, $"no light score text at {score} in {file}");
        // The line under "New best!" and the one above it are not amber: no button reaches them.
        Assert.Equal(0, Count(shot, (score.X, score.Y), IsAmber));
    }

    private static int Occurrences(string text, string part) =>
        (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    private static bool IsAmber((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 120 and < 190 && p.B < 60;

    private static bool IsLight((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;

    // Pixels of a kind in a band 300 px wide and 24 px high round a text's centre.
    private static int Count(PngImage image, (int X, int Y) at, Func<(byte, byte, byte, byte), bool> kind)
    {
        var n = 0;
        for (var y = Math.Max(0, at.Y - 12); y < Math.Min(image.Height, at.Y + 12); y++)
        for (var x = Math.Max(0, at.X - 150); x < Math.Min(image.Width, at.X + 150); x++)
            if (kind(image[x, y]))
                n++;
        return n;
    }

    [WindowFact]
    public void ReplayOnACongratulationThenCtrlZBringsTheGameBack()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        // Two 8s side by side on the Right face: the turn of the Front's left column leaves them to merge into 16.
        using var game = new GameWindow(dir.Path, seed: 2, "--position", "R=8,8,0,0,0,0,0,0,0");
        game.Drag(game.Cell('F', -1, 0), 0, -80);
        var (_, points, board) = game.NextTurn();
        Assert.Equal(3, points);
        Assert.StartsWith("state: panel shown next=True", game.Next("state: panel shown", TimeSpan.FromSeconds(10)));
        game.Click(game.Button("replay"));
        Assert.Equal("state: panel hidden", game.Next("state: panel"));
        game.Keys("ctrl+z");
        var undo = game.Next("state: undo ").Split(' ');
        Assert.Equal(("3", "32"), (undo[3], undo[5]));
        Assert.Equal(board, GameWindow.ParseBoard(undo[7]));
        // The congratulation that was open comes back with it.
        Assert.StartsWith("state: panel shown next=True", game.Next("state: panel"));
    }

    // The player's files, byte for byte (absent ones as absent).
    private static string Files(string dir) =>
        string.Join(
            "\n",
            new[] { "game.json", "settings.json", "analytics.jsonl", "history.jsonl" }
                .Select(f => Path.Combine(dir, f))
                .Select(f => File.Exists(f) ? f + " " + Convert.ToBase64String(File.ReadAllBytes(f)) : f + " absent")
                .Concat(
                    Directory.Exists(Path.Combine(dir, "replays"))
                        ? Directory.GetFiles(Path.Combine(dir, "replays")).Order(StringComparer.Ordinal)
                        : []
                )
        );

    [WindowFact]
    public void WatchingTheLostGameWritesNothingAndEscGoesBackAtOnce()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1, \"Record\": 1, \"Palette\": 1}");
        using var game = new GameWindow(dir.Path, seed: 2, "--position", LastTurn);
        game.Drag(game.Cell('F', 0, 1), -80, 0);
        game.Next("state: layers Game+EndPanel"); // written just before the turn's own line
        var (_, points, board) = game.NextTurn();
        var before = Files(dir.Path);
        game.Click(game.Button("watch"));
        Assert.Equal("state: watch on 0", game.Next("state: watch"));
        game.Next("state: watch on 1"); // the recorded swipe plays
        // Keys while watching belong to watching: Ctrl+Z and Shift+arrows do nothing to the game.
        game.Keys("ctrl+z", "shift+Up", "space");
        game.Keys("Escape");
        game.Next("state: watch off");
        Assert.Equal(before, Files(dir.Path));
        // The player's game is the one they left: the same board and the Game Over panel.
        game.Keys("ctrl+z");
        var undo = game.Next("state: undo ").Split(' ');
        Assert.NotEqual(board, GameWindow.ParseBoard(undo[7])); // the turn before the loss
        Assert.Equal(points - 3, int.Parse(undo[3], System.Globalization.CultureInfo.InvariantCulture));
    }

    [WindowFact]
    public void TheTutorialAgainPlaysOnAPracticeBoardAndLeavesTheGameAsItWas()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        using var game = new GameWindow(dir.Path, seed: 2, "--position", "R=2,2,0,0,0,0,0,0,0");
        game.Drag(game.Cell('F', -1, 0), 0, -80);
        var (_, points, board) = game.NextTurn();
        var saved = File.ReadAllText(Path.Combine(dir.Path, "game.json"));
        game.Click(game.Button("help"));
        game.Click(game.Button("help-tutorial"));
        Assert.Equal("state: practice on turns 0", game.Next("state: practice").Split(" points")[0]);
        (string Tutorial, int Dx, int Dy)[] swipes = { ("down", 0, -80), ("left", 0, 80), ("right", -80, 0) };
        var turns = 0;
        foreach (var (next, dx, dy) in swipes)
        {
            game.Drag(game.Cell('F', 0, 0), dx, dy);
            Assert.Equal("state: tutorial " + next, game.Next("state: tutorial"));
            game.Next($"state: practice on turns {++turns}");
        }
        game.Drag(game.Cell('F', 0, 0), 80, 0);
        var back = game.Next("state: practice off").Split(' ');
        Assert.Equal(points, int.Parse(back[4], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(board, GameWindow.ParseBoard(back[6]));
        Assert.Equal(saved, File.ReadAllText(Path.Combine(dir.Path, "game.json")));
    }
}
