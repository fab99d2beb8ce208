using Quarterturn.Platform;

/// <summary>
/// A small line at the foot of the game screen while the settings store cannot save (disk full,
/// folder gone, no home folder): the player learns that a best score may not be kept, the log
/// says why. It disappears once a later write succeeds.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Message = "Progress cannot be saved (the log says why)";

    internal SceneObject _notice = null!;

    protected override void Update()
    {
        var failing = Scene.Settings.Problem != null;
        if (_notice.ActiveSelf != failing) _notice.SetActive(failing);
    }
}
