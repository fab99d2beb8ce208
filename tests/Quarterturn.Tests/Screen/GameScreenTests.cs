/*
 * Checks what the game screen shows and stores: the sound switch, points and best score, the
 * victory and loss panels, the background and the button listeners. The tests drive UIController
 * and the controller directly or through button clicks, then read labels and the settings store.
 * Stored values are written before a harness is built, since it picks them up at start. Victory
 * panels arrive by a timed sequence, so those tests advance the clock in steps of 0.1 seconds.
 */
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Screen;

public class GameScreenTests
{
    /// <summary>
    /// The background colour configured for a number. Config.Configs has to be set by then, so call
    /// this only after a harness exists.
    /// </summary>
    private static Color Bg(int n) => Config.Configs!.GetColorComponent(n).ColorBackground;

    [Fact]
    public void FirstLaunchShowsZerosAndPlaysMusicAndStoresTheSwitchAtOnce()
    {
        var settings = new MemorySettingsStore();
        var h = new GameHarness(settings: settings);
        var s = h.Game.Screen;
        Assert.Equal("0", s.Best.Value);
        Assert.Equal("0", s.Points.Value);
        Assert.False(s.Sound.IsOn);
        Assert.True(s.Music.IsPlaying);
        // The default of -1 would come back if nothing had been stored, so a 1 proves that the
        // start itself wrote the key.
        Assert.Equal(1, settings.GetInt(UIController.SoundKey, -1));
        Assert.Contains(UIController.SoundOnLine, h.Log.Lines);
        Assert.False(s.Overlay.ActiveSelf);
        Assert.False(s.PanelMenu.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void AnyStoredSoundButOneMeansMutedAndIsStoredAsZero(int stored)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(UIController.SoundKey, stored);
        var h = new GameHarness(settings: settings);
        // The switch works in reverse: on means muted, as the silent music below confirms.
        Assert.True(h.Game.Screen.Sound.IsOn);
        Assert.False(h.Game.Screen.Music.IsPlaying);
        Assert.Equal(0, settings.GetInt(UIController.SoundKey, -1));
        Assert.Contains(UIController.SoundOffLine, h.Log.Lines);

        h.Game.Screen.Sound.IsOn = false; // the switch's change notification
        Assert.True(h.Game.Screen.Music.IsPlaying);
        Assert.Equal(1, settings.GetInt(UIController.SoundKey, -1));
    }

    [Theory]
    [InlineData(30, 10, 30, "30")] // 30 against 30: nothing saved
    [InlineData(30, 11, 33, "33")] // 33 against 30: saved and shown
    public void ReplaySavesOnlyABeatenBestScore(int best, int merges, int expectedStored, string expectedLabel)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(UIController.RecordKey, best);
        var h = new GameHarness(settings: settings);
        // Ten merges of 3 points only tie the best of 30, while eleven give 33 and beat it.
        for (var i = 0; i < merges; i++)
            h.UI.AddPoints(3);
        h.UI.SetActive(true); // the end panel is up
        h.Game.Screen.Replay.Click();
        Assert.Equal(expectedStored, settings.GetInt(UIController.RecordKey, 0));
        Assert.Equal(expectedLabel, h.Game.Screen.Best.Value);
        Assert.Equal("0", h.Game.Screen.Points.Value);
        Assert.Equal(0, h.UI.CurrentRecord);
    }

    [Fact]
    public void ABeatenBestScoreIsKeptWhenTheGameEndsOrTheWindowCloses()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(UIController.RecordKey, 6);
        var h = new GameHarness(settings: settings);
        h.UI.AddPoints(3);
        h.UI.AddPoints(3);
        h.UI.AddPoints(3);
        // 9 points beat the stored 6, so the loss itself has to save them, without a click on
        // Replay.
        h.Controller.GameOver();
        Assert.Equal(9, settings.GetInt(UIController.RecordKey, 0));
        Assert.Equal("9", h.Game.Screen.Best.Value); // the label shows the stored best at once

        // Shares the settings store, so this game starts with a best of 9. Its 12 points beat that
        // and are saved on quitting.
        var closing = new GameHarness(settings: settings);
        for (var i = 0; i < 4; i++)
            closing.UI.AddPoints(3);
        closing.Scene.App.ReportQuitting();
        Assert.Equal(12, settings.GetInt(UIController.RecordKey, 0));

        // 3 points are below the best of 12, so quitting must leave the stored value alone.
        var lower = new GameHarness(settings: settings);
        lower.UI.AddPoints(3);
        lower.Scene.App.ReportQuitting();
        Assert.Equal(12, settings.GetInt(UIController.RecordKey, 0));
    }

    [Fact]
    public void AVictoryFadesTheOverlayInThenShowsThePanel()
    {
        var h = new GameHarness();
        var s = h.Game.Screen;
        h.Tick(0.1f);
        h.UI.ShowVictorious(16);
        Assert.Equal(1, s.Confetti.PlayCount);
        Assert.True(s.Overlay.ActiveSelf);
        Assert.False(s.PanelMenu.ActiveSelf);
        Assert.True(s.Next.Object.ActiveSelf);
        Assert.Equal(Color.Clear, s.OverlayImage.Color);
        Assert.Equal("Congratulations! \n You've gained 16 points!", s.Status.Value);
        Assert.Equal(new[] { "16" }, h.Progression("Complete"));
        Assert.Equal(Bg(16), h.Game.Background.NextColorValue);

        h.Tick(0.1f, 5); // 0.5 s: the wait ends, the fade begins on this frame
        Assert.True(s.OverlayImage.Color.A > 0 && s.OverlayImage.Color.A < 0.5f);
        // Nine steps make 0.9 seconds, still before the panel; two more bring it to 1.1 seconds,
        // when it has to be up.
        h.Tick(0.1f, 4);
        Assert.False(s.PanelMenu.ActiveSelf);
        h.Tick(0.1f, 2);
        Assert.True(s.PanelMenu.ActiveSelf);
        Assert.Equal(Quarterturn.Game.Scenes.Palette.Overlay, s.OverlayImage.Color);

        s.Next.Click();
        Assert.False(s.Overlay.ActiveSelf);
        Assert.False(s.PanelMenu.ActiveSelf);
        // Closing the panel keeps the number reached; only the overlay and the panel go away.
        Assert.Equal(16, h.UI.CurrentMaxNumber);
    }

    [Fact]
    public void ALossBeforeAnyVictoryReportsLevelTwoAndLaterTheLastTargetReached()
    {
        var h = new GameHarness();
        h.Controller.GameOver();
        Assert.False(h.Game.Screen.Next.Object.ActiveSelf);
        Assert.Equal("Game Over", h.Game.Screen.Status.Value);
        Assert.True(h.Game.Screen.PanelMenu.ActiveSelf);
        h.Game.Screen.Replay.Click();
        // Raises the reported level from 2 to 32. Replay does not reset it, so the loss after the
        // next click reports 32.
        h.UI.ShowVictorious(32);
        h.Game.Screen.Replay.Click();
        h.Controller.GameOver();
        Assert.Equal(new[] { "2", "32" }, h.Progression("Fail"));
    }

    [Fact]
    public void AVictoryAndALossInOneTurnShowGameOverAtOnce()
    {
        var h = new GameHarness();
        var s = h.Game.Screen;
        h.Tick(0.1f);
        h.UI.ShowVictorious(16);
        // The loss comes while the victory's wait is still running, so it has to replace the
        // status and show the panel without that delay.
        h.Controller.GameOver();
        Assert.True(s.PanelMenu.ActiveSelf);
        Assert.False(s.Next.Object.ActiveSelf);
        Assert.Equal("Game Over", s.Status.Value);
        // Runs past the time at which the victory sequence would have finished, to show that
        // nothing left of it alters the panel or overlay.
        h.Tick(0.1f, 12);
        Assert.True(s.PanelMenu.ActiveSelf);
        Assert.Equal(Quarterturn.Game.Scenes.Palette.Overlay, s.OverlayImage.Color);
    }

    [Fact]
    public void ASecondVictoryWithinASecondRestartsTheOverlayFromClear()
    {
        var h = new GameHarness();
        var s = h.Game.Screen;
        h.Tick(0.1f);
        h.UI.ShowVictorious(16);
        // 0.7 seconds is past the 0.5 second wait, so the fade is under way and has visible alpha
        // to reset.
        h.Tick(0.1f, 7);
        Assert.True(s.OverlayImage.Color.A > 0);
        h.UI.ShowVictorious(32);
        Assert.Equal(Color.Clear, s.OverlayImage.Color);
        // One task means the second victory replaced the first sequence; two would both write the
        // overlay colour.
        Assert.Equal(1, h.UI.RunningTaskCount);
        Assert.Equal("Congratulations! \n You've gained 32 points!", s.Status.Value);
    }

    [Fact]
    public void ThePKeyDoublesTheLastTargetAndFadesTheBackground()
    {
        var h = new GameHarness(dev: true);
        // Each tap doubles the number before it, so the order matters: the first gives 4, then 8,
        // then 16.
        foreach (var n in new[] { 4, 8, 16 })
        {
            h.Scene.Keyboard.Tap(Key.P);
            h.Tick();
            Assert.Equal(n, h.UI.CurrentMaxNumber);
            Assert.Equal(Bg(n), h.Game.Background.NextColorValue);
        }
    }

    [Fact]
    public void ButtonsStopListeningWhileTheScreenIsDisabled()
    {
        var h = new GameHarness();
        Assert.Equal(1, h.Game.Screen.Replay.ListenerCount);
        h.UI.Enabled = false;
        Assert.Equal(0, h.Game.Screen.Replay.ListenerCount);
        Assert.Equal(0, h.Game.Screen.Next.ListenerCount);
        // Enabling again has to give one listener, not two, or a click would run its handler
        // twice.
        h.UI.Enabled = true;
        Assert.Equal(1, h.Game.Screen.Next.ListenerCount);
    }

    // Every turn: BEST shows the stored best, which rises with the points in the turn that beats it.
    [Fact]
    public void TheBestLabelRisesWithTheScoreInTheTurnThatBeatsIt()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(UIController.RecordKey, 6);
        var h = new GameHarness(seed: 4, settings: settings);
        // Fixed seeds for the game and the moves make every run play the same turns.
        var random = new RandomSource(2);
        var beaten = false;
        for (var i = 0; i < 400 && !h.Controller.IsGameOver && h.UI.CurrentRecord < 30; i++)
        {
            // Builds face:direction:x:y, such as F:U:-1:0. The upper bound of Range is exclusive,
            // so the last call gives -1, 0 or 1.
            var move = $"{(random.Range(0, 2) == 0 ? 'F' : 'R')}:{"LRUD"[random.Range(0, 4)]}:{random.Range(-1, 2)}:0";
            // A refused move changes nothing worth checking, but still uses up one of the 400
            // tries.
            if (!h.Play(move))
                continue;
            var stored = settings.GetInt(UIController.RecordKey, 0);
            // Up to 6 points the stored best stays at 6; from there it equals the points, so 9
            // points store 9.
            Assert.Equal(Math.Max(6, h.UI.CurrentRecord), stored);
            Assert.Equal(NumberText.Of(stored), h.Game.Screen.Best.Value);
            // Remembers that the best was passed at least once; otherwise a low-scoring game would
            // pass without testing the rise.
            beaten |= h.UI.CurrentRecord > 6;
        }
        Assert.True(beaten, "the game never beat the best of 6");
    }
}
