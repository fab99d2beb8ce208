/*
 * Plays the game as a separate process in a temporary data directory and judges it by the lines it
 * prints, by screenshots and by what a second process on the same directory reports. The tests
 * seed the settings, send a drag or key, then wait with Next for a line with a given prefix, so
 * the calls must follow the order in which the game writes. BoardOf and GameOf cut those lines
 * down to the parts that should survive a relaunch or an undo. The slow-drag test instead takes
 * its expected board from a headless game with the same seed.
 */
using System.Globalization;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The player's game through the real window with real input (xdotool under Xvfb): it survives a
/// close, SIGTERM and SIGKILL; Ctrl+Z undoes a drag; Ctrl+N asks; the development keys need --dev;
/// a slow, sloped drag along a row turns that row.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptGameWindowTests
{
    private const string TutorialSeen = "{\"ViewedTutorial\": 1}";
    private static readonly TimeSpan LongerThanATurn = TimeSpan.FromSeconds(0.8);

    /// <summary>
    /// Turn, undo and board lines carry different fields before the board, so it is taken as the
    /// last word; a field added after it would break the comparisons.
    /// </summary>
    private static string BoardOf(string stateLine) => stateLine.Split(' ')[^1];

    /// <summary>The part of a snapshot line that is the game (board, points, target), without the window's own
    /// state.</summary>
    private static string GameOf(string snapshot) =>
        snapshot[..snapshot.IndexOf(" turning=", StringComparison.Ordinal)];

    /// <summary>
    /// Returns a share from 0 to 1, looking at every second pixel in both directions.
    /// </summary>
    private static double DifferentPixels(PngImage a, PngImage b)
    {
        // The loops index both images with a's coordinates, so different sizes must fail here
        // first.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differ = 0;
        for (var y = 0; y < a.Height; y += 2)
        for (var x = 0; x < a.Width; x += 2)
        {
            var (p, q) = (a[x, y], b[x, y]);
            // The three channel differences are added up and alpha is left out: 8 in each channel
            // gives 24 and still counts as equal, 25 counts as different.
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                differ++;
        }
        // Dividing by 4 matches the sampling: 540x960 gives 270 * 480 = 129600 samples, so a limit
        // of 0.01 allows fewer than 1296 of them to differ.
        return differ / (a.Width * a.Height / 4.0);
    }

    [WindowTheory]
    [InlineData("windowclose")]
    [InlineData("sigterm")]
    public void AfterADragAndACloseTheRelaunchShowsTheSameGame(string close)
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        string board,
            snapshot;
        PngImage before;
        using (var game = new GameWindow(dir.Path, seed: 4, "--log-snapshot"))
        {
            game.Drag(game.Cell('F', 0, 0), 0, -80);
            board = BoardOf(game.Next("state: turn "));
            game.WaitUntilStill(); // the new 2 has grown in
            snapshot = GameOf(game.Next("snapshot: "));
            // Snapshots written before the turn ended may still be waiting to be read, so lines
            // are passed over until one holds the board that the turn reported.
            while (!snapshot.Contains(board, StringComparison.Ordinal))
                snapshot = GameOf(game.Next("snapshot: "));
            before = game.Screenshot(Path.Combine(dir.Path, "before.png"));
            // Just the exact word "sigterm" selects Close; any other InlineData value goes through
            // CloseWindow.
            if (close == "sigterm")
                game.Close();
            else
                game.CloseWindow();
        }
        // Checked between the two runs, so a file that was not written is told apart from one that
        // was not read back.
        Assert.True(File.Exists(Path.Combine(dir.Path, FileGameFile.FileName)));
        // The seed differs from the first run's, so a matching board points to the kept game and
        // not to the same random start.
        using (var game = new GameWindow(dir.Path, seed: 11, "--log-snapshot"))
        {
            Assert.Equal(board, BoardOf(game.Next("state: board ")));
            game.WaitUntilStill();
            var again = game.Next("snapshot: ");
            // Goes beyond the board: the points and the target must match too.
            Assert.Equal(snapshot, GameOf(again));
            var after = game.Screenshot(Path.Combine(dir.Path, "after.png"));
            var differ = DifferentPixels(before, after);
            Assert.True(differ < 0.01, $"{differ:P1} of the window differs after the relaunch");
            game.Close();
        }
    }

    [WindowFact]
    public void ASigkillAfterATurnLosesNothingOfIt()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        string board;
        using (var game = new GameWindow(dir.Path, seed: 8))
        {
            game.Drag(game.Cell('R', 0, 0), -80, 0);
            // Uses up turn 1, so the second drag begins after it and the kill tests a save that
            // had to replace an earlier one.
            game.NextTurn();
            game.Drag(game.Cell('F', 1, 0), 0, 80);
            // Killed as soon as the turn is reported: it must be on disk by then.
            board = BoardOf(game.Next("state: turn 2 "));
            game.Kill();
        }
        using (var game = new GameWindow(dir.Path, seed: 9))
        {
            // Must be the board of turn 2; a file left over from turn 1 would fail here.
            Assert.Equal(board, BoardOf(game.Next("state: board ")));
            game.Close();
        }
    }

    [WindowFact]
    public void CtrlZBringsBackTheBoardBeforeTheDragAndTheSameDragPlacesTheSame2()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, seed: 12);
        var start = BoardOf(game.Next("state: board "));
        game.Drag(game.Cell('F', -1, 0), 0, -80);
        var afterDrag = BoardOf(game.Next("state: turn 1 "));
        game.Keys("ctrl+z");
        Assert.Equal(start, BoardOf(game.Next("state: undo ")));
        game.Drag(game.Cell('F', -1, 0), 0, -80);
        // The turn number goes on to 2 although turn 1 was undone. An equal board needs the new 2
        // on the same square, so undo has to restore the random draw as well as the squares.
        Assert.Equal(afterDrag, BoardOf(game.Next("state: turn 2 ")));
        // The visible control does the same.
        game.Click(game.Button("undo"));
        Assert.Equal(start, BoardOf(game.Next("state: undo ")));
        game.Close();
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpaceWAndRActOnlyWithDev(bool dev)
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        // Equal neighbours in the Front's middle row, for W's merge.
        var extra = new List<string> { "--log-snapshot", "--position", "F=0,0,0,4,4,0,0,0,0;U=2,0,0,0,0,0,0,0,0" };
        if (dev)
            extra.Add("--dev");
        using var game = new GameWindow(dir.Path, seed: 2, extra.ToArray());
        // The starting line and a still cube come first, so that later snapshots can be put down
        // to the keys.
        game.Next("state: board ");
        game.WaitUntilStill();
        var last = game.Next("snapshot: ");
        foreach (var key in new[] { "space", "w", "r" })
        {
            game.Keys(key);
            if (dev)
            {
                var next = game.Next("snapshot: ");
                // Compares with the state the previous key left, not with the start, so each key
                // has to change the game itself.
                Assert.NotEqual(GameOf(last), GameOf(next));
                last = next;
            }
            else
                game.AssertNone("snapshot: ", TimeSpan.FromSeconds(0.5), $"{key} changed the game without --dev");
        }
        game.Close();
    }

    [WindowFact]
    public void ASlowSlopedDragAlongAFrontRowTurnsThatRow()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, seed: 14);
        // 1 px each way a step, drifting down as the row does on screen: every single step is a
        // diagonal, which read on its own counts as vertical, so only the whole stroke says "row".
        game.SlowDrag(
            game.Cell('F', 0, 0),
            Enumerable.Repeat(new[] { (1, 1), (1, -1), (1, 1) }, 10).SelectMany(s => s).ToArray()
        );
        var board = BoardOf(game.Next("state: turn 1 "));
        // The same seed and a tutorial already seen give both games the same start and the same
        // new 2, so whole boards can be compared.
        var headless = GameDriver.Headless(new GameSceneOptions { Seed = 14, Settings = Seen() });
        headless.Play(global::Game.SwipeMove.Parse("F:R:0:0"));
        Assert.Equal(headless.Board, board);
        game.Close();
    }

    /// <summary>
    /// The in-memory counterpart of TutorialSeen, for the headless game that has no data directory.
    /// </summary>
    private static MemorySettingsStore Seen()
    {
        var s = new MemorySettingsStore();
        s.SetInt(global::Game.CubeController.ViewedTutorialKey, 1);
        return s;
    }

    [WindowFact]
    public void CtrlNMidGameAsksAndNoKeepsTheGame()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, seed: 6, "--log-snapshot");
        // A turn is played first so that there is a game to lose and the question is asked.
        game.Drag(game.Cell('F', 0, 0), 0, -80);
        game.NextTurn();
        game.WaitUntilStill();
        game.Keys("ctrl+n");
        // The prefix matches both shown and hidden, so a wrong state fails the comparison at once
        // instead of being skipped.
        Assert.Equal("state: dialog shown", game.Next("state: dialog "));
        // Escape answers No here; the button path below must end the same way.
        game.Keys("Escape");
        Assert.Equal("state: dialog hidden", game.Next("state: dialog "));
        game.Click(game.Button("newgame"));
        Assert.Equal("state: dialog shown", game.Next("state: dialog "));
        game.Click(game.Button("no"));
        Assert.Equal("state: dialog hidden", game.Next("state: dialog "));
        game.AssertNone("snapshot: ", TimeSpan.FromSeconds(0.5), "No changed the game");
        game.Close();
    }
}
