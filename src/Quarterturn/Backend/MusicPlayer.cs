using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// Plays a short looping tune, made here from a table of notes, while any <see cref="AudioSource"/>
/// of the scene is playing. It streams: each frame, the processed buffer is refilled from a
/// running sample counter, so nothing is loaded from disk. Without a sound device it logs once
/// and stays silent; every audio call is guarded by that check.
/// </summary>
internal sealed class MusicPlayer : IDisposable
{
    private const int SampleRate = 44100;
    private const int BufferFrames = 4096;
    private const float StepSeconds = 0.1875f; // eighth notes at 160 bpm
    // A pentatonic figure over two bars, in semitones above A3 (−1: rest).
    private static readonly int[] Melody = { 3, 7, 10, 15, 12, 10, 7, -1, 5, 8, 12, 17, 15, 12, 10, -1 };
    private static readonly int[] Bass = { -9, -9, -9, -9, -4, -4, -4, -4, -7, -7, -7, -7, -2, -2, -5, -5 };

    private readonly List<AudioSource> _sources = new();
    private readonly short[] _buffer = new short[BufferFrames];
    private readonly bool _ready;
    private readonly Log _log;
    private AudioStream _stream;
    private bool _playing;
    private long _sample;
    private double _melodyPhase, _bassPhase;

    public MusicPlayer(Log log)
    {
        _log = log;
        InitAudioDevice();
        _ready = IsAudioDeviceReady();
        if (!_ready)
        {
            log.Info("Audio: no sound device; running silently");
            return;
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = LoadAudioStream(SampleRate, 16, 1);
        log.Info("Audio: sound device ready");
    }

    public bool IsReady => _ready;

    /// <summary>Once per frame: starts, pauses or refills the stream to match the scene's sources.</summary>
    public void Update(Scene scene)
    {
        if (!_ready) return;
        var want = AnyPlaying(scene) && scene.App.IsVisible;
        if (want && !_playing)
        {
            if (_sample == 0) { Fill(); Fill(); PlayAudioStream(_stream); }
            else ResumeAudioStream(_stream);
            _playing = true;
        }
        else if (!want && _playing)
        {
            PauseAudioStream(_stream);
            _playing = false;
        }
        if (_playing && IsAudioStreamProcessed(_stream)) Fill();
    }

    private bool AnyPlaying(Scene scene)
    {
        scene.FindComponents(_sources);
        foreach (var s in _sources) if (s.IsPlaying && s.IsActiveAndEnabled) return true;
        return false;
    }

    private unsafe void Fill()
    {
        for (var i = 0; i < BufferFrames; i++, _sample++)
        {
            var t = _sample / (double)SampleRate;
            var stepIndex = (long)(t / StepSeconds);
            var inStep = t - stepIndex * StepSeconds;
            var step = (int)(stepIndex % Melody.Length);
            var v = 0.0;
            if (Melody[step] >= 0)
            {
                _melodyPhase += Frequency(Melody[step]) / SampleRate;
                var env = Math.Exp(-inStep * 9) * Math.Min(1, inStep * 400);
                v += 0.22 * env * Math.Sin(Math.Tau * _melodyPhase) + 0.05 * env * Math.Sin(2 * Math.Tau * _melodyPhase);
            }
            _bassPhase += Frequency(Bass[step]) / SampleRate;
            var bassEnv = 0.6 + 0.4 * Math.Exp(-inStep * 6);
            v += 0.14 * bassEnv * (2 * Math.Abs(2 * (_bassPhase - Math.Floor(_bassPhase + 0.5))) - 1);
            _buffer[i] = (short)(Math.Clamp(v, -1, 1) * 30000);
        }
        _melodyPhase -= Math.Floor(_melodyPhase);
        _bassPhase -= Math.Floor(_bassPhase);
        fixed (short* p = _buffer) UpdateAudioStream(_stream, p, BufferFrames);
    }

    private static double Frequency(int semitonesAboveA3) => 220.0 * Math.Pow(2, semitonesAboveA3 / 12.0);

    public void Dispose()
    {
        if (!_ready) return;
        _log.Info(Log.Format("Audio: {0:F1} s of music streamed", _sample / (double)SampleRate));
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }
}
