using Quarterturn.Game.Localization;
using Quarterturn.Platform;

/// <summary>
/// A small line at the foot of the game screen while the settings store or the game file cannot
/// save (disk full, folder gone, no home folder, another window owning the game): the player
/// learns that progress may not be kept, the log says why. It disappears once saving works again.
/// </summary>
public sealed class SaveNotice : Component
{
    internal SceneObject _notice = null!;
    internal Text _text = null!;

    /// <summary>The saved game's file, when the scene keeps one.</summary>
    public Quarterturn.Game.Services.IGameFile? GameFile;

    // The game file's problems, each with its text in the catalogue.
    private string? GameProblem() =>
        GameFile?.Problem switch
        {
            null => null,
            Quarterturn.Game.Services.FileGameFile.SharedMessage => nameof(Strings.SaveNoticeShared),
            Quarterturn.Game.Services.FileGameFile.UnreadableMessage => nameof(Strings.SaveNoticeUnreadable),
            _ => nameof(Strings.SaveNoticeGameFailed),
        };

    protected override void Update()
    {
        var problem = Scene.Settings.Problem != null ? nameof(Strings.SaveNotice) : GameProblem();
        var failing = problem != null;
        if (failing)
            GameTexts.Of(Scene)!.Say(_text, problem!);
        if (_notice.ActiveSelf != failing)
            _notice.SetActive(failing);
    }
}
