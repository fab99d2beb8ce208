/*
 * Checks the services around the game: analytics events and the file they are written to, the
 * social SDK's start-up, and the clock while the window is hidden. Event order is read from the
 * recorder inside the harness, while the file tests build LocalAnalytics themselves on a temporary
 * folder that they delete afterwards. The social tests pass their own SDK object to the harness
 * and read its counters.
 */
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Screen;

public class ServicesTests
{
    /// <summary>
    /// Joins the arguments with bars and adds the score only when there is one. A level start gives
    /// Start|0||-1, where the gap is the empty sub-level and -1 the score.
    /// </summary>
    private static string[] Events(GameHarness h) =>
        h.Analytics.Recorded.Select(e => string.Join("|", e.Arguments) + (e.Score is { } s ? "|" + s : "")).ToArray();

    [Fact]
    public void EventsArriveInTheOrderOfTheGame()
    {
        var h = new GameHarness();
        h.UI.ShowVictorious(16);
        h.Tick(0.25f, 5); // the panel shows about a second later
        h.Game.Screen.Next.Click();
        h.Controller.GameOver();
        h.Game.Screen.Replay.Click();
        Assert.Equal(
            new[]
            {
                "Start|0||-1",
                "Complete|16||-1",
                "interstitial|ButtonNextClick",
                "Fail|16||-1",
                "Start|0||-1",
                "interstitial|ButtonReplayClick",
            },
            Events(h)
        );
    }

    [Fact]
    public void EventsAreWrittenAsJsonLines()
    {
        // A folder of the test's own: the temporary folder itself is shared and refused.
        var dir = Directory.CreateTempSubdirectory("qt-analytics-").FullName;
        var path = Path.Combine(dir, "analytics.jsonl");
        try
        {
            // The injected clock returns a fixed time, so the first line can be compared as a
            // whole, timestamp included.
            var analytics = new LocalAnalytics(
                new Log(),
                path,
                () => new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero)
            );
            var events = new MarrowbyTrackingEvents(analytics);
            events.EventStartLevel(0);
            events.Events("ButtonReplayClick", "interstitial");
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.Equal(
                "{\"time\":\"2026-01-02T03:04:05.0000000+00:00\",\"kind\":\"progression\",\"status\":\"Start\","
                    + "\"level\":\"0\",\"subLevel\":\"\",\"score\":-1}",
                lines[0]
            );
            Assert.Contains("\"eventId\":\"interstitial\",\"eventValue\":\"ButtonReplayClick\"", lines[1]);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnalyticsInASharedFolderWriteNothingThereAndLeaveItsMode()
    {
        // The test depends on Unix file modes, so on other systems it returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux())
            return;
        var dir = Directory.CreateTempSubdirectory("qt-analytics-").FullName;
        try
        {
            // The sticky bit plus full access for everyone, 1777 in octal, as a shared temporary
            // folder has.
            File.SetUnixFileMode(dir, (UnixFileMode)0b001_111_111_111);
            var log = new Log();
            var analytics = new LocalAnalytics(log, Path.Combine(dir, "analytics.jsonl"));
            new MarrowbyTrackingEvents(analytics).EventStartLevel(0);
            Assert.Empty(Directory.GetFileSystemEntries(dir));
            // Analytics must not tighten the permissions of a folder that others use.
            Assert.Equal((UnixFileMode)0b001_111_111_111, File.GetUnixFileMode(dir));
            Assert.Contains(log.Lines, l => l.Contains("shared folder"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheSocialStartUpReportsAnActivationOnTheNextFrame()
    {
        var log = new Log();
        var sdk = new LocalSocialSdk(log);
        var h = new GameHarness(social: sdk);
        Assert.Equal(1, sdk.InitCalls);
        Assert.Equal(1, sdk.ActivationCount); // the harness ticked one frame
        Assert.True(sdk.IsInitialized);
        // Once initialised, a second start-up reports at once and does not initialise again.
        h.Controller.FB.Initialize();
        Assert.Equal(1, sdk.InitCalls);
        Assert.Equal(2, sdk.ActivationCount);
    }

    [Fact]
    public void AFailedStartUpOnlyLogs()
    {
        var sdk = new LocalSocialSdk(new Log(), failInit: true);
        var h = new GameHarness(social: sdk);
        Assert.Contains("Failed to Initialize the Facebook SDK", h.Log.Lines);
        Assert.Equal(0, sdk.ActivationCount);
        // The game has to remain playable after the failed start-up, so a whole turn is played to
        // its end.
        h.Swipe(SwipePanelType.Front, SwipeType.Up, 0, 0);
        h.FinishTurn();
        Assert.Equal(1, h.Driver.TurnsCompleted);
    }

    [Fact]
    public void AHiddenWindowFreezesTheGameClockAndShowingItResumesWithoutSkipping()
    {
        var h = new GameHarness();
        h.Swipe(SwipePanelType.Front, SwipeType.Up, 0, 0);
        h.Tick();
        var pivot = h.Game.Generator.CubeCenterPiece.Node;
        var during = pivot.LocalRotation;
        h.Scene.App.ReportVisibility(false);
        Assert.True(h.Scene.Clock.IsPaused);
        // Two seconds of frames while hidden. The rotation has to stay exactly equal, as the
        // paused clock gives the turn no time.
        h.Tick(1f / 60, 120);
        Assert.Equal(during, pivot.LocalRotation);
        Assert.True(h.Controller.IsRotate);
        h.Scene.App.ReportVisibility(true);
        Assert.False(h.Scene.Clock.IsPaused);
        // If the hidden seconds were caught up in this frame, the turn would finish at once and
        // IsRotate would be false.
        h.Tick();
        Assert.True(h.Controller.IsRotate);
        h.FinishTurn();
    }
}
