using Game;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>The game scene's frames allocate no managed memory at rest, with the tutorial hand moving, or while a layer turns.</summary>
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
            for (var i = 0; i < 10; i++) game.Tick();
        });
        Assert.True(game.Controller.IsRotate, "the turn ended early: the check would not cover its frames");
        Assert.Equal(0, bytes);
    }
}
