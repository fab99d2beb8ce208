using Game;
using Quarterturn.Game.History;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.History;

/// <summary>The player's games reach the history as they end, through the real scene.</summary>
public sealed class HistoryTrackerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-tracker-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private List<GameRecord> Read() => new HistoryFile(_dir).ReadAll(out _);

    private const string Row = "2,4,8,16,32,64,128,256,512";

    // The last empty square of the visible faces; F:L:0:1 merges the Down face's pair and ends the game.
    private const string LastTurn =
        "F=" + Row + ";U=" + Row + ";R=" + Row + ";B=" + Row + ";L=" + Row + ";D=2,2,8,16,32,64,128,256,512";

    private GameHarness Harness(MemoryGameFile? file = null) =>
        new(gameFile: file ?? new MemoryGameFile(), historyFolder: _dir);

    private static void Ctrl(GameHarness h, Key key)
    {
        h.Scene.Keyboard.SetHeld(Key.LeftControl, true);
        h.Scene.Keyboard.Tap(key);
        h.Tick();
        h.Scene.Keyboard.SetHeld(Key.LeftControl, false);
    }

    [Fact]
    public void AGameOverIsRecordedWithItsFigures()
    {
        var h = Harness();
        h.Set("F=2,2,0,0,0,0,0,0,0");
        h.Play("F:D:1:0");
        Ctrl(h, Key.Z);
        h.Set(LastTurn);
        h.Tick(1f / 60, 120);
        h.Play("F:L:0:1");
        Assert.True(h.Controller.IsGameOver);
        var r = Assert.Single(Read());
        Assert.Equal(GameEnd.GameOver, r.End);
        Assert.Equal((3, 512, 2, 1), (r.Score, r.Highest, r.Turns, r.Undos));
        Assert.InRange(r.Seconds, 2.0, 3.5);
        // A second look at the panel adds nothing.
        h.Tick(1f / 60, 30);
        Assert.Single(Read());
    }

    [Fact]
    public void NewGameAfterATurnIsRecordedAtTheNextGamesFirstTurnAndAnUntouchedGameNever()
    {
        var h = Harness();
        var s = h.Game.Screen;
        h.Driver.Click(s.NewGame); // no turn yet: nothing to record, nothing asked
        h.Set("F=2,2,0,0,0,0,0,0,0");
        h.Play("F:D:1:0");
        h.Driver.Click(s.NewGame);
        h.Driver.Click(s.DialogYes);
        Assert.Empty(Read()); // an undo of the new game could still bring it back
        h.Play("F:U:0:0");
        var r = Assert.Single(Read());
        Assert.Equal((GameEnd.NewGame, 3, 1), (r.End, r.Score, r.Turns));
    }

    [Fact]
    public void AGameResumedAfterARelaunchIsOneGame()
    {
        var file = new MemoryGameFile();
        var h = Harness(file);
        h.Set("F=2,2,0,0,0,0,0,0,0");
        h.Play("F:D:1:0");
        h.Play("F:U:0:0");
        var again = Harness(file);
        Assert.True(again.Keeper.Restored);
        Assert.Equal(2, again.Game.History!.Tally.Turns);
        again.Set(LastTurn);
        again.Play("F:L:0:1");
        var r = Assert.Single(Read());
        Assert.Equal(3, r.Turns);
    }
}
