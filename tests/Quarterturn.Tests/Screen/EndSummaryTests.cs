/*
 * Checks the summary on the end panel and the target in the header by reading the game screen's
 * labels. A loss shows the final score, and marks a new best only when it is strictly higher than
 * the stored one; a victory shows the same panel without the summary.
 */
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Screen;

public class EndSummaryTests
{
    [Theory]
    [InlineData(0, 30, true)]
    [InlineData(30, 30, false)] // a tie is not a new best
    [InlineData(33, 30, false)]
    [InlineData(0, 0, false)]
    public void GameOverShowsTheFinalScoreAndWhetherItBeatTheBest(int best, int points, bool newBest)
    {
        var settings = new MemorySettingsStore();
        // Stored before the harness is built, so the game starts with this best.
        settings.SetInt(UIController.RecordKey, best);
        var h = new GameHarness(settings: settings);
        var s = h.Game.Screen;
        h.UI.AddPoints(points);
        h.Controller.GameOver();
        Assert.Equal("Game Over", s.Status.Value);
        Assert.True(s.Summary.ActiveInHierarchy);
        Assert.Equal("Score " + points, s.FinalScore.Value);
        Assert.Equal(newBest, s.NewBest.ActiveInHierarchy);
    }

    [Fact]
    public void AVictoryPanelShowsNoSummaryEvenAfterALoss()
    {
        var h = new GameHarness();
        var s = h.Game.Screen;
        h.UI.AddPoints(9);
        h.Controller.GameOver();
        s.Replay.Click();
        h.UI.ShowVictorious(16);
        // 1.2 seconds, enough for the delayed victory panel to appear.
        h.Tick(0.1f, 12);
        Assert.True(s.PanelMenu.ActiveSelf);
        Assert.False(s.Summary.ActiveInHierarchy);
        Assert.True(s.Next.Object.ActiveInHierarchy);
    }

    [Fact]
    public void TheHeaderShowsTheCurrentTarget()
    {
        var h = new GameHarness();
        var s = h.Game.Screen;
        Assert.Equal("NEXT 16", s.Target.Value);
        // The two 8s merge into 16, which reaches the first target, so the header moves on to 32.
        h.Set("F=8,8,0,0,0,0,0,0,0");
        h.Controller.CheckAllNumbers();
        h.Tick();
        Assert.Equal("NEXT 32", s.Target.Value);
        h.Tick(0.1f, 12); // the congratulation panel is up
        s.Replay.Click();
        h.Tick();
        Assert.Equal("NEXT 16", s.Target.Value);
    }
}
