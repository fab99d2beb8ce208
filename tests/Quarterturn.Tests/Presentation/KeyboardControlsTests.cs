using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Presentation;

public class KeyboardControlsTests
{
    private static GameDriver Game(int seed = 5, bool tutorialSeen = true)
    {
        var settings = new MemorySettingsStore();
        if (tutorialSeen) settings.SetInt(CubeController.ViewedTutorialKey, 1);
        return GameDriver.Headless(new GameSceneOptions { Seed = seed, Settings = settings });
    }

    /// <summary>Presses a key for one frame (with Shift held when asked), as the window delivers it.</summary>
    private static void Press(GameDriver d, Key key, bool shift = false)
    {
        var keys = d.Scene.Keyboard;
        if (shift) keys.SetHeld(Key.LeftShift, true);
        keys.Tap(key);
        d.Tick();
        if (shift) keys.SetHeld(Key.LeftShift, false);
    }

    private static Key Parse(char c) => c switch { 'L' => Key.Left, 'R' => Key.Right, 'U' => Key.Up, 'D' => Key.Down, _ => throw new ArgumentException(c.ToString()) };

    // The first arrow shows the cursor at the Front's centre; the rest move it.
    [Theory]
    [InlineData("R", 'F', 0, 0)]
    [InlineData("RR", 'F', 1, 0)]
    [InlineData("RRR", 'R', -1, 0)]     // from the Front's right column into the Right's left column
    [InlineData("RRRL", 'F', 1, 0)]     // and back
    [InlineData("RRRRRR", 'R', 1, 0)]   // the Right face's right edge holds
    [InlineData("RLLLL", 'F', -1, 0)]   // the Front face's left edge holds
    [InlineData("RUUUD", 'F', 0, 0)]
    [InlineData("RDDRRU", 'R', -1, 0)]
    public void ArrowsMoveTheCursorCellByCellAcrossBothFaces(string keys, char panel, int x, int y)
    {
        var d = Game();
        foreach (var c in keys) Press(d, Parse(c));
        var cursor = d.Game.Cursor;
        Assert.True(cursor.IsShown);
        Assert.Equal((panel == 'F' ? SwipePanelType.Front : SwipePanelType.Right, x, y), (cursor.Panel, cursor.X, cursor.Y));
        var cell = cursor.Cell();
        Assert.Equal((cursor.Panel, x, y), (cell.TypeThisPanel, cell.CoordinateX, cell.CoordinateY));
        Assert.Same(cell.Node, cursor.Ring.Node.Parent);
        Assert.True(cursor.Ring.ActiveInHierarchy);
    }

    // Moves to a cell, then Shift+arrow: the board must be what a swipe of that cell gives.
    [Theory]
    [InlineData("RD", 'R', "F:R:0:-1")]     // a Front row
    [InlineData("RRRU", 'U', "R:U:-1:1")]   // the Right face's slice next to the Front
    [InlineData("RRRRR", 'D', "R:D:1:0")]
    [InlineData("RL", 'L', "F:L:-1:0")]
    [InlineData("RU", 'U', "F:U:0:1")]
    public void ShiftArrowTurnsTheLayerThroughTheCursorAsADragWould(string moves, char turn, string swipe)
    {
        var keyboard = Game();
        var pointer = Game();
        foreach (var c in moves) Press(keyboard, Parse(c));
        Press(keyboard, Parse(turn), shift: true);
        Assert.True(keyboard.IsTurning, "no turn started");
        keyboard.FinishTurn();
        Assert.True(pointer.Play(SwipeMove.Parse(swipe)));
        Assert.Equal(pointer.Board, keyboard.Board);
        Assert.Equal(1, keyboard.TurnsCompleted);
    }

    [Fact]
    public void TheTutorialRefusesAKeyboardTurnItDoesNotAskFor()
    {
        var d = Game(tutorialSeen: false);
        var before = d.Board;
        Press(d, Key.Right);
        Press(d, Key.Down, shift: true); // the tutorial asks for a swipe up first
        d.Tick(30);
        Assert.Equal(0, d.TurnsStarted);
        Assert.Equal(before, d.Board);
        Press(d, Key.Up, shift: true);
        Assert.Equal(1, d.TurnsStarted);
    }

    [Fact]
    public void TheMouseHidesTheCursorAndTheNextArrowBringsItBackWhereItWas()
    {
        var d = Game();
        Press(d, Key.Right);
        Press(d, Key.Right);
        d.Scene.Pointer.Set(new Vector2(10, 10), false);
        d.Tick();
        Assert.False(d.Game.Cursor.IsShown);
        Assert.False(d.Game.Cursor.Ring.ActiveInHierarchy);
        Press(d, Key.Up); // shows, does not move
        Assert.True(d.Game.Cursor.IsShown);
        Assert.Equal((SwipePanelType.Front, 1, 0), (d.Game.Cursor.Panel, d.Game.Cursor.X, d.Game.Cursor.Y));
    }

    private static void Victory(GameDriver d)
    {
        d.UI.ShowVictorious(16);
        d.Tick(1f / 60, 90); // the overlay fades in, then the panel shows
        Assert.True(d.Game.Screen.PanelMenu.ActiveInHierarchy);
    }

    [Fact]
    public void EnterOnTheVictoryPanelIsNextAndTabThenEnterIsReplay()
    {
        var d = Game();
        var started = 0;
        d.Controller.GameStarted += () => started++;
        Victory(d);
        Assert.Same(d.Game.Screen.Next, d.Game.Focus.Focused);
        Assert.Same(d.Game.Screen.Next.Node, d.Game.Focus.Ring.Node.Parent);
        Assert.True(d.Game.Focus.Ring.ActiveInHierarchy);
        Press(d, Key.Enter);
        Assert.False(d.Game.Screen.Overlay.ActiveInHierarchy);
        Assert.Equal(0, started);

        Victory(d);
        Press(d, Key.Tab);
        Assert.Same(d.Game.Screen.Replay, d.Game.Focus.Focused);
        Assert.Same(d.Game.Screen.Replay.Node, d.Game.Focus.Ring.Node.Parent);
        Press(d, Key.Tab);
        Assert.Same(d.Game.Screen.Next, d.Game.Focus.Focused);
        Press(d, Key.Tab, shift: true);
        Press(d, Key.Enter);
        Assert.Equal(1, started);
        Assert.False(d.Game.Screen.Overlay.ActiveInHierarchy);
    }

    [Fact]
    public void EscapeClosesTheCongratulationAndTheCubeKeysWaitWhileItShows()
    {
        var d = Game();
        Victory(d);
        var before = d.Board;
        Press(d, Key.Right);
        Press(d, Key.Up, shift: true);
        Assert.False(d.Game.Cursor.IsShown);
        Assert.Equal(before, d.Board);
        Press(d, Key.Escape);
        Assert.False(d.Game.Screen.Overlay.ActiveInHierarchy);
        Assert.False(d.Game.Focus.Ring.ActiveInHierarchy);
    }

    [Fact]
    public void OnTheGameOverPanelEnterIsReplay()
    {
        var d = Game();
        var started = 0;
        d.Controller.GameStarted += () => started++;
        d.UI.ShowGameOver();
        d.Tick();
        Assert.Same(d.Game.Screen.Replay, d.Game.Focus.Focused);
        Press(d, Key.Escape);
        Assert.True(d.Game.Screen.PanelMenu.ActiveInHierarchy);
        Press(d, Key.Enter);
        Assert.Equal(1, started);
    }

    [Fact]
    public void MSwitchesTheMusic()
    {
        var d = Game();
        var sound = d.Game.Screen.Sound;
        var on = sound.IsOn;
        Press(d, Key.M);
        Assert.NotEqual(on, sound.IsOn);
        Assert.Equal(sound.IsOn ? 0 : 1, d.Scene.Settings.GetInt(UIController.SoundKey, 1));
        Press(d, Key.M);
        Assert.Equal(on, sound.IsOn);
    }
}
