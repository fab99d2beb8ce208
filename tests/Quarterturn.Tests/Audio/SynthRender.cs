using Quarterturn.Game.Audio;
using Quarterturn.Platform.Audio;

namespace Quarterturn.Tests.Audio;

/// <summary>Renders the game's music and effects offline through the real mixer.</summary>
public static class SynthRender
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static float[] Music(double seconds, int layers = 0)
    {
        var mixer = new AudioMixer(Rate);
        var score = ThemeScore.Build(Rate);
        score.Layers = layers;
        mixer.Music = score;
        mixer.SetMusicPlaying(true);
        return Render(mixer, seconds);
    }

    public static float[] Render(AudioMixer mixer, double seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        mixer.Render(samples);
        return samples;
    }

    /// <summary>One effect design as it comes out of the mixer, exactly as long as it sounds.</summary>
    public static float[] Effect(Tone[] tones, bool reversed)
    {
        var clip = SampleClip.Render(tones, Rate);
        var mixer = new AudioMixer(Rate);
        mixer.Play(clip, reversed: reversed);
        return Render(mixer, clip.Seconds);
    }
}
