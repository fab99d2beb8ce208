/*
 * Drives whole games through a harness and checks the hint arrow: when it shows and fades, where
 * it stands and points, and what takes it away. A request comes from the H key or the hint button
 * and is answered in a later Tick. With the harness as it comes, one Tick brings the answer; once
 * a test sets a Deadline on the hint controller, the search runs beside the frames and IsThinking
 * holds meanwhile. The count of hints starts again with a new game and is saved with the current
 * one.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Search;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Search;

public class HintScreenTests
{
    // Two 8s that only F:U:-1:0 or F:D:0:0 bring together (see HintSearchTests).
    private const string Position = "F=8,0,0,0,0,0,0,0,0;U=0,8,0,0,0,0,0,0,0";

    private static (GameHarness H, HintController Hint) Start()
    {
        var h = new GameHarness();
        h.Set(Position);
        return (h, h.Game.Screen.Hint);
    }

    [Fact]
    public void HShowsTheBestTurnAsAnArrowThatFades()
    {
        var (h, hint) = Start();
        Assert.False(hint.Arrow.Object.ActiveSelf);
        h.Scene.Keyboard.Tap(Key.H);
        h.Tick();
        Assert.Contains(hint.Current!.Value.ToSwipe().ToString(), new[] { "F:U:-1:0", "F:D:0:0" });
        Assert.True(hint.Arrow.Object.ActiveSelf);
        Assert.Equal(1, hint.HintsThisGame);
        Assert.Single(
            h.Analytics.Recorded,
            e =>
                e.Kind == "design"
                && e.Arguments[0] == "hint"
                && e.Arguments[1] == hint.Current.Value.ToSwipe().ToString()
        );

        // Still there after the shown time, half faded during the fade, gone after it.
        h.Tick(1f / 60, (int)(HintController.ShowSeconds * 60) + 15);
        Assert.True(hint.Arrow.Object.ActiveSelf);
        // The clock is now 15 frames, a quarter of a second, past the shown time. The wide range
        // asks only that the fade is under way; the 30 frames that follow must finish it.
        Assert.InRange(hint.ArrowParts[0].Color.A, 0.2f, 0.8f);
        // The idle window keeps drawing while the arrow fades, and rests once it is gone.
        Assert.True(h.Scene.IsAnimating);
        h.Tick(1f / 60, 30);
        Assert.False(hint.Arrow.Object.ActiveSelf);
        Assert.Null(hint.Current);
        Assert.False(h.Scene.IsAnimating);
    }

    [Fact]
    public void TheArrowPointsTheWayToDragOnScreen()
    {
        var (h, hint) = Start();
        h.Game.Screen.HintButton.Click();
        h.Tick();
        var angle = hint.Arrow.Node.LocalRotation;
        // F:U:-1:0 points up the screen, F:D:0:0 down it: the arrow's x axis turns to ±y.
        var axis = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, angle);
        // The axis is a unit vector, so a y part above 0.9 rules out a sideways arrow and leaves
        // its sign to tell up from down.
        Assert.True(MathF.Abs(axis.Y) > 0.9f, $"arrow axis {axis}");
        Assert.Equal(hint.Current!.Value.ToSwipe().Direction == SwipeType.Up, axis.Y > 0);
        // Over the left or middle column of the Front face: left of the screen's centre line or on it.
        Assert.True(hint.Arrow.AnchoredPosition.X * hint.Arrow.Canvas!.ScaleFactor <= h.Scene.ScreenSize.X / 2 + 1);
    }

    /// <summary>
    /// Whatever the hint, a drag that starts where the arrow stands and goes the way it points makes
    /// exactly the hinted turn: on random boards until every kind of hint has come up (the four directions on
    /// the Front; up and down on the Right, which is where the hint shows the turns of the front-to-back
    /// slices).
    /// </summary>
    [Fact]
    public void ADragFromTheArrowAlongItMakesTheHintedTurnOnBothFaces()
    {
        var seen = new HashSet<(SwipePanelType, SwipeType)>();
        // A fixed seed gives the same boards on every run, so the round number in a failure
        // message is enough to find the board again.
        var random = new Random(21);
        // Half of the entries are 0, so about half the squares stay empty, and the few small
        // numbers give frequent merges.
        int[] values = { 0, 0, 0, 0, 2, 4, 8, 16 };
        // Stops as soon as six pairs of face and direction have come up; the limit of 300 boards
        // turns a kind that never appears into a failure below, not an endless loop.
        for (var round = 0; round < 300 && seen.Count < 6; round++)
        {
            var h = new GameHarness(seed: round);
            h.Set(
                string.Join(
                    ';',
                    Game.Tools.BoardNotation.FaceOrder.Select(f =>
                        f
                        + "="
                        + string.Join(',', Enumerable.Range(0, 9).Select(_ => values[random.Next(values.Length)]))
                    )
                )
            );
            var hint = h.Game.Screen.Hint;
            h.Game.Screen.HintButton.Click();
            h.Tick();
            // A board for which no hint is shown has no arrow to drag along, so it is passed over
            // and adds nothing to the kinds seen.
            if (hint.Current is not { } turn)
                continue;
            var expected = turn.ToSwipe();
            var from = hint.Arrow.AnchoredPosition * hint.Arrow.Canvas!.ScaleFactor;
            var axis = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, hint.Arrow.Node.LocalRotation);
            SwipeMove? made = null;
            // Only the first turn is kept, so a second one started by the same drag could not hide
            // a wrong first.
            h.Controller.TurnStarted += m => made ??= m;
            Screen.DragInputTests.Drag(h, from, new System.Numerics.Vector2(axis.X, axis.Y) * 6);
            Assert.True(
                made == expected,
                $"round {round}: the hint was {expected}, the drag along its arrow made {made}"
            );
            seen.Add((expected.Panel, expected.Direction));
        }
        Assert.True(seen.Count == 6, "hinted only " + string.Join(", ", seen));
    }

    [Theory]
    [InlineData("turn")]
    [InlineData("key")]
    [InlineData("press")]
    public void TheNextInputHidesTheArrow(string input)
    {
        var (h, hint) = Start();
        h.Scene.Keyboard.Tap(Key.H);
        h.Tick();
        Assert.NotNull(hint.Current);
        switch (input)
        {
            case "turn":
                h.Swipe(SwipePanelType.Front, SwipeType.Left, 0, 1);
                break;
            case "key":
                h.Scene.Keyboard.Tap(Key.Space);
                break;
            default:
                // The pointer goes down and is not released: the press alone must take the arrow
                // away.
                h.Scene.Pointer.Set(new System.Numerics.Vector2(10, 10), true);
                break;
        }
        h.Tick();
        Assert.Null(hint.Current);
        Assert.False(hint.Arrow.Object.ActiveSelf);
    }

    [Fact]
    public void NoHintAfterTheGameEndsAndTheCountStartsAgainWithANewGame()
    {
        var (h, hint) = Start();
        h.Scene.Keyboard.Tap(Key.H);
        h.Tick();
        Assert.Equal(1, hint.HintsThisGame);
        // The count must be zero straight after the restart, before another frame runs.
        h.Controller.Restart();
        Assert.Equal(0, hint.HintsThisGame);
        h.Controller.GameOver();
        h.Scene.Keyboard.Tap(Key.H);
        h.Tick();
        Assert.Null(hint.Current);
    }
}

/// <summary>
/// Setting a Deadline is what moves the search off the frame here. A click then only starts a
/// request, and its result is taken up by a later Tick, unless input drops it first.
/// </summary>
public class HintWorkerTests
{
    private static (GameHarness H, HintController Hint) Start()
    {
        var h = new GameHarness();
        h.Set("F=8,0,0,0,0,0,0,0,0;U=0,8,0,0,0,0,0,0,0");
        var hint = h.Game.Screen.Hint;
        hint.Deadline = TimeSpan.FromSeconds(30); // generous: the budget ends it long before
        return (h, hint);
    }

    // Frames go on while the worker thinks; the arrow comes with the first frame after its answer.
    private static void TickUntilShown(GameHarness h, HintController hint)
    {
        // Needs a request already under way, or the first assertion fails. The limit is real time,
        // not frame time, because the worker does not run on the game's clock; when it runs out
        // the loop just ends, and the caller's comparison fails.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (hint.Current == null && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.True(hint.IsThinking);
            Assert.True(h.Scene.IsAnimating);
            h.Tick();
            Thread.Yield();
        }
    }

    [Fact]
    public void TheArrowComesFromTheWorkerWithTheAnswerTheFrameSearchGives()
    {
        var (h, hint) = Start();
        // The reference answer: the same board in a harness without a Deadline, where one Tick is
        // enough.
        var inFrame = new GameHarness();
        inFrame.Set("F=8,0,0,0,0,0,0,0,0;U=0,8,0,0,0,0,0,0,0");
        inFrame.Game.Screen.HintButton.Click();
        inFrame.Tick();

        h.Game.Screen.HintButton.Click();
        TickUntilShown(h, hint);
        Assert.Equal(inFrame.Game.Screen.Hint.Current, hint.Current);
        Assert.False(hint.IsThinking);
        Assert.True(hint.Arrow.Object.ActiveSelf);
        Assert.Equal(1, hint.HintsThisGame);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("press")]
    [InlineData("turn")]
    public void InputWhileTheWorkerThinksDropsTheRequest(string input)
    {
        var (h, hint) = Start();
        h.Game.Screen.HintButton.Click();
        Assert.True(hint.IsThinking);
        switch (input)
        {
            case "key":
                h.Scene.Keyboard.Tap(Key.Space);
                break;
            case "press":
                h.Scene.Pointer.Set(new System.Numerics.Vector2(10, 10), true);
                break;
            default:
                h.Swipe(SwipePanelType.Front, SwipeType.Left, 0, 1);
                break;
        }
        h.Tick();
        Assert.False(hint.IsThinking);
        // Half a second of further frames, in which an answer that came late would show itself.
        // The dropped request must not be counted either.
        h.Tick(1f / 60, 30);
        Assert.Null(hint.Current);
        Assert.Equal(0, hint.HintsThisGame);
    }
}

public class HintKeptTests
{
    [Fact]
    public void TheGamesHintCountIsSavedWithItAndComesBackOnRelaunch()
    {
        // Both games below share this object, so it is the only thing that carries state from one
        // to the other.
        var file = new Quarterturn.Game.Services.MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        Assert.True(h.Play("F:U:-1:0"));
        h.Game.Screen.HintButton.Click();
        h.Tick();
        h.Game.Screen.HintButton.Click();
        h.Tick();
        // The turn follows both hints, so the saved text has to hold the count as it stood after
        // them.
        Assert.True(h.Play("R:D:0:0"));
        Assert.Contains("\"hints\":2", file.Text);

        // Another seed than the first game's, so what agrees must have come from the file.
        var again = new GameHarness(seed: 1234, gameFile: file);
        Assert.True(again.Keeper.Restored);
        Assert.Equal(2, again.Game.Screen.Hint.HintsThisGame);
    }
}

public class HintArrowTests
{
    // Screen points (render pixels, y up) of the square's number: its centre and the corners of a box half
    // the square's size, where the numeral stands.
    private static IEnumerable<Vector2> NumberPoints(GameHarness h, SwipeMove swipe)
    {
        // The cube is three squares wide and centred on its origin, so each face lies 1.5 from the
        // centre.
        const float face = 1.5f;
        foreach (var (dx, dy) in new[] { (0f, 0f), (-0.25f, -0.25f), (0.25f, -0.25f), (-0.25f, 0.25f), (0.25f, 0.25f) })
        {
            // On the Front the swipe's X runs along x, on the Right along z: Front (-1, 0) has its
            // centre at (-1, 0, -1.5), Right (1, 0) at (1.5, 0, 1).
            var local =
                swipe.Panel == SwipePanelType.Front
                    ? new Vector3(swipe.X + dx, swipe.Y + dy, -face)
                    : new Vector3(face, swipe.Y + dy, swipe.X + dx);
            var s = h.Game.Camera.WorldToScreen(h.Game.CubeParent.TransformPoint(local));
            yield return new Vector2(s.X, s.Y);
        }
    }

    private static bool Covers(RectTransform rt, Vector2 screen)
    {
        // The screen point is taken back into the element's own space, where a rotated stroke is
        // still a plain rectangle. A box around it on screen would be larger and report squares
        // that the stroke misses.
        Assert.True(Matrix4x4.Invert(rt.Canvas!.ElementToTarget(rt), out var toLocal));
        var p = Vector3.Transform(new Vector3(screen, 0), toLocal);
        return rt.LocalRect.Contains(new Vector2(p.X, p.Y));
    }

    [Fact]
    public void TheArrowHasADarkRimAndNeverCoversTheNumberItPointsFrom()
    {
        var h = new GameHarness();
        var hint = h.Game.Screen.Hint;
        Assert.Equal(hint.ArrowParts.Length, hint.OutlineParts.Length);
        for (var t = 0; t < QuarterTurn.Count; t++)
        {
            var turn = new QuarterTurn(t);
            // Shows the given turn without a search, so that each possible turn is tested whatever
            // a board would favour.
            hint.Present(turn);
            h.Tick();
            var swipe = turn.ToSwipe();
            foreach (var part in hint.ArrowParts.Concat(hint.OutlineParts))
            foreach (var point in NumberPoints(h, swipe))
                Assert.False(Covers(part.Object.GetComponent<RectTransform>()!, point), $"{swipe}: {part.Object.Name}");
            // The rim is dark against the light arrow, and drawn under it.
            Assert.True(hint.OutlineParts[0].Color.R + 0.5f < hint.ArrowParts[0].Color.R);
            var strokes = hint.Strokes!.Node.Children.ToList();
            // Later children are drawn over earlier ones, so the last rim part has to come before
            // the first arrow part.
            Assert.True(
                strokes.IndexOf(hint.OutlineParts[^1].Object.Node) < strokes.IndexOf(hint.ArrowParts[0].Object.Node)
            );
            hint.Hide();
        }
    }
}
