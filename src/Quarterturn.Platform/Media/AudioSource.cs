namespace Quarterturn.Platform;

/// <summary>
/// A sound source; the backend plays what is playing (headless runs stay silent). Only a shown,
/// enabled source plays: hiding or disabling it stops it, and Play on a hidden one does nothing.
/// Play while a batch is still being built takes effect once the source is shown.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _playing;

    public bool IsPlaying => _playing && IsActiveAndEnabled;
    public bool Loop = true;

    /// <summary>The clip's name; the backend decides what it sounds like.</summary>
    public string Clip = "";

    public void Play()
    {
        if (Awoken && !IsActiveAndEnabled)
            return;
        _playing = true;
    }

    public void Stop() => _playing = false;

    protected internal override void OnDisable() => _playing = false;
}
