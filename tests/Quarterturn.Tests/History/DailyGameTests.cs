/*
 * Plays the daily game and the player's own game in turn through the game harness, with the D key
 * switching between them. The clock is fixed through Game.Now, so the date and with it the daily
 * seed are known. Two harnesses given the same MemoryGameFile act as one game closed and started
 * again, since that object carries the saved state across. Finished games go to a history folder
 * on disk that is made for each test and removed after it.
 */
using Game;
using Quarterturn.Game.History;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.History;

/// <summary>The game of the day beside the player's own game, through the real scene and its game file.</summary>
public sealed class DailyGameTests : IDisposable
{
    /// <summary>
    /// The Utc kind matters: the daily date is worked out from this time and must not shift with
    /// the zone of the machine.
    /// </summary>
    private static readonly DateTime Christmas = new(2026, 12, 25, 9, 0, 0, DateTimeKind.Utc);
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-daily-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Passing a file used before acts as a relaunch; a new MemoryGameFile starts from nothing.
    /// Without a given time the game sits at nine on 25 December.
    /// </summary>
    private GameHarness Harness(MemoryGameFile file, int seed = 7, DateTime? now = null)
    {
        var h = new GameHarness(seed: seed, gameFile: file, historyFolder: _dir);
        h.Game.Now = () => now ?? Christmas;
        return h;
    }

    private static void Press(GameHarness h, Key key)
    {
        // A tap takes effect once a frame has run, so the tick belongs to the key press.
        h.Scene.Keyboard.Tap(key);
        h.Tick();
    }

    [Fact]
    public void EveryPlayerGetsTheSameDayGameAndAnotherDayAnother()
    {
        // The seed given here is that of the harness, not of the day. The board is compared after
        // one turn, so whatever that turn brings must agree too.
        string Opening(int seed, DateTime now)
        {
            var h = Harness(new MemoryGameFile(), seed, now);
            Press(h, Key.D);
            Assert.Equal(DailyGame.DateOf(now), h.Keeper.Daily);
            h.Settle();
            h.Play("F:U:0:0");
            return h.Board;
        }
        var first = Opening(7, Christmas);
        // Nine o'clock plus ten hours is 19:00 on the same UTC date, and the harness seed differs:
        // neither may change the board.
        Assert.Equal(first, Opening(123, Christmas.AddHours(10)));
        Assert.NotEqual(first, Opening(7, Christmas.AddDays(1)));
    }

    [Fact]
    public void ThePlayersOwnGameWaitsBesideItAcrossARelaunchAndComesBackWhole()
    {
        var file = new MemoryGameFile();
        var h = Harness(file);
        h.Set("F=2,2,0,0,0,0,0,0,0");
        h.Play("F:D:1:0");
        // Board, score and undo steps are kept together, because a game that came back without its
        // undo history would not be whole.
        var own = (h.Board, h.UI.CurrentRecord, h.Keeper.UndoSteps);
        Press(h, Key.D);
        Assert.True(h.Game.Screen.DailyCaption.Object.ActiveSelf);
        Assert.Equal("Daily 2026-12-25", h.Game.Screen.DailyCaption.Value);
        h.Play("F:U:0:0");
        var day = h.Board;

        // A relaunch in the middle of the day's game brings it back, the own game still waiting.
        var again = Harness(file);
        Assert.Equal(day, again.Board);
        Assert.Equal(DateOnly.FromDateTime(Christmas), again.Keeper.Daily);
        Assert.True(again.Game.Screen.DailyCaption.Object.ActiveSelf);
        // The second D leaves the daily game, so Daily is null again and the caption goes.
        Press(again, Key.D);
        Assert.Null(again.Keeper.Daily);
        Assert.False(again.Game.Screen.DailyCaption.Object.ActiveSelf);
        Assert.Equal(own, (again.Board, again.UI.CurrentRecord, again.Keeper.UndoSteps));
        // The day's game waits in turn and takes up where it was, the same day.
        Press(again, Key.D);
        Assert.Equal(day, again.Board);
    }

    [Fact]
    public void AGameOfTheDayEndsIntoTheHistoryMarkedDailyAndReplayBringsTheOwnGameBack()
    {
        var file = new MemoryGameFile();
        var h = Harness(file);
        h.Set("F=2,2,0,0,0,0,0,0,0");
        h.Play("F:D:1:0");
        var own = h.Board;
        Press(h, Key.D);
        const string row = "2,4,8,16,32,64,128,256,512";
        // No square is empty, and the Down face begins with the pair of 2s that the next turn
        // merges, which ends the game.
        h.Set($"F={row};U={row};R={row};B={row};L={row};D=2,2,8,16,32,64,128,256,512");
        h.Play("F:L:0:1");
        Assert.True(h.Controller.IsGameOver);
        // A new HistoryFile reads the folder, so the record must already be on disk, and there
        // must be just one: the interrupted own game is not recorded.
        var record = Assert.Single(new HistoryFile(_dir).ReadAll(out _));
        Assert.True(record.Daily);
        // The stored seed is the one derived from the date, not the 7 the harness was made with.
        Assert.Equal(DailyGame.SeedOf(DateOnly.FromDateTime(Christmas)), record.Seed);
        h.Settle();
        h.Driver.Click(h.Game.Screen.Replay);
        Assert.Null(h.Keeper.Daily);
        Assert.False(h.Controller.IsGameOver);
        Assert.Equal(own, h.Board);
        Assert.False(h.Game.Screen.PanelMenu.ActiveSelf);
    }
}
