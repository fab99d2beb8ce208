namespace Quarterturn.Game.Services;

/// <summary>
/// Where the game in progress is kept between launches. <see cref="Read"/> returns null when
/// nothing is stored; <see cref="SetAside"/> moves a file that cannot be used out of the way (with
/// one log line) so the next launch does not trip over it again.
/// </summary>
public interface IGameFile
{
    byte[]? Read();
    void Write(byte[] content);
    void SetAside(string why);

    /// <summary>Why the game is not being saved right now (the player is told), or null while it is.</summary>
    string? Problem => null;

    /// <summary>The journal beside the snapshot, or null when every save writes the whole game.</summary>
    IGameJournal? Journal => null;

    /// <summary>True when writes may leave the frame for a thread of their own (a real disk).</summary>
    bool WritesInBackground => false;
}
