namespace Quarterturn.Platform;

/// <summary>Draws a mesh at its node with its own material.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh = MeshKind.Cube;
    public Material Material { get; } = new();

    /// <summary>Drawn after opaque meshes, blended by alpha.</summary>
    public bool Transparent;

    /// <summary>
    /// Higher draws later among meshes of one kind and wins the depth test against lower layers
    /// in the same plane (for decals laid on each other).
    /// </summary>
    public int Layer;

    /// <summary>Flat meshes are seen from both sides unless this is false (then only from their −z side).</summary>
    public bool DoubleSided = true;
}
