namespace Quarterturn.Platform.Audio;

/// <summary>The source of a <see cref="Tone"/>: a (modulated) sine or band-passed noise.</summary>
public enum ToneKind
{
    Sine,
    Noise,
}
