/*
 * Plays a headless game through its help overlay and checks closing it, the pause behind it, the
 * tutorial's replay, the palette switch and the panel's fit in the window. Each test builds its
 * own driver, sends input through the scene's keyboard and pointer or the driver's Click, and then
 * reads the game's state back. Input counts only once a frame has run, so the small helpers tick
 * after each change they make. The replay test works with two games at once: the player's, which
 * receives the frames, and the practice game it hosts as a guest scene.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Presentation;

public class HelpOverlayTests
{
    /// <summary>
    /// Pass a store to read back what the game wrote to it; without one the test gets a fresh,
    /// empty store. The fixed seed makes each run start from the same deal.
    /// </summary>
    private static GameDriver Game(MemorySettingsStore? settings = null)
    {
        settings ??= new MemorySettingsStore();
        // Marks the tutorial as seen only where the caller has not set the key, so a value chosen
        // by a test stands. An unseen tutorial would turn down swipes it does not ask for.
        if (!settings.HasKey(CubeController.ViewedTutorialKey))
            settings.SetInt(CubeController.ViewedTutorialKey, 1);
        return GameDriver.Headless(new GameSceneOptions { Seed = 3, Settings = settings });
    }

    private static void Press(GameDriver d, Key key)
    {
        d.Scene.Keyboard.Tap(key);
        d.Tick();
    }

    /// <summary>A press and release at a screen point (y up), through the event system.</summary>
    private static void ClickAt(GameDriver d, Vector2 at)
    {
        // Press and release get a frame each; set within one frame, the press would be overwritten
        // before the game ran.
        d.Scene.Pointer.Set(at, true);
        d.Tick();
        d.Scene.Pointer.Set(at, false);
        d.Tick();
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("f1")]
    [InlineData("question")] // "?", the help button's sign
    [InlineData("enter")] // Close is the first button
    [InlineData("backdrop")] // a click beside the panel
    [InlineData("close")]
    public void F1OpensTheHelpAndEachWayOfClosingItLetsTheClockRunAgain(string how)
    {
        var d = Game();
        var help = d.Game.Help;
        // "?" is tried as the opening key only in its own case; the other cases open with F1.
        Press(d, how == "question" ? Key.Question : Key.F1);
        Assert.True(help.IsOpen);
        Assert.True(d.Scene.Clock.IsPaused);
        ClickAt(d, new Vector2(270, 480)); // on the panel: stays open
        Assert.True(help.IsOpen);
        switch (how)
        {
            case "escape":
                Press(d, Key.Escape);
                break;
            case "f1":
                Press(d, Key.F1);
                break;
            case "question":
                Press(d, Key.Question);
                break;
            case "enter":
                // Works because the focus has settled on Close by now: it takes the help a frame
                // after opening, and the click on the panel has run two.
                Press(d, Key.Enter);
                break;
            case "backdrop":
                // With y up, this point is close to the window's bottom left corner.
                ClickAt(d, new Vector2(8, 8));
                break;
            case "close":
                d.Click(help.CloseButton);
                break;
        }
        Assert.False(help.IsOpen);
        Assert.False(d.Scene.Clock.IsPaused);
    }

    [Fact]
    public void TheGameStandsStillBehindTheHelp()
    {
        var d = Game();
        // Starts a turn and leaves it unfinished, so the help opens in the middle of it.
        Assert.True(d.Swipe(SwipeMove.Parse("F:U:0:0")));
        d.Click(d.Game.Help.OpenButton);
        Assert.True(d.Game.Help.IsOpen);
        // Longer than a turn needs: the practice test below allows at most 100 frames for one.
        d.Tick(120);
        Assert.True(d.IsTurning, "the turn ran on behind the help");
        Press(d, Key.Right); // the cube's keys wait too
        Assert.False(d.Game.Cursor.IsShown);
        Press(d, Key.Escape);
        d.FinishTurn();
        // A count of one shows that the interrupted turn itself went on to its end, neither
        // dropped nor counted twice.
        Assert.Equal(1, d.TurnsCompleted);
    }

    // The tutorial again runs on a practice board of its own: its four swipes never reach the
    // player's game, which is handed back as it was (board, points, undo, saved game).
    [Fact]
    public void ShowTheTutorialAgainRunsOnAPracticeBoardAndHandsBackTheGameUntouched()
    {
        var file = new Quarterturn.Game.Services.MemoryGameFile();
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var d = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 3,
                Settings = settings,
                GameFile = file,
            }
        );
        // One finished turn first, so that the state compared later is not just that of a new
        // game.
        Assert.True(d.Play(SwipeMove.Parse("R:D:1:0")));
        var (board, points, saved, steps) = (d.Board, d.Points, file.Text, d.Game.Keeper.UndoSteps);
        Press(d, Key.F1);
        d.Click(d.Game.Help.TutorialButton);
        Assert.False(d.Game.Help.IsOpen);
        var practice = d.Game.Practice!;
        Assert.Same(practice.Game.Scene, d.Scene.Guest);
        d.Tick();
        // A second driver on the practice game sends its swipes and reads its turns, while the
        // frames still come from ticking d.
        var p = new GameDriver(practice.Game);
        Assert.True(practice.Game.Tutorial.IsShowing);
        Assert.True(practice.Game.Screen.Hand.Object.ActiveInHierarchy);
        Assert.False(d.Game.Tutorial.IsShowing);
        Assert.False(p.Swipe(SwipeMove.Parse("F:D:0:0")), "the tutorial asks for a swipe up first");
        // The order matters: the tutorial asks for up, down, left and right in turn and refuses a
        // swipe out of order.
        foreach (var swipe in new[] { "F:U:0:0", "F:D:0:0", "F:L:0:0", "F:R:0:0" })
        {
            Assert.True(p.Swipe(SwipeMove.Parse(swipe)), swipe);
            // The cap of 100 frames ends the wait if a turn never finishes, so the test fails at a
            // later check instead of hanging.
            for (var i = 0; i < 100 && p.IsTurning; i++)
                d.Tick(); // the player's scene passes its frames to the practice board
        }
        Assert.True(practice.HasLeft);
        Assert.Null(d.Scene.Guest);
        Assert.Null(d.Game.Practice);
        Assert.Equal((board, points, saved, steps), (d.Board, d.Points, file.Text, d.Game.Keeper.UndoSteps));
        Assert.Equal(1, settings.GetInt(CubeController.ViewedTutorialKey, 0));
        // Esc leaves a practice at once.
        Press(d, Key.F1);
        d.Click(d.Game.Help.TutorialButton);
        // The tap must go to the shown scene, now the practice board; Press would tap the keyboard
        // of the player's own scene.
        d.Scene.Shown.Keyboard.Tap(Key.Escape);
        d.Tick();
        Assert.Null(d.Scene.Guest);
        Assert.Equal(board, d.Board);
    }

    [Fact]
    public void TheColourButtonSwitchesThePaletteAndSaysWhichIsOn()
    {
        var settings = new MemorySettingsStore();
        var d = Game(settings);
        var help = d.Game.Help;
        Press(d, Key.F1);
        Assert.Equal("Colours: standard", help.PaletteLabel.Value);
        d.Click(help.PaletteButton);
        Assert.Equal(PaletteKind.HighContrast, d.Game.PaletteChoice.Kind);
        Assert.Equal("Colours: high contrast", help.PaletteLabel.Value);
        Assert.Equal((int)PaletteKind.HighContrast, settings.GetInt(Palette.SettingKey, 0));
        // From Close to the statistics beside it, then on at the top of the help: Keys, About, then
        // the colours.
        Press(d, Key.Tab);
        Press(d, Key.Tab);
        Press(d, Key.Tab);
        Press(d, Key.Tab);
        // The four Tabs are counted from Close, so this also shows that clicking the colour button
        // did not leave the focus there.
        Assert.Same(help.PaletteButton, d.Game.Focus.Focused);
        Press(d, Key.Enter);
        Assert.Equal(PaletteKind.Standard, d.Game.PaletteChoice.Kind);
    }

    /// <summary>
    /// The two upright windows expect one column, the two broad, low ones expect two.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(2400, 400, true)]
    [InlineData(1200, 500, true)]
    [InlineData(389, 691, false)]
    public void TheHelpPanelFitsTheWindowInOneOrTwoColumns(int w, int h, bool wide)
    {
        var d = Game();
        d.Scene.ScreenSize = new Vector2(w, h);
        Press(d, Key.F1);
        d.Tick();
        var panel = d.Scene.FindComponent<HelpLayout>()!;
        Assert.Equal(wide, panel.IsWide);
        var rt = panel.Object.GetComponent<RectTransform>()!;
        // Maps the panel's own coordinates to window pixels, so its corners can be compared with w
        // and h directly.
        var m = rt.Canvas!.ElementToTarget(rt);
        var a = Vector3.Transform(new Vector3(rt.LocalRect.Min, 0), m);
        var b = Vector3.Transform(new Vector3(rt.LocalRect.Max, 0), m);
        Assert.True(
            a.X >= 0 && a.Y >= 0 && b.X <= w && b.Y <= h,
            $"the panel ({a.X:F0},{a.Y:F0})–({b.X:F0},{b.Y:F0}) leaves the {w}x{h} window"
        );
        // The rules' text: at least 10 px a line even in the short windows.
        var size = 40 * rt.Canvas.ScaleFactor * panel.Node.LocalScale.X;
        // With 40 units a line, the canvas scale times the panel's own scale may not fall below
        // 0.25, as 40 × 0.25 = 10.
        Assert.True(size >= 10, $"the rules are {size:F1} px in a {w}x{h} window");
    }
}
