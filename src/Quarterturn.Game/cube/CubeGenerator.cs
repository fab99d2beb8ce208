using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Builds the cube: removes the previous pieces, makes 27 new ones from the template at the
/// integer positions of the cube's space, switches on their outer stickers, and remembers them.
/// </summary>
public class CubeGenerator : Component
{
    /// <summary>The piece template: one piece with its six stickers switched off.</summary>
    public Prefab<CubePiece> CubePiecePref = null!;

    /// <summary>The cube's parent node; its local space is the cube's space.</summary>
    public Node CubeParentTransform = null!;

    /// <summary>The pieces in creation order: (x, y, z) at index 9(x+1) + 3(y+1) + (z+1). Turns never reorder it.</summary>
    public List<CubePiece> AllCubePiece = new();

    /// <summary>The piece at (0, 0, 0), the pivot of every turn.</summary>
    public CubePiece CubeCenterPiece = null!;

    protected override void Awake() => Scene.Bind(this);

    public void CreateCube()
    {
        foreach (var piece in AllCubePiece) piece.CubeGameObject.Destroy();
        AllCubePiece.Clear();

        for (var x = -1; x <= 1; x++)
        for (var y = -1; y <= 1; y++)
        for (var z = -1; z <= 1; z++)
        {
            var piece = CubePiecePref.Instantiate(CubeParentTransform);
            piece.Node.LocalPosition = new System.Numerics.Vector3(x, y, z);
            piece.ActivePlane(x, y, z);
            AllCubePiece.Add(piece);
        }
        CubeCenterPiece = AllCubePiece[13];
    }
}
