namespace Quarterturn.Platform.Audio;

/// <summary>
/// The whole sound of a scene, in pure C#: a fixed pool of voices on two buses (music, effects),
/// a <see cref="MusicSource"/> that schedules the music's notes, a volume per bus, a mute and a
/// <see cref="SoftLimiter"/>. The game thread only posts requests (<see cref="Play(in Tone, MixBus)"/>,
/// <see cref="SetVolume"/> …) into a lock-free queue; <see cref="Render"/> pulls mono samples on
/// whatever thread feeds the sound device, and allocates nothing. Every gain change is a ramp of
/// a few milliseconds, so switching sound off or on never clicks.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;
    private const int BlockFrames = 256;
    private const double RampSeconds = 0.008;

    private readonly Voice[] _voices;
    private readonly float[] _musicBus = new float[BlockFrames];
    private readonly float[] _effectsBus = new float[BlockFrames];
    private readonly CommandQueue _queue = new(512);
    private readonly NoteStarter _starter;
    private readonly float _rampStep;
    private MusicSource? _music;
    private float _musicVolume = 1,
        _effectsVolume = 1;
    private float _musicGain,
        _effectsGain = 1,
        _masterGain = 1; // current values of the ramps
    private bool _musicPlaying,
        _muted;
    private long _musicPosition;
    private long _rendered;

    public AudioMixer(int sampleRate = DefaultSampleRate, int voices = 64)
    {
        SampleRate = sampleRate;
        _voices = new Voice[voices];
        for (var i = 0; i < voices; i++)
            _voices[i] = new Voice();
        _starter = new NoteStarter(this);
        _rampStep = (float)(1 / (RampSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>The piece the music bus plays. Set it before sound starts flowing.</summary>
    public MusicSource? Music
    {
        get => Volatile.Read(ref _music);
        set => Volatile.Write(ref _music, value);
    }

    /// <summary>Samples of music played so far (it stands still while the music is off).</summary>
    public long MusicPosition => Interlocked.Read(ref _musicPosition);

    /// <summary>Samples rendered so far.</summary>
    public long Rendered => Interlocked.Read(ref _rendered);

    /// <summary>Requests lost because the queue was full (nobody rendering, or a flood).</summary>
    public int DroppedRequests => _queue.Dropped;

    /// <summary>Number of voices sounding or waiting to sound (audio-thread view).</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
                if (v.Active)
                    n++;
            return n;
        }
    }

    public void Play(in Tone tone, MixBus bus = MixBus.Effects) =>
        _queue.TryWrite(
            new MixCommand
            {
                Kind = MixCommandKind.PlayTone,
                Tone = tone,
                Bus = bus,
            }
        );

    /// <summary>Plays a rendered clip, backwards when <paramref name="reversed"/>, after <paramref name="delay"/>
    /// seconds.</summary>
    public void Play(
        SampleClip clip,
        float gain = 1,
        bool reversed = false,
        double delay = 0,
        MixBus bus = MixBus.Effects
    ) =>
        _queue.TryWrite(
            new MixCommand
            {
                Kind = MixCommandKind.PlayClip,
                Clip = clip,
                Value = gain,
                Flag = reversed,
                Delay = delay,
                Bus = bus,
            }
        );

    /// <summary>A bus's volume as a gain (0 silent, 1 as designed).</summary>
    public void SetVolume(MixBus bus, float gain) =>
        _queue.TryWrite(
            new MixCommand
            {
                Kind = MixCommandKind.Volume,
                Bus = bus,
                Value = Math.Clamp(gain, 0, 1),
            }
        );

    /// <summary>Starts or stops the music (it resumes where it stopped).</summary>
    public void SetMusicPlaying(bool playing) =>
        _queue.TryWrite(new MixCommand { Kind = MixCommandKind.MusicPlaying, Flag = playing });

    /// <summary>Silences everything; sounding effects are cut once the fade is down.</summary>
    public void SetMuted(bool muted) => _queue.TryWrite(new MixCommand { Kind = MixCommandKind.Muted, Flag = muted });

    /// <summary>Fills <paramref name="output"/> with the next mono samples (−1..1).</summary>
    public void Render(Span<float> output)
    {
        Drain();
        while (output.Length > 0)
        {
            var n = Math.Min(BlockFrames, output.Length);
            RenderBlock(output[..n]);
            output = output[n..];
        }
    }

    internal void StartVoice(in Tone tone, MixBus bus, long delaySamples)
    {
        var v = FreeVoice();
        v?.Start(tone, bus, SampleRate, delaySamples);
    }

    private Voice? FreeVoice()
    {
        foreach (var v in _voices)
            if (!v.Active)
                return v;
        return null; // every voice busy: the new note is dropped rather than cutting one off
    }

    private void Drain()
    {
        while (_queue.TryRead(out var c))
        {
            switch (c.Kind)
            {
                case MixCommandKind.PlayTone:
                    if (!_muted)
                        StartVoice(c.Tone, c.Bus, 0);
                    break;
                case MixCommandKind.PlayClip:
                    if (!_muted && c.Clip != null)
                        FreeVoice()
                            ?.Start(c.Clip, c.Value, c.Flag, c.Bus, SampleRate, (long)Math.Round(c.Delay * SampleRate));
                    break;
                case MixCommandKind.Volume:
                    if (c.Bus == MixBus.Music)
                        _musicVolume = c.Value;
                    else
                        _effectsVolume = c.Value;
                    break;
                case MixCommandKind.MusicPlaying:
                    _musicPlaying = c.Flag;
                    break;
                case MixCommandKind.Muted:
                    _muted = c.Flag;
                    break;
            }
        }
    }

    private void RenderBlock(Span<float> output)
    {
        var n = output.Length;
        var music = Music;
        // The music runs while it plays or while its fade-out is still audible.
        var musicRuns = music != null && (_musicPlaying || _musicGain > 0);
        if (musicRuns)
        {
            _starter.BeginBlock(_musicPosition);
            music!.Schedule(_musicPosition, n, _starter);
        }
        var musicBus = _musicBus.AsSpan(0, n);
        var effectsBus = _effectsBus.AsSpan(0, n);
        musicBus.Clear();
        effectsBus.Clear();
        foreach (var v in _voices)
        {
            if (!v.Active)
                continue;
            if (v.Bus == MixBus.Music)
            {
                if (musicRuns)
                    v.MixInto(musicBus);
            }
            else
                v.MixInto(effectsBus);
        }

        var musicTarget = _musicPlaying && !_muted ? _musicVolume : 0;
        var effectsTarget = _effectsVolume;
        var masterTarget = _muted ? 0f : 1f;
        for (var i = 0; i < n; i++)
        {
            _musicGain = Approach(_musicGain, musicTarget);
            _effectsGain = Approach(_effectsGain, effectsTarget);
            _masterGain = Approach(_masterGain, masterTarget);
            output[i] = SoftLimiter.Apply(_masterGain * (_musicGain * musicBus[i] + _effectsGain * effectsBus[i]));
        }
        if (_muted && _masterGain == 0)
            foreach (var v in _voices)
                if (v.Bus == MixBus.Effects)
                    v.Stop();
        if (musicRuns)
            Interlocked.Add(ref _musicPosition, n);
        Interlocked.Add(ref _rendered, n);
    }

    private float Approach(float value, float target)
    {
        if (value < target)
            return MathF.Min(target, value + _rampStep);
        if (value > target)
            return MathF.Max(target, value - _rampStep);
        return value;
    }
}
