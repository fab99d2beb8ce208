using Game;
using Quarterturn.Game.Input;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>What a merge shows besides the numbers, and how reduced motion leaves it out.</summary>
public class MergeFeedbackTests
{
    // Two 2s side by side on the Right face: turning the Front's left column up leaves them alone and
    // they merge (3 points); then two pairs on the Right face, then one there and one on the hidden Back.
    private const string OneMerge = "R=2,2,0,0,0,0,0,0,0";
    private const string TwoMerges = "R=2,2,0,4,4,0,0,0,0";
    private const string VisibleAndHidden = "R=2,2,0,0,0,0,0,0,0;B=4,4,0,0,0,0,0,0,0";

    private static GameHarness Game(string board, bool reduced = false)
    {
        var settings = new MemorySettingsStore();
        if (reduced)
            settings.SetInt(Config.ReduceMotionKey, 1);
        var h = new GameHarness(settings: settings);
        h.Set(board);
        h.Settle();
        return h;
    }

    [Theory]
    [InlineData(OneMerge, "+3", 3)]
    [InlineData(TwoMerges, "+6", 6)]
    [InlineData(VisibleAndHidden, "+3 +3", 6)]
    public void TheMergesOfATurnRiseAsPointsAndTheScoreCountsUp(string board, string labels, int points)
    {
        var h = Game(board);
        var feedback = h.Game.MergeFeedback;
        Assert.True(h.Driver.Swipe(SwipeMove.Parse("F:U:-1:0")));
        // Within the frames of the turn's end: the popups are up (one per view), the score on its way.
        h.Driver.FinishTurn();
        h.Tick();
        var shown = feedback.Popups.Where(p => p.Object.ActiveSelf).ToList();
        Assert.Equal(labels, string.Join(' ', shown.Select(p => p.Value)));
        if (shown.Count == 2)
        {
            // The hidden merge's popup stands over the second view, the other over the main view.
            var y = shown.Select(p => p.Object.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToArray();
            Assert.NotEqual(y[0], y[1], 50f);
        }
        var popup = shown[0];
        var start = popup.Object.GetComponent<RectTransform>()!.AnchoredPosition;
        var shownBefore = int.Parse(h.Game.Screen.Points.Value);
        Assert.InRange(shownBefore, 0, points - 1);
        h.Tick(frames: 12);
        Assert.True(popup.Object.GetComponent<RectTransform>()!.AnchoredPosition.Y > start.Y + 20, "it rises");
        Assert.InRange(popup.Color.A, 0.05f, 0.95f);
        h.Tick(frames: 30);
        Assert.Equal(0, feedback.Showing);
        Assert.Equal(points.ToString(), h.Game.Screen.Points.Value);
    }

    [Fact]
    public void ReducedMotionMakesTheTurnACutAndLeavesTheEffectsOut()
    {
        var h = Game(VisibleAndHidden, reduced: true);
        Assert.True(h.Driver.Swipe(SwipeMove.Parse("F:U:-1:0")));
        // The turn, its merges and the new 2 happened in the frame of the swipe.
        Assert.False(h.Controller.IsRotate);
        Assert.Equal("6", h.Game.Screen.Points.Value);
        Assert.Equal(4, h.Face('R').Max());
        Assert.Equal(8, h.Face('B').Max());
        h.Tick();
        Assert.Equal(0, h.Game.MergeFeedback.Showing);
        var stickers = new List<Sticker>();
        h.Scene.FindComponents(stickers);
        Assert.All(stickers, s => Assert.Equal(0, s.RunningTaskCount));
        Assert.All(stickers, s => Assert.Equal(System.Numerics.Vector3.One, s.TransformSticker.LocalScale));
        Assert.All(stickers, s => Assert.Equal(s.Value > 0 ? NumberText.Of(s.Value) : "", s.ValueCell.Text));

        // Looking round is a cut too.
        var home = h.Game.Camera.Node.Position;
        h.Scene.Keyboard.SetHeld(ViewControls.LookKey, true);
        h.Tick();
        Assert.True(h.Game.Camera.Node.Position.Z > 0 && home.Z < 0);
    }

    [Fact]
    public void TheTurnKeepsItsLengthWithoutReducedMotion()
    {
        var h = Game(OneMerge);
        Assert.True(h.Driver.Swipe(SwipeMove.Parse("F:U:-1:0")));
        // 0.3 s at 60 frames a second.
        Assert.InRange(h.Driver.FinishTurn(), 17, 19);
    }
}
