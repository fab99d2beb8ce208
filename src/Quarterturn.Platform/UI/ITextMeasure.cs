namespace Quarterturn.Platform;

/// <summary>How wide a line of text is, in its element's units: supplied by whoever has the font (the backend, or a
/// test).</summary>
public interface ITextMeasure
{
    float LineWidth(string line);

    /// <summary>The width of <paramref name="line"/> drawn at <paramref name="scale"/> times its font size (a
    /// backend whose atlases differ by size measures with the one it would draw with).</summary>
    float LineWidth(string line, float scale) => LineWidth(line) * scale;
}
