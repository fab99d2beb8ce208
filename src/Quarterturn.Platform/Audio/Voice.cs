namespace Quarterturn.Platform.Audio;

/// <summary>
/// One sounding note of the mixer's fixed pool: a <see cref="Tone"/> synthesised sample by
/// sample, or a <see cref="SampleClip"/> played forwards or backwards. The envelope, glide and
/// vibrato run at a control rate of <see cref="ControlFrames"/> samples and are interpolated in
/// between, which keeps the per-sample work to a sine or two. Nothing here allocates.
/// </summary>
internal sealed class Voice
{
    private const int ControlFrames = 16;

    private Tone _tone;
    private SampleClip? _clip;
    private bool _reversed;
    private float _clipGain;
    private int _sampleRate;
    private long _wait; // samples left before it sounds
    private long _played; // samples sounded so far
    private long _length; // samples until the envelope is back at zero
    private double _phase,
        _modPhase,
        _vibPhase;
    private uint _noise;
    private float _low,
        _band,
        _low2,
        _band2;
    private float _level; // envelope × amplitude at the last control point

    public bool Active { get; private set; }
    public MixBus Bus { get; private set; }

    public void Start(in Tone tone, MixBus bus, int sampleRate, long delaySamples)
    {
        _tone = tone;
        _clip = null;
        Begin(
            bus,
            sampleRate,
            delaySamples + (long)Math.Round(tone.Delay * sampleRate),
            (long)Math.Ceiling(tone.Length * sampleRate)
        );
        _phase = _modPhase = _vibPhase = 0;
        _noise = tone.NoiseSeed == 0 ? 0x2545F491u : tone.NoiseSeed;
        _low = _band = _low2 = _band2 = 0;
    }

    public void Start(SampleClip clip, float gain, bool reversed, MixBus bus, int sampleRate, long delaySamples)
    {
        _clip = clip;
        _clipGain = gain;
        _reversed = reversed;
        Begin(bus, sampleRate, delaySamples, clip.Samples.Length);
    }

    private void Begin(MixBus bus, int sampleRate, long wait, long length)
    {
        Bus = bus;
        _sampleRate = sampleRate;
        _wait = wait;
        _played = 0;
        _length = length;
        _level = 0;
        Active = length > 0;
    }

    public void Stop() => Active = false;

    /// <summary>Adds the next <paramref name="dest"/>.Length samples into <paramref name="dest"/>.</summary>
    public void MixInto(Span<float> dest)
    {
        var i = 0;
        if (_wait > 0)
        {
            var skip = (int)Math.Min(_wait, dest.Length);
            _wait -= skip;
            i = skip;
        }
        while (i < dest.Length && Active)
        {
            var n = Math.Min(dest.Length - i, ControlFrames);
            n = (int)Math.Min(n, _length - _played);
            if (_clip != null)
                MixClip(dest.Slice(i, n));
            else
                MixTone(dest.Slice(i, n));
            _played += n;
            i += n;
            if (_played >= _length)
                Active = false;
        }
    }

    private void MixClip(Span<float> dest)
    {
        var src = _clip!.Samples;
        for (var k = 0; k < dest.Length; k++)
        {
            var at = _played + k;
            dest[k] += _clipGain * src[_reversed ? src.Length - 1 - at : at];
        }
    }

    private void MixTone(Span<float> dest)
    {
        ref readonly var tone = ref _tone;
        var rate = (double)_sampleRate;
        var tEnd = (_played + dest.Length) / rate;
        var startLevel = _level;
        var endLevel = (float)(tone.Envelope.Level(tEnd) * tone.Amplitude);
        var freq = FrequencyAt(_played / rate);
        if (tone.VibratoCents > 0)
        {
            freq *= Math.Pow(2, tone.VibratoCents / 1200.0 * Math.Sin(_vibPhase));
            _vibPhase += Math.Tau * tone.VibratoRate * dest.Length / rate;
            if (_vibPhase > Math.Tau)
                _vibPhase -= Math.Tau;
        }
        var step = 1f / dest.Length;
        if (tone.Kind == ToneKind.Noise)
            MixNoise(dest, freq, startLevel, endLevel, step);
        else
            MixSine(dest, freq, startLevel, endLevel, step);
        _level = endLevel;
    }

    private void MixSine(Span<float> dest, double freq, float startLevel, float endLevel, float step)
    {
        ref readonly var tone = ref _tone;
        var inc = Math.Tau * freq / _sampleRate;
        var modInc = inc * tone.ModRatio;
        var peak = Math.Max(1e-6f, tone.Amplitude);
        for (var k = 0; k < dest.Length; k++)
        {
            var level = startLevel + (endLevel - startLevel) * (k + 1) * step;
            var phase = _phase;
            if (tone.ModIndex > 0)
            {
                // The modulation follows the envelope: bright at the strike, pure as it fades.
                phase += tone.ModIndex * (level / peak) * Math.Sin(_modPhase);
                _modPhase += modInc;
            }
            var (s, c) = Math.SinCos(phase);
            var v = s + tone.Overtone2 * 2 * s * c + tone.Overtone3 * (3 * s - 4 * s * s * s);
            dest[k] += (float)(level * v);
            _phase += inc;
        }
        if (_phase > Math.Tau)
            _phase %= Math.Tau;
        if (_modPhase > Math.Tau)
            _modPhase %= Math.Tau;
    }

    private void MixNoise(Span<float> dest, double centre, float startLevel, float endLevel, float step)
    {
        // Two Chamberlin state-variable band-passes in a row (skirts of 12 dB an octave, so the
        // noise stays a soft band rather than a hiss); scaling by the damping makes each peak gain one.
        var f = (float)(2 * Math.Sin(Math.PI * Math.Min(centre, _sampleRate / 6.0) / _sampleRate));
        var q = Math.Clamp(_tone.Bandwidth, 0.05f, 1.9f);
        for (var k = 0; k < dest.Length; k++)
        {
            var level = startLevel + (endLevel - startLevel) * (k + 1) * step;
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            var white = (int)_noise * (1f / 2147483648f);
            _low += f * _band;
            var high = white - _low - q * _band;
            _band += f * high;
            var once = q * _band;
            _low2 += f * _band2;
            var high2 = once - _low2 - q * _band2;
            _band2 += f * high2;
            dest[k] += level * q * _band2;
        }
    }

    private double FrequencyAt(double t)
    {
        ref readonly var tone = ref _tone;
        if (tone.EndFrequency <= 0 || tone.EndFrequency == tone.Frequency)
            return tone.Frequency;
        var glide = tone.Glide > 0 ? tone.Glide : tone.Length;
        var x = Math.Clamp(t / glide, 0, 1);
        return tone.Frequency * Math.Pow(tone.EndFrequency / tone.Frequency, x);
    }
}
