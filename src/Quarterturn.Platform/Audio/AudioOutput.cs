namespace Quarterturn.Platform.Audio;

/// <summary>
/// The scene's sound: the <see cref="AudioMixer"/> the backend streams to the device (headless
/// runs just never pull from it), started and stopped with the scene's music source. The music
/// follows <see cref="MusicSource"/> in the same frame its state changes.
/// </summary>
public sealed class AudioOutput : Component
{
    private bool _musicOn;

    public AudioMixer Mixer { get; } = new();

    /// <summary>The source whose playing state starts and stops the music; null keeps it off.</summary>
    public AudioSource? MusicSource;

    protected internal override void Start() => Follow();

    protected internal override void Update() => Follow();

    /// <summary>Passes a change of the music source's state to the mixer; call it after stopping or playing the source
    /// to act at once.</summary>
    public void Follow()
    {
        var on = MusicSource?.IsPlaying == true;
        if (on == _musicOn)
            return;
        _musicOn = on;
        Mixer.SetMusicPlaying(on);
    }
}
