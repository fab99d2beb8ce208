namespace Quarterturn.Platform;

/// <summary>
/// Where the lines of a <see cref="Text"/> land in its element's rectangle (element units, y up):
/// the block placed by the alignment, lines <see cref="LineAdvance"/> font sizes apart, each line
/// aligned on its own. Line widths come from an <see cref="ITextMeasure"/>, so the backend measures
/// with its font and a headless test with a measure of its own. The split lines are kept until the
/// string changes, the widths until the string or the measure's key changes. <see cref="Fit"/>
/// shrinks a text whose lines would leave its rectangle (a longer translation): it is drawn at
/// <see cref="Scale"/> times its font size, never larger than asked for.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance from one line's top to the next, in font sizes.</summary>
    public const float LineAdvance = 1.15f;

    private int _version = -1;
    private string[] _lines = Array.Empty<string>();
    private float[] _widths = Array.Empty<float>();
    private float _measuredKey = float.NaN;
    private (float Key, float Width, float Height) _fitted = (float.NaN, 0, 0);
    private float _scale = 1;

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

    /// <summary>The width <see cref="Measure"/> (or <see cref="Fit"/>, at the size drawn) found for line <paramref
    /// name="i"/>.</summary>
    public float Width(int i) => _widths[i];

    /// <summary>The fraction of the font size the text is drawn at: 1 unless <see cref="Fit"/> shrank it.</summary>
    public float Scale => _scale;

    /// <summary>The font size the lines are drawn at, in element units.</summary>
    public float DrawnSize => Text.FontSize * _scale;

    /// <summary>
    /// Measures the lines and, when one is wider than <paramref name="rect"/> or the block taller,
    /// shrinks the text to the largest <see cref="Scale"/> at which all of it fits, measuring again
    /// at that size (widths need not scale exactly with the size). Done again only when the string,
    /// the <paramref name="key"/> or the rectangle's size changes.
    /// </summary>
    public void Fit(ITextMeasure measure, float key, Rect rect)
    {
        Refresh();
        if (key == _fitted.Key && rect.Width == _fitted.Width && rect.Height == _fitted.Height)
            return;
        _fitted = (key, rect.Width, rect.Height);
        _measuredKey = float.NaN;
        _scale = 1;
        MeasureAt(measure, 1);
        var lines = 1 + LineAdvance * (_lines.Length - 1);
        var tallest = rect.Height / (Text.FontSize * lines);
        for (var pass = 0; pass < 4; pass++)
        {
            var widest = MaxWidth();
            var scale = MathF.Min(_scale, tallest);
            if (widest > rect.Width && widest > 0)
                scale = MathF.Min(scale, _scale * rect.Width / widest * (pass < 2 ? 1 : 0.98f));
            if (scale >= _scale)
                break;
            _scale = MathF.Max(scale, 0.01f);
            MeasureAt(measure, _scale);
        }
    }

    private void MeasureAt(ITextMeasure measure, float scale)
    {
        for (var i = 0; i < _lines.Length; i++)
            _widths[i] = scale == 1 ? measure.LineWidth(_lines[i]) : measure.LineWidth(_lines[i], scale);
    }

    private float MaxWidth()
    {
        var widest = 0f;
        foreach (var w in _widths)
            widest = MathF.Max(widest, w);
        return widest;
    }

    /// <summary>
    /// Measures every line, unless they were measured under the same <paramref name="key"/> (say, the
    /// pixel size of the font) since the string last changed; a NaN key measures every time.
    /// </summary>
    public void Measure(ITextMeasure measure, float key)
    {
        Refresh();
        if (key == _measuredKey)
            return;
        _scale = 1;
        _fitted = (float.NaN, 0, 0);
        for (var i = 0; i < _lines.Length; i++)
            _widths[i] = measure.LineWidth(_lines[i]);
        _measuredKey = key;
    }

    /// <summary>The top of line <paramref name="i"/>.</summary>
    public float LineTop(int i, Rect rect)
    {
        Refresh();
        var size = DrawnSize;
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
        return new Rect(LineLeft(width, rect), top - DrawnSize, width, DrawnSize);
    }

    private void Refresh()
    {
        if (_version == Text.Version)
            return;
        _version = Text.Version;
        _lines = Text.Value.Split('\n');
        _widths = new float[_lines.Length];
        _measuredKey = float.NaN;
        _fitted = (float.NaN, 0, 0);
        _scale = 1;
    }
}
