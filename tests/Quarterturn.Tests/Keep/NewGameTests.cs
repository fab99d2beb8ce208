/*
 * Checks when starting a new game asks for confirmation and what the answer does to the game in
 * progress. Each test drives a GameHarness with an in-memory game file by key presses or clicks,
 * then reads the dialog, board, score and undo count. A game with a turn played and not yet over
 * must ask; one without a turn, or already over, must start afresh at once. New games are detected
 * by one more "Start" progression event than before the action.
 */
using Game;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Keep;

public class NewGameTests
{
    /// <summary>
    /// Ctrl stays held through the tick, so the frame that handles the tapped key sees both; it is
    /// released afterwards so that it can't turn the next key into a shortcut.
    /// </summary>
    private static void Press(GameHarness h, Key key, bool ctrl = false)
    {
        h.Scene.Keyboard.SetHeld(Key.LeftControl, ctrl);
        h.Scene.Keyboard.Tap(key);
        h.Tick();
        h.Scene.Keyboard.SetHeld(Key.LeftControl, false);
    }

    /// <summary>
    /// A game one turn old with 3 points and one undo step. The score is asserted here because the
    /// tests rely on it in the dialog's text and the stored record.
    /// </summary>
    private static GameHarness Played()
    {
        var h = new GameHarness(gameFile: new MemoryGameFile());
        h.Set("F=2,2,0,0,0,0,0,0,0");
        h.Play("F:D:1:0");
        Assert.Equal(3, h.UI.CurrentRecord);
        return h;
    }

    [Fact]
    public void CtrlNAsksOnceTheGameHasHadATurnAndEscOrNoKeepsIt()
    {
        var h = Played();
        var s = h.Game.Screen;
        var board = h.Board;
        Press(h, Key.N, ctrl: true);
        Assert.True(s.Dialog.IsOpen);
        Assert.Equal("Start a new game? Your score of 3 will be lost.", s.DialogMessage.Value.Replace('\n', ' '));
        // While it asks, nothing else takes keys or clicks.
        Press(h, Key.Z, ctrl: true);
        // An undo let through by the open dialog would have taken back the only turn and changed
        // the board.
        Assert.Equal(board, h.Board);
        Press(h, Key.Escape);
        Assert.False(s.Dialog.IsOpen);
        Assert.Equal(board, h.Board);

        h.Driver.Click(s.NewGame);
        Assert.True(s.Dialog.IsOpen);
        h.Driver.Click(s.DialogNo);
        Assert.False(s.Dialog.IsOpen);
        Assert.Equal(board, h.Board);
        Assert.Equal(3, h.UI.CurrentRecord);
        Assert.Equal(1, h.Keeper.UndoSteps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void YesOrEnterStartsANewGameAsReplayDoes(bool byKey)
    {
        var h = Played();
        var s = h.Game.Screen;
        // Counted before the click, because the harness may already have logged starts of its own;
        // only the difference of one matters.
        var games = h.Progression("Start").Count();
        h.Driver.Click(s.NewGame);
        if (byKey)
            Press(h, Key.Enter);
        else
            h.Driver.Click(s.DialogYes);
        Assert.False(s.Dialog.IsOpen);
        Assert.Equal(0, h.UI.CurrentRecord);
        Assert.Equal(16, h.Controller.CurrentTargetNumber);
        Assert.Equal(0, h.Keeper.UndoSteps);
        Assert.Equal(games + 1, h.Progression("Start").Count());
        // The score goes back to 0, but the best score of 3 stays in the settings.
        Assert.Equal(3, h.Settings.GetInt(UIController.RecordKey, 0));
        Assert.DoesNotContain(h.Analytics.Recorded, e => e.Arguments.Contains("ButtonReplayClick"));
    }

    [Fact]
    public void AGameWithoutATurnStartsOverWithoutAsking()
    {
        var h = new GameHarness(gameFile: new MemoryGameFile());
        var games = h.Progression("Start").Count();
        Press(h, Key.N, ctrl: true);
        Assert.False(h.Game.Screen.Dialog.IsOpen);
        Assert.Equal(games + 1, h.Progression("Start").Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnceTheGameIsOverNewGameStartsAtOnceWithoutAsking(bool byKey)
    {
        var h = new GameHarness(gameFile: new MemoryGameFile());
        // The last empty square of the visible faces; the turn merges the Down face's pair and ends the game.
        const string row = "2,4,8,16,32,64,128,256,512";
        // The nine values of a row all differ, so no face but Down holds an equal pair; Down's is
        // its two 2s.
        h.Set($"F={row};U={row};R={row};B={row};L={row};D=2,2,8,16,32,64,128,256,512");
        h.Play("F:L:0:1");
        Assert.True(h.Controller.IsGameOver);
        Assert.True(h.Keeper.HasPlayed); // a turn was played: only the end makes the question needless
        var games = h.Progression("Start").Count();
        if (byKey)
            Press(h, Key.N, ctrl: true);
        else
            h.Driver.Click(h.Game.Screen.NewGame);
        Assert.False(h.Game.Screen.Dialog.IsOpen);
        Assert.Equal(games + 1, h.Progression("Start").Count());
        Assert.False(h.Controller.IsGameOver);
        Assert.Equal(0, h.UI.CurrentRecord);
    }
}
