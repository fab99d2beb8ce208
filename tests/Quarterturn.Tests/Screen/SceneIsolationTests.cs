using Game;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Screen;

/// <summary>Two game scenes on one thread: whatever one does, the other's board, points and events stay its
/// own.</summary>
public sealed class SceneIsolationTests
{
    [Fact]
    public void ReplayAndTurnsInOneSceneNeverReachTheOther()
    {
        var a = new GameHarness(seed: 1);
        var b = new GameHarness(seed: 2);
        Assert.True(a.Driver.Play(new SwipeMove(SwipePanelType.Front, SwipeType.Up, 0, 0)));
        var boardB = b.Board;
        var eventsB = b.Analytics.Recorded.Count;

        // Built last, B is the thread's current scene when A's button is pressed from outside a tick.
        a.UI.SetActive(true);
        a.Driver.Click(a.Game.Screen.Replay);
        Assert.Equal(boardB, b.Board);
        Assert.Equal(eventsB, b.Analytics.Recorded.Count);
        Assert.Contains("ButtonReplayClick", a.Analytics.Recorded.SelectMany(e => e.Arguments));
        Assert.Equal(2, a.Progression("Start").Count());

        // Interleaved frames and turns: each scene's colours and merges come from its own palette and controller.
        a.Set("F=2,2,0,0,0,0,0,0,0");
        b.Set("F=4,4,0,0,0,0,0,0,0");
        a.Driver.Swipe(new SwipeMove(SwipePanelType.Right, SwipeType.Up, 0, 0));
        b.Driver.Swipe(new SwipeMove(SwipePanelType.Right, SwipeType.Up, 0, 0));
        for (var i = 0; i < 40; i++)
        {
            a.Tick();
            b.Tick();
        }
        Assert.Equal(3, a.UI.CurrentRecord);
        Assert.Equal(3, b.UI.CurrentRecord);
        Assert.Contains(4, a.Face('F'));
        Assert.Contains(8, b.Face('F'));
        Assert.Same(a.Controller, CubeController.Of(a.Scene));
        Assert.Same(b.Controller, CubeController.ControllerCube);
    }
}
