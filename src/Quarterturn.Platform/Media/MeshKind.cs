namespace Quarterturn.Platform;

public enum MeshKind
{
    /// <summary>A unit cube centred on the node.</summary>
    Cube,

    /// <summary>A unit square in the node's x-y plane, facing −z.</summary>
    Quad,

    /// <summary>A unit square with rounded corners, in the x-y plane, facing −z.</summary>
    RoundedQuad,
}
