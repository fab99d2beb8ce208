using Quarterturn.Platform;

/// <summary>
/// A small line at the foot of the game screen while the settings store or the game file cannot
/// save (disk full, folder gone, no home folder, another window owning the game): the player
/// learns that progress may not be kept, the log says why. It disappears once saving works again.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Message = "Progress cannot be saved (the log says why)";

    internal SceneObject _notice = null!;
    internal Text _text = null!;

    /// <summary>The saved game's file, when the scene keeps one.</summary>
    public Quarterturn.Game.Services.IGameFile? GameFile;

    protected override void Update()
    {
        var message = Scene.Settings.Problem != null ? Message : GameFile?.Problem;
        var failing = message != null;
        if (failing && _text.Value != message)
            _text.Value = message!;
        if (_notice.ActiveSelf != failing)
            _notice.SetActive(failing);
    }
}
