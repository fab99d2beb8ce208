using Game;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Keep;

public class UndoTests
{
    private static (string Board, int Points, int Target, int Max, Color Background, string Random) State(
        GameHarness h
    ) =>
        (
            h.Board,
            h.UI.CurrentRecord,
            h.Controller.CurrentTargetNumber,
            h.UI.CurrentMaxNumber,
            h.Game.Background.NextColorValue,
            string.Join(",", h.Scene.Random.State)
        );

    private static void Ctrl(GameHarness h, Key key)
    {
        h.Scene.Keyboard.SetHeld(Key.LeftControl, true);
        h.Scene.Keyboard.Tap(key);
        h.Tick();
        h.Scene.Keyboard.SetHeld(Key.LeftControl, false);
    }

    [Fact]
    public void CtrlZBringsBackTheMomentBeforeTheTurnAndTheSameMovePlacesTheSame2()
    {
        var h = new GameHarness(gameFile: new MemoryGameFile());
        h.Set("F=2,2,0,0,0,0,0,0,0");
        h.Play("F:D:1:0");
        var before = State(h);
        h.Play("F:U:-1:0");
        var after = State(h);
        var placed = h.Driver.LastPlaced!.Node.Position;
        Assert.NotEqual(before, after);

        Ctrl(h, Key.Z);
        Assert.Equal(before, State(h));
        h.Play("F:U:-1:0");
        Assert.Equal(after, State(h));
        Assert.Equal(placed, h.Driver.LastPlaced!.Node.Position);
    }

    [Fact]
    public void UndoGoesBackAnyNumberOfStepsAndAcrossNext()
    {
        var h = new GameHarness(gameFile: new MemoryGameFile());
        var fresh = State(h);
        h.Set("F=8,8,0,0,0,0,0,0,0");
        var start = State(h);
        h.Play("F:D:1:0"); // 16: the congratulation
        h.Tick(0.1f, 12);
        h.Driver.Click(h.Game.Screen.Next);
        h.Play("R:U:0:0");
        h.Play("F:L:0:-1");
        Assert.Equal(3, h.Keeper.UndoSteps);
        for (var i = 0; i < 3; i++)
            Assert.True(h.Keeper.Undo());
        Assert.Equal(start, State(h));
        Assert.Equal(16, h.Controller.CurrentTargetNumber);
        Assert.False(h.Game.Screen.PanelMenu.ActiveSelf);
        Assert.False(h.Keeper.Undo()); // nothing before the first turn
        Assert.NotEqual(fresh.Board, h.Board);
    }

    [Fact]
    public void UndoIsRefusedWhileATurnRuns()
    {
        var h = new GameHarness(gameFile: new MemoryGameFile());
        h.Swipe(SwipePanelType.Front, SwipeType.Up, 0, 0);
        h.Tick();
        Assert.False(h.Keeper.Undo());
        h.FinishTurn();
        Assert.True(h.Keeper.Undo());
    }

    [Fact]
    public void TheHistorySurvivesARelaunch()
    {
        // Every field of every step comes back (the random source's place too: the same move then places the
        // same 2), not only the boards.
        var file = new MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        var moves = new[] { "F:U:0:0", "R:R:1:-1", "F:D:1:1" };
        var states = new List<(string, int, int, int, Color, string)> { State(h) };
        foreach (var m in moves)
        {
            h.Play(m);
            states.Add(State(h));
        }
        var again = new GameHarness(seed: 99, gameFile: file);
        Assert.Equal(states[^1], State(again));
        for (var i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(again.Keeper.Undo());
            Assert.Equal(states[i], State(again));
        }
        Assert.False(again.Keeper.Undo());
        again.Play(moves[0]);
        Assert.Equal(states[1], State(again));
    }

    [Fact]
    public void AnUndoIsStoredAtOnceAndARelaunchGoesOnFromIt()
    {
        var file = new MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        var boards = new List<string> { h.Board };
        foreach (var m in new[] { "F:U:0:0", "R:R:1:-1", "F:D:1:1" })
        {
            h.Play(m);
            boards.Add(h.Board);
        }
        Ctrl(h, Key.Z);
        Assert.Equal(boards[2], h.Board);
        // Nothing else happens before the relaunch: the undo itself must have been stored.
        var again = new GameHarness(seed: 99, gameFile: file);
        Assert.Equal(boards[2], again.Board);
        Assert.Equal(2, again.Keeper.UndoSteps);
        Assert.True(again.Keeper.Undo());
        Assert.Equal(boards[1], again.Board);
    }

    [Fact]
    public void UndoFromALostGamePlaysOnAndTheStoredBestIsNotLowered()
    {
        var settings = new MemorySettingsStore();
        var h = new GameHarness(settings: settings, gameFile: new MemoryGameFile());
        // The last empty square of the visible faces; the turn merges the Down face's pair.
        const string row = "2,4,8,16,32,64,128,256,512";
        h.Set(
            "F=2,4,8,16,32,64,128,256,512;U="
                + row
                + ";R="
                + row
                + ";B="
                + row
                + ";L="
                + row
                + ";D=2,2,8,16,32,64,128,256,512"
        );
        h.Play("F:L:0:1");
        Assert.True(h.Controller.IsGameOver);
        Assert.Equal(3, settings.GetInt(UIController.RecordKey, 0));
        Ctrl(h, Key.Z);
        Assert.False(h.Controller.IsGameOver);
        Assert.False(h.Game.Screen.PanelMenu.ActiveSelf);
        Assert.Equal(0, h.UI.CurrentRecord);
        Assert.Equal(3, settings.GetInt(UIController.RecordKey, 0));
        h.Driver.Click(h.Game.Screen.NewGame); // nothing left to lose: no question
        Assert.Equal(3, settings.GetInt(UIController.RecordKey, 0));
    }

    [Fact]
    public void ANewBestIsToldAtTheEndThoughTheBestFollowedTheGameTurnByTurnAndAcrossARelaunch()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(UIController.RecordKey, 2);
        var file = new MemoryGameFile();
        var h = new GameHarness(settings: settings, gameFile: file);
        h.Set("F=2,2,0,0,0,0,0,0,0");
        h.Play("F:D:1:0"); // 3 points: stored as the best at once
        Assert.Equal(3, settings.GetInt(UIController.RecordKey, 0));
        var again = new GameHarness(seed: 5, settings: settings, gameFile: file);
        again.Controller.GameOver();
        Assert.True(again.Game.Screen.NewBest.ActiveInHierarchy);
    }
}
