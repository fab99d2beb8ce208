/*
 * Tests the UI layer without drawing: rectangle placement, canvas scaling, button and toggle
 * events, and grid layout. The layout tests build a small scene through ScreenCanvas and Element,
 * set anchors, sizes or grid options, and map the resulting local rectangles through the canvas
 * matrix to compare corners with hand-worked numbers. InCanvas and CellOf read positions as canvas
 * units, so the tests using them set a 1080 × 1920 screen, where one unit is one pixel. The event
 * tests need no canvas and check the order and number of listener calls.
 */
using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class UiTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Leaves the canvas mode at its default, which the tests rely on to follow the scene's screen
    /// size.
    /// </summary>
    private static Canvas ScreenCanvas(Scene scene)
    {
        var o = scene.CreateObject("canvas");
        o.AddComponent<RectTransform>();
        return o.AddComponent<Canvas>();
    }

    /// <summary>
    /// New elements become children in creation order, which the grid tests use as the fill order.
    /// </summary>
    private static RectTransform Element(SceneObject parent, string name = "e")
    {
        var o = parent.Scene.CreateObject(name, parent.Node);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>The element's rectangle on a 1080 × 1920 screen (canvas scale 1, no rotation involved).</summary>
    private static (Vector2 min, Vector2 max) InCanvas(RectTransform rt)
    {
        // Needs a canvas above the element. Mapping two opposite corners is enough only because
        // nothing here is rotated.
        var m = rt.Canvas!.ElementToTarget(rt);
        var r = rt.LocalRect;
        var a = Vector3.Transform(new Vector3(r.Min, 0), m);
        var b = Vector3.Transform(new Vector3(r.Max, 0), m);
        return (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    // Parent: 400 × 200 with its lower-left corner at (100, 100) of the canvas.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 250, 175, 100, 50)] // centred
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, -40, -20, 0, 0, 120, 110, 360, 180)] // stretched with a margin
    [InlineData(1, 1, 1, 1, 1, 1, 50, 50, -10, -10, 440, 240, 50, 50)] // top-right corner, inset
    [InlineData(0.25f, 0, 0.75f, 1, 0, 1, -20, 10, 5, -5, 205, 85, 180, 210)] // middle band, pivot top-left
    [InlineData(0, 0.5f, 0, 0.5f, 0, 0.5f, 30, 30, 12, 7, 112, 192, 30, 30)] // left edge
    public void AnchorsPivotAndSizeDeltaPlaceTheRectInItsParent(
        float aMinX,
        float aMinY,
        float aMaxX,
        float aMaxY,
        float pivX,
        float pivY,
        float sizeX,
        float sizeY,
        float posX,
        float posY,
        float minX,
        float minY,
        float w,
        float h
    )
    {
        var scene = new Scene { ScreenSize = new Vector2(1080, 1920) };
        var canvas = ScreenCanvas(scene);
        var parent = Element(canvas.Object, "parent").Place(Vector2.Zero, new Vector2(400, 200), new Vector2(100, 100));
        var rt = Element(parent.Object);
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        // Size is the anchor span plus SizeDelta. In the middle-band case the anchors span half of
        // 400, so the width is 200 − 20 = 180, and the height is 200 + 10 = 210.
        Near(new Vector2(w, h), rt.Size);
        var (min, max) = InCanvas(rt);
        // The pivot sits at the anchor point plus the offset. For the middle band that is x = 100
        // + 100 + 5 = 205 and y = 300 − 5 = 295; the pivot is the top-left corner, so the lower
        // edge is 295 − 210 = 85.
        Near(new Vector2(minX, minY), min);
        Near(new Vector2(minX + w, minY + h), max);
        Assert.Same(canvas, rt.Canvas);
    }

    [Fact]
    public void ElementFollowsItsParentWhenTheParentResizes()
    {
        var scene = new Scene { ScreenSize = new Vector2(1080, 1920) };
        var parent = Element(ScreenCanvas(scene).Object, "parent")
            .Place(Vector2.Zero, new Vector2(400, 200), Vector2.Zero);
        var rt = Element(parent.Object).Stretch();
        // The child is not touched after this, so its new size must come from the parent when it
        // is asked for.
        parent.SizeDelta = new Vector2(600, 300);
        Near(new Vector2(600, 300), rt.Size);
        Near(new Vector2(600, 300), InCanvas(rt).max);
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)] // the reference shape, half size
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)] // square window: height decides
    [InlineData(2160, 1920, 1f, 2160, 1920)] // wide window: height decides, canvas grows wide
    [InlineData(720, 2560, 0.6666667f, 1080, 3840)] // tall window: width decides
    [InlineData(2400, 400, 0.32f, 7500, 1250)] // wide and short: the readable floor, not 400/1920
    [InlineData(160, 240, 0.1481481f, 1080, 1620)] // tiny: the floor gives way to the full width
    [InlineData(1000, 300, 0.3f, 3333.3f, 1000)] // short: the floor gives way to the panel's height
    public void ScreenCanvasScalesFromTheReferenceResolutionToFitTheWindow(
        float sw,
        float sh,
        float scale,
        float cw,
        float ch
    )
    {
        var scene = new Scene { ScreenSize = new Vector2(sw, sh) };
        var canvas = ScreenCanvas(scene);
        // Away from the floor, the scale is the smaller of width / 1080 and height / 1920: a 1080
        // × 1080 window gives min(1, 0.5625). For 2400 × 400 that would be about 0.208, so the
        // floor of 0.32 applies.
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        // The canvas is the window divided by the scale: 2400 / 0.32 = 7500 wide and 400 / 0.32 =
        // 1250 high.
        Near(new Vector2(cw, ch), canvas.CanvasSize, 0.05f);
        Near(new Vector2(cw, ch), canvas.Rect.Size, 0.05f);

        // An element in the top-right corner lands in the window's top-right corner.
        var corner = Element(canvas.Object).Place(Vector2.One, new Vector2(100, 100), Vector2.Zero);
        var m = canvas.ElementToTarget(corner);
        var r = corner.LocalRect;
        var max = Vector3.Transform(new Vector3(r.Max, 0), m);
        var min = Vector3.Transform(new Vector3(r.Min, 0), m);
        Near(new Vector3(sw, sh, 0), max, 0.05f);
        // The corner alone could match with a wrong scale, so the width is checked as well: 100
        // units cover 100 × scale pixels.
        Assert.Equal(100 * scale, max.X - min.X, 3);
    }

    [Fact]
    public void WorldCanvasLiesInItsNodesPlane()
    {
        var scene = new Scene();
        var o = scene.CreateObject("panel");
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        o.Node.Position = new Vector3(1, 2, 3);
        o.Node.LocalRotation = MathX.Euler(0, 90, 0);
        o.Node.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var corner = Element(o).Place(Vector2.One, new Vector2(20, 20), Vector2.Zero);

        // A world canvas takes its size from its own SizeDelta, not from the screen.
        Near(new Vector2(200, 100), canvas.CanvasSize);
        var m = canvas.ElementToTarget(corner);
        // Top-right of a centred 200 × 100 canvas is (100, 50) canvas units: (1, 0.5) node units,
        // and the node's +x points along world −z.
        Near(new Vector3(1, 2.5f, 2), Vector3.Transform(new Vector3(corner.LocalRect.Max, 0), m));
        // The element is 20 units square, so its lower-left corner is at (80, 30), or (0.8, 0.3)
        // after scaling. The turn sends 0.8 along −z: (1, 2 + 0.3, 3 − 0.8).
        Near(new Vector3(1, 2.3f, 2.2f), Vector3.Transform(new Vector3(corner.LocalRect.Min, 0), m));

        // Moving the node after the first query must show in the next one, so a matrix kept from
        // before would fail here.
        o.Node.Position = Vector3.Zero;
        Near(
            new Vector3(0, 0.5f, -1),
            Vector3.Transform(new Vector3(corner.LocalRect.Max, 0), canvas.ElementToTarget(corner))
        );
    }

    [Fact]
    public void ButtonListenersAreAddedAndRemoved()
    {
        var scene = new Scene();
        var button = scene.CreateObject("b").AddComponent<Button>();
        var calls = new List<string>();
        void A() => calls.Add("a");
        Action b = () => calls.Add("b");
        // Assigned null first so that the lambda can refer to its own variable, which it needs to
        // remove itself.
        Action once = null!;
        once = () =>
        {
            calls.Add("once");
            button.RemoveListener(once);
        };
        button.AddListener(A);
        button.AddListener(once);
        button.AddListener(b);

        button.Click();
        button.Click();
        // Removing a listener during a click must not make that click skip the next one: b still
        // runs in the first round, and only the second round lacks once.
        Assert.Equal(new[] { "a", "once", "b", "a", "b" }, calls);

        // Delegates compare by target and method, so passing the local function again finds the
        // one added earlier.
        button.RemoveListener(A);
        Assert.Equal(1, button.ListenerCount);
        calls.Clear();
        // Of the next three clicks the first meets a disabled button and the second an inactive
        // object; only the third reaches b.
        button.Interactable = false;
        button.Click();
        button.Interactable = true;
        button.Object.SetActive(false);
        button.Click();
        button.Object.SetActive(true);
        button.Click();
        Assert.Equal(new[] { "b" }, calls);

        button.RemoveAllListeners();
        button.Click();
        // The count is still 1 from before, so the last click called nobody.
        Assert.Single(calls);
    }

    [Fact]
    public void ToggleTellsItsListenersOfChangesOnly()
    {
        var scene = new Scene();
        var toggle = scene.CreateObject("t").AddComponent<Toggle>();
        var seen = new List<bool>();
        Action<bool> listener = seen.Add;
        toggle.AddListener(listener);

        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        ((IPointerClickHandler)toggle).OnPointerClick(new PointerEventData());
        // The three entries are the first switch to true, the switch back to true after the silent
        // reset, and the pointer click that turned it off. Setting true twice and the reset add
        // none.
        Assert.Equal(new[] { true, true, false }, seen);

        toggle.RemoveListener(listener);
        toggle.IsOn = true;
        Assert.Equal(3, seen.Count);
    }

    private static GridLayout MakeGrid(Scene scene, GridCorner corner, GridAxis axis, int count, int children)
    {
        var gridRt = Element(ScreenCanvas(scene).Object, "grid")
            .Place(Vector2.Zero, new Vector2(400, 400), Vector2.Zero);
        var grid = gridRt.Object.AddComponent<GridLayout>();
        // With the spacing below, columns repeat every 110 units and rows every 120. Three cells
        // need 320 units of the 400 and four would need 430.
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 20);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // Counts cells along the start axis before the next line begins: rows in a column when
        // vertical, columns in a row when horizontal. Zero fits as many as the width allows.
        grid.ConstraintCount = count;
        for (var i = 0; i < children; i++)
            Element(gridRt.Object, $"c{i}");
        return grid;
    }

    private static (int col, int row) CellOf(RectTransform rt)
    {
        // Column counted from the left, row from the bottom, both from 1.
        var (min, _) = InCanvas(rt);
        // Works only for grids filled from the lower left, where cells start at exact multiples of
        // 110 and 120.
        return ((int)MathF.Round(min.X / 110) + 1, (int)MathF.Round(min.Y / 120) + 1);
    }

    [Theory]
    [InlineData(GridCorner.LowerLeft, GridAxis.Vertical, 3, new[] { 1, 1, 1, 2, 1, 3, 2, 1, 2, 2, 2, 3, 3, 1 })]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 3, new[] { 1, 3, 2, 3, 3, 3, 1, 2, 2, 2, 3, 2, 1, 1 })]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 2, new[] { 4, 1, 3, 1, 4, 2, 3, 2, 4, 3, 3, 3, 4, 4 })]
    [InlineData(GridCorner.UpperRight, GridAxis.Vertical, 2, new[] { 4, 3, 4, 2, 3, 3, 3, 2, 2, 3, 2, 2, 1, 3 })]
    // 3 fit in 400
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 0, new[] { 1, 1, 2, 1, 3, 1, 1, 2, 2, 2, 3, 2, 1, 3 })]
    public void GridFillsFromItsStartCornerAlongItsStartAxis(GridCorner corner, GridAxis axis, int count, int[] cells)
    {
        // Spacing (10, 20) in a 400 × 400 grid: columns at x = 0, 110, 220, 330 from the left;
        // from the top, rows start at 400 − 100 = 300, 180, 60 (rows 3, 2, 1 from the bottom).
        var scene = new Scene { ScreenSize = new Vector2(1080, 1920) };
        var grid = MakeGrid(scene, corner, axis, count, 7);
        for (var i = 0; i < 7; i++)
        {
            var rt = grid.Node.GetChild(i).Object.GetComponent<RectTransform>()!;
            Near(new Vector2(100, 100), rt.Size);
            var (min, _) = InCanvas(rt);
            var fromTop = corner is GridCorner.UpperLeft or GridCorner.UpperRight;
            // From a right-hand corner the cells start at x = 300, 190, 80 and −30, not at
            // multiples of 110. Rounding still sorts them into columns 4, 3, 2 and 1.
            var col = (int)MathF.Round(min.X / 110) + 1;
            // From the top the lowest full row starts at 60, so that offset is taken off first: y
            // = 300 gives 240 / 120 + 1 = 3.
            var row = fromTop ? (int)MathF.Round((min.Y - 60) / 120) + 1 : (int)MathF.Round(min.Y / 120) + 1;
            Assert.Equal((cells[2 * i], cells[2 * i + 1]), (col, row));
        }
    }

    [Fact]
    public void GridPutsChildThreeInTheSecondColumnOfTheBottomRowAndSkipsHiddenChildren()
    {
        var scene = new Scene { ScreenSize = new Vector2(1080, 1920) };
        var grid = MakeGrid(scene, GridCorner.LowerLeft, GridAxis.Vertical, 3, 5);
        RectTransform Child(int i) => grid.Node.GetChild(i).Object.GetComponent<RectTransform>()!;
        Assert.Equal((2, 1), CellOf(Child(3)));
        // CellRect gives the same place from an index and a rectangle alone: second column, so x =
        // 110, and bottom row, so y = 0.
        Assert.Equal(new Rect(110, 0, 100, 100), grid.CellRect(3, new Rect(0, 0, 400, 400)));

        // Without child 1 the later children move up one place: child 3 becomes the third visible
        // cell, at the top of column one, and child 4 starts column two.
        grid.Node.GetChild(1).Object.SetActive(false);
        Assert.Equal((1, 3), CellOf(Child(3)));
        Assert.Equal((2, 1), CellOf(Child(4)));
    }
}
