namespace Quarterturn.Platform;

/// <summary>A store that lives in memory only (tests, and the fallback when there is no folder to save in).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new();

    /// <summary>Why nothing is saved, when this store stands in for a file the game could not have.</summary>
    public string? Problem { get; init; }

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);
}
