namespace Quarterturn.Platform.Audio;

/// <summary>The two groups the mixer sums with their own volume: the music and the effects.</summary>
public enum MixBus
{
    Music,
    Effects,
}
