using System.Text;

namespace Quarterturn.Game.Services;

/// <summary>A game file in memory (tests, tools, and a scene without a data folder).</summary>
public sealed class MemoryGameFile : IGameFile
{
    public byte[]? Content { get; set; }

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
