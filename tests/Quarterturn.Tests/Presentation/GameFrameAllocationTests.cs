using Game;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>The game scene's frames allocate no managed memory at rest, with the tutorial hand moving, or while a layer
/// turns.</summary>
[Collection(Quarterturn.Tests.Reliability.SoakCollection.Name)]
public sealed class GameFrameAllocationTests
{
    private static long Allocated(Action frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestingFramesAllocateNothing(bool tutorialSeen)
    {
        var game = new GameHarness(seed: 2, tutorialSeen: tutorialSeen);
        game.Settle();
        Assert.Equal(0, Allocated(() => game.Tick(frames: 120)));
    }

    [Fact]
    public void FramesOfARunningTurnAllocateNothing()
    {
        var game = new GameHarness(seed: 2);
        game.Settle();
        game.Swipe(SwipePanelType.Front, SwipeType.Up, -1, 0);
        Assert.True(game.Controller.IsRotate);
        // Every frame but the last, which ends the turn (merges, the new number).
        var bytes = Allocated(() =>
        {
            for (var i = 0; i < 10; i++)
                game.Tick();
        });
        Assert.True(game.Controller.IsRotate, "the turn ended early: the check would not cover its frames");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ATurnsEndWithMergesAllocatesLittleAndItsEffectsNothing()
    {
        // Pairs on the Front, Up and Right faces: the pass after any turn merges several of them.
        const string Pairs = "F=2,2,0,4,4,0,0,0,0;U=8,8,0,0,0,0,2,2,0;R=4,0,4,0,0,0,16,16,0";
        var game = new GameHarness(seed: 3);
        game.Settle();
        long endBytes = 0,
            effectBytes = 0;
        var merges = 0;
        for (var round = 0; round < 2; round++) // the first round loads what a turn's end needs once
        {
            game.Set(Pairs);
            var mergesBefore = game.Driver.Merges;
            game.Swipe(SwipePanelType.Front, SwipeType.Up, 1, 0);
            while (true)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Tick();
                if (!game.Controller.IsRotate)
                {
                    endBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    break;
                }
            }
            effectBytes = Allocated(() => game.Settle());
            merges = game.Driver.Merges - mergesBefore;
        }
        Assert.True(merges >= 3, $"only {merges} merges");
        Assert.True(endBytes <= 512, $"the turn's end allocated {endBytes} B");
        Assert.Equal(0, effectBytes);
    }

    [Fact]
    public void ASimLineAllocatesNothingAndAPlayedSwipeLittle()
    {
        var run = new Quarterturn.Game.Tools.Simulator.SimRun(seed: 4, tutorial: false);
        var refused = Quarterturn.Game.Tools.Simulator.ParseSwipe("B:U:0:0");
        var turn = Quarterturn.Game.Tools.Simulator.ParseSwipe("F:U:0:0");
        for (var i = 1; i <= 3; i++)
        {
            run.PlayLine(i, refused, 1f / 60);
            run.PlayLine(i, turn, 1f / 60);
        }
        Assert.Equal(0, Allocated(() => run.PlayLine(4, refused, 1f / 60)));
        var bytes = Allocated(() => run.PlayLine(5, turn, 1f / 60));
        // The turn's routine and the score's text; the line itself adds nothing.
        Assert.True(bytes <= 256, $"a played swipe with its line allocated {bytes} B");
    }
}
