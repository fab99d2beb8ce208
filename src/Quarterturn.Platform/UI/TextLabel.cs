namespace Quarterturn.Platform;

/// <summary>
/// A text label in the 3-D world: drawn centred on its node, in the node's local x-y plane,
/// reading along +x with +y up, seen from the node's −z side.
/// </summary>
public sealed class TextLabel : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
                return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Height of a line in node units.</summary>
    public float Size = 0.5f;

    /// <summary>Widest the text may grow, in node units; longer texts are narrowed, then shrink to fit.</summary>
    public float MaxWidth = 0.9f;

    /// <summary>
    /// How far a text too wide for <see cref="MaxWidth"/> is narrowed (its width scaled, its height
    /// kept) before it shrinks as a whole: 1 never narrows. Long numbers keep their height this way.
    /// </summary>
    public float MinWidthScale = 1;

    public Color Color = Color.White;

    public int Version { get; private set; }
}
