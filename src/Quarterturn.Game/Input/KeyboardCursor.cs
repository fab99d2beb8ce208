using System.Numerics;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Play by keyboard: a cursor on one cell of the Front or Right face. The arrows move it cell by
/// cell (right from the Front's right column into the Right face's left column, and back);
/// Shift with an arrow swipes that cell in that direction through the controller, exactly as a
/// drag from the cell would, so the tutorial and every refusal of the rules apply. The cursor
/// appears with the first arrow key, starting at the Front's centre, hides when the mouse is
/// used and comes back on the next arrow key. Its keys come from the layer stack, so it waits
/// while anything covers the game.
/// </summary>
public sealed class KeyboardCursor : Component
{
    public SwipePanel FrontPanel = null!;
    public SwipePanel RightPanel = null!;

    /// <summary>The ring drawn over the cursor's cell (moved under that cell).</summary>
    public SceneObject Ring = null!;

    /// <summary>How far in front of the face the ring floats, in world units, so it is drawn over the
    /// stickers.</summary>
    public float Lift = 0.03f;

    private Vector2 _lastPointer;
    private bool _pointerSeen;

    public SwipePanelType Panel { get; private set; } = SwipePanelType.Front;
    public int X { get; private set; }
    public int Y { get; private set; }
    public bool IsShown { get; private set; }

    protected override void Start() => Ring.SetActive(false);

    protected override void Update()
    {
        var pointer = Scene.Pointer;
        if (_pointerSeen && (pointer.Pressed || pointer.Position != _lastPointer))
            Show(false);
        _lastPointer = pointer.Position;
        _pointerSeen = true;
    }

    /// <summary>An arrow key, with Shift (<paramref name="turn"/>) or without: the first one only shows the
    /// cursor.</summary>
    public void Arrow(SwipeType direction, bool turn)
    {
        if (!IsShown)
        {
            Show(true);
            return;
        }
        if (turn)
            Swipe(direction);
        else
            Move(direction);
    }

    /// <summary>Moves the cursor one cell; at the outer edges of the two faces it stays.</summary>
    public void Move(SwipeType direction)
    {
        switch (direction)
        {
            case SwipeType.Up:
                Y = Math.Min(1, Y + 1);
                break;
            case SwipeType.Down:
                Y = Math.Max(-1, Y - 1);
                break;
            case SwipeType.Right when Panel == SwipePanelType.Front && X == 1:
                Panel = SwipePanelType.Right;
                X = -1;
                break;
            case SwipeType.Left when Panel == SwipePanelType.Right && X == -1:
                Panel = SwipePanelType.Front;
                X = 1;
                break;
            case SwipeType.Right:
                X = Math.Min(1, X + 1);
                break;
            case SwipeType.Left:
                X = Math.Max(-1, X - 1);
                break;
        }
        PlaceRing();
    }

    /// <summary>Swipes the cursor's cell as a drag from it in <paramref name="direction"/> would (kept for the end of a
    /// running turn, see <see cref="SwipeBuffer"/>).</summary>
    public void Swipe(SwipeType direction) => SwipeBuffer.Send(Scene, direction, Cell());

    /// <summary>The touch cell under the cursor.</summary>
    public SwipeElement Cell()
    {
        var container = (Panel == SwipePanelType.Front ? FrontPanel : RightPanel)._transformSwipePanel;
        for (var i = 0; i < container.ChildCount; i++)
            if (
                container.GetChild(i).Object.GetComponent<SwipeElement>() is { } cell
                && cell.CoordinateX == X
                && cell.CoordinateY == Y
            )
                return cell;
        throw new InvalidOperationException($"no touch cell {Panel} {X} {Y}");
    }

    private void Show(bool shown)
    {
        if (shown == IsShown)
            return;
        IsShown = shown;
        if (shown)
            PlaceRing();
        Ring.SetActive(shown);
    }

    private void PlaceRing()
    {
        var cell = Cell().Node;
        if (Ring.Node.Parent != cell)
        {
            Ring.Node.SetParent(cell, keepWorld: false);
            Ring.Node.LocalRotation = Quaternion.Identity;
            Ring.Node.LocalScale = Vector3.One;
        }
        // The canvas faces its node's −z; the panel's scale leaves z in world units.
        Ring.Node.LocalPosition = new Vector3(0, 0, -Lift);
    }
}
