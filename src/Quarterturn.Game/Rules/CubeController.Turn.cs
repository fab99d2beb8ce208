using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Quarterturn.Platform;

namespace Game;

// A swipe on a touch cell and the quarter turn of one layer.
public partial class CubeController
{
    // Panel kind and swipe direction → the turn. Columns: which layer query, its rotation,
    // the layer code handed to the merge, and how the pieces re-assign their slots.
    private enum LayerQuery
    {
        Hor,
        Ver,
        Side,
    }

    private readonly record struct TurnRow(
        LayerQuery Query,
        bool ByColumn,
        Quaternion Rotate,
        int TypeSwipe,
        RotateType RotateType
    );

    private static readonly TurnRow FrontLeft = new(LayerQuery.Hor, false, MathX.Euler(0, 90, 0), 1, RotateType.Left);
    private static readonly TurnRow FrontRight = new(
        LayerQuery.Hor,
        false,
        MathX.Euler(0, -90, 0),
        1,
        RotateType.Right
    );
    private static readonly TurnRow FrontUp = new(LayerQuery.Ver, true, MathX.Euler(90, 0, 0), 2, RotateType.Up);
    private static readonly TurnRow FrontDown = new(LayerQuery.Ver, true, MathX.Euler(-90, 0, 0), 2, RotateType.Down);
    private static readonly TurnRow RightUp = new(LayerQuery.Side, true, MathX.Euler(0, 0, 90), 3, RotateType.UpSide);
    private static readonly TurnRow RightDown = new(
        LayerQuery.Side,
        true,
        MathX.Euler(0, 0, -90),
        3,
        RotateType.DownSide
    );
    private static readonly Quaternion Unturned = MathX.Euler(0, 0, 0);

    private static TurnRow? ChooseTurn(SwipePanelType panel, SwipeType swipe) =>
        (panel, swipe) switch
        {
            (SwipePanelType.Front, SwipeType.Left) => FrontLeft,
            (SwipePanelType.Front, SwipeType.Right) => FrontRight,
            (SwipePanelType.Front, SwipeType.Up) => FrontUp,
            (SwipePanelType.Front, SwipeType.Down) => FrontDown,
            (SwipePanelType.Right, SwipeType.Left) => FrontLeft,
            (SwipePanelType.Right, SwipeType.Right) => FrontRight,
            (SwipePanelType.Right, SwipeType.Up) => RightUp,
            (SwipePanelType.Right, SwipeType.Down) => RightDown,
            _ => null,
        };

    /// <summary>Turns the layer under the touch cell in the swipe's direction, when the game allows it.</summary>
    public void Swipe(SwipeType swipeType, SwipeElement? swipeElement)
    {
        if (swipeElement == null || _isGameOver || _isRotate || TurnsHeld)
            return;
        if (!CheckTuturial(swipeType))
            return;
        if (ChooseTurn(swipeElement.TypeThisPanel, swipeType) is not { } row)
            return;

        var coordinate = row.ByColumn ? swipeElement.CoordinateX : swipeElement.CoordinateY;
        var pieces = TurningLayer(
            row.Query switch
            {
                LayerQuery.Hor => AxisY,
                LayerQuery.Ver => AxisX,
                _ => AxisZ,
            },
            coordinate
        );
        TurnStarted?.Invoke(
            new SwipeMove(swipeElement.TypeThisPanel, swipeType, swipeElement.CoordinateX, swipeElement.CoordinateY)
        );
        RunTask(Rotate(pieces, row.Rotate, coordinate + 1, row.TypeSwipe, row.RotateType));
    }

    private IEnumerator Rotate(
        List<CubePiece> pieces,
        Quaternion targetQuaternion,
        int coorditaneTarget,
        int typeSwipe,
        RotateType rotateType
    )
    {
        _isRotate = true;
        var pivot = Generator.CubeCenterPiece;
        var cubeParent = Generator.CubeParentTransform;
        pivot.Node.LocalRotation = Quaternion.Identity;
        var startQuaternion = Unturned;
        // The pivot stands at the cube's centre, unturned and unscaled, so a piece keeps its local
        // placement when it moves under it; the general re-parenting works the world placement out
        // through the matrices and lets rounding errors build up turn after turn.
        var pivotAtRest = pivot.Node.LocalPosition == Vector3.Zero && pivot.Node.LocalScale == Vector3.One;
        var carried = _carriedNodes;
        carried.Clear();
        for (var i = 0; i < pieces.Count; i++)
            if (pieces[i] != pivot)
                carried.Add(pieces[i].Node);
        if (pivotAtRest)
            Node.SetParentAll(CollectionsMarshal.AsSpan(carried), pivot.Node);
        else
            foreach (var node in carried)
                node.SetParent(pivot.Node, keepWorld: true);

        // With reduced motion the turn is a cut: the layer stands turned in the frame of the swipe.
        if (Config.Of(Scene)?.ReduceMotion != true)
            foreach (var f in Tween.Over(Clock, Constraints.TIME_ROTATE))
            {
                pivot.Node.LocalRotation = MathX.Lerp(startQuaternion, targetQuaternion, f);
                yield return null;
            }

        if (pivotAtRest)
        {
            // Back under the cube, a quarter turn on: on the grid's points exactly, in one of the
            // 24 quarter-turn orientations exactly.
            Node.SetParentAll(CollectionsMarshal.AsSpan(carried), cubeParent);
            foreach (var node in carried)
            {
                node.LocalPosition = MathX.Round(Vector3.Transform(node.LocalPosition, targetQuaternion));
                node.LocalRotation = CubeOrientation.Snap(Quaternion.Concatenate(node.LocalRotation, targetQuaternion));
            }
        }
        else
            foreach (var node in carried)
                node.SetParent(cubeParent, keepWorld: true);
        for (var i = 0; i < pieces.Count; i++)
            pieces[i].ChangeOfPlane(rotateType);
        pivot.Node.LocalRotation = startQuaternion;
        _isRotate = false;
        _isEnding = true;
        CheckSwipeNumbers(coorditaneTarget, typeSwipe);
        SpawnNumber();
        _isEnding = false;
        TurnEnded?.Invoke();
    }

    // The nodes of the pieces a turn carries besides the pivot, reused by every turn (one runs at a time).
    private readonly List<Node> _carriedNodes = new(8);
}
