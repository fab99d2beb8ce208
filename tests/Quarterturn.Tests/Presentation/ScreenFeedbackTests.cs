/*
 * Runs whole games through GameHarness and compares the screen with the state behind it: the muted
 * mark with the music, the caption with the swipe the tutorial asks for, the fingertip with the
 * projected centre sticker. Both tutorial tests build the game with tutorialSeen false so that the
 * tutorial runs.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>What the screen tells the player besides the cube: the muted mark, the tutorial's caption and where its
/// hand points.</summary>
public sealed class ScreenFeedbackTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void TheMutedMarkShowsExactlyWhileTheMusicIsOff(int storedSound)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(UIController.SoundKey, storedSound);
        var h = new GameHarness(settings: settings);
        var screen = h.Game.Screen;
        var mark = screen.Sound.Object.GetComponent<ToggleMark>()!.Mark;
        // Three rounds see the stored state, its opposite and the stored state again; the flip
        // that ends a round is checked after the next round's Tick.
        for (var flip = 0; flip < 3; flip++)
        {
            h.Tick();
            Assert.Equal(!screen.Music.IsPlaying, mark.ActiveInHierarchy);
            screen.Sound.IsOn = !screen.Sound.IsOn;
        }
    }

    [Fact]
    public void TheTutorialCaptionNamesTheSwipeTheHandShows()
    {
        var h = new GameHarness(tutorialSeen: false);
        var caption = h.Game.Screen.TutorialText.GetComponent<Text>()!;
        var steps = new (SwipeType Swipe, string Caption)[]
        {
            (SwipeType.Up, "Swipe up on the cube"),
            (SwipeType.Down, "Now swipe down"),
            (SwipeType.Left, "Swipe left"),
            (SwipeType.Right, "And swipe right"),
        };
        // The order matters: a played swipe moves the tutorial on, so each round starts from where
        // the last one left it.
        foreach (var (swipe, expected) in steps)
        {
            h.Tick();
            Assert.Equal(swipe, h.Game.Tutorial.CurrentSwipeType);
            Assert.Equal(expected, caption.Value);
            Assert.True(
                h.Driver.Play(new SwipeMove(SwipePanelType.Front, swipe, 0, 0)),
                $"the tutorial refused {swipe}"
            );
        }
        Assert.False(caption.Object.ActiveInHierarchy);
    }

    /// <summary>A point of an element's frame on screen, in pixels with y down (as the sticker dump gives
    /// them).</summary>
    private static Vector2 OnScreen(RectTransform rt, Vector2 local, float screenHeight)
    {
        var p = Vector3.Transform(new Vector3(local, 0), rt.Canvas!.ElementToTarget(rt));
        // The canvas result counts y upwards, hence the flip: at height 960 a y of 300 becomes
        // 660.
        return new Vector2(p.X, screenHeight - p.Y);
    }

    [Theory]
    [InlineData(540, 960, 1600, 500)]
    [InlineData(1280, 720, 500, 1400)]
    public void TheTutorialHandSweepsOverTheFrontFacesCentreAtAnyWindowShape(int w0, int h0, int w1, int h1)
    {
        var h = new GameHarness(tutorialSeen: false);
        var screen = h.Game.Screen;
        var hand = screen.Hand.Object.GetComponent<RectTransform>()!;
        foreach (var size in new[] { new Vector2(w0, h0), new Vector2(w1, h1) })
        {
            // The second size is set on the running game, so the hand must follow a resize as well
            // as a first layout.
            h.Scene.ScreenSize = size;
            h.Tick(frames: 2);
            var centre = StickerDump.Read(h.Game).Single(s => s.Face == 'F' && s.Index == 4);
            // Turns the sweep's canvas units into pixels: at a scale of 0.5 the 170 units become
            // 85 pixels.
            var scale = hand.Canvas!.ScaleFactor;
            // The hand's pivot is its fingertip; an upward sweep runs from 170 canvas units below the
            // centre to 170 above. Near means well inside the centre sticker.
            var near = centre.HalfSize / 4;
            // No swipe is played, so the tutorial stays on its upward step: x must hold still
            // while y may move.
            for (var frame = 0; frame < 60; frame++)
            {
                var tip = OnScreen(hand, Vector2.Zero, size.Y);
                Assert.True(
                    MathF.Abs(tip.X - centre.X) < near,
                    $"{size}: the fingertip at x={tip.X} is off the Front centre at x={centre.X}"
                );
                Assert.InRange(tip.Y, centre.Y - 170 * scale - near, centre.Y + 170 * scale + near);
                h.Tick();
            }
        }
    }
}
