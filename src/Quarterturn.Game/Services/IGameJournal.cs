namespace Quarterturn.Game.Services;

/// <summary>
/// The lines written after the saved game's snapshot, one per save, so that a save costs the size
/// of what changed. Each call reports failure with false (the file says why in the log) and never throws.
/// </summary>
public interface IGameJournal
{
    /// <summary>All of it, or null when there is none or it cannot be read.</summary>
    byte[]? ReadJournal();

    /// <summary>Appends one line with one write and one sync.</summary>
    bool Append(ReadOnlySpan<byte> line);

    /// <summary>A new snapshot takes the journal in once it is larger than this and than the snapshot.</summary>
    int CompactAfterBytes => SaveWriter.MinJournalBytes;

    /// <summary>Empties it (after a new snapshot took in everything it held).</summary>
    bool Reset();
}
