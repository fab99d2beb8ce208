using System.Text;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Keep;

/// <summary>Nothing is lost by one click: an undo right after a new game brings the game it ended back whole.</summary>
public class NewGameUndoTests
{
    private static readonly string[] Moves = { "F:U:0:0", "R:L:1:1", "F:D:-1:0", "R:U:0:-1", "F:R:1:1" };

    private static void CtrlZ(GameHarness h)
    {
        h.Scene.Keyboard.SetHeld(Key.LeftControl, true);
        h.Scene.Keyboard.Tap(Key.Z);
        h.Tick();
        h.Scene.Keyboard.SetHeld(Key.LeftControl, false);
    }

    // The whole game as the file keeps it, without the game it replaced.
    private static string Whole(GameHarness h)
    {
        var s = h.Keeper.Snapshot();
        s.Previous = null;
        return Encoding.UTF8.GetString(SavedGameCodec.Encode(s));
    }

    private static GameHarness Relaunch(MemoryGameFile file, MemorySettingsStore settings) =>
        new(seed: 99, settings: settings, gameFile: file);

    // How the game ends: Replay on the congratulation or on Game Over, New game and Yes, Ctrl+N and Enter;
    // then whether the window is closed and opened again before the undo.
    [Theory]
    [InlineData("won", false)]
    [InlineData("won", true)]
    [InlineData("lost", false)]
    [InlineData("lost", true)]
    [InlineData("newgame", false)]
    [InlineData("newgame", true)]
    [InlineData("ctrl+n", true)]
    public void UndoRightAfterANewGameBringsTheOldGameBackWhole(string how, bool relaunch)
    {
        var file = new MemoryGameFile();
        var settings = new MemorySettingsStore();
        var h = new GameHarness(settings: settings, gameFile: file);
        foreach (var m in Moves)
            h.Play(m);
        var s = h.Game.Screen;
        switch (how)
        {
            case "won":
                h.UI.ShowVictorious(16);
                h.Tick(1f / 60, 90);
                break;
            case "lost":
                h.Controller.GameOver();
                h.Tick();
                break;
        }
        var before = Whole(h);
        var (board, points, steps) = (h.Board, h.UI.CurrentRecord, h.Keeper.UndoSteps);
        switch (how)
        {
            case "won":
            case "lost":
                h.Driver.Click(s.Replay);
                break;
            case "newgame":
                h.Driver.Click(s.NewGame);
                h.Driver.Click(s.DialogYes);
                break;
            case "ctrl+n":
                h.Scene.Keyboard.SetHeld(Key.LeftControl, true);
                h.Scene.Keyboard.Tap(Key.N);
                h.Tick();
                h.Scene.Keyboard.SetHeld(Key.LeftControl, false);
                h.Scene.Keyboard.Tap(Key.Enter);
                h.Tick();
                break;
        }
        h.Tick();
        Assert.NotEqual(board, h.Board);
        Assert.Equal(0, h.UI.CurrentRecord);
        Assert.True(h.Keeper.CanUndo, "the fresh game's undo is not offered");
        if (relaunch)
            h = Relaunch(file, settings);
        CtrlZ(h);
        Assert.Equal(before, Whole(h));
        Assert.Equal((board, points, steps), (h.Board, h.UI.CurrentRecord, h.Keeper.UndoSteps));
        Assert.Equal(how == "lost", h.Controller.IsGameOver);
        Assert.Equal(how is "won" or "lost", s.PanelMenu.ActiveSelf || h.Game.Screen.PanelMenu.ActiveSelf);
        Assert.False(h.Keeper.HasPrevious);
        // Its own history goes on: the next undo takes back its last turn.
        CtrlZ(h);
        Assert.Equal(steps - 1, h.Keeper.UndoSteps);
        // And the file holds the old game again, for the next launch.
        Assert.Equal(Whole(h), Whole(Relaunch(file, settings)));
    }

    [Fact]
    public void TheNewGamesFirstTurnLetsTheOldGameGo()
    {
        var file = new MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        foreach (var m in Moves)
            h.Play(m);
        h.Controller.GameOver();
        h.Driver.Click(h.Game.Screen.Replay);
        h.Tick();
        var fresh = h.Board;
        Assert.True(h.Play("F:U:0:0"));
        CtrlZ(h);
        Assert.Equal(fresh, h.Board);
        Assert.False(h.Keeper.CanUndo);
        CtrlZ(h);
        Assert.Equal(fresh, h.Board);
        Assert.DoesNotContain("\"previous\":{", file.Text);
    }

    [Fact]
    public void AFreshGameWithNothingPlayedKeepsNothingToUndo()
    {
        var h = new GameHarness(gameFile: new MemoryGameFile());
        h.Driver.Click(h.Game.Screen.NewGame); // nothing to lose: no question
        h.Tick();
        Assert.False(h.Keeper.CanUndo);
        Assert.False(h.Game.Screen.Undo.Interactable);
    }
}
