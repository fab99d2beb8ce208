/*
 * Drives the Statistics window by keys and clicks in the game harness, over a history of eight
 * known games written to disk beforehand. The window is opened with S, from the help or from the
 * game-over panel, and while open it pauses the clock and keeps keys from the game below. The
 * tests compare its texts, bars, line and rows with values that follow from the eight games.
 * Replays sit in a subfolder of the temporary history folder, and both go when the test ends.
 */
using Game;
using Quarterturn.Game.History;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Search;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.History;

/// <summary>The Statistics window through the real scene: its entries, its keys, its list, its reset.</summary>
public sealed class StatisticsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-statswin-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Replays => Path.Combine(_dir, "replays");

    // Eight games, the newest last; the newest but one has its replay kept.
    private GameHarness WithHistory(MemorySettingsStore? settings = null)
    {
        // The files have to be written before the harness is made, so that the game finds them as
        // left by earlier sessions. Game i has the score i * 10, i turns and the date 1 + i
        // December.
        var history = new HistoryFile(_dir);
        for (var i = 1; i <= 8; i++)
            history.Append(
                new GameRecord
                {
                    Time = new DateTime(2026, 12, 1 + i, 10, 0, 0, DateTimeKind.Utc),
                    Score = i * 10,
                    Highest = 16 << (i % 3),
                    Turns = i,
                    Replay = i == 7 ? "kept.replay" : null,
                }
            );
        Directory.CreateDirectory(Replays);
        // A real replay of six turns goes under the name that game 7 carries, so that watching it
        // has something to load.
        var replay = ReplayFile.FromTurns(3, Enumerable.Range(0, 6).Select(k => new QuarterTurn(k)));
        File.WriteAllText(Path.Combine(Replays, "kept.replay"), replay.ToText());
        return new GameHarness(
            settings: settings,
            gameFile: new MemoryGameFile(),
            historyFolder: _dir,
            replayFolder: Replays
        );
    }

    /// <summary>
    /// Control is held until the tick has run, as the key is handled there, and then released so
    /// that it does not affect the next press.
    /// </summary>
    private static void Press(GameHarness h, Key key, bool ctrl = false)
    {
        h.Scene.Keyboard.SetHeld(Key.LeftControl, ctrl);
        h.Scene.Keyboard.Tap(key);
        h.Tick();
        h.Scene.Keyboard.SetHeld(Key.LeftControl, false);
    }

    [Fact]
    public void SOrTheHelpsButtonOpensItItHoldsTheGameAndEscClosesIt()
    {
        var h = WithHistory();
        var w = h.Game.Statistics;
        Press(h, Key.S);
        Assert.True(w.IsOpen);
        // The window must be the top layer, not merely open, since the presses further down rely
        // on it receiving the keys.
        Assert.Same(h.Game.Layers.Top, h.Game.Layers.Layers.First(l => l.Name == "Statistics"));
        Assert.Contains("Games played: 8", w.FigureText);
        Assert.Contains("Best score: 80", w.FigureText);
        Assert.True(h.Scene.Clock.IsPaused);
        // Nothing under it takes keys: no hint, no new-game question, no cursor turn.
        var board = h.Board;
        // These keys would open the new-game question and show a hint if they reached the game.
        Press(h, Key.N, ctrl: true);
        Press(h, Key.H);
        Assert.False(h.Game.Screen.Dialog.IsOpen);
        Assert.Null(h.Game.Screen.Hint.Current);
        Assert.Equal(board, h.Board);
        Press(h, Key.Escape);
        Assert.False(w.IsOpen);
        Assert.False(h.Scene.Clock.IsPaused);

        h.Game.Help.Open();
        h.Tick();
        h.Driver.Click(h.Game.Help.StatisticsButton);
        Assert.True(w.IsOpen);
        // Opening the statistics from the help closes the help, so the two windows do not stack.
        Assert.False(h.Game.Help.IsOpen);
    }

    [Fact]
    public void TheBarsAndTheListFollowTheHistoryAndUpAndDownScrollIt()
    {
        var h = WithHistory();
        var w = h.Game.Statistics;
        Press(h, Key.S);
        // Highest 16 << (i % 3) for i = 1..8: 32, 64, 16, 32, 64, 16, 32, 64.
        Assert.Equal(["2", "3", "3"], w.BarCounts[..3].Select(t => t.Value));
        // The bar for 32 counts three games and the one for 16 counts two, so it must be taller; a
        // bar without games has no height.
        Assert.True(w.Bars[1].SizeDelta.Y > w.Bars[0].SizeDelta.Y);
        Assert.Equal(0, w.Bars[3].SizeDelta.Y);
        // The line of the scores (10, 20 … 80) runs through the shown dots, left to right and rising.
        var dots = w.Dots.Where(d => d.Object.ActiveSelf).Select(d => d.AnchoredPosition).ToArray();
        Assert.Equal(8, dots.Length);
        // The line has to take its points from the dots themselves, in the same order.
        Assert.Equal(dots, w.Line.Points.ToArray());
        Assert.True(dots.Zip(dots.Skip(1)).All(p => p.Second.X > p.First.X && p.Second.Y > p.First.Y));
        // The first row is the newest game, i = 8: score 80, and 16 << 2 = 64 as its highest.
        Assert.Equal("2026-12-09 10:00   score 80 · highest 64 · turns 8", w.RowTexts[0].Value);
        Assert.EndsWith(" · watch", w.RowTexts[1].Value);
        // The selection starts at row 0, the newest game, so seven presses reach index 7, the
        // oldest of eight.
        for (var i = 0; i < 7; i++)
            Press(h, Key.Down);
        Assert.Equal(7, w.Selected);
        Assert.Equal(2, w.Top); // six rows: the oldest game scrolled into the last one
        Assert.StartsWith("2026-12-02", w.RowTexts[5].Value);
        Assert.Same(w.RowButtons[5], h.Game.Focus.Focused);
        // At the oldest game a further press does nothing; the selection does not wrap to the
        // newest.
        Press(h, Key.Down);
        Assert.Equal(7, w.Selected);
        // Six steps up go from 7 to 1. The list stays at top 2 until the selection passes above it
        // and then scrolls by one, so both end at 1.
        for (var i = 0; i < 6; i++)
            Press(h, Key.Up);
        Assert.Equal((1, 1), (w.Selected, w.Top));
    }

    [Fact]
    public void EnterOnAGameWhoseReplayIsKeptWatchesIt()
    {
        var h = WithHistory();
        var w = h.Game.Statistics;
        Press(h, Key.S);
        Press(h, Key.Enter); // the newest game has no replay: nothing happens
        Assert.True(w.IsOpen);
        Press(h, Key.Down);
        // The selection is now on game 7, whose replay is kept: the window closes and the replay
        // becomes the current one being watched.
        Press(h, Key.Enter);
        Assert.False(w.IsOpen);
        Assert.NotNull(h.Game.Watch!.Current);
    }

    [Fact]
    public void ResetAsksFirstThenStartsTheHistoryAnewAndKeepsTheBestScore()
    {
        var settings = new MemorySettingsStore();
        // The best score lives in the settings, apart from the history, and so can outlast a
        // reset.
        settings.SetInt(UIController.RecordKey, 80);
        var h = WithHistory(settings);
        var w = h.Game.Statistics;
        Press(h, Key.S);
        h.Driver.Click(w.Reset);
        Assert.True(w.Asking);
        // Escape answers the question first and leaves the window open; it takes another press to
        // close that.
        Press(h, Key.Escape); // No
        Assert.True(w.IsOpen);
        Assert.False(w.Asking);
        Assert.Contains("Games played: 8", w.FigureText);
        h.Driver.Click(w.Reset);
        h.Driver.Click(w.Yes);
        Assert.Contains("Games played: 0", w.FigureText);
        Assert.True(w.Empty.Object.ActiveSelf);
        Assert.Empty(new HistoryFile(_dir).ReadAll(out _));
        // The old history is not deleted but set aside under a name with .reset-, so one such file
        // must exist.
        Assert.Single(Directory.GetFiles(_dir, HistoryFile.FileName + ".reset-*"));
        Assert.Equal(80, settings.GetInt(UIController.RecordKey, 0));
    }

    [Fact]
    public void TheGameOverPanelLeadsToItWithTheGameJustEnded()
    {
        var h = WithHistory();
        const string row = "2,4,8,16,32,64,128,256,512";
        h.Set($"F={row};U={row};R={row};B={row};L={row};D=2,2,8,16,32,64,128,256,512");
        h.Play("F:L:0:1");
        Assert.True(h.Controller.IsGameOver);
        // The panel needs time to appear after the last turn, and its button has to be active
        // before it can be clicked.
        h.Settle();
        Assert.True(h.Game.Screen.Statistics.Object.ActiveInHierarchy);
        h.Driver.Click(h.Game.Screen.Statistics);
        var w = h.Game.Statistics;
        Assert.True(w.IsOpen);
        // Eight games from the files and the one just ended make nine, so the window must not show
        // figures from before the game.
        Assert.Contains("Games played: 9", w.FigureText);
        Press(h, Key.Escape);
        Assert.True(h.Game.Screen.PanelMenu.ActiveSelf); // back on the panel, which stays
    }
}
