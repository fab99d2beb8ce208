namespace Quarterturn.Platform;

/// <summary>
/// A seedable random source (xoshiro128**), the same sequence on every machine and runtime.
/// </summary>
public sealed class RandomSource
{
    private uint _s0,
        _s1,
        _s2,
        _s3;

    public RandomSource(int seed)
    {
        // SplitMix32 spreads the seed over the four words of state.
        var x = (uint)seed;
        _s0 = Mix(ref x);
        _s1 = Mix(ref x);
        _s2 = Mix(ref x);
        _s3 = Mix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>
    /// The four words of state: read it to keep the sequence's place (a saved game, an undo step),
    /// write it back to resume exactly there. All-zero is not a state of this generator.
    /// </summary>
    public uint[] State
    {
        get => new[] { _s0, _s1, _s2, _s3 };
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!IsValidState(value))
                throw new ArgumentException("a random state is four words, not all zero", nameof(value));
            (_s0, _s1, _s2, _s3) = (value[0], value[1], value[2], value[3]);
        }
    }

    /// <summary>Whether words would make a valid <see cref="State"/>.</summary>
    public static bool IsValidState(uint[]? words) =>
        words is { Length: 4 } && (words[0] | words[1] | words[2] | words[3]) != 0;

    private static uint Mix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        var result = RotL(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        var span = (ulong)((long)max - min);
        // Lemire's multiply-shift with rejection: exactly uniform.
        ulong m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A uniform float in [min, max); min when the range is empty.</summary>
    public float Range(float min, float max)
    {
        if (!(max > min))
            return min;
        var v = min + (max - min) * NextFloat();
        // The sum can round up to max when the floats near max are coarse.
        return v < max ? v : MathF.Max(min, MathF.BitDecrement(max));
    }
}
