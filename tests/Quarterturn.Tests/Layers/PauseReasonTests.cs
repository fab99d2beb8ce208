/*
 * Drives a GameHarness through opening and closing the help, hiding and showing the window and
 * quitting, then reads the scene's clock to see whether it is paused and which PauseReason flags
 * it holds. Window events enter through Scene.App, while the help is opened and closed directly.
 * One test also watches a turn in flight, to show that a paused clock stops the motion itself, and
 * another reads the clock of a guest scene shown in place of the player's.
 */
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Layers;

/// <summary>The clock runs only while no pause reason is held, whoever lets go first.</summary>
public class PauseReasonTests
{
    // Steps: "help" / "nohelp" open or close the help, "hide" / "show" the window, "quit" closing.
    [Theory]
    [InlineData("help hide show", true)]
    [InlineData("hide help show", true)]
    [InlineData("help hide nohelp", true)]
    [InlineData("help hide show nohelp", false)]
    [InlineData("hide help nohelp show", false)]
    [InlineData("hide show", false)]
    [InlineData("help nohelp", false)]
    [InlineData("quit", true)]
    [InlineData("help quit nohelp", true)]
    public void TheClockRunsOnlyWhileNoReasonIsHeld(string steps, bool paused)
    {
        var h = new GameHarness();
        Assert.True(h.Play("F:U:0:0"));
        // Starts a second turn and leaves it unfinished, so that a rotation is under way when the
        // steps begin and the last assertion has a motion to watch.
        h.Swipe(global::Game.SwipePanelType.Front, global::Game.SwipeType.Up, 0, 0);
        h.Tick();
        var pivot = h.Game.Generator.CubeCenterPiece.Node;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "help":
                    h.Game.Help.Open();
                    break;
                case "nohelp":
                    h.Game.Help.Close();
                    break;
                case "hide":
                    h.Scene.App.ReportVisibility(false);
                    break;
                case "show":
                    h.Scene.App.ReportVisibility(true);
                    break;
                case "quit":
                    h.Scene.App.ReportQuitting();
                    break;
            }
            h.Tick();
        }
        Assert.Equal(paused, h.Scene.Clock.IsPaused);
        var during = pivot.LocalRotation;
        var wasTurning = h.Controller.IsRotate;
        h.Tick(1f / 60, 5);
        // With a pause and a turn in flight both sides are true: after five frames the pivot has
        // kept its rotation and IsRotate is still set. Without a pause the left side is false, so
        // the pivot must have moved or the turn must have ended.
        Assert.Equal(paused && wasTurning, during == pivot.LocalRotation && h.Controller.IsRotate);
    }

    [Fact]
    public void TheSocialSdkCoveringTheGameHoldsItsOwnReason()
    {
        var h = new GameHarness();
        h.Tick(); // the stand-in finishes its start-up on the frame loop
        h.Game.Help.Open();
        h.Tick();
        h.Scene.App.ReportVisibility(false);
        // No tick runs between the report and this check, so the flags must change inside the call
        // itself. Equality on the whole set also catches a reason that is held without cause.
        Assert.Equal(PauseReason.Help | PauseReason.HiddenWindow | PauseReason.SocialSdk, h.Scene.Clock.Held);
        h.Scene.App.ReportVisibility(true);
        Assert.Equal(PauseReason.Help, h.Scene.Clock.Held);
        h.Game.Help.Close();
        Assert.Equal(PauseReason.None, h.Scene.Clock.Held);
    }

    // A watched game shown in the player's place pauses with the window as the player's game does.
    [Fact]
    public void AHiddenWindowPausesTheSceneShownInThePlayersPlace()
    {
        var h = new GameHarness();
        var file = Quarterturn.Game.Replays.ReplayFile.FromTurns(4, [new Quarterturn.Game.Search.QuarterTurn(0)]);
        var watch = h.Game.Watch!.Begin(file);
        var guest = watch.Game.Scene.Clock;
        // The report goes to the player's scene but the clock read is the guest's, so the pause
        // has to be passed on.
        h.Scene.App.ReportVisibility(false);
        Assert.True(guest.IsPaused);
        h.Scene.App.ReportVisibility(true);
        Assert.False(guest.IsPaused);
        watch.Leave();
        h.Scene.App.ReportVisibility(false);
        Assert.True(h.Scene.Clock.IsPaused);
        Assert.Null(h.Scene.Guest);
    }
}
