using System.Collections;
using System.Numerics;
using Game;
using Quarterturn.Platform;

/// <summary>
/// A test bench for the cube and its turns: builds its own 27 pieces at scene start and turns one
/// of the nine layers a quarter turn when its key goes down (W S X: top to bottom, E D C: front to
/// back, R F V: left to right). No numbers, no merging, no game rules. A turn is 18 steps of 5°,
/// one per frame whatever the frame time; turns are never locked or queued, so turns started
/// while another runs all apply, and nothing is snapped to the grid afterwards.
/// <para>
/// Setting up each piece goes through <see cref="CubePiece.ActivePlane"/>, which orients labels
/// against the cube parent of the scene's <see cref="CubeGenerator"/>: the scene must hold one.
/// </para>
/// </summary>
public class CubeManager : Component
{
    /// <summary>The piece template.</summary>
    public Prefab<CubePiece> CubePiecePref = null!;

    /// <summary>Parent of the 27 pieces; expected unrotated, so the world axes of the turns are the cube's
    /// axes.</summary>
    public Node CubeTransform = null!;

    /// <summary>The pieces in creation order: (x, y, z) at index 9(x+1) + 3(y+1) + (z+1). Only grows.</summary>
    public List<SceneObject> AllCubePiece = new();

    /// <summary>The piece at (0, 0, 0), the pivot of every turn.</summary>
    public SceneObject CubeCenterPiece = null!;

    private const int StepDegrees = 5;
    private const int TurnDegrees = 90;

    private enum Axis
    {
        X,
        Y,
        Z,
    }

    // Key, the layer it picks (an axis and the rounded coordinate on it) and the turn axis, in the
    // order the keys are checked each frame.
    private static readonly (Key Key, Axis Axis, int Value, Vector3 Rotate)[] Layers =
    {
        (Key.W, Axis.Y, 1, Vector3.UnitY),
        (Key.S, Axis.Y, 0, Vector3.UnitY),
        (Key.X, Axis.Y, -1, Vector3.UnitY),
        (Key.E, Axis.Z, -1, Vector3.UnitZ),
        (Key.D, Axis.Z, 0, Vector3.UnitZ),
        (Key.C, Axis.Z, 1, Vector3.UnitZ),
        (Key.R, Axis.X, -1, Vector3.UnitX),
        (Key.F, Axis.X, 0, Vector3.UnitX),
        (Key.V, Axis.X, 1, Vector3.UnitX),
    };

    public List<SceneObject> UpPieces => Layer(Axis.Y, 1);
    public List<SceneObject> CenterHorPlanes => Layer(Axis.Y, 0);
    public List<SceneObject> DownPlanes => Layer(Axis.Y, -1);
    public List<SceneObject> FrontPlanes => Layer(Axis.Z, -1);
    public List<SceneObject> CenterSidePlanes => Layer(Axis.Z, 0);
    public List<SceneObject> BackPlanes => Layer(Axis.Z, 1);
    public List<SceneObject> LeftPlanes => Layer(Axis.X, -1);
    public List<SceneObject> CenterVerPlanes => Layer(Axis.X, 0);
    public List<SceneObject> RightPlanes => Layer(Axis.X, 1);

    protected override void Start() => CreateCube();

    /// <summary>Makes 27 pieces at the integer positions of the cube's space and switches on their outer
    /// stickers.</summary>
    public void CreateCube()
    {
        for (var x = -1; x <= 1; x++)
        for (var y = -1; y <= 1; y++)
        for (var z = -1; z <= 1; z++)
        {
            var clone = CubePiecePref.Instantiate(CubeTransform).Object;
            clone.Node.LocalPosition = new Vector3(x, y, z);
            clone.GetComponent<CubePiece>()!.ActivePlane(x, y, z);
            AllCubePiece.Add(clone);
        }
        CubeCenterPiece = AllCubePiece[13];
    }

    protected override void Update()
    {
        var keys = Scene.Keyboard;
        foreach (var (key, axis, value, rotate) in Layers)
            if (keys.WentDown(key))
                StartTask(Rotate(Layer(axis, value), rotate));
    }

    private IEnumerator Rotate(List<SceneObject> pieces, Vector3 rotate)
    {
        var angle = 0;
        do
        {
            foreach (var piece in pieces)
                piece.Node.RotateAround(CubeCenterPiece.Node.Position, rotate, StepDegrees);
            angle += StepDegrees;
            yield return null;
        } while (angle < TurnDegrees);
    }

    // Membership is read from the rounded local position now; a later move does not change the list.
    private List<SceneObject> Layer(Axis axis, int value)
    {
        var list = new List<SceneObject>();
        foreach (var piece in AllCubePiece)
        {
            var p = piece.Node.LocalPosition;
            var c = axis switch
            {
                Axis.X => p.X,
                Axis.Y => p.Y,
                _ => p.Z,
            };
            if (MathX.Round(c) == value)
                list.Add(piece);
        }
        return list;
    }
}
