namespace Quarterturn.Platform;

/// <summary>How a <see cref="SafeFile"/> operation ended.</summary>
public enum FileOutcome
{
    /// <summary>Done.</summary>
    Ok,

    /// <summary>There is no such file (reads only; not an error for a first start).</summary>
    Missing,

    /// <summary>The path is not something the game will touch: a link, a FIFO, a device, a folder, another user's
    /// folder.</summary>
    Refused,

    /// <summary>The file is larger than the caller's cap.</summary>
    TooLarge,

    /// <summary>The system refused (disk full, no permission, I/O error).</summary>
    Failed,
}
