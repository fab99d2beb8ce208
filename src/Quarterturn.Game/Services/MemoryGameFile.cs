using System.Text;

namespace Quarterturn.Game.Services;

/// <summary>A game file in memory (tests, tools, and a scene without a data folder); with <see
/// cref="JournalContent"/> set it keeps a journal beside the snapshot, as the file on disk does.</summary>
public sealed class MemoryGameFile : IGameFile, IGameJournal
{
    public byte[]? Content { get; set; }

    /// <summary>The journal's bytes, or null for a file that keeps none (every save the whole game).</summary>
    public byte[]? JournalContent { get; set; }

    public IGameJournal? Journal => JournalContent != null ? this : null;

    public byte[]? ReadJournal() => JournalContent;

    public bool Append(ReadOnlySpan<byte> line)
    {
        JournalContent = [.. JournalContent ?? [], .. line];
        return true;
    }

    public bool Reset()
    {
        JournalContent = [];
        return true;
    }

    /// <summary>What was set aside, and why, in order.</summary>
    public List<(byte[] Content, string Why)> SetAsideFiles { get; } = new();

    public byte[]? Read() => Content;

    public void Write(byte[] content) => Content = content;

    public void SetAside(string why)
    {
        if (Content != null)
            SetAsideFiles.Add((Content, why));
        Content = null;
    }

    public string Text => Content == null ? "" : Encoding.UTF8.GetString(Content);
}
