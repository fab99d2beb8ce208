namespace Quarterturn.Platform;

/// <summary>The persistent store of integers by text key.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);

    /// <summary>
    /// How a key's value combines with another instance's value found on disk at the next write
    /// or refresh: <c>merge(onDisk, ours)</c> (the best score takes the larger). Keys without a
    /// rule keep the value of whoever changed them last.
    /// </summary>
    void SetMergeRule(string key, Func<int, int, int> merge) { }

    /// <summary>Takes in what another instance (or a hand edit) wrote since; true when a value changed.</summary>
    bool Refresh() => false;

    /// <summary>Writes any change not yet on disk (a failed write is tried again here); true when nothing is left
    /// unsaved.</summary>
    bool Flush() => true;

    /// <summary>Why changes are not being saved (one short line), or null while they are.</summary>
    string? Problem => null;
}
