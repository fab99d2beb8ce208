using Quarterturn.Platform;

namespace Game;

/// <summary>
/// One of the 27 pieces. Its six slot fields always name the sticker that looks out of that side
/// of the cube; a turn permutes them (<see cref="ChangeOfPlane"/>), it never makes or removes stickers.
/// </summary>
public class CubePiece : Component
{
    /// <summary>The piece's own root object; removing it removes the piece with its stickers.</summary>
    public SceneObject CubeGameObject = null!;
    public Sticker UpPlane = null!;
    public Sticker DownPlane = null!;
    public Sticker FrontPlane = null!;
    public Sticker BackPlane = null!;
    public Sticker LeftPlane = null!;
    public Sticker RightPlane = null!;

    /// <summary>The six sticker objects in the fixed order Up, Down, Front, Back, Left, Right; never
    /// permuted.</summary>
    public List<SceneObject> ListSticker = new();

    // Where each new slot (in the order Up, Down, Front, Back, Left, Right) takes its sticker
    // from, per RotateType. Every row reads the old slots, so the six moves happen at once.
    private static readonly int[][] SlotSources =
    {
        new[] { 2, 3, 1, 0, 4, 5 }, // Up:       Up←Front, Down←Back, Front←Down, Back←Up
        new[] { 3, 2, 0, 1, 4, 5 }, // Down:     Up←Back, Down←Front, Front←Up, Back←Down
        new[] { 0, 1, 5, 4, 2, 3 }, // Left:     Front←Right, Back←Left, Left←Front, Right←Back
        new[] { 0, 1, 4, 5, 3, 2 }, // Right:    Front←Left, Back←Right, Left←Back, Right←Front
        new[] { 5, 4, 2, 3, 0, 1 }, // UpSide:   Up←Right, Down←Left, Left←Up, Right←Down
        new[] { 4, 5, 2, 3, 1, 0 }, // DownSide: Up←Left, Down←Right, Left←Down, Right←Up
    };

    // The six slots as they were, on the stack.
    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct SixStickers
    {
        private Sticker _first;
    }

    /// <summary>Switches on the stickers on the outside of the big cube for a piece at (x, y, z), then labels all
    /// six.</summary>
    public void ActivePlane(int x, int y, int z)
    {
        if (y == 1)
            ListSticker[0].SetActive(true);
        else if (y == -1)
            ListSticker[1].SetActive(true);

        if (z == 1)
            ListSticker[3].SetActive(true);
        else if (z == -1)
            ListSticker[2].SetActive(true);

        if (x == -1)
            ListSticker[4].SetActive(true);
        else if (x == 1)
            ListSticker[5].SetActive(true);

        ChangeOfPlane(RotateType.empty);
    }

    /// <summary>Re-assigns the six slots after a quarter turn of the given kind, then re-labels every
    /// sticker.</summary>
    public void ChangeOfPlane(RotateType rotate)
    {
        var index = (int)rotate;
        if (index >= 0 && index < SlotSources.Length)
        {
            var old = new SixStickers();
            old[0] = UpPlane;
            old[1] = DownPlane;
            old[2] = FrontPlane;
            old[3] = BackPlane;
            old[4] = LeftPlane;
            old[5] = RightPlane;
            var src = SlotSources[index];
            UpPlane = old[src[0]];
            DownPlane = old[src[1]];
            FrontPlane = old[src[2]];
            BackPlane = old[src[3]];
            LeftPlane = old[src[4]];
            RightPlane = old[src[5]];
        }

        FrontPlane.SetPlaneType(PlaneType.FrontPlane);
        DownPlane.SetPlaneType(PlaneType.DownPlane);
        BackPlane.SetPlaneType(PlaneType.BackPlane);
        UpPlane.SetPlaneType(PlaneType.UpPlane);
        LeftPlane.SetPlaneType(PlaneType.LeftPlane);
        RightPlane.SetPlaneType(PlaneType.RightPlane);
    }

    /// <summary>The sticker in the slot of a face (for tools and tests).</summary>
    public Sticker Slot(PlaneType plane) =>
        plane switch
        {
            PlaneType.FrontPlane => FrontPlane,
            PlaneType.DownPlane => DownPlane,
            PlaneType.BackPlane => BackPlane,
            PlaneType.UpPlane => UpPlane,
            PlaneType.LeftPlane => LeftPlane,
            PlaneType.RightPlane => RightPlane,
            _ => throw new ArgumentOutOfRangeException(nameof(plane)),
        };
}
