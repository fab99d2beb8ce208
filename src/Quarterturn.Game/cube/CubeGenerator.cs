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

    // Each face's label orientation composed with the cube's rotation, for the rotation they were
    // composed with (compared bit for bit): every sticker re-labelled after a turn reads one.
    private readonly System.Numerics.Quaternion[] _faceRotations = new System.Numerics.Quaternion[6];
    private System.Numerics.Quaternion _faceRotationsOf;
    private bool _faceRotationsSet;

    protected override void Awake() => Scene.Bind(this);

    /// <summary>Quaternion.Concatenate(faces[index], the cube's world rotation), kept until that rotation changes.</summary>
    public System.Numerics.Quaternion FaceRotation(System.Numerics.Quaternion[] faces, int index)
    {
        var cube = CubeParentTransform.Rotation;
        if (!_faceRotationsSet || !SameBits(cube, _faceRotationsOf))
        {
            for (var i = 0; i < _faceRotations.Length; i++) _faceRotations[i] = System.Numerics.Quaternion.Concatenate(faces[i], cube);
            _faceRotationsOf = cube;
            _faceRotationsSet = true;
        }
        return _faceRotations[index];
    }

    private static bool SameBits(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public void CreateCube()
    {
        // One batch: the scene sweeps the destroyed pieces out of its lists once, not per piece.
        using (Scene.Batch())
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
