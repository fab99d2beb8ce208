/*
 * Drives a scene's pointer frame by frame and checks which object is hit and which notifications
 * reach its handlers. Helpers build the scene, canvases and images; Press, MoveTo and Release each
 * set the pointer and then tick once, so one call is one frame. A Recorder placed on an object
 * logs its notifications as short strings, and the tests compare that log in order. The hit tests
 * call Raycast directly and need no tick.
 */
using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class EventSystemTests
{
    private const float Dt = 1 / 60f;

    /// <summary>Takes every pointer notification and writes it down.</summary>
    private sealed class Recorder
        : Component,
            IPointerDownHandler,
            IPointerUpHandler,
            IPointerClickHandler,
            IBeginDragHandler,
            IDragHandler,
            IEndDragHandler
    {
        public readonly List<string> Calls = new();
        public readonly List<PointerEventData> Begins = new();
        /// <summary>
        /// Kept apart from the log, whose begin entry only names the object under the pointer.
        /// </summary>
        public Vector2 BeginDelta;

        public void OnPointerDown(PointerEventData e) => Calls.Add("down");

        public void OnPointerUp(PointerEventData e) => Calls.Add("up");

        public void OnPointerClick(PointerEventData e) => Calls.Add("click");

        public void OnBeginDrag(PointerEventData e)
        {
            // PointerEnter is the object under the pointer as the drag begins, which can differ
            // from the object that receives the drag.
            Calls.Add($"begin {e.PointerEnter?.Name ?? "-"}");
            BeginDelta = e.Delta;
        }

        public void OnDrag(PointerEventData e) => Calls.Add($"drag {e.Delta.X:0.#},{e.Delta.Y:0.#}");

        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    private static Scene MakeScene() => new() { ScreenSize = new Vector2(1080, 1920) }; // canvas scale 1

    private static SceneObject MakeCanvas(Scene scene, int sortOrder = 0)
    {
        var o = scene.CreateObject($"canvas{sortOrder}");
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return o;
    }

    /// <summary>An image with its lower-left corner at (x, y) of its parent's rectangle.</summary>
    private static SceneObject MakeImage(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = parent.Scene.CreateObject(name, parent.Node);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        // The image is what makes the object hittable; one with only a RectTransform is passed
        // over by the raycast.
        o.AddComponent<Image>();
        return o;
    }

    private static void Press(Scene s, float x, float y)
    {
        s.Pointer.Set(new Vector2(x, y), true);
        s.Tick(Dt);
    }

    /// <summary>
    /// Sets the same state as Press. What makes it a move is that the pointer was already down in
    /// the frame before.
    /// </summary>
    private static void MoveTo(Scene s, float x, float y)
    {
        s.Pointer.Set(new Vector2(x, y), true);
        s.Tick(Dt);
    }

    /// <summary>
    /// Position and button change in the same frame, so a release away from the last position also
    /// moves the pointer.
    /// </summary>
    private static void Release(Scene s, float x, float y)
    {
        s.Pointer.Set(new Vector2(x, y), false);
        s.Tick(Dt);
    }

    [Fact]
    public void ScreenSpaceHitsTakeTheTopMostElement()
    {
        var scene = MakeScene();
        var low = MakeCanvas(scene, sortOrder: 0);
        var back = MakeImage(low, "back", 0, 0, 500, 500);
        var front = MakeImage(low, "front", 100, 100, 200, 200); // later sibling: on top
        var badge = MakeImage(front, "badge", 0, 0, 50, 50); // child of front: on top of it
        var label = scene.CreateObject("label", front.Node); // texts let the pointer through
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>();
        var high = MakeCanvas(scene, sortOrder: 5);
        var low2 = MakeCanvas(scene, sortOrder: -1); // created last, but below
        // Covers the whole screen, yet is found only where nothing else lies, such as (900, 900),
        // because its canvas has the lowest sort order.
        MakeImage(low2, "under", 0, 0, 1080, 1920);
        var popup = MakeImage(high, "popup", 400, 400, 100, 100);

        Assert.Same(back, scene.Events.Raycast(new Vector2(50, 50)));
        Assert.Same(front, scene.Events.Raycast(new Vector2(250, 250)));
        // The point lies inside back, front and badge, since badge starts at front's corner and
        // reaches (150, 150). The stretched label is a later child of front and covers the point
        // too, but does not take the hit.
        Assert.Same(badge, scene.Events.Raycast(new Vector2(120, 120)));
        Assert.Same(popup, scene.Events.Raycast(new Vector2(450, 450)));
        Assert.Equal("under", scene.Events.Raycast(new Vector2(900, 900))?.Name);

        // An inactive object drops out of the hit test entirely, while RaycastTarget = false takes
        // out only that one image.
        popup.SetActive(false);
        front.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(back, scene.Events.Raycast(new Vector2(450, 450)));
        Assert.Same(back, scene.Events.Raycast(new Vector2(250, 250)));
        Assert.Same(badge, scene.Events.Raycast(new Vector2(120, 120))); // its children still take hits
    }

    [Fact]
    public void WorldSpaceCanvasesAreHitAlongTheCameraRayNearestFirst()
    {
        var scene = MakeScene();
        var cam = scene.CreateObject("camera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -10);
        cam.LookAt(Vector3.Zero, Vector3.UnitY);
        scene.MainCamera = cam;

        // Builds a world-space canvas with one image on it and returns the image, because that is
        // what Raycast reports.
        SceneObject WorldPanel(string name, float z)
        {
            var o = scene.CreateObject(name);
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
            o.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;
            o.Node.Position = new Vector3(0, 0, z);
            o.Node.LocalScale = new Vector3(0.01f, 0.01f, 0.01f); // 2 × 2 world units
            var img = MakeImage(o, name + ".img", 0, 0, 200, 200);
            // Replaces the corner placement from MakeImage with a centred one, so the panel
            // reaches 1 world unit to each side of its node.
            img.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
            return img;
        }
        var far = WorldPanel("far", 0);
        var near = WorldPanel("near", -3);
        near.Node.LocalPosition = new Vector3(80, 0, 0); // shifted right by 0.8 world units

        var centre = new Vector2(540, 960);
        Assert.Same(near, scene.Events.Raycast(centre));
        // The ray towards x = −0.9 on the far panel crosses the near panel's plane at −0.9 · 7 /
        // 10 = −0.63. The near panel, shifted by 0.8, starts at −0.2, so the ray passes it on the
        // left and hits the far one.
        var leftEdge = cam.WorldToScreen(new Vector3(-0.9f, 0, 0));
        Assert.Same(far, scene.Events.Raycast(new Vector2(leftEdge.X, leftEdge.Y)));
        Assert.Null(scene.Events.Raycast(new Vector2(5, 5)));

        // A screen-space element over the same spot comes first.
        var overlay = MakeImage(MakeCanvas(scene), "overlay", 500, 900, 100, 100);
        Assert.Same(overlay, scene.Events.Raycast(centre));
    }

    [Theory]
    [InlineData(9.9f, 0f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(6f, 8f, true)] // 10 px on a slant
    [InlineData(-7f, -7f, false)] // 9.9 px on a slant
    public void PressAndReleaseIsAClickUntilTheDragThreshold(float dx, float dy, bool drags)
    {
        var scene = MakeScene();
        var target = MakeImage(MakeCanvas(scene), "target", 0, 0, 1080, 1920);
        var rec = target.AddComponent<Recorder>();

        // The start values and the offsets 10, 6 and 8 are exact in binary, so rounding cannot
        // push the two rows that lie right on the threshold below it.
        Press(scene, 500.5f, 700.25f);
        // Going halfway first means that no single frame moves 10 pixels; the drag starts only if
        // the distance is measured from the press.
        MoveTo(scene, 500.5f + dx / 2, 700.25f + dy / 2);
        MoveTo(scene, 500.5f + dx, 700.25f + dy);
        Release(scene, 500.5f + dx, 700.25f + dy);

        // No drag entry appears, because the drag begins in the last move and the release adds no
        // movement. A drag ends with up and then end, and takes the place of the click.
        var expected = drags ? new[] { "down", "begin target", "up", "end" } : new[] { "down", "up", "click" };
        Assert.Equal(expected, rec.Calls);
        Assert.False(scene.Events.IsDragging);
    }

    [Fact]
    public void DragStartsOnceWithTheObjectUnderThePointerAndTheLatestMovement()
    {
        var scene = MakeScene();
        var canvas = MakeCanvas(scene);
        var a = MakeImage(canvas, "a", 0, 0, 100, 100);
        var b = MakeImage(canvas, "b", 100, 0, 100, 100);
        var rec = a.AddComponent<Recorder>();

        Press(scene, 95, 50);
        MoveTo(scene, 99, 50); // 4 px: still a press
        MoveTo(scene, 107, 52); // 12 px from the press, over b
        MoveTo(scene, 110, 55);
        MoveTo(scene, 110, 55); // no movement, no drag notification
        MoveTo(scene, 90, 55);
        Release(scene, 90, 55);

        // Every entry lands on a, the object that was pressed, although the pointer is over b when
        // the drag begins; only the name in the begin entry comes from b.
        Assert.Equal(new[] { "down", "begin b", "drag 3,3", "drag -20,0", "up", "end" }, rec.Calls);
        // The delta is the last frame's movement, from (99, 50) to (107, 52), and not the (12, 2)
        // covered since the press.
        Assert.Equal(new Vector2(8, 2), rec.BeginDelta);
        Assert.Empty(b.Components.OfType<Recorder>());
    }

    [Fact]
    public void ThresholdCanBeChanged()
    {
        var scene = MakeScene();
        var rec = MakeImage(MakeCanvas(scene), "t", 0, 0, 1080, 1920).AddComponent<Recorder>();
        Assert.Equal(10f, scene.Events.DragThreshold);
        scene.Events.DragThreshold = 30;
        Press(scene, 100, 100);
        // 25 pixels would be a drag at the default threshold of 10, but stays a click at 30.
        MoveTo(scene, 125, 100);
        Release(scene, 125, 100);
        Assert.Contains("click", rec.Calls);
    }

    [Fact]
    public void HandlersAreFoundOnThePressedObjectOrItsParentsNearestFirst()
    {
        var scene = MakeScene();
        var canvas = MakeCanvas(scene);
        var panel = MakeImage(canvas, "panel", 0, 0, 600, 600);
        var row = scene.CreateObject("row", panel.Node); // no graphic: not hit itself
        row.AddComponent<RectTransform>().Stretch();
        // The cell is hit but has no handler, so the search climbs to row and stops there; panel,
        // further up, hears nothing.
        MakeImage(row, "cell", 0, 0, 100, 100);
        var onPanel = panel.AddComponent<Recorder>();
        var onRow = row.AddComponent<Recorder>();

        Press(scene, 50, 50);
        Release(scene, 50, 50);
        Assert.Equal(new[] { "down", "up", "click" }, onRow.Calls);
        Assert.Empty(onPanel.Calls);

        // A disabled handler is passed over, like one that is not there.
        onRow.Enabled = false;
        onRow.Calls.Clear();
        Press(scene, 50, 50);
        // 20 pixels pass the threshold, so this shows that the drag notifications skip the
        // disabled handler as well as the press.
        MoveTo(scene, 70, 50);
        Release(scene, 70, 50);
        Assert.Equal(new[] { "down", "begin cell", "up", "end" }, onPanel.Calls);
        Assert.Empty(onRow.Calls);

        // Pressed outside the row: only the panel hears it.
        onRow.Enabled = true;
        onPanel.Calls.Clear();
        // The row stretches over this point too, but has no graphic, so the hit goes to the panel
        // and the search starts above the row.
        Press(scene, 300, 300);
        Release(scene, 300, 300);
        Assert.Equal(new[] { "down", "up", "click" }, onPanel.Calls);
        Assert.Empty(onRow.Calls);
    }

    [Fact]
    public void ReleaseOverAnotherHandlerIsNoClick()
    {
        var scene = MakeScene();
        var canvas = MakeCanvas(scene);
        var a = MakeImage(canvas, "a", 0, 0, 100, 100).AddComponent<Recorder>();
        var b = MakeImage(canvas, "b", 100, 0, 100, 100).AddComponent<Recorder>();
        // The pointer travels 60 pixels; with the default threshold that would be a drag, and the
        // missing click would prove nothing about the release position.
        scene.Events.DragThreshold = 1000;
        Press(scene, 90, 50);
        Release(scene, 150, 50);
        // The up still goes to the object that was pressed, while the one under the release gets
        // nothing.
        Assert.Equal(new[] { "down", "up" }, a.Calls);
        Assert.Empty(b.Calls);
    }

    [Fact]
    public void TapBetweenFramesIsAClick()
    {
        var scene = MakeScene();
        var rec = MakeImage(MakeCanvas(scene), "t", 0, 0, 200, 200).AddComponent<Recorder>();
        scene.Tick(Dt);
        // The button is up in this frame as it was in the last, so only the flag below tells that
        // a press and a release came in between.
        scene.Pointer.Set(new Vector2(50, 50), false);
        scene.Pointer.TappedSinceLastFrame = true;
        scene.Tick(Dt);
        Assert.Equal(new[] { "down", "up", "click" }, rec.Calls);
        // The test does not reset the flag itself; a further frame must not report the same tap
        // again.
        scene.Tick(Dt);
        Assert.Equal(3, rec.Calls.Count);
    }
}
