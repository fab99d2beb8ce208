/*
 * Feeds pointer movement into the game screen and checks which layer of the cube turns, and which
 * way. Most tests hold a piece found before the gesture, drag from a point computed by CellPoint,
 * let the turn finish and read where that piece went with At. Others hand an event straight to
 * InputControl, which bypasses the pointer and its drag threshold. Pointer changes are followed by
 * a tick, because the scene handles them frame by frame.
 */
using System.Numerics;
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Screen;

public class DragInputTests
{
    /// <summary>The screen point (pixels, y up) of a touch cell's centre, as the camera shows it.</summary>
    internal static Vector2 CellPoint(GameHarness h, SwipePanel panel, int x, int y)
    {
        // The cells lie two levels below the panel's node. First throws when no cell has the
        // coordinates, so a wrong x or y stops the test here.
        var cell = panel
            .Object.Node.Children.SelectMany(c => c.Children)
            .Select(n => n.Object.GetComponent<SwipeElement>())
            .First(e => e != null && e.CoordinateX == x && e.CoordinateY == y)!;
        var rt = cell.Object.GetComponent<RectTransform>()!;
        // The rectangle's own origin is carried through its canvas into world space, then
        // projected by the camera.
        var world = Vector3.Transform(Vector3.Zero, rt.Canvas!.ElementToTarget(rt));
        var s = h.Game.Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Presses at from, moves steps times by step and releases at the last point, with one tick per
    /// change. A step of (0, 6) with the default 8 steps travels 48 pixels upward.
    /// </summary>
    internal static void Drag(GameHarness h, Vector2 from, Vector2 step, int steps = 8)
    {
        var p = h.Scene.Pointer;
        p.Set(from, true);
        h.Tick();
        for (var i = 1; i <= steps; i++)
        {
            p.Set(from + step * i, true);
            h.Tick();
        }
        p.Set(from + step * steps, false);
        h.Tick();
    }

    /// <summary>
    /// Rounding removes the small float error a rotation leaves, so positions can be compared
    /// exactly with whole coordinates.
    /// </summary>
    private static Vector3 At(CubePiece piece) => MathX.Round(piece.Node.LocalPosition);

    [Fact]
    public void ADragUpOnTheFrontFacesLeftColumnTurnsTheLeftLayer()
    {
        var h = new GameHarness();
        var piece = h.Controller.FindPiece(-1, 0, -1)!;
        Drag(h, CellPoint(h, h.Game.FrontPanel, -1, 0), new Vector2(0, 6));
        h.FinishTurn();
        // x stays -1 while the piece goes from the front (z -1) to the top (y 1), so the left
        // layer turned and not a row.
        Assert.Equal(new Vector3(-1, 1, 0), At(piece));
        Assert.Equal(1, h.Driver.TurnsCompleted);
    }

    [Fact]
    public void ADragOnTheRightFacesCellNearestTheFrontTurnsTheFrontSlice()
    {
        var h = new GameHarness();
        // On the Right panel, cell x -1 lies at depth z -1. The piece keeps that z and moves from
        // x 1 to y 1, which shows that the front slice turned.
        var piece = h.Controller.FindPiece(1, 0, -1)!;
        Drag(h, CellPoint(h, h.Game.RightPanel, -1, 0), new Vector2(0, 6));
        h.FinishTurn();
        Assert.Equal(new Vector3(0, 1, -1), At(piece));
    }

    // The front-centre piece shows where the turn went.
    [Theory]
    [InlineData(15, -6, 1, 0, 0)] // right
    [InlineData(-15, 6, -1, 0, 0)] // left
    [InlineData(6, 15, 0, 1, 0)] // up
    [InlineData(6, -15, 0, -1, 0)] // down
    public void TheFirstMovementDecidesTheDirection(float dx, float dy, int ex, int ey, int ez)
    {
        var h = new GameHarness();
        var piece = h.Controller.FindPiece(0, 0, -1)!;
        // One big first step crosses the drag threshold; later steps curve away and change nothing.
        var from = CellPoint(h, h.Game.FrontPanel, 0, 0);
        var p = h.Scene.Pointer;
        p.Set(from, true);
        h.Tick();
        p.Set(from + new Vector2(dx, dy), true);
        h.Tick();
        // The added vector is perpendicular to the first step. For (15, -6) it is (6, 15) * 3 =
        // (18, 45), so the total becomes (33, 39), which would read as Up if the direction were
        // decided again.
        p.Set(from + new Vector2(dx, dy) + new Vector2(-dy, dx) * 3, true);
        h.Tick();
        // Releasing back at the press point must not matter either, since the turn has already
        // been chosen.
        p.Set(from, false);
        h.Tick();
        h.FinishTurn();
        Assert.Equal(new Vector3(ex, ey, ez), At(piece));
        Assert.Equal(1, h.Driver.TurnsStarted);
    }

    /// <summary>
    /// A tie between the axes counts as vertical and the sign of y picks the way: (3, 3) is Up and
    /// (3, -3) is Down. No displacement at all counts as Down.
    /// </summary>
    [Theory]
    [InlineData(5, -2, SwipeType.Right)]
    [InlineData(-5, 2, SwipeType.Left)]
    [InlineData(2, 5, SwipeType.Up)]
    [InlineData(2, -5, SwipeType.Down)]
    [InlineData(3, 3, SwipeType.Up)]
    [InlineData(3, -3, SwipeType.Down)]
    [InlineData(-3, 3, SwipeType.Up)]
    [InlineData(0, 0, SwipeType.Down)]
    public void ClassificationOfTheDisplacementFromThePressPoint(float dx, float dy, SwipeType expected)
    {
        // With the tutorial on, only the expected direction turns: each case expects its own.
        var settings = new MemorySettingsStore();
        var h = new GameHarness(tutorialSeen: false, settings: settings);
        var order = new[] { SwipeType.Up, SwipeType.Down, SwipeType.Left, SwipeType.Right };
        // Walks the tutorial forward to the step that expects this case's direction. For Right
        // that takes three finished swipes: Up, Down and Left.
        foreach (var step in order.TakeWhile(s => s != expected))
        {
            h.Swipe(SwipePanelType.Front, step, 0, 0);
            h.FinishTurn();
        }
        var cell = h.Game.FrontPanel.Object.GetComponentInChildren<SwipeElement>()!;
        var input = h.Game.FrontPanel.Object.GetComponent<InputControl>()!;
        // The last step points elsewhere: only the displacement from the press point counts.
        var press = new Vector2(200, 300);
        // Delta is set to disagree with the displacement. For (5, -2) it is (1, 6), which points
        // up, so code that read Delta would choose Up and the tutorial would refuse the turn.
        var data = new PointerEventData
        {
            PointerEnter = cell.Object,
            PressPosition = press,
            Position = press + new Vector2(dx, dy),
            Delta = new Vector2(-dy - 1, dx + 1),
        };
        input.OnBeginDrag(data);
        Assert.True(input.isSwipe);
        Assert.True(h.Controller.IsRotate, $"({dx}, {dy}) was not read as {expected}");
    }

    /// <summary>
    /// Each stroke is a list of per-frame steps and the direction its sum points in. The sloped
    /// drag adds up to (30, -10), hence Right, and the wobbling one to (20, 50), hence Up.
    /// </summary>
    public static TheoryData<string, (float X, float Y)[], SwipeType> Strokes =>
        new()
        {
            // One big step, as a flick delivers it.
            { "fast flick", new[] { (15f, -6f) }, SwipeType.Right },
            // Along the middle row sloping down as it looks on screen, 1–2 px a frame: the step that
            // crosses the threshold is a diagonal one, which alone would read as Down.
            {
                "slow sloped drag",
                Enumerable.Repeat(new[] { (1f, -1f), (2f, 0f) }, 10).SelectMany(s => s).ToArray(),
                SwipeType.Right
            },
            {
                "slow drag up a column with a wobble",
                Enumerable.Repeat(new[] { (0f, 2f), (0f, 2f), (2f, 1f) }, 10).SelectMany(s => s).ToArray(),
                SwipeType.Up
            },
        };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void ADragIsReadAsDrawnFromThePressPoint(string name, (float X, float Y)[] steps, SwipeType expected)
    {
        var h = new GameHarness();
        var piece = h.Controller.FindPiece(0, 0, -1)!;
        var from = CellPoint(h, h.Game.FrontPanel, 0, 0);
        PointerEventData? started = null;
        // Keeps the values of the first drag start only; the copy holds them as they were at that
        // moment for the check after the stroke.
        h.Scene.Events.DragStarted += e =>
            started ??= new PointerEventData
            {
                Delta = e.Delta,
                Position = e.Position,
                PressPosition = e.PressPosition,
            };
        var p = h.Scene.Pointer;
        var at = from;
        p.Set(at, true);
        h.Tick();
        foreach (var (x, y) in steps)
        {
            at += new Vector2(x, y);
            p.Set(at, true);
            h.Tick();
        }
        p.Set(at, false);
        h.Tick();
        Assert.NotNull(started);
        // A single-step flick is left out because its only step is the whole displacement, so both
        // readings agree.
        if (steps.Length > 1)
            Assert.NotEqual(expected, InputControl.Classify(started.Delta)); // the case really discriminates
        h.FinishTurn();
        // The front-centre piece shows which layer turned which way.
        var want = expected == SwipeType.Right ? new Vector3(1, 0, 0) : new Vector3(0, 1, 0);
        Assert.True(h.Driver.TurnsCompleted == 1, name);
        Assert.Equal(want, At(piece));
    }

    [Fact]
    public void AClickLogsTheCellAndTurnsNothing()
    {
        var h = new GameHarness();
        var board = h.Board;
        var input = h.Game.FrontPanel.Object.GetComponent<InputControl>()!;
        // Set beforehand so that the later check proves the click cleared it, rather than finding
        // it false from the start.
        input.isSwipe = true;
        var p = h.Scene.Pointer;
        var at = CellPoint(h, h.Game.FrontPanel, -1, 1);
        p.Set(at, true);
        h.Tick();
        // A movement this small has to stay under the drag threshold, otherwise the release would
        // end a drag and no click would be logged.
        p.Set(at + new Vector2(3, 2), true);
        h.Tick();
        p.Set(at + new Vector2(3, 2), false);
        h.Tick();
        Assert.Contains("OnPointerClick (-1.0, 1.0)", h.Log.Lines);
        Assert.False(input.isSwipe);
        Assert.False(h.Controller.IsRotate);
        Assert.Equal(board, h.Board);
    }

    // A busy machine can report a drag's first pointer step far past the threshold: the turn is still
    // the pressed cell's column, whatever lies under the pointer by then (in cell widths, y up).
    [Theory]
    [InlineData("onto the next column", -1, 1.0f, 1.2f)]
    [InlineData("onto the Right face", 1, 1.3f, 1.5f)]
    [InlineData("off the cube", -1, 0.2f, 6f)]
    public void AFirstStepFarPastTheThresholdTurnsThePressedCellsColumn(string name, int column, float dx, float dy)
    {
        var h = new GameHarness();
        var piece = h.Controller.FindPiece(column, 0, -1)!;
        var from = CellPoint(h, h.Game.FrontPanel, column, 0);
        // The distance in pixels between two neighbouring cell centres. It turns dx and dy from
        // cell widths into pixels, so the cases do not depend on the screen size.
        var pitch = CellPoint(h, h.Game.FrontPanel, 0, 0).X - CellPoint(h, h.Game.FrontPanel, -1, 0).X;
        // With a single step, the pointer is already at its far position in the frame that crosses
        // the threshold. In each case dy exceeds dx, so the drag reads as Up.
        Drag(h, from, new Vector2(dx, dy) * pitch, steps: 1);
        h.FinishTurn();
        Assert.True(new Vector3(column, 1, 0) == At(piece), $"{name}: the piece went to {At(piece)}");
    }

    [Fact]
    public void ADragThatStartsOffTheFacesTurnsNothingEvenWhenItCrossesThem()
    {
        var h = new GameHarness();
        var target = CellPoint(h, h.Game.FrontPanel, 0, 0);
        var from = new Vector2(target.X, 40); // below the cube
        // Eight steps of one eighth end exactly on the centre cell, so the pointer does enter the
        // face while pressed.
        Drag(h, from, (target - from) / 8);
        // Extra frames give a wrongly accepted drag time to start its turn before the count is
        // read.
        h.Tick(frames: 30);
        Assert.Equal(0, h.Driver.TurnsStarted);
    }

    [Fact]
    public void ADragStartingOverACellsChildWithoutACellReachesTheControllerWithoutOne()
    {
        var h = new GameHarness();
        var input = h.Game.FrontPanel.Object.GetComponent<InputControl>()!;
        var cell = h.Game.FrontPanel.Object.GetComponentInChildren<SwipeElement>()!;
        var child = h.Scene.CreateObject("Decoration", cell.Node);
        // The object under the pointer carries no cell of its own here, and the next call has no
        // object at all. Neither may start a turn.
        input.OnBeginDrag(new PointerEventData { PointerEnter = child, Delta = new Vector2(0, 9) });
        input.OnBeginDrag(new PointerEventData { PointerEnter = null, Delta = new Vector2(0, 9) });
        Assert.False(h.Controller.IsRotate);
    }
}
