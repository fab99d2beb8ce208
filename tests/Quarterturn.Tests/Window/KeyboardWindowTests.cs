/*
 * Sends keys, clicks and drags to the game's real window and checks its printed state lines,
 * geometry, stored settings and one screenshot. Boards after a turn are read by TurnBoard and
 * compared with SimBoardAfter, which replays the swipes in a simulator with the same Seed; its
 * arguments must therefore list the swipes made so far, in order. Printed states are awaited with
 * Next, while WaitFor polls what has to be read from outside, such as the window's size or the
 * settings file.
 */
using Quarterturn.Game.Audio;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The keyboard, the help and the window's manners in the real window with real keys (xdotool):
/// the cursor, Shift+arrow turns checked against the headless game, Enter on the congratulation,
/// F1 and Esc, the volume sliders by Tab and arrows, the tutorial again, fullscreen, the
/// remembered placement under a window manager, and a drag on a 2× display.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    private const string TutorialSeen = "{\"ViewedTutorial\": 1}";
    /// <summary>
    /// Shared by the window and the simulator; with different seeds the new 2s would land on
    /// different squares and the boards would not match.
    /// </summary>
    private const int Seed = 11;

    /// <summary>
    /// Counting words from 0, "state:" is 0, "turn" is 1, the turn's number is 2 and the board is
    /// 6, so a field inserted before the board shifts this index.
    /// </summary>
    private static string TurnBoard(GameWindow game) => game.Next("state: turn ").Split(' ')[6];

    /// <summary>
    /// Builds a new simulator on every call and plays from the start, so the result depends on
    /// nothing but Seed and the list of swipes.
    /// </summary>
    private static string SimBoardAfter(params string[] swipes)
    {
        var sim = new Simulator.SimRun(Seed, tutorial: false);
        foreach (var s in swipes)
            sim.Play(1, Simulator.ParseSwipe(s), 1f / 60);
        return BoardNotation.Read(sim.Controller);
    }

    [WindowFact]
    public void TheCursorCrossesTheFaceBoundaryAndShiftArrowsTurnTheLayersThroughIt()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, Seed);
        Assert.Equal("state: cursor hidden", game.Next("state: cursor"));
        (string Key, string State)[] walk =
        {
            ("Right", "F 0 0"),
            ("Right", "F 1 0"),
            ("Right", "R -1 0"),
            ("Left", "F 1 0"),
            ("Left", "F 0 0"),
            ("Down", "F 0 -1"),
        };
        // The first Right just shows the hidden cursor at the centre, 0 0. Columns run from -1 to
        // 1, so a step right from F 1 0 enters the Right face at its column -1, and Left leads
        // back the same way.
        foreach (var (key, state) in walk)
        {
            game.Key(key);
            Assert.Equal("state: cursor " + state, game.Next("state: cursor"));
        }

        // Shift+Right on the Front's bottom row turns that row.
        game.Key("Right", "shift");
        Assert.Equal(SimBoardAfter("F:R:0:-1"), TurnBoard(game));

        // Over to the Right face's left column, then Shift+Up turns the slice next to the Front.
        foreach (var (key, state) in new[] { ("Right", "F 1 -1"), ("Right", "R -1 -1"), ("Up", "R -1 0") })
        {
            // The first step lands on F 1 -1, which also shows that the turn left the cursor on F
            // 0 -1.
            game.Key(key);
            Assert.Equal("state: cursor " + state, game.Next("state: cursor"));
        }
        game.Key("Up", "shift");
        // Both swipes are listed because the simulator starts afresh; the second alone would give
        // the board of a game without the first turn.
        Assert.Equal(SimBoardAfter("F:R:0:-1", "R:U:-1:0"), TurnBoard(game));
        game.Close();
    }

    [WindowFact]
    public void EnterOnTheCongratulationIsNext()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        // Two 8s side by side on the Front's top row: any turn that leaves the row makes a 16.
        using var game = new GameWindow(dir.Path, Seed, "--position", "F=8,8,0,0,0,0,0,0,2;U=2,0,0,0,0,0,0,0,0");
        // Takes the starting board's line out of the way, since the check at the end is about a
        // further one.
        game.Next("state: board");
        game.Key("Right");
        game.Key("Down");
        game.Key("Down");
        // The longer prefix skips the line for F 0 0 and waits until the cursor has reached the
        // bottom row.
        Assert.Equal("state: cursor F 0 -1", game.Next("state: cursor F 0 -1"));
        // Turns the bottom row, so the two 8s in the top row stay side by side and merge into 16,
        // which opens the congratulation.
        game.Key("Right", "shift");
        game.NextTurn();
        // next=True marks the panel that lets the player go on; Game Over reports next=False.
        Assert.StartsWith("state: panel shown next=True", game.Next("state: panel shown"));
        game.Key("Return");
        Assert.Equal("state: panel hidden", game.Next("state: panel"));
        // A new game would print another board line, so half a second without one shows that Enter
        // chose to play on.
        game.AssertNone("state: board", TimeSpan.FromSeconds(0.5), "Enter started a new game instead of playing on");
        game.Close();
    }

    [WindowFact]
    public void F1OpensTheHelpEscClosesItAndTheTutorialCanBeSeenAgain()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, Seed);
        Assert.Equal("state: tutorial hidden", game.Next("state: tutorial"));
        Assert.Equal("state: help closed", game.Next("state: help"));
        game.Key("F1");
        Assert.Equal("state: help open", game.Next("state: help"));
        // Back up from Close past the tutorial to the effects slider, then up to the music slider above
        // it: each arrow is stored at once, and the cube's cursor stays where it is behind the help.
        game.Key("Tab", "shift");
        game.Key("Tab", "shift");
        game.Key("Left");
        // Reads the file again on each call; a key not stored yet gives -1, which no expected
        // volume equals, so polling goes on.
        int Stored(string key) => GameWindow.ReadSettings(dir.Path).GetValueOrDefault(key, -1);
        // One press of Left takes off 5, as on the music slider below, so 95 means the effects
        // volume started at 100.
        Assert.True(
            WaitFor(() => Stored("EffectsVolume") == 95),
            $"the effects volume was not stepped down: {Stored("EffectsVolume")}"
        );
        game.Key("Tab", "shift");
        // Down lowers a slider just as Left does, so both arrows are covered.
        game.Key("Down");
        Assert.True(
            WaitFor(() => Stored("MusicVolume") == GameAudio.DefaultMusicVolume - 5),
            $"the music volume was not stepped down: {Stored("MusicVolume")}"
        );
        game.AssertNone("state: cursor F", TimeSpan.FromSeconds(0.2), "the arrows on a slider moved the cube's cursor");
        game.Key("Escape");
        Assert.Equal("state: help closed", game.Next("state: help"));
        // "?", the help button's own sign, opens it too.
        game.Key("question");
        Assert.Equal("state: help open", game.Next("state: help"));
        game.Key("Escape");
        Assert.Equal("state: help closed", game.Next("state: help"));

        game.Click(game.Button("help"));
        Assert.Equal("state: help open", game.Next("state: help"));
        game.Click(game.Button("help-tutorial"));
        // Both change in one frame; the probe writes the tutorial's line first.
        Assert.Equal("state: tutorial up", game.Next("state: tutorial"));
        Assert.Equal("state: help closed", game.Next("state: help"));
        // The hand is drawn: white pixels near the Front face where none were.
        var shot = game.Screenshot(Path.Combine(dir.Path, "tutorial.png"));
        // The box of 120 px up and down and 60 px to each side, sampled every 2 px, has 121 * 61 =
        // 7381 samples; more than 200 white ones, about 3 percent, must be found.
        var (cx, cy) = game.Cell('F', 0, 0);
        var white = 0;
        for (var y = cy - 120; y <= cy + 120; y += 2)
        for (var x = cx - 60; x <= cx + 60; x += 2)
        {
            var (r, g, b, _) = shot[x, y];
            // All three channels have to be above 235, so a bright but tinted colour such as 255,
            // 255, 200 does not count.
            if (r > 235 && g > 235 && b > 235)
                white++;
        }
        Assert.True(white > 200, $"no hand near the Front face ({white} white samples)");
        game.Close();
    }

    [WindowFact("xwininfo")]
    public void F11AndAltEnterFillTheScreenAndGiveTheWindowBack()
    {
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(dir.Path, Seed);
        var before = game.Geometry();
        Assert.Equal((540, 960), (before.Width, before.Height));
        var screen = Tool.Run("xwininfo", "-root").Split('\n');
        // xwininfo prints indented lines such as "  Width: 1280"; the line is found by its trimmed
        // start and the number is what follows the colon. First throws if there is no such line.
        int Root(string name) =>
            int.Parse(screen.First(l => l.Trim().StartsWith(name, StringComparison.Ordinal)).Split(':')[1].Trim());
        var (sw, sh) = (Root("Width"), Root("Height"));

        // Each shortcut is pressed twice, once to fill the screen and once to return to 540x960.
        // The size is polled because the window changes some time after the key.
        foreach (var (key, modifiers) in new[] { ("F11", Array.Empty<string>()), ("Return", new[] { "alt" }) })
        {
            game.Key(key, modifiers);
            Assert.True(
                WaitFor(() => game.Geometry() is var g && g.Width == sw && g.Height == sh),
                $"{key} did not fill the {sw}x{sh} screen: {game.Geometry()}"
            );
            game.Key(key, modifiers);
            Assert.True(
                WaitFor(() => game.Geometry() is var g && g.Width == 540 && g.Height == 960),
                $"{key} did not give the window back: {game.Geometry()}"
            );
        }
        game.Close();
    }

    [WindowFact("openbox", "Xvfb", "xprop")]
    public void UnderAWindowManagerAMovedAndResizedWindowComesBackWhereItWas()
    {
        using var display = new PrivateDisplay(1280, 1024);
        display.StartWindowManager();
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        (int X, int Y, int Width, int Height) placed;
        using (var game = new GameWindow(display.Environment, null, dir.Path, Seed))
        {
            var first = game.Geometry();
            // The height may be 0.9 * 1024 = 921.6 plus 1 for rounding. The second part asks for
            // 9:16 to within one pixel of width: 518x921 gives 8288 - 8289 = -1.
            Assert.True(
                first.Height <= 0.9 * 1024 + 1 && Math.Abs(first.Width * 16 - first.Height * 9) <= 16,
                $"first window {first}"
            );
            // 420x700 is deliberately not 9:16, so a relaunch that fell back to the default shape
            // would be noticed.
            game.Run("windowsize", game.WindowId, "420", "700");
            game.Run("windowmove", game.WindowId, "150", "90");
            Assert.True(
                WaitFor(() => game.Geometry() is var g && g.Width == 420 && g.Height == 700),
                $"the window manager did not resize: {game.Geometry()}"
            );
            // The game writes the placement once it has been steady a moment.
            Assert.True(
                WaitFor(() => StoredSize(dir.Path) == (420, 700)),
                $"the placement was not stored: {StoredSize(dir.Path)}"
            );
            // Read from the window instead of assuming 150, 90, since a window manager's frame can
            // shift the position.
            placed = game.Geometry();
            game.Close();
        }
        var stored = GameWindow.ReadSettings(dir.Path);
        // Checked again after the close, which must not overwrite the stored size.
        Assert.Equal((420, 700), (stored["WindowWidth"], stored["WindowHeight"]));
        using (var game = new GameWindow(display.Environment, null, dir.Path, Seed))
        {
            // Polled, because the window manager may still be moving the window after it appears.
            Assert.True(
                WaitFor(() => game.Geometry() == placed),
                $"placed at {placed}, came back at {game.Geometry()}"
            );
            game.Close();
        }
    }

    [WindowFact("Xvfb", "xprop")]
    public void OnATwiceScaledDisplayARealDragTurnsTheLayerUnderIt()
    {
        using var display = new PrivateDisplay(1200, 2000);
        // 192 dpi is twice the usual 96, so the window should open at 1080x1920, double 540x960.
        display.SetDpi(192);
        using var dir = new TempDataDir();
        dir.Seed(TutorialSeen);
        using var game = new GameWindow(display.Environment, dir.Path, Seed);
        var g = game.Geometry();
        Assert.Equal((1080, 1920), (g.Width, g.Height));
        // Squares are twice as large here, so the drag is 180 px long instead of the 80 px used at
        // normal scale.
        game.Drag(game.Cell('F', -1, 0), 0, -180);
        Assert.Equal(SimBoardAfter("F:U:-1:0"), TurnBoard(game));
        game.Drag(game.Cell('R', 1, 1), -180, 0);
        Assert.Equal(SimBoardAfter("F:U:-1:0", "R:L:1:1"), TurnBoard(game));
        game.Close();
    }

    /// <summary>
    /// Gives null when the file is missing or cannot be read or parsed at that moment. Null never
    /// equals the expected size, so WaitFor simply tries again; a missing key counts as 0.
    /// </summary>
    private static (int, int)? StoredSize(string dataDir)
    {
        try
        {
            var s = GameWindow.ReadSettings(dataDir);
            return (s.GetValueOrDefault("WindowWidth"), s.GetValueOrDefault("WindowHeight"));
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Polls every 50 ms until StepTimeout. Exceptions from the condition are not caught, so a
    /// condition that may fail while the game is writing must handle that itself.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < GameWindow.StepTimeout)
        {
            if (condition())
                return true;
            Thread.Sleep(50);
        }
        // One last look after the deadline, so a change during the final sleep still counts.
        return condition();
    }
}
