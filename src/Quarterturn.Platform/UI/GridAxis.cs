namespace Quarterturn.Platform;

/// <summary>The direction a <see cref="GridLayout"/> fills first.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}
