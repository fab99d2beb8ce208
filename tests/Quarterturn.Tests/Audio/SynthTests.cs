using Quarterturn.Game.Audio;
using Quarterturn.Platform.Audio;
using Xunit.Abstractions;

namespace Quarterturn.Tests.Audio;

/// <summary>The synthesiser's own output, measured without a sound device.</summary>
public class SynthTests(ITestOutputHelper output)
{
    private const int Rate = SynthRender.Rate;
    private static readonly Lazy<float[]> Piece = new(() => SynthRender.Music(ThemeScore.LoopSeconds * 1.25));

    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var d in SoundEffects.Designs)
            data.Add(d.Name);
        return data;
    }

    private static float[] EffectSound(string name)
    {
        var d = SoundEffects.Designs.Single(x => x.Name == name);
        return SynthRender.Effect(d.Tones, d.Reversed);
    }

    [Fact]
    public void MusicDoesNotClick()
    {
        var (excess, at) = SignalAnalysis.ClickExcess(Piece.Value, Rate);
        output.WriteLine($"music: worst 5 ms window {excess:F1} dB over the median at {at:F2} s");
        Assert.True(excess <= 10, $"music: a 5 ms window rises {excess:F1} dB over the median at {at:F2} s");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(ThemeScore.MaxLayers)]
    public void MusicWithLayersDoesNotClick(int layers)
    {
        var music = SynthRender.Music(40, layers);
        var (excess, at) = SignalAnalysis.ClickExcess(music, Rate);
        output.WriteLine(
            $"layers {layers}: {excess:F1} dB at {at:F2} s, rms {SignalAnalysis.RmsDb(music):F1}, peak "
                + $"{SignalAnalysis.PeakDb(music):F1}"
        );
        Assert.True(excess <= 10, $"a 5 ms window rises {excess:F1} dB over the median at {at:F2} s");
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EffectDoesNotClick(string name)
    {
        var sound = EffectSound(name);
        var (excess, at) = SignalAnalysis.ClickExcess(sound, Rate);
        output.WriteLine(
            $"{name}: {sound.Length / (double)Rate:F2} s, worst {excess:F1} dB at {at:F3} s, peak "
                + $"{SignalAnalysis.PeakDb(sound):F1} dBFS"
        );
        Assert.True(excess <= 10, $"{name}: a 5 ms window rises {excess:F1} dB over the median at {at:F3} s");
    }

    [Fact]
    public void MusicLevels()
    {
        var music = Piece.Value.AsSpan(0, (int)(ThemeScore.LoopSeconds * Rate));
        var rms = SignalAnalysis.RmsDb(music);
        var peak = SignalAnalysis.PeakDb(music);
        output.WriteLine($"music: rms {rms:F1} dBFS, peak {peak:F1} dBFS");
        Assert.InRange(rms, -23, -17);
        Assert.True(peak < -3, $"peak {peak:F1} dBFS");
    }

    [Fact]
    public void MusicDoesNotRepeatWithinAMinute()
    {
        var (best, bestScore, loopScore) = Repetition(Piece.Value, ThemeScore.LoopSeconds);
        output.WriteLine(
            $"most alike under 60 s: after {best:F1} s ({bestScore:F3}); after the loop's "
                + $"{ThemeScore.LoopSeconds:F1} s: {loopScore:F3}"
        );
        // The measure finds the real repeat, and nothing like it earlier.
        Assert.True(loopScore > 0.9, $"the loop itself scores {loopScore:F3}");
        Assert.True(bestScore < 0.75, $"the music is {bestScore:F3} alike after {best:F1} s");
    }

    [Fact]
    public void RepetitionMeasureCatchesAShortLoop()
    {
        // The first four bars on their own, looped: the kind of tune that repeats far too soon.
        var bars = 4 * ThemeScore.Bar;
        var mixer = new AudioMixer(Rate);
        mixer.Music = new LoopedScore(ThemeScore.Notes().Where(n => n.Start < bars), bars, Rate);
        mixer.SetMusicPlaying(true);
        var (best, bestScore, _) = Repetition(SynthRender.Render(mixer, 70), bars);
        Assert.InRange(best, bars - 0.2, bars + 0.2);
        Assert.True(bestScore > 0.9, $"{bestScore:F3}");
    }

    /// <summary>The most alike lag between 2 and 60 s (seconds, score), and the score at <paramref name="loop"/>
    /// seconds.</summary>
    private static (double Best, double BestScore, double LoopScore) Repetition(float[] sound, double loop)
    {
        // Frames that divide the loop exactly, so that its repeat lands on a whole lag.
        var frame = loop / Math.Round(loop / 0.1);
        var rows = SignalAnalysis.PitchProfile(sound, Rate, frame);
        var lags = SignalAnalysis.ProfileAutocorrelation(rows, minOverlap: (int)(8 / frame));
        var best = (int)(2 / frame);
        for (var lag = best; lag < Math.Min(lags.Length, (int)(60 / frame)); lag++)
            if (lags[lag] > lags[best])
                best = lag;
        var loopLag = (int)Math.Round(loop / frame);
        return (best * frame, lags[best], loopLag < lags.Length ? lags[loopLag] : double.NaN);
    }

    [Fact]
    public void ClickMeasureCatchesACutNote()
    {
        // A note stopped dead in the middle of the piece, and a bass step like a hard envelope jump.
        var cut = (float[])Piece.Value[..(20 * Rate)].Clone();
        Array.Clear(cut, 10 * Rate, 500);
        var cutExcess = SignalAnalysis.ClickExcess(cut, Rate).ExcessDb;
        var step = (float[])Piece.Value[..(20 * Rate)].Clone();
        for (var i = 12 * Rate; i < step.Length; i++)
            step[i] += 0.03f;
        var stepExcess = SignalAnalysis.ClickExcess(step, Rate).ExcessDb;
        output.WriteLine($"cut note {cutExcess:F1} dB, step of 0.03 {stepExcess:F1} dB");
        Assert.True(cutExcess > 10, $"cut note {cutExcess:F1} dB");
        Assert.True(stepExcess > 10, $"step {stepExcess:F1} dB");
    }

    [Fact]
    public void MergePitchRisesWithTheValue()
    {
        var previous = 0.0;
        for (var value = 4; value <= 1 << 14; value *= 2)
        {
            var pop = SynthRender.Effect(new[] { SoundEffects.MergeTone(value) }, false);
            // The steady part after the upward flick.
            var hz = SignalAnalysis.Fundamental(pop.AsSpan((int)(0.04 * Rate), (int)(0.05 * Rate)), Rate);
            output.WriteLine($"{value}: {hz:F1} Hz");
            Assert.True(hz > previous * 1.05, $"merge to {value} sounds at {hz:F1} Hz, not above {previous:F1} Hz");
            Assert.InRange(hz, SoundEffects.MergePitch(value) * 0.97, SoundEffects.MergePitch(value) * 1.03);
            previous = hz;
        }
    }

    [Fact]
    public void MergesOfOneTurnAreStaggered()
    {
        var three = SynthRender.Effect(
            new[]
            {
                SoundEffects.MergeTone(8),
                SoundEffects.MergeTone(8, SoundEffects.MergeStagger),
                SoundEffects.MergeTone(8, 2 * SoundEffects.MergeStagger),
            },
            false
        );
        var one = SynthRender.Effect(new[] { SoundEffects.MergeTone(8) }, false);
        // Staggered pops overlap only in their tails: the peak grows far less than threefold (+9.5 dB).
        Assert.True(
            SignalAnalysis.PeakDb(three) < SignalAnalysis.PeakDb(one) + 6,
            $"{SignalAnalysis.PeakDb(three):F1} vs {SignalAnalysis.PeakDb(one):F1}"
        );
    }

    [Fact]
    public void EverythingAtOnceStaysUnderFullScale()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Music = ThemeScore.Build(Rate);
        mixer.Music.Layers = ThemeScore.MaxLayers;
        mixer.SetMusicPlaying(true);
        var raw = new float[(int)(2 * Rate)];
        foreach (var d in SoundEffects.Designs)
        {
            mixer.Play(SampleClip.Render(d.Tones, Rate), reversed: d.Reversed);
            var clip = SampleClip.Render(d.Tones, Rate).Samples;
            for (var i = 0; i < Math.Min(raw.Length, clip.Length); i++)
                raw[i] += clip[d.Reversed ? clip.Length - 1 - i : i];
        }
        var outSound = SynthRender.Render(mixer, 2);
        output.WriteLine(
            $"every effect at once: {SignalAnalysis.PeakDb(raw):F1} dBFS before the limiter; with the "
                + $"music, out of the mixer {SignalAnalysis.PeakDb(outSound):F1} dBFS"
        );
        Assert.True(SignalAnalysis.PeakDb(raw) < 0, "the effects' own sum reaches full scale");
        Assert.True(SignalAnalysis.PeakDb(outSound) < 0);
    }
}
