using Quarterturn.Platform;

namespace Quarterturn.Game.Localization;

/// <summary>What a text shows from the catalogue: the id, its arguments and, for a plural text, the
/// count; rendered again when the language changes (<see cref="GameTexts"/>).</summary>
public sealed class TextBinding : Component
{
    internal Text Text = null!;
    private string _id = "";
    private int? _count;
    private string[] _args = Array.Empty<string>();

    /// <summary>The string last rendered into the text.</summary>
    public string Rendered { get; private set; } = "";

    public string Id => _id;

    internal void Set(string id, int? count, string[] args, TextCatalogue catalogue)
    {
        if (id == _id && count == _count && args.AsSpan().SequenceEqual(_args) && Rendered == Text.Value)
            return;
        _id = id;
        _count = count;
        _args = args;
        Render(catalogue);
    }

    internal void Render(TextCatalogue catalogue)
    {
        if (_id.Length == 0)
            return;
        Rendered = _count is { } n ? catalogue.Count(_id, n, _args) : catalogue.Format(_id, _args);
        Text.Value = Rendered;
    }
}
