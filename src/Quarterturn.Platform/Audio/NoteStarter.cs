namespace Quarterturn.Platform.Audio;

/// <summary>What a <see cref="MusicSource"/> starts its notes through: sample-exact, on the music bus.</summary>
public sealed class NoteStarter
{
    private readonly AudioMixer _mixer;
    private long _blockStart;

    internal NoteStarter(AudioMixer mixer) => _mixer = mixer;

    public int SampleRate => _mixer.SampleRate;

    internal void BeginBlock(long blockStart) => _blockStart = blockStart;

    /// <summary>Starts <paramref name="tone"/> at <paramref name="atSample"/> of music time (not before this
    /// block).</summary>
    public void Start(in Tone tone, long atSample) =>
        _mixer.StartVoice(tone, MixBus.Music, Math.Max(0, atSample - _blockStart));
}
