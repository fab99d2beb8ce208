namespace Quarterturn.Platform;

/// <summary>
/// What a <see cref="SafeFile"/> operation did: its outcome, why it did not succeed (one line for
/// the log), the bytes of a read, and a note worth logging even on success (a link replaced, a
/// folder's permissions tightened, the name a damaged file was moved to).
/// </summary>
public sealed record FileResult(FileOutcome Outcome, string Why = "", byte[]? Bytes = null, string? Note = null)
{
    public bool Ok => Outcome == FileOutcome.Ok;

    public static FileResult Success(byte[]? bytes = null, string? note = null) => new(FileOutcome.Ok, "", bytes, note);
}
