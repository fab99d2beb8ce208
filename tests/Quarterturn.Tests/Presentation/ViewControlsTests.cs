/*
 * Drives the camera and the second view by keyboard, pointer and help buttons, then reads camera
 * positions, layout and settings. Input takes effect in a Tick, so frames are run between a press
 * or click and reading its result. Looking round also blocks swipes until the camera is back, and
 * the second view's state carries over to a new harness built on the same settings.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Input;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>The second view's switch and the look round, by key and by the right button, through the scene's
/// frames.</summary>
public class ViewControlsTests
{
    /// <summary>
    /// Leaves the input pressed; the caller has to release it with press(false).
    /// </summary>
    private static void Hold(GameHarness h, Action<bool> press, int frames)
    {
        press(true);
        h.Tick(frames: frames);
    }

    public static TheoryData<string> Looks() => new() { "key", "right button" };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookingRoundTurnsTheViewToTheHiddenFacesAndNoTurnStartsMeanwhile(string how)
    {
        var h = new GameHarness();
        h.Tick();
        Action<bool> press =
            how == "key"
                ? on => h.Scene.Keyboard.SetHeld(ViewControls.LookKey, on)
                : on => h.Scene.Pointer.SecondaryPressed = on;
        var home = h.Game.Camera.Node.Position;
        Assert.True(home.Z < 0, "the main view starts in front of the cube");

        Hold(h, press, 30);
        var round = h.Game.Camera.Node.Position;
        // At the opposite corner: behind, below and to the left, as far away.
        Assert.True(round.X < 0 && round.Y < 0 && round.Z > 0, $"looking round the camera stands at {round}");
        // Normalising both sides leaves only the direction to compare.
        Assert.Equal(Vector3.Normalize(-home), Vector3.Normalize(round), new Vector3Comparer(1e-3f));
        var board = h.Board;
        Assert.False(h.Driver.Swipe(SwipeMove.Parse("F:U:0:0")), "a turn started while looking round");
        Assert.Equal(board, h.Board);

        press(false);
        // Two frames are too few for the way back, so the view is still moving and the swipe must
        // be refused.
        h.Tick(frames: 2);
        Assert.False(h.Driver.Swipe(SwipeMove.Parse("F:U:0:0")), "a turn started on the way back");
        h.Tick(frames: 30);
        Assert.Equal(home, h.Game.Camera.Node.Position, new Vector3Comparer(1e-3f));
        // The same swipe as in both refusals, so it was the look that blocked it and not the move.
        Assert.True(h.Driver.Swipe(SwipeMove.Parse("F:U:0:0")), "home again, the turn was refused");
    }

    [Fact]
    public void VSwitchesTheSecondViewAndTheSettingKeepsIt()
    {
        var h = new GameHarness();
        h.Tick();
        Assert.True(h.Game.Layout.SecondViewShown);
        Assert.True(h.Game.SecondCamera.IsActiveAndEnabled);
        var withSecond = h.Game.Layout.MainArea;
        h.Scene.Keyboard.Tap(ViewControls.SwitchKey);
        h.Tick();
        Assert.False(h.Game.SecondCamera.IsActiveAndEnabled);
        // The default of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(0, h.Settings.GetInt(ViewControls.SecondViewKey, -1));
        // The main cube takes the room back.
        Assert.True(h.Game.Layout.MainArea.W - h.Game.Layout.MainArea.Z > withSecond.W - withSecond.Z);
        Assert.Equal("Back view: hidden", h.Game.Help.ViewLabel!.Value);

        var again = new GameHarness(settings: h.Settings);
        again.Tick();
        Assert.False(again.Game.SecondCamera.IsActiveAndEnabled);
        again.Driver.Click(again.Game.Help.OpenButton);
        again.Tick();
        again.Driver.Click(again.Game.Help.ViewButton!);
        again.Tick();
        Assert.True(again.Game.SecondCamera.IsActiveAndEnabled);
        Assert.Equal(1, again.Settings.GetInt(ViewControls.SecondViewKey, -1));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance is absolute up to length 1 and grows with the expected vector beyond it:
        /// 1e-3 allows 0.001 for a unit vector and 0.01 at length 10.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * MathF.Max(1, a.Length());

        /// <summary>
        /// Equality within a tolerance is not transitive, so only a constant is sure to agree for
        /// equal vectors.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
