namespace Quarterturn.Platform.Audio;

/// <summary>
/// A piece of music as the mixer sees it: before each block the mixer asks it for the notes that
/// begin inside that block. <see cref="Schedule"/> runs on the audio thread and must neither
/// allocate nor block; build the notes up front.
/// </summary>
public abstract class MusicSource
{
    private int _layers;

    /// <summary>How long the piece plays before it repeats.</summary>
    public abstract double LoopSeconds { get; }

    /// <summary>Extra layers that have joined the arrangement (0: the piece alone). Safe from any thread.</summary>
    public int Layers
    {
        get => Volatile.Read(ref _layers);
        set => Volatile.Write(ref _layers, value);
    }

    /// <summary>Starts, through <paramref name="notes"/>, every note that begins in [from, from + frames) samples of
    /// music time.</summary>
    public abstract void Schedule(long from, int frames, NoteStarter notes);
}
