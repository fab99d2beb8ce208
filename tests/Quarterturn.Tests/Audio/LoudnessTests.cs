using Quarterturn.Game.Audio;
using Quarterturn.Platform.Audio;

namespace Quarterturn.Tests.Audio;

/// <summary>
/// The mix at the default volumes, measured as a loudness meter would on the rendered sound: every
/// effect of play stands at least 3 LU over the music. The meter itself is checked against the
/// figures the loudness recommendation publishes.
/// </summary>
public class LoudnessTests
{
    private const int Rate = SynthRender.Rate;
    private const double Headroom = 3;

    [Fact]
    public void TheMeterMatchesTheRecommendationsReferenceFigures()
    {
        // The 48 kHz K-weighting coefficients as published.
        var (shelf, pass) = Loudness.KWeighting(48000);
        double[] shelf48 =
        {
            1.53512485958697,
            -2.69169618940638,
            1.19839281085285,
            -1.69065929318241,
            0.73248077421585,
        };
        double[] pass48 = { 1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621 };
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(shelf48[i], shelf[i], 1e-8);
            Assert.Equal(pass48[i], pass[i], 1e-8);
        }
        // A full-scale 997 Hz sine reads −3.01 LUFS; 20 dB down reads 20 LU less. Silence round a
        // tone is gated away: what remains is the 47 blocks inside the 5 s tone and the 6 blocks
        // that overlap its ends by 3/4, 1/2 and 1/4, a mean power of 50/53 of the tone's.
        var sine = Tone(997, 1, 5);
        Assert.Equal(-3.01, Loudness.Integrated(sine, Rate), 0.05);
        Assert.Equal(-23.01, Loudness.Integrated(Tone(997, 0.1f, 5), Rate), 0.05);
        var padded = new float[Rate * 20];
        sine.CopyTo(padded, Rate * 2);
        Assert.Equal(-3.01 + 10 * Math.Log10(50.0 / 53), Loudness.Integrated(padded, Rate), 0.02);
        Assert.Equal(-3.01, Loudness.MomentaryMax(padded, Rate), 0.05);
        // The low end is weighted down: 20 Hz reads well under 1 kHz at the same level.
        Assert.True(Loudness.Integrated(Tone(20, 1, 5), Rate) < -10);
    }

    public static TheoryData<string> PlayEffects()
    {
        var data = new TheoryData<string>();
        foreach (var d in SoundEffects.Designs)
            // The controls' sounds are not part of play; single merges are all in the table below.
            if (d.Name is not ("button" or "switch-on" or "merge-4" or "merge-256"))
                data.Add(d.Name);
        for (var v = 4; v <= 1 << 14; v *= 2)
            data.Add("merge-" + v);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayEffects))]
    public void EveryEffectOfPlayStandsOverTheMusicAtTheDefaultVolumes(string name)
    {
        var music = MusicLoudness.Value;
        var effect = Loudness.MomentaryMax(EffectAtDefaultVolume(name), Rate);
        Assert.True(
            effect >= music + Headroom,
            $"{name} at {effect:F1} LUFS is {effect - music:F1} LU over the music ({music:F1} LUFS)"
        );
    }

    // The music with every layer it gains, the loudest it gets, at its default volume; rendered once.
    private static readonly Lazy<double> MusicLoudness = new(() =>
    {
        var mixer = new AudioMixer(Rate);
        var score = ThemeScore.Build(Rate);
        score.Layers = ThemeScore.MaxLayers;
        mixer.Music = score;
        mixer.SetVolume(MixBus.Music, GameAudio.Gain(GameAudio.DefaultMusicVolume));
        mixer.SetMusicPlaying(true);
        return Loudness.Integrated(SynthRender.Render(mixer, 40), Rate);
    });

    private static float[] EffectAtDefaultVolume(string name)
    {
        var tones =
            name.StartsWith("merge-") && int.TryParse(name["merge-".Length..], out var value)
                ? new[] { SoundEffects.MergeTone(value) }
                : SoundEffects.Designs.Single(d => d.Name == name).Tones;
        var reversed = SoundEffects.Designs.Any(d => d.Name == name && d.Reversed);
        var clip = SampleClip.Render(tones, Rate);
        var mixer = new AudioMixer(Rate);
        mixer.SetVolume(MixBus.Effects, GameAudio.Gain(GameAudio.DefaultEffectsVolume));
        mixer.Play(clip, reversed: reversed);
        return SynthRender.Render(mixer, clip.Seconds);
    }

    private static float[] Tone(double hz, float amplitude, double seconds)
    {
        var x = new float[(int)(seconds * Rate)];
        for (var i = 0; i < x.Length; i++)
            x[i] = amplitude * (float)Math.Sin(Math.Tau * hz * i / Rate);
        return x;
    }
}
