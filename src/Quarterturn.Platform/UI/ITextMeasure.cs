namespace Quarterturn.Platform;

/// <summary>How wide a line of text is, in its element's units: supplied by whoever has the font (the backend, or a
/// test).</summary>
public interface ITextMeasure
{
    float LineWidth(string line);
}
