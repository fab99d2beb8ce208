using System.Diagnostics;
using System.Globalization;

namespace Quarterturn.Tests.Support;

/// <summary>
/// A private PulseAudio server with one null sink (a sound card that plays into nothing, at
/// real-time pace) whose monitor can be recorded. Everything it needs lives in a temporary
/// folder: its socket, runtime files and home, so it meets no other server on the machine. Give
/// the game <see cref="Environment"/>; <see cref="StartRecording"/> captures what the sink plays
/// as mono 16-bit samples at <see cref="Rate"/>. Both processes are ended by id on dispose.
/// </summary>
public sealed class PulseNullSink : IDisposable
{
    public const int Rate = 44100;

    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-pulse-").FullName;
    private readonly Process _server;
    private Process? _recorder;
    private string? _recording;

    public PulseNullSink()
    {
        Socket = Path.Combine(_dir, "native");
        _server = GameExecutable.StartProgram(
            "pulseaudio",
            Private(),
            "--daemonize=no",
            "--exit-idle-time=-1",
            "-n",
            "--disable-shm=yes",
            "--use-pid-file=no",
            "--system=no",
            "-L",
            $"module-null-sink sink_name=quarterturn rate={Rate} channels=1",
            "-L",
            $"module-native-protocol-unix socket={Socket} auth-anonymous=1"
        );
        var sw = Stopwatch.StartNew();
        while (!File.Exists(Socket))
        {
            if (_server.HasExited || sw.Elapsed > TimeSpan.FromSeconds(10))
            {
                var why = _server.HasExited ? _server.StandardError.ReadToEnd() : "no socket after 10 s";
                Dispose();
                throw new InvalidOperationException("pulseaudio did not start: " + why);
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>True when the PulseAudio server and its recorder are installed.</summary>
    public static bool Available => OnPath("pulseaudio") && OnPath("parec");

    public string Socket { get; }

    /// <summary>What a client needs to play to this server.</summary>
    public IReadOnlyDictionary<string, string> Environment =>
        new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Socket, ["PULSE_SINK"] = "quarterturn" };

    public void StartRecording()
    {
        _recording = Path.Combine(_dir, "monitor.raw");
        _recorder = GameExecutable.StartProgram(
            "parec",
            Client(),
            "-d",
            "quarterturn.monitor",
            "--format=s16le",
            "--rate=" + Rate.ToString(CultureInfo.InvariantCulture),
            "--channels=1",
            "--raw",
            "--latency-msec=10",
            _recording
        );
    }

    /// <summary>
    /// Waits until the recorder has written <paramref name="seconds"/> more of sound than it had when
    /// called: time measured on the sink's own clock, which is what the recording is made of. The deadline
    /// is generous (ten times as long, and 10 s more) and only there to end a test whose sink stopped.
    /// </summary>
    public void WaitForMore(double seconds)
    {
        if (_recording == null)
            throw new InvalidOperationException("not recording");
        long Bytes() => File.Exists(_recording) ? new FileInfo(_recording).Length : 0;
        var goal = Bytes() + (long)(seconds * Rate) * 2;
        var limit = TimeSpan.FromSeconds(seconds * 10 + 10);
        var sw = Stopwatch.StartNew();
        while (Bytes() < goal)
        {
            if (_recorder is { HasExited: true })
                throw new InvalidOperationException("the recorder stopped: " + _recorder.StandardError.ReadToEnd());
            if (sw.Elapsed > limit)
                throw new TimeoutException($"the recording did not grow by {seconds} s within {limit.TotalSeconds} s");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// The sink's buffer as PulseAudio reports it for the game's stream (buffer and sink latency,
    /// in milliseconds), from <see cref="StreamLatencies"/>: how far ahead of its playing a block may be pulled.
    /// </summary>
    public static double BufferMs(string text)
    {
        double Usec(string name)
        {
            var part = text.Split("; ").FirstOrDefault(p => p.StartsWith(name + ": ", StringComparison.Ordinal));
            Assert.True(part != null, $"pactl reported no {name}: {text}");
            return double.Parse(part[(name.Length + 2)..].Split(' ')[0], CultureInfo.InvariantCulture) / 1000;
        }
        return Usec("Buffer Latency") + Usec("Sink Latency");
    }

    /// <summary>Stops the recorder and returns what it captured (−1..1).</summary>
    public float[] StopRecording()
    {
        if (_recorder == null || _recording == null)
            return Array.Empty<float>();
        End(_recorder);
        _recorder = null;
        var bytes = File.ReadAllBytes(_recording);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return samples;
    }

    /// <summary>The buffer and sink latency PulseAudio reports for each client stream (pactl), for the test's
    /// report.</summary>
    public string StreamLatencies()
    {
        using var p = GameExecutable.StartProgram("pactl", Client(), "list", "sink-inputs");
        var text = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(5000))
        {
            p.Kill();
            return "pactl hung";
        }
        return string.Join(
            "; ",
            text.Result.Split('\n')
                .Select(l => l.Trim())
                .Where(l =>
                    l.StartsWith("Buffer Latency", StringComparison.Ordinal)
                    || l.StartsWith("Sink Latency", StringComparison.Ordinal)
                )
        );
    }

    private Dictionary<string, string?> Private() =>
        new()
        {
            ["HOME"] = _dir,
            ["XDG_RUNTIME_DIR"] = _dir,
            ["XDG_CONFIG_HOME"] = _dir,
            ["PULSE_RUNTIME_PATH"] = _dir,
            ["PULSE_STATE_PATH"] = _dir,
            ["DISPLAY"] = null, // no X11 session bells or cookies
            ["DBUS_SESSION_BUS_ADDRESS"] = null,
        };

    private Dictionary<string, string?> Client() => new(Private()) { ["PULSE_SERVER"] = "unix:" + Socket };

    private static void End(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':')
            .Any(d => File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        if (_recorder != null)
            End(_recorder);
        End(_server);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException) { }
    }
}
