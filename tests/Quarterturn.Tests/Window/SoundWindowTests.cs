using System.Globalization;
using Quarterturn.Tests.Audio;
using Quarterturn.Tests.Support;
using Xunit.Abstractions;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The real window playing into a PulseAudio null sink whose monitor is recorded. The game logs
/// on the Stopwatch clock when the device pulled its first few dozen blocks of sound (and from
/// which stream sample), when the turn started and when the switch changed. The music's onset
/// (the first sound after the silence before the game) is stream sample 0 in the recording, so
/// each logged moment has a place in it: the samples the device was pulling at that moment.
/// What is measured is therefore the game's own delay, from the moment to its sound reaching the
/// device; the device's own buffer adds a constant that the report shows (pactl).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests(ITestOutputHelper output)
{
    private const int Rate = PulseNullSink.Rate;

    [SoundWindowFact]
    public void MusicPlaysTheSwitchSilencesItAndADragIsHeardAtOnce()
    {
        using var pulse = new PulseNullSink();
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        pulse.StartRecording();
        Thread.Sleep(500); // silence on the recording before the game starts
        double start,
            turn,
            off,
            on;
        string latencies;
        using (var game = new GameWindow(pulse.Environment, dir.Path, 11))
        {
            start = PullOrigin(game.Next("state: audio pulls ", GameWindow.StartTimeout));
            Thread.Sleep(2500);
            latencies = pulse.StreamLatencies();
            game.Drag(game.Cell('F', -1, 0), 0, -80);
            turn = Ms(game.Next("state: audio turn ").Split(' ')[3]);
            game.NextTurn();
            Thread.Sleep(1000);
            game.Click(game.Button("sound"));
            off = Ms(game.Next("state: audio switch off ").Split(' ')[4]);
            Thread.Sleep(1500);
            game.Click(game.Button("sound"));
            on = Ms(game.Next("state: audio switch on ").Split(' ')[4]);
            Thread.Sleep(1500);
            game.Close();
        }
        var rec = pulse.StopRecording();

        // The music's first sound is stream sample 0; on the game's clock it was pulled at `start`.
        var origin = Origin(rec);
        int At(double ms) => SoundWindowTests.At(origin, start, ms);
        float[] Span(double fromMs, double toMs) =>
            rec[Math.Clamp(At(fromMs), 0, rec.Length)..Math.Clamp(At(toMs), 0, rec.Length)];

        var music = SignalAnalysis.RmsDb(Span(start + 500, turn - 100));
        var muted = SignalAnalysis.PeakDb(Span(off + 200, on - 20));
        var back = SignalAnalysis.RmsDb(Span(on + 300, on + 1300));
        var onset = Onset(rec, At(turn));
        var fade = Fade(rec, At(off));
        output.WriteLine(
            $"pulse: {latencies}; music {music:F1} dBFS, muted peak {muted:F1} dBFS, back {back:F1} dBFS; "
                + $"turn heard {onset:F1} ms after its start; the switch's fade reaches −20 dB {fade:F1} ms "
                + "after the click's frame"
        );
        // The music plays at its default volume, 14 dB under full: about −36 dBFS.
        Assert.True(music > -45, $"music {music:F1} dBFS");
        Assert.True(muted < -60, $"sound while muted: peak {muted:F1} dBFS");
        Assert.True(back > -45, $"music after unmuting {back:F1} dBFS");
        Assert.InRange(onset, -5, 50);
        // The mute starts with the next block the device pulls (≤ 12 ms) and is down 8 ms later.
        Assert.InRange(fade, -5, 1000.0 / 60 + 25);
    }

    /// <summary>Where stream sample 0 is in the recording. The music fades in, so the threshold is crossed a few
    /// milliseconds in: as far in as in the mixer's own rendering of the same start.</summary>
    private static int Origin(float[] rec)
    {
        const float threshold = 0.003f;
        var heard = Array.FindIndex(rec, v => MathF.Abs(v) > threshold);
        Assert.True(heard > 0, "nothing was recorded");
        return heard - Array.FindIndex(SynthRender.Music(0.2), v => MathF.Abs(v) > threshold);
    }

    private static int At(int origin, double start, double ms) => origin + (int)Math.Round((ms - start) / 1000 * Rate);

    private static double Ms(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// When, on the game's clock, the device would have pulled stream sample 0 at its steady pace:
    /// the median over the later pulls of (time − sample / rate). The first pulls come in a burst
    /// that fills the device's buffer, so they are left out.
    /// </summary>
    private static double PullOrigin(string line)
    {
        var pulls = line["state: audio pulls ".Length..]
            .Split(' ')
            .Select(p => p.Split(':'))
            .Select(p => (Ms: Ms(p[0]), Sample: long.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToArray();
        var offsets = pulls.Skip(pulls.Length / 4).Select(p => p.Ms - p.Sample * 1000.0 / Rate).Order().ToArray();
        return offsets[offsets.Length / 2];
    }

    /// <summary>
    /// Milliseconds from <paramref name="at"/> to the whoosh's onset: the first 2 ms window whose
    /// high-band energy (fourth difference, which the music hardly reaches) rises 15 dB over
    /// the half second before.
    /// </summary>
    private static double Onset(float[] rec, int at)
    {
        const int w = Rate / 500;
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
        var before = Enumerable.Range(0, 240).Select(k => Band(at - Rate / 2 + k * w)).Order().ToArray();
        var baseline = Math.Max(before[before.Length / 2], 1e-12);
        for (var k = -w * 5; k < Rate / 2; k += w)
            if (Band(at + k) > baseline * 31.6)
                return k * 1000.0 / Rate;
        return double.PositiveInfinity;
    }

    /// <summary>Milliseconds from <paramref name="at"/> until the 5 ms level stays 20 dB under the level of the 200 ms
    /// before.</summary>
    private static double Fade(float[] rec, int at)
    {
        const int w = Rate / 200;
        var before = SignalAnalysis.RmsDb(rec.AsSpan(at - Rate / 5, Rate / 5));
        for (var k = -w * 2; k < Rate; k += w)
            if (SignalAnalysis.RmsDb(rec.AsSpan(at + k, w)) < before - 20)
                return k * 1000.0 / Rate;
        return double.PositiveInfinity;
    }
}
