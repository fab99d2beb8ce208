/*
 * Plays the game through GameHarness to check its course from start to end: the opening board,
 * seeding, number placement, the end condition, the tutorial and replay. A test usually sets or
 * reads the board as text, sends swipes, and calls FinishTurn before the next one, because a swipe
 * during a turn is refused. Saved progress matters only in the tutorial test, where two harnesses
 * share one settings store to imitate a relaunch.
 */
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

public class GameFlowTests
{
    /// <summary>
    /// Skips the two-character prefix such as "F=" and compares whole entries, so 2 does not match
    /// inside 128. For "F=2,0,0,0,2,0,0,0,0" and value 2 the result is 2.
    /// </summary>
    private static int Count(string face, int value) => face[2..].Split(',').Count(v => v == value.ToString());

    [Fact]
    public void ANewGameHasTwoTwosOnEachFaceAndTargetSixteen()
    {
        var h = new GameHarness(seed: 21);
        Assert.All(h.Board.Split(';'), face => Assert.Equal(2, Count(face, 2)));
        // Two 2s on each of six faces make 12. Counting every non-zero square as well rules out
        // any other number on the board.
        Assert.Equal(12, h.Board.Split(';').Sum(f => f[2..].Split(',').Count(v => v != "0")));
        Assert.Equal(16, h.Controller.CurrentTargetNumber);
        Assert.False(h.Controller.IsGameOver);
        Assert.Equal(new[] { "0" }, h.Progression("Start"));
    }

    /// <summary>
    /// The same three swipes are played in both runs, so the seed is the only input that differs.
    /// Numbers placed during the turns are covered too, not just the opening board.
    /// </summary>
    [Fact]
    public void TheSameSeedGivesTheSameGame()
    {
        string Play(int seed)
        {
            var h = new GameHarness(seed);
            foreach (var (x, y, d) in new[] { (-1, 0, SwipeType.Up), (0, 1, SwipeType.Left), (1, -1, SwipeType.Down) })
            {
                h.Swipe(SwipePanelType.Front, d, x, y);
                h.FinishTurn();
            }
            return h.Board;
        }
        Assert.Equal(Play(5), Play(5));
        Assert.NotEqual(Play(5), Play(6));
    }

    [Fact]
    public void SpawningFromAOneStickerListPlacesOneTwoThenEndsTheGame()
    {
        var h = new GameHarness();
        h.Set("");
        // One free sticker for a request of two: the first 2 uses it up and removes it from the
        // caller's list, and the second finds no place, which ends the game.
        var list = h.Controller.GetEmptyStickers(PlaneType.FrontPlane).Take(1).ToList();
        h.Controller.SpawnNumber(list, 2);
        Assert.Empty(list);
        Assert.Equal(2, h.Face('F').Sum());
        Assert.True(h.Controller.IsGameOver);
        Assert.Equal("Game Over", h.Game.Screen.Status.Value);
        Assert.Equal(new[] { "2" }, h.Progression("Fail"));
    }

    [Theory]
    [InlineData(0, true)] // visible faces full: game over, though hidden faces have room
    [InlineData(1, false)] // one empty square on Right receives the 2
    public void ThePlacementEndsTheGameOnlyWhenTheVisibleFacesAreFull(int emptyOnRight, bool over)
    {
        // No equal neighbours anywhere, and the Down face stays empty.
        const string full = "2,4,2,4,2,4,8,16,8";
        // The empty variant frees only the first square of Right, so the new 2 can be looked for
        // at index 0.
        var right = emptyOnRight == 1 ? "0,4,2,4,2,4,8,16,8" : full;
        var h = new GameHarness();
        h.Set($"F={full};U={full};R={right};B={full};L={full}");
        h.Controller.SpawnNumber();
        Assert.Equal(over, h.Controller.IsGameOver);
        if (!over)
            Assert.Equal(2, h.Face('R')[0]);

        h.Swipe(SwipePanelType.Front, SwipeType.Up, 0, 0);
        if (over)
            Assert.False(h.Controller.IsRotate); // swipes do nothing after the end
    }

    /// <summary>
    /// The tutorial asks for Up, Down, Left and Right in that order and moves on when a swipe is
    /// accepted, not when its turn ends. The seen flag is stored only at the fourth.
    /// </summary>
    [Fact]
    public void TutorialRefusesOtherDirectionsAndEndsAfterTheFourthSwipeForGood()
    {
        var settings = new MemorySettingsStore();
        var h = new GameHarness(tutorialSeen: false, settings: settings);
        var t = h.Game.Tutorial;
        Assert.True(h.Controller.IsShowTutorial);
        Assert.True(t.IsShowing);
        Assert.Equal(SwipeType.Up, t.CurrentSwipeType);

        h.Swipe(SwipePanelType.Front, SwipeType.Left, 0, 0);
        Assert.False(h.Controller.IsRotate);

        foreach (
            var (dir, next) in new[]
            {
                (SwipeType.Up, SwipeType.Down),
                (SwipeType.Down, SwipeType.Left),
                (SwipeType.Left, SwipeType.Right),
            }
        )
        {
            h.Swipe(SwipePanelType.Right, dir, 0, 0);
            Assert.True(h.Controller.IsRotate);
            // The step has already advanced while the turn is still running. The extra swipe below
            // uses that new direction, so only the running turn can be the reason it is refused.
            Assert.Equal(next, t.CurrentSwipeType);
            // A swipe during the turn is refused before the tutorial looks at it.
            h.Swipe(SwipePanelType.Front, next, 0, 0);
            Assert.Equal(next, h.Controller.CurrentTutorialSwipeType);
            h.FinishTurn();
            if (dir == SwipeType.Down)
            {
                h.Controller.Restart(); // a new game keeps the step reached
                Assert.Equal(SwipeType.Left, t.CurrentSwipeType);
            }
        }
        // Three steps done must not count as seen, or a player who quits here would not get the
        // tutorial again.
        Assert.Equal(0, settings.GetInt(CubeController.ViewedTutorialKey, 0));
        h.Swipe(SwipePanelType.Front, SwipeType.Right, 0, 0);
        Assert.Equal(1, settings.GetInt(CubeController.ViewedTutorialKey, 0));
        Assert.False(h.Controller.IsShowTutorial);
        Assert.False(t.IsShowing);
        Assert.False(h.Game.Screen.Hand.Object.ActiveInHierarchy);

        // A second game on the same store reads the saved flag, so the tutorial stays off although
        // the harness is told it was not seen.
        var relaunch = new GameHarness(tutorialSeen: false, settings: settings);
        Assert.False(relaunch.Controller.IsShowTutorial);
        Assert.False(relaunch.Game.Screen.Hand.Object.ActiveInHierarchy);
    }

    [Fact]
    public void TheHandSweepsFromTheStartMarkerAndAfterHidingStandsStill()
    {
        var h = new GameHarness(tutorialSeen: false);
        var hand = h.Game.Screen.Hand.Object.Node;
        var t = h.Game.Tutorial;
        // Enough frames for the upward sweep to pass the middle, where Y turns positive.
        h.Tick(frames: 50);
        Assert.True(hand.LocalPosition.Y > 0, "an upward sweep rises from the bottom marker");
        t.Init(SwipeType.Left);
        h.Tick(); // the curve's value at time 0: the start marker
        Assert.True(hand.LocalPosition.X > 100, "a leftward sweep starts at the right marker");
        t.HideTutorial();
        // Read after hiding, so the equality shows that the movement itself has stopped and the
        // hand is not merely invisible.
        var p = hand.LocalPosition;
        h.Tick(frames: 20);
        Assert.Equal(p, hand.LocalPosition);
        Assert.False(hand.Object.ActiveInHierarchy);
    }

    [Fact]
    public void ContinueChangesNothingAndReplayStartsAFreshGame()
    {
        var h = new GameHarness();
        var before = h.Board;
        h.Controller.Continue();
        Assert.Equal(before, h.Board);
        // Ends the game directly, so that the replay click has a finished game to clear. The new
        // board is then recognised by its twelve 2s.
        h.Controller.GameOver();
        h.Game.Screen.Replay.Click();
        Assert.False(h.Controller.IsGameOver);
        Assert.Equal(12, h.Board.Split(';').Sum(f => f[2..].Split(',').Count(v => v == "2")));
    }
}
