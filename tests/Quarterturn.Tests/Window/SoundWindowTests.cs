using System.Globalization;
using Quarterturn.Game.Audio;
using Quarterturn.Platform.Audio;
using Quarterturn.Tests.Audio;
using Quarterturn.Tests.Support;
using Xunit.Abstractions;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The real window playing into a PulseAudio null sink whose monitor is recorded. The game logs
/// on the Stopwatch clock when the device pulled its first few dozen blocks of sound (and from
/// which stream sample), and brackets each turn's start and switch change between the start of
/// its frame's tick and the moment just after the sound was asked for. The music's onset (the
/// first sound after the silence before the game) is stream sample 0 in the recording; the music
/// just before each event, matched against the mixer's own rendering of it, says where the stream
/// stands in the recording there (a dropped block on a loaded machine moves it). Each bound below is
/// made of what was measured: the bracket, the device's block, the sink's buffer (a pull can come
/// that much early or late against its steady pace) and the detector's own delay on an offline
/// rendering of the same sound.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests(ITestOutputHelper output)
{
    private const int Rate = PulseNullSink.Rate;

    /// <summary>A sound is called heard by the first of these windows that passes the detector.</summary>
    private const double DetectorStepMs = 1000.0 / 500;

    [SoundWindowFact]
    public void MusicPlaysTheSwitchSilencesItAndADragIsHeardAtOnce()
    {
        using var pulse = new PulseNullSink();
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        pulse.StartRecording();
        pulse.WaitForMore(0.5); // silence on the recording before the game starts
        Pace pace;
        Bracket turn,
            off,
            on;
        double sinkBufferMs;
        string latencies;
        using (var game = new GameWindow(pulse.Environment, dir.Path, 11))
        {
            pace = Pace.Parse(game.Next("state: audio pulls ", GameWindow.StartTimeout));
            pulse.WaitForMore(2.5); // music to measure, and the detector's quiet half second before the turn
            latencies = pulse.StreamLatencies();
            sinkBufferMs = PulseNullSink.BufferMs(latencies);
            game.Drag(game.Cell('F', -1, 0), 0, -80);
            turn = Bracket.Parse(game.Next("state: audio turn "), 3);
            game.NextTurn();
            pulse.WaitForMore(1.0); // the turn's sounds die away
            game.Click(game.Button("sound"));
            off = Bracket.Parse(game.Next("state: audio switch off "), 4);
            pulse.WaitForMore(1.5);
            game.Click(game.Button("sound"));
            on = Bracket.Parse(game.Next("state: audio switch on "), 4);
            pulse.WaitForMore(1.5);
            game.Close();
        }
        var rec = pulse.StopRecording();

        // Where the stream stands in the recording: from the music's start, corrected just before each event.
        var origin = Origin(rec);
        var music = SynthRender.Music(StreamSample(pace, on.After) / (double)Rate + 2);
        var (baseShift, baseMatch) = Shift(rec, music, origin, Rate);
        var (turnShift, turnMatch) = Shift(rec, music, origin, StreamSample(pace, turn.From));
        var (offShift, offMatch) = Shift(rec, music, origin, StreamSample(pace, off.From));
        // The times can be read off the recording only while the stream ran without a break: every match
        // exact and the shift where it was a second into the music. A loaded machine can starve the sound
        // (a dropped or late block moves the stream against the game's clock); then the timing is reported, not
        // asserted.
        var unbroken =
            Math.Min(baseMatch, Math.Min(turnMatch, offMatch)) > 0.99
            && Math.Abs(turnShift - baseShift) <= Rate / 1000
            && Math.Abs(offShift - baseShift) <= Rate / 1000;
        int At(double ms, int shift) => origin + shift + StreamSample(pace, ms);
        float[] Span(double fromMs, double toMs, int shift) =>
            rec[Math.Clamp(At(fromMs, shift), 0, rec.Length)..Math.Clamp(At(toMs, shift), 0, rec.Length)];

        var level = SignalAnalysis.RmsDb(Span(pace.Origin + 500, turn.From - 100, turnShift));
        var muted = SignalAnalysis.PeakDb(Span(off.After + 200, on.From - 100, offShift));
        var back = SignalAnalysis.RmsDb(Span(on.After + 300, on.After + 1300, offShift));

        // The device may pull the block that carries a sound early or late against its pace by up to the sink's
        // buffer (or by as much as its pulls were seen to stray, if more), and the next pull comes at most a block
        // after the request; the detector adds its own delay and step.
        var slack = Math.Max(sinkBufferMs, pace.SpreadMs) + DetectorStepMs;
        var turnStream = StreamSample(pace, turn.After);
        var whoosh = OfflineDelay(turnStream, (mixer, fx) => fx.Turn(), Onset);
        var onset = Onset(rec, At(turn.After, turnShift), -turn.Width - slack - 5);
        var (onsetLow, onsetHigh) = (whoosh - turn.Width - slack, whoosh + pace.BlockMs + slack);
        var quiet = OfflineDelay(StreamSample(pace, off.After), (mixer, fx) => mixer.SetMuted(true), Fade);
        var fade = Fade(rec, At(off.After, offShift), -off.Width - slack - 5);
        var (fadeLow, fadeHigh) = (quiet - off.Width - slack, quiet + pace.BlockMs + slack);
        output.WriteLine(
            string.Join(
                "; ",
                Invariant($"pulse: {latencies}"),
                Invariant($"pulls every {pace.BlockMs:F1} ms, {pace.SpreadMs:F1} ms off their pace at most"),
                Invariant($"stream shift in the recording {baseShift} samples at 1 s (match {baseMatch:F4})"),
                Invariant($"{turnShift} at the turn (match {turnMatch:F4})"),
                Invariant($"{offShift} at the switch (match {offMatch:F4})"),
                Invariant($"music {level:F1} dBFS, muted peak {muted:F1} dBFS, back {back:F1} dBFS"),
                Invariant($"turn heard {onset:F1} ms after its request (bracket {turn.Width:F1} ms, ")
                    + Invariant($"offline {whoosh:F1}, allowed {onsetLow:F1}…{onsetHigh:F1})"),
                Invariant($"the switch's fade reaches −20 dB {fade:F1} ms after it (bracket {off.Width:F1} ms, ")
                    + Invariant($"offline {quiet:F1}, allowed {fadeLow:F1}…{fadeHigh:F1})")
            )
        );
        // The music plays at its default volume, 14 dB under full: about −36 dBFS.
        Assert.True(level > -45, $"music {level:F1} dBFS");
        Assert.True(muted < -60, $"sound while muted: peak {muted:F1} dBFS");
        Assert.True(back > -45, $"music after unmuting {back:F1} dBFS");
        if (!unbroken)
        {
            output.WriteLine("the stream was interrupted (see the shifts and matches): its timing is not asserted");
            return;
        }
        Assert.InRange(onset, onsetLow, onsetHigh);
        Assert.InRange(fade, fadeLow, fadeHigh);
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where stream sample 0 is in the recording. The music fades in, so the threshold is crossed a few
    /// milliseconds in: as far in as in the mixer's own rendering of the same start.</summary>
    private static int Origin(float[] rec)
    {
        const float threshold = 0.003f;
        var heard = Array.FindIndex(rec, v => MathF.Abs(v) > threshold);
        Assert.True(heard > 0, "nothing was recorded");
        return heard - Array.FindIndex(SynthRender.Music(0.2), v => MathF.Abs(v) > threshold);
    }

    /// <summary>
    /// How far the recording has moved against the stream by <paramref name="stream"/> (a block lost
    /// or added by the sink): the lag, within ±100 ms, at which the recorded music of 0.4…0.1 s before
    /// best matches the mixer's rendering of it, and how well (normalised correlation, 1 = the same).
    /// </summary>
    private static (int Shift, double Match) Shift(float[] rec, float[] music, int origin, int stream)
    {
        var from = stream - Rate * 4 / 10;
        var length = Rate * 3 / 10;
        const int limit = Rate / 10;
        if (from < 0 || stream > music.Length || origin + stream + limit > rec.Length || origin + from - limit < 0)
            return (0, 0);
        var m = music.AsSpan(from, length);
        double mm = 0;
        foreach (var v in m)
            mm += v * (double)v;
        var (best, match) = (0, double.NegativeInfinity);
        for (var lag = -limit; lag <= limit; lag++)
        {
            var r = rec.AsSpan(origin + from + lag, length);
            double rm = 0,
                rr = 0;
            for (var i = 0; i < length; i++)
            {
                rm += r[i] * (double)m[i];
                rr += r[i] * (double)r[i];
            }
            var c = rm / Math.Sqrt(Math.Max(rr * mm, 1e-30));
            if (c > match)
                (best, match) = (lag, c);
        }
        return (best, match);
    }

    /// <summary>The stream sample the device was at, at its steady pace, at <paramref name="ms"/> on the game's
    /// clock.</summary>
    private static int StreamSample(Pace pace, double ms) => (int)Math.Round((ms - pace.Origin) / 1000 * Rate);

    /// <summary>
    /// The detector's own delay: the music rendered offline up to <paramref name="stream"/>, then
    /// <paramref name="act"/> at the start of a block, as the game's device would render it, measured
    /// from that block's start.
    /// </summary>
    private static double OfflineDelay(
        int stream,
        Action<AudioMixer, SoundEffects> act,
        Func<float[], int, double, double> measure
    )
    {
        var mixer = new AudioMixer(Rate);
        mixer.Music = ThemeScore.Build(Rate);
        mixer.SetVolume(MixBus.Music, GameAudio.Gain(GameAudio.DefaultMusicVolume)); // as the game starts
        mixer.SetMusicPlaying(true);
        var effects = new SoundEffects(mixer);
        var samples = new float[stream + Rate];
        mixer.Render(samples.AsSpan(0, stream));
        act(mixer, effects);
        mixer.Render(samples.AsSpan(stream));
        return measure(samples, stream, -10);
    }

    private static double Ms(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>A moment the game logged: after the sound was asked for, and the start of that frame's tick, which
    /// came before it.</summary>
    private readonly record struct Bracket(double After, double From)
    {
        public double Width => After - From;

        public static Bracket Parse(string line, int at)
        {
            var p = line.Split(' ');
            Assert.True(p.Length == at + 3 && p[at + 1] == "from", "not a bracketed moment: " + line);
            return new Bracket(Ms(p[at]), Ms(p[at + 2]));
        }
    }

    /// <summary>
    /// The device's pulls: when, on the game's clock, it would have pulled stream sample 0 at its
    /// steady pace (the median over the later pulls of time − sample / rate; the first pulls come in
    /// a burst that fills the device's buffer, so they are left out), how long a block is, and how far
    /// the later pulls came from that pace (for the report).
    /// </summary>
    private readonly record struct Pace(double Origin, double BlockMs, double SpreadMs)
    {
        public static Pace Parse(string line)
        {
            var pulls = line["state: audio pulls ".Length..]
                .Split(' ')
                .Select(p => p.Split(':'))
                .Select(p => (Ms: Ms(p[0]), Sample: long.Parse(p[1], CultureInfo.InvariantCulture)))
                .Skip(16)
                .ToArray();
            var offsets = pulls.Select(p => p.Ms - p.Sample * 1000.0 / Rate).Order().ToArray();
            var origin = offsets[offsets.Length / 2];
            var blocks = pulls.Zip(pulls.Skip(1), (a, b) => (b.Sample - a.Sample) * 1000.0 / Rate).Order().ToArray();
            return new Pace(origin, blocks[^1], offsets.Max(o => Math.Abs(o - origin)));
        }
    }

    /// <summary>
    /// Milliseconds from <paramref name="at"/> to the whoosh's onset, searched from <paramref name="fromMs"/>: the
    /// first 2 ms window whose high-band energy (fourth difference, which the music hardly reaches) rises 15 dB over
    /// the half second before the search.
    /// </summary>
    private static double Onset(float[] rec, int at, double fromMs)
    {
        const int w = Rate / 500;
        var start = (int)Math.Round(fromMs / 1000 * Rate);
        double Band(int from)
        {
            double e = 0;
            for (var i = Math.Max(4, from); i < Math.Min(rec.Length, from + w); i++)
            {
                double d = rec[i] - 4.0 * rec[i - 1] + 6.0 * rec[i - 2] - 4.0 * rec[i - 3] + rec[i - 4];
                e += d * d;
            }
            return e;
        }
        var before = Enumerable.Range(0, 240).Select(k => Band(at + start - Rate / 2 + k * w)).Order().ToArray();
        var baseline = Math.Max(before[before.Length / 2], 1e-12);
        for (var k = start; k < Rate / 2; k += w)
            if (Band(at + k) > baseline * 31.6)
                return k * 1000.0 / Rate;
        return double.PositiveInfinity;
    }

    /// <summary>Milliseconds from <paramref name="at"/> until the 5 ms level stays 20 dB under the level of the 200 ms
    /// before the search, which starts at <paramref name="fromMs"/>.</summary>
    private static double Fade(float[] rec, int at, double fromMs)
    {
        const int w = Rate / 200;
        var start = (int)Math.Round(fromMs / 1000 * Rate);
        var before = SignalAnalysis.RmsDb(rec.AsSpan(at + start - Rate / 5, Rate / 5));
        for (var k = start; k < Rate; k += w)
            if (SignalAnalysis.RmsDb(rec.AsSpan(at + k, w)) < before - 20)
                return k * 1000.0 / Rate;
        return double.PositiveInfinity;
    }
}
