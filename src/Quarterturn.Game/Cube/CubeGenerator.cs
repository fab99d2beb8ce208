using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Builds the cube: 27 pieces from the template at the integer positions of the cube's space,
/// their outer stickers switched on, remembered in creation order. A new game puts the same 27
/// pieces back exactly as the template builds them instead of building them again.
/// </summary>
public class CubeGenerator : Component
{
    /// <summary>The piece template: one piece with its six stickers switched off.</summary>
    public Prefab<CubePiece> CubePiecePref = null!;

    /// <summary>The cube's parent node; its local space is the cube's space.</summary>
    public Node CubeParentTransform = null!;

    /// <summary>The pieces in creation order: (x, y, z) at index 9(x+1) + 3(y+1) + (z+1). Turns never reorder
    /// it.</summary>
    public List<CubePiece> AllCubePiece = new();

    /// <summary>The piece at (0, 0, 0), the pivot of every turn.</summary>
    public CubePiece CubeCenterPiece = null!;

    // Stickers whose label waits to be turned for a new face; seen to before each drawn frame.
    private readonly List<Sticker> _labels = new();

    protected override void Awake()
    {
        Scene.Bind(this);
        Scene.DrawPreparing += OrientQueuedLabels;
    }

    internal void QueueLabel(Sticker sticker) => _labels.Add(sticker);

    private void OrientQueuedLabels()
    {
        var kept = 0;
        for (var i = 0; i < _labels.Count; i++)
            if (!_labels[i].OrientQueuedLabel())
                _labels[kept++] = _labels[i];
        _labels.RemoveRange(kept, _labels.Count - kept);
    }

    // The template the current pieces were built from (pieces of another are built anew), and
    // how many child nodes it gives a piece.
    private Prefab<CubePiece>? _builtWith;
    private int _childrenPerPiece;

    // The outward side of each sticker of a piece at rest, in the template's order (Up, Down,
    // Front, Back, Left, Right): a sticker is switched on where its side is the cube's outside.
    private static readonly System.Numerics.Vector3[] Outward =
    {
        System.Numerics.Vector3.UnitY,
        -System.Numerics.Vector3.UnitY,
        -System.Numerics.Vector3.UnitZ,
        System.Numerics.Vector3.UnitZ,
        -System.Numerics.Vector3.UnitX,
        System.Numerics.Vector3.UnitX,
    };

    public void CreateCube()
    {
        if (CanReuse())
        {
            ResetPieces();
            return;
        }
        // One batch: the scene sweeps the destroyed pieces out of its lists once, not per piece.
        using (Scene.Batch())
            foreach (var piece in AllCubePiece)
                piece.CubeGameObject.Destroy();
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
        _builtWith = CubePiecePref;
        _childrenPerPiece = AllCubePiece[0].Node.ChildCount;
    }

    // The pieces can be put back only when they are this template's 27, each still whole:
    // nothing of it destroyed, nothing foreign hung under it (the pivot may also carry the
    // pieces of a turn cut short, which go back to the cube).
    private bool CanReuse()
    {
        if (AllCubePiece.Count != 27 || !ReferenceEquals(_builtWith, CubePiecePref))
            return false;
        var pivot = CubeCenterPiece.Node;
        var underPivot = 0;
        foreach (var piece in AllCubePiece)
            if (piece.Node.Parent == pivot)
                underPivot++;
        foreach (var piece in AllCubePiece)
        {
            if (piece.Object.IsDestroyed)
                return false;
            if (piece.Node.ChildCount != _childrenPerPiece + (piece.Node == pivot ? underPivot : 0))
                return false;
            foreach (var sticker in piece.ListSticker)
                if (sticker.IsDestroyed || sticker.Node.Parent != piece.Node)
                    return false;
        }
        return true;
    }

    /// <summary>
    /// Puts the 27 pieces back as <see cref="CreateCube"/> builds them: under the cube, last
    /// among its children in creation order, at their places unturned, every slot holding its
    /// sticker of the template, the outer stickers alone switched on, every sticker empty, at
    /// rest with no effect running, and labelled for its face.
    /// </summary>
    private void ResetPieces()
    {
        var cube = CubeParentTransform;
        if (!InCreationOrderUnderCube())
        {
            // A node joins a parent as its last child: each piece hops under another piece
            // already under the cube (or, for the first, any other piece) and back.
            for (var i = 0; i < AllCubePiece.Count; i++)
            {
                var node = AllCubePiece[i].Node;
                node.SetParent(AllCubePiece[i == 0 ? 1 : 0].Node, keepWorld: false);
                node.SetParent(cube, keepWorld: false);
            }
        }
        for (var i = 0; i < AllCubePiece.Count; i++)
        {
            var piece = AllCubePiece[i];
            var place = new System.Numerics.Vector3(i / 9 - 1, i / 3 % 3 - 1, i % 3 - 1);
            var node = piece.Node;
            piece.Object.SetActive(true);
            node.LocalPosition = place;
            node.LocalRotation = System.Numerics.Quaternion.Identity;
            node.LocalScale = System.Numerics.Vector3.One;
            var stickers = piece.ListSticker;
            for (var j = 0; j < stickers.Count; j++)
            {
                var sticker = stickers[j].GetComponent<Sticker>()!;
                sticker.ShowValue(0);
                stickers[j].SetActive(System.Numerics.Vector3.Dot(Outward[j], place) == 1);
                // As built: a switched-off sticker's label is turned only once it is switched on.
                sticker.RotatePlatform.LocalRotation = System.Numerics.Quaternion.Identity;
            }
            piece.UpPlane = stickers[0].GetComponent<Sticker>()!;
            piece.DownPlane = stickers[1].GetComponent<Sticker>()!;
            piece.FrontPlane = stickers[2].GetComponent<Sticker>()!;
            piece.BackPlane = stickers[3].GetComponent<Sticker>()!;
            piece.LeftPlane = stickers[4].GetComponent<Sticker>()!;
            piece.RightPlane = stickers[5].GetComponent<Sticker>()!;
            piece.ChangeOfPlane(RotateType.empty);
        }
    }

    private bool InCreationOrderUnderCube()
    {
        var cube = CubeParentTransform;
        var first = cube.ChildCount - AllCubePiece.Count;
        if (first < 0)
            return false;
        for (var i = 0; i < AllCubePiece.Count; i++)
            if (cube.GetChild(first + i) != AllCubePiece[i].Node)
                return false;
        return true;
    }
}
