namespace Quarterturn.Platform;

/// <summary>The corner a <see cref="GridLayout"/> places its first cell in.</summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
