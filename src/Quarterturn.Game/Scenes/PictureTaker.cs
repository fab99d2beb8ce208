using System.Globalization;
using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// "Save picture" (Ctrl+S, and the Game Over panel): asks the window for a picture of the cube
/// with the score, the highest number and the date under it, saved as a new PNG in the pictures
/// folder, then names the file on screen for a few seconds, or says plainly why none was written.
/// Without a window nothing takes the request and nothing is shown.
/// </summary>
public sealed class PictureTaker : Component
{
    public const float NoticeSeconds = 4;

    public UIController UI = null!;
    public CubeController Controller = null!;
    public Text Notice = null!;

    /// <summary>Where pictures go; null when there is no pictures folder.</summary>
    public string? Folder;

    /// <summary>The moment the caption and the file name are made from (tests fix it).</summary>
    public Func<DateTime> Now = () => DateTime.UtcNow;

    private float _shownFor = -1;

    private GameTexts Texts => GameTexts.Of(Scene) ?? throw new InvalidOperationException("no catalogue of texts");

    /// <summary>The last outcome: the file written, or why none was.</summary>
    public FileResult? LastResult { get; private set; }

    protected override void Start() => Notice.Object.SetActive(false);

    public void Save()
    {
        var now = Now();
        var highest = Math.Max(UI.CurrentMaxNumber, 2);
        var caption = Texts.Catalogue.Format(
            nameof(Strings.PictureCaption),
            UI.CurrentRecord.ToString(CultureInfo.InvariantCulture),
            highest.ToString(CultureInfo.InvariantCulture),
            now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
        );
        var stem = "quarterturn-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Scene.App.RequestPicture(new PictureRequest(Folder, stem, caption, Done));
    }

    private void Done(FileResult result)
    {
        LastResult = result;
        if (result.Ok)
        {
            Texts.Say(Notice, nameof(Strings.PictureSaved), Path.GetFileName(result.Note) ?? "");
            Scene.Log.Info("Picture saved: " + result.Note);
        }
        else
        {
            Texts.Say(Notice, nameof(Strings.PictureNotSaved), result.Why);
            Scene.Log.Warn("Picture not saved: " + result.Why);
        }
        Notice.Object.SetActive(true);
        _shownFor = 0;
    }

    protected override bool IsAnimating => _shownFor >= 0;

    protected override void Update()
    {
        if (_shownFor < 0)
            return;
        _shownFor += Clock.UnscaledDeltaTime;
        if (_shownFor < NoticeSeconds)
            return;
        _shownFor = -1;
        Notice.Object.SetActive(false);
    }
}
