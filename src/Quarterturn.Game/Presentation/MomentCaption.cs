using Quarterturn.Platform;

namespace Quarterturn.Game.Presentation;

/// <summary>
/// A brief caption over the screen that blocks nothing: a watched game's congratulation and Game
/// Over show here instead of panels with buttons. It fades after a few seconds of the window's time.
/// </summary>
public sealed class MomentCaption : Component
{
    public const float ShowSeconds = 2.5f;

    public Text Text = null!;
    private float _shownFor = -1;

    protected override bool IsAnimating => _shownFor >= 0;

    protected override void Start()
    {
        if (_shownFor < 0)
            Text.Object.SetActive(false);
    }

    /// <summary>Shows the catalogue's text <paramref name="id"/> with its placeholders filled in.</summary>
    public void Show(string id, params string[] args)
    {
        Quarterturn.Game.Localization.GameTexts.Of(Scene)!.Say(Text, id, args);
        Text.Object.SetActive(true);
        _shownFor = 0;
    }

    protected override void Update()
    {
        if (_shownFor < 0)
            return;
        _shownFor += Clock.UnscaledDeltaTime;
        if (_shownFor < ShowSeconds)
            return;
        _shownFor = -1;
        Text.Object.SetActive(false);
    }
}
