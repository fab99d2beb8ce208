using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarterturn.Platform;
using Quarterturn.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// Streams the scene's <see cref="AudioMixer"/> (music and effects in one mono stream) to the
/// sound device. The device's own thread pulls the samples through raylib's stream callback, so
/// sound never waits for a frame and a slow frame never starves the sound; the frame loop only
/// posts requests into the mixer's lock-free queue. The callback renders into the buffer it is
/// handed and allocates nothing, so it never waits for the game's thread or the heap. Without a
/// sound device the game runs silently with one log line; what the sound library prints while it
/// looks for a device goes to the log file only. While the window is hidden the stream pauses.
/// </summary>
internal sealed unsafe class MusicPlayer : IDisposable
{
    private const int SampleRate = AudioMixer.DefaultSampleRate;
    private const int BufferFrames = 1024;

    /// <summary>How many of the device's first pulls are timed (for tests that put a recording on the game's
    /// clock).</summary>
    public const int TimedPulls = 64;

    // Read by the audio thread's callback, which has no user data of its own.
    private static AudioMixer? _current;
    private static int _faults;
    private static readonly long[] _pullTicks = new long[TimedPulls];
    private static readonly long[] _pullSamples = new long[TimedPulls];
    private static int _pulls;
    private static long _pulled;

    private readonly Log _log;
    private AudioStream _stream;
    private bool _started,
        _ready,
        _streaming,
        _paused,
        _faultLogged;

    public MusicPlayer(Log log) => _log = log;

    public bool IsReady => _ready;

    /// <summary>
    /// Once the device has pulled <see cref="TimedPulls"/> times: for each pull, the Stopwatch
    /// time and the stream sample it began at; null before. For timing tests.
    /// </summary>
    public static (long Ticks, long Sample)[]? TimedPullLog()
    {
        if (Volatile.Read(ref _pulls) < TimedPulls)
            return null;
        var log = new (long, long)[TimedPulls];
        for (var i = 0; i < TimedPulls; i++)
            log[i] = (_pullTicks[i], _pullSamples[i]);
        return log;
    }

    /// <summary>Opens the sound device and the stream; everything audio starts here, once.</summary>
    public void Start()
    {
        if (_started)
            return;
        _started = true;
        var chatter = OutputCapture.Run(InitAudioDevice);
        LogChatter(chatter);
        _ready = IsAudioDeviceReady();
        if (!_ready)
        {
            _log.Info("Audio: no sound device; running silently");
            return;
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = LoadAudioStream(SampleRate, 32, 1);
        SetAudioStreamCallback(_stream, &Fill);
        _log.Info("Audio: sound device ready");
    }

    /// <summary>Once per frame: connects the scene's mixer and pauses the stream while the window is hidden.</summary>
    public void Update(Scene scene)
    {
        if (!_ready)
            return;
        if (!_streaming)
        {
            var output = scene.FindComponent<AudioOutput>();
            if (output == null)
                return;
            Volatile.Write(ref _current, output.Mixer);
            PlayAudioStream(_stream);
            _streaming = true;
        }
        var hidden = !scene.App.IsVisible;
        if (hidden != _paused)
        {
            if (hidden)
                PauseAudioStream(_stream);
            else
                ResumeAudioStream(_stream);
            _paused = hidden;
        }
        if (!_faultLogged && Volatile.Read(ref _faults) > 0)
        {
            _faultLogged = true;
            _log.Info("Audio: the mixer failed on the audio thread; that block was silent");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var pulls = _pulls;
        if (pulls < TimedPulls)
        {
            _pullTicks[pulls] = Stopwatch.GetTimestamp();
            _pullSamples[pulls] = _pulled;
            Volatile.Write(ref _pulls, pulls + 1); // publishes the entry above
            // The log of pulls is written by a frame: a window that sleeps draws one for it.
            if (pulls + 1 == TimedPulls)
                IdleWait.Wake();
        }
        _pulled += frames;
        try
        {
            var mixer = Volatile.Read(ref _current);
            if (mixer == null)
                output.Clear();
            else
                mixer.Render(output);
        }
        catch (Exception)
        {
            // An exception must not cross into native code: play silence and report from the frame loop.
            output.Clear();
            Interlocked.Increment(ref _faults);
        }
    }

    private void LogChatter(string chatter)
    {
        var lines = chatter.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0)
            return;
        _log.Detail(Log.Format("Audio: the sound library printed {0} lines while opening the device:", lines.Length));
        foreach (var line in lines)
            _log.Detail("  " + line);
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        var mixer = Volatile.Read(ref _current);
        if (_streaming)
            StopAudioStream(_stream);
        Volatile.Write(ref _current, null);
        if (mixer != null)
            _log.Info(Log.Format("Audio: {0:F1} s of sound streamed", mixer.Rendered / (double)mixer.SampleRate));
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }
}
