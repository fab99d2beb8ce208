namespace Game;

/// <summary>The quarter turn a piece has just made, as its six sticker slots see it.</summary>
public enum RotateType
{
    /// <summary>+90° about x: Front → Up → Back → Down → Front.</summary>
    Up = 0,

    /// <summary>−90° about x: Front → Down → Back → Up → Front.</summary>
    Down = 1,

    /// <summary>+90° about y: Front → Left → Back → Right → Front.</summary>
    Left = 2,

    /// <summary>−90° about y: Front → Right → Back → Left → Front.</summary>
    Right = 3,

    /// <summary>+90° about z: Right → Up → Left → Down → Right.</summary>
    UpSide = 4,

    /// <summary>−90° about z: Right → Down → Left → Up → Right.</summary>
    DownSide = 5,

    /// <summary>No turn: every sticker is only re-labelled with the face of its slot.</summary>
    empty = 6,
}

/// <summary>The direction of a drag on the screen; also the unit of the tutorial's steps.</summary>
public enum SwipeType
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}

/// <summary>A face of the cube in the cube's local space. Not in the order of a piece's slots.</summary>
public enum PlaneType
{
    /// <summary>z = −1</summary>
    FrontPlane = 0,

    /// <summary>y = −1</summary>
    DownPlane = 1,

    /// <summary>z = +1</summary>
    BackPlane = 2,

    /// <summary>y = +1</summary>
    UpPlane = 3,

    /// <summary>x = −1</summary>
    LeftPlane = 4,

    /// <summary>x = +1</summary>
    RightPlane = 5,
}

/// <summary>Which face of the cube a touch panel covers. Only Front and Right panels turn layers.</summary>
public enum SwipePanelType
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    Front = 4,
    Back = 5,
}

/// <summary>Constants of the cube's size and timing.</summary>
public static class Constraints
{
    public const int COUNT_CELLS_X = 3;
    public const int COUNT_CELLS_Y = 3;
    public const int CONST_MIN_POISITION_CELL = -1;
    public const int CONST_MAX_POISITION_CELL = 1;

    /// <summary>Seconds of one layer turn.</summary>
    public const float TIME_ROTATE = 0.3f;

    /// <summary>The largest number a square holds (2^25): two of them do not merge, so a merge never
    /// overflows.</summary>
    public const int MAX_NUMBER = 1 << 25;
}
