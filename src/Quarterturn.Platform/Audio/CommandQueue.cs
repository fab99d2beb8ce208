namespace Quarterturn.Platform.Audio;

/// <summary>
/// A fixed ring of commands from the game thread (one writer) to the audio thread (one reader),
/// without locks or allocation. When full, a command is dropped and counted: a lost effect is
/// better than a frame or the audio thread waiting.
/// </summary>
internal sealed class CommandQueue
{
    private readonly MixCommand[] _ring;
    private readonly int _mask;
    private long _head; // next to write (writer only)
    private long _tail; // next to read (reader only)
    private int _dropped;

    public CommandQueue(int capacityPowerOfTwo)
    {
        _ring = new MixCommand[capacityPowerOfTwo];
        _mask = capacityPowerOfTwo - 1;
    }

    public int Dropped => Volatile.Read(ref _dropped);

    public bool TryWrite(in MixCommand command)
    {
        var head = _head;
        if (head - Volatile.Read(ref _tail) >= _ring.Length)
        {
            Interlocked.Increment(ref _dropped);
            return false;
        }
        _ring[head & _mask] = command;
        Volatile.Write(ref _head, head + 1); // publishes the slot written above
        return true;
    }

    public bool TryRead(out MixCommand command)
    {
        var tail = _tail;
        if (tail >= Volatile.Read(ref _head))
        {
            command = default;
            return false;
        }
        command = _ring[tail & _mask];
        _ring[tail & _mask].Clip = null;
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }
}

/// <summary>One request to the mixer; which fields count depends on <see cref="Kind"/>.</summary>
internal struct MixCommand
{
    public MixCommandKind Kind;
    public MixBus Bus;
    public Tone Tone;
    public SampleClip? Clip;
    public float Value;
    public bool Flag;
    public double Delay;
}

internal enum MixCommandKind : byte
{
    PlayTone,
    PlayClip,
    Volume,
    MusicPlaying,
    Muted,
}
