namespace Quarterturn.Platform;

/// <summary>A text in its rectangle: string, size in canvas units, colour, alignment, line breaks (\n).</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (_value == value)
                return;
            _value = value;
            Version++;
        }
    }

    public float FontSize = 48;
    public TextAlign Alignment = TextAlign.Center;

    /// <summary>Bumped on every change of the string, so a renderer can cache what it built.</summary>
    public int Version { get; private set; }
}
