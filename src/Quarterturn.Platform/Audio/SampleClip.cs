namespace Quarterturn.Platform.Audio;

/// <summary>
/// A short sound rendered once into memory, so that it can be played again cheaply or played
/// backwards (a reversed whoosh). Rendered by the same voices the mixer uses live.
/// </summary>
public sealed class SampleClip
{
    public SampleClip(float[] samples, int sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>Renders the tones (each with its own delay) until the last one has faded out.</summary>
    public static SampleClip Render(ReadOnlySpan<Tone> tones, int sampleRate)
    {
        var end = 0.0;
        foreach (var t in tones)
            end = Math.Max(end, t.Delay + t.Length);
        var samples = new float[(int)Math.Ceiling(end * sampleRate) + 1];
        var voice = new Voice();
        foreach (var t in tones)
        {
            voice.Start(t, MixBus.Effects, sampleRate, 0);
            voice.MixInto(samples);
        }
        return new SampleClip(samples, sampleRate);
    }
}
