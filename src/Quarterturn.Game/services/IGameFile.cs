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
}
