namespace Quarterturn.Platform;

/// <summary>
/// Where the lines of a <see cref="Text"/> land in its element's rectangle (element units, y up):
/// the block placed by the alignment, lines <see cref="LineAdvance"/> font sizes apart, each line
/// aligned on its own. Line widths come from an <see cref="ITextMeasure"/>, so the backend measures
/// with its font and a headless test with a measure of its own. The split lines are kept until the
/// string changes, the widths until the string or the measure's key changes.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance from one line's top to the next, in font sizes.</summary>
    public const float LineAdvance = 1.15f;

    private int _version = -1;
    private string[] _lines = Array.Empty<string>();
    private float[] _widths = Array.Empty<float>();
    private float _measuredKey = float.NaN;

    public TextLayout(Text text) => Text = text;

    public Text Text { get; }

    public int LineCount
    {
        get
        {
            Refresh();
            return _lines.Length;
        }
    }

    public string Line(int i)
    {
        Refresh();
        return _lines[i];
    }

    /// <summary>The width <see cref="Measure"/> found for line <paramref name="i"/>.</summary>
    public float Width(int i) => _widths[i];

    /// <summary>
    /// Measures every line, unless they were measured under the same <paramref name="key"/> (say, the
    /// pixel size of the font) since the string last changed; a NaN key measures every time.
    /// </summary>
    public void Measure(ITextMeasure measure, float key)
    {
        Refresh();
        if (key == _measuredKey)
            return;
        for (var i = 0; i < _lines.Length; i++)
            _widths[i] = measure.LineWidth(_lines[i]);
        _measuredKey = key;
    }

    /// <summary>The top of line <paramref name="i"/>.</summary>
    public float LineTop(int i, Rect rect)
    {
        Refresh();
        var size = Text.FontSize;
        var advance = size * LineAdvance;
        var blockHeight = size + advance * (_lines.Length - 1);
        var top = Text.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y + rect.Height,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Y + blockHeight,
            _ => rect.Y + rect.Height / 2 + blockHeight / 2,
        };
        return top - advance * i;
    }

    /// <summary>The left edge of a line <paramref name="width"/> wide.</summary>
    public float LineLeft(float width, Rect rect) =>
        Text.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.X + rect.Width - width,
            _ => rect.X + rect.Width / 2 - width / 2,
        };

    /// <summary>The box of line <paramref name="i"/> as last measured: one font size tall, from its top down.</summary>
    public Rect LineBox(int i, Rect rect)
    {
        var top = LineTop(i, rect);
        var width = _widths[i];
        return new Rect(LineLeft(width, rect), top - Text.FontSize, width, Text.FontSize);
    }

    private void Refresh()
    {
        if (_version == Text.Version)
            return;
        _version = Text.Version;
        _lines = Text.Value.Split('\n');
        _widths = new float[_lines.Length];
        _measuredKey = float.NaN;
    }
}
