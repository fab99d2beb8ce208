using System.Numerics;
using Quarterturn.Platform;

namespace Game;

/// <summary>A touch cell: its column and row in the face (−1..1) and the kind of panel that made it.</summary>
public class SwipeElement : Component
{
    public int CoordinateX;
    public int CoordinateY;
    public Vector2 Coordinate;
    public SwipePanelType TypeThisPanel = SwipePanelType.Front;

    public void Init(int x, int y, SwipePanelType type)
    {
        CoordinateX = x;
        CoordinateY = y;
        Coordinate = new Vector2(x, y);
        TypeThisPanel = type;
    }
}

/// <summary>A touch panel over one face: fills itself with a 3 × 3 grid of cells when the scene starts.</summary>
public class SwipePanel : Component
{
    internal SwipePanelType _typeThisPanel = SwipePanelType.Front;
    internal Node _transformSwipePanel = null!;
    internal Prefab<SwipeElement> _swipeElement = null!;
    internal GridLayout _gridLayout = null!;
    internal RectTransform _transformCanvas = null!;

    protected override void Start()
    {
        var size = _transformCanvas.Size;
        _gridLayout.CellSize = new Vector2(size.X / 3, size.Y / 3);
        for (var x = Constraints.CONST_MIN_POISITION_CELL; x <= Constraints.CONST_MAX_POISITION_CELL; x++)
        for (var y = Constraints.CONST_MIN_POISITION_CELL; y <= Constraints.CONST_MAX_POISITION_CELL; y++)
        {
            var cell = _swipeElement.Instantiate(_transformSwipePanel);
            cell.Init(x, y, _typeThisPanel);
        }
    }
}

/// <summary>
/// Turns a drag on a touch cell into one swipe for the controller. The direction is read from the
/// whole stroke so far (press point to the point where the drag starts), not from the last pointer
/// step: a mouse polled every frame moves 1–3 px per step, and a slow drag drawn along a sloped row
/// would otherwise be read from one jittery step.
/// </summary>
public class InputControl : Component, IBeginDragHandler, IDragHandler, IPointerClickHandler
{
    public bool isSwipe;

    public void OnBeginDrag(PointerEventData eventData)
    {
        isSwipe = true;
        // The layer is the pressed cell's: on a busy machine the first pointer step the window
        // reports can already be far past the threshold, over another cell or off the face.
        var cell =
            eventData.PointerPress?.GetComponent<SwipeElement>()
            ?? eventData.PointerEnter?.GetComponent<SwipeElement>();
        SwipeBuffer.Send(Scene, Classify(eventData.Position - eventData.PressPosition), cell);
    }

    /// <summary>
    /// The swipe of a displacement in y-up pixels: the larger component wins, equal sizes count as
    /// vertical, and a zero component counts as Left or Down.
    /// </summary>
    public static SwipeType Classify(Vector2 d)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
            return d.X > 0 ? SwipeType.Right : SwipeType.Left;
        return d.Y > 0 ? SwipeType.Up : SwipeType.Down;
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        var cell = eventData.PointerEnter?.GetComponent<SwipeElement>();
        if (cell == null)
            return;
        Scene.Log.Info(Log.Format("OnPointerClick {0}", Log.Vector(cell.Coordinate)));
        isSwipe = false;
    }
}
