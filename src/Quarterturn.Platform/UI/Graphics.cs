namespace Quarterturn.Platform;

/// <summary>Something a canvas draws in its element's rectangle; may take pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can land on this element.</summary>
    public bool RaycastTarget = true;

    public RectTransform Rect => Object.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{Object.Name}' needs a RectTransform.");
}

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Hand, Speaker, Confetti }

/// <summary>A coloured shape filling its rectangle.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle as a fraction of the shorter side (0..0.5).</summary>
    public float Roundness = 0.2f;
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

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
            if (_value == value) return;
            _value = value;
            Version++;
        }
    }

    public float FontSize = 48;
    public TextAlign Alignment = TextAlign.Center;

    /// <summary>Bumped on every change of the string, so a renderer can cache what it built.</summary>
    public int Version { get; private set; }
}
