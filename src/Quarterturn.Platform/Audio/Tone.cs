namespace Quarterturn.Platform.Audio;

/// <summary>
/// One synthesised sound: a sine carrier with optional frequency modulation and two overtones
/// (a soft bell or pluck), or band-passed noise (air, a whoosh), shaped by an
/// <see cref="Envelope"/>. The frequency (or the noise band's centre) glides exponentially from
/// <see cref="Frequency"/> to <see cref="EndFrequency"/> over <see cref="Glide"/> seconds.
/// </summary>
public struct Tone
{
    public ToneKind Kind;
    public double Frequency;

    /// <summary>Where the glide ends; 0 keeps <see cref="Frequency"/>.</summary>
    public double EndFrequency;

    /// <summary>Glide time in seconds; 0 glides over the whole note.</summary>
    public double Glide;
    public float Amplitude;
    public Envelope Envelope;

    /// <summary>Seconds from the moment it is started until it sounds.</summary>
    public double Delay;

    /// <summary>Levels of the second and third harmonics, relative to the carrier.</summary>
    public float Overtone2,
        Overtone3;

    /// <summary>Modulator frequency as a multiple of the carrier, and the modulation index at the envelope's
    /// peak.</summary>
    public float ModRatio,
        ModIndex;

    /// <summary>Vibrato depth in cents and its rate in hertz.</summary>
    public float VibratoCents,
        VibratoRate;

    /// <summary>Noise only: the band's width relative to its centre (larger is wider).</summary>
    public float Bandwidth;

    /// <summary>Seed of the noise, so a sound is the same every time.</summary>
    public uint NoiseSeed;

    public static Tone Sine(double frequency, float amplitude, Envelope envelope) =>
        new()
        {
            Kind = ToneKind.Sine,
            Frequency = frequency,
            Amplitude = amplitude,
            Envelope = envelope,
        };

    public static Tone Noise(double centre, double endCentre, float bandwidth, float amplitude, Envelope envelope) =>
        new()
        {
            Kind = ToneKind.Noise,
            Frequency = centre,
            EndFrequency = endCentre,
            Bandwidth = bandwidth,
            Amplitude = amplitude,
            Envelope = envelope,
            NoiseSeed = 0x9E3779B9u,
        };

    /// <summary>Seconds from start (after the delay) until it has faded out.</summary>
    public readonly double Length => Envelope.Length;
}
