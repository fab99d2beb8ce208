namespace Quarterturn.Platform.Audio;

/// <summary>A note of a written piece: when it starts (seconds into the loop), what it is, and the layer it belongs to
/// (0: always played).</summary>
public readonly record struct ScoredNote(double Start, Tone Tone, int Layer = 0);
