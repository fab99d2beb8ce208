using System.Numerics;
using Game;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The touch panels: a world-space canvas lying on a face of the cube, filled at scene start with
/// nine invisible cells by a grid that fills column by column from its lower-left corner, so the
/// cell (x, y) covers column x + 1 from the face's left edge and row y + 1 from its bottom edge.
/// </summary>
public static class SwipePanels
{
    public const float CanvasUnits = 300f;
    private const float FaceOffset = 1.5f;

    public static SwipePanel Build(Scene scene, Node cube, SwipePanelType type)
    {
        var root = scene.CreateObject(type + "Panel", cube);
        if (type == SwipePanelType.Right)
        {
            // The canvas's x runs along +z (left to right as the Right face is seen), facing +x.
            root.Node.LocalPosition = new Vector3(FaceOffset, 0, 0);
            root.Node.LocalRotation = MathX.Euler(0, -90, 0);
        }
        else
        {
            root.Node.LocalPosition = new Vector3(0, 0, -FaceOffset);
        }
        root.Node.LocalScale = new Vector3(3f / CanvasUnits, 3f / CanvasUnits, 1);
        var canvasRect = root.AddComponent<RectTransform>();
        canvasRect.SizeDelta = new Vector2(CanvasUnits, CanvasUnits);
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        root.AddComponent<InputControl>();

        var container = scene.CreateObject("Cells", root.Node);
        container.AddComponent<RectTransform>().Stretch();
        var grid = container.AddComponent<GridLayout>();
        grid.StartCorner = GridCorner.LowerLeft;
        grid.StartAxis = GridAxis.Vertical;
        grid.ConstraintCount = Constraints.COUNT_CELLS_Y;

        var panel = root.AddComponent<SwipePanel>();
        panel._typeThisPanel = type;
        panel._transformSwipePanel = container.Node;
        panel._gridLayout = grid;
        panel._transformCanvas = canvasRect;
        panel._swipeElement = CellTemplate;
        return panel;
    }

    /// <summary>A touch cell: an invisible image that takes pointer events.</summary>
    public static readonly Prefab<SwipeElement> CellTemplate = new(
        (scene, parent) =>
        {
            var o = scene.CreateObject("Cell", parent);
            o.AddComponent<RectTransform>();
            var image = o.AddComponent<Image>();
            image.Color = Color.Clear;
            return o.AddComponent<SwipeElement>();
        }
    );
}
