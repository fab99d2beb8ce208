namespace Quarterturn.Platform;

/// <summary>A material of one renderer: its own colour, so colours are set per object.</summary>
public sealed class Material
{
    public Color Color = Color.White;
}
