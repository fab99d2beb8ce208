/*
 * Drives an AudioMixer by hand: each test queues switches, volumes or effects, then pulls sound
 * through SynthRender.Render or Mixer.Render on its own thread. Time passes for the mixer only
 * while it renders, so the order of requests and renders decides what each returned buffer holds.
 * Silence is checked as exactly zero, while audible sound is checked against dB limits from
 * SignalAnalysis.
 */
using Quarterturn.Game.Audio;
using Quarterturn.Platform.Audio;

namespace Quarterturn.Tests.Audio;

/// <summary>The mixer's switches: mute, music on and off, volumes, the request queue and allocation.</summary>
public class MixerTests
{
    private const int Rate = SynthRender.Rate;

    private static AudioMixer WithMusic()
    {
        var mixer = new AudioMixer(Rate) { Music = ThemeScore.Build(Rate) };
        mixer.SetMusicPlaying(true);
        return mixer;
    }

    [Fact]
    public void MuteFadesOutWithinMillisecondsAndSilencesEffects()
    {
        var mixer = WithMusic();
        // Gets the music sounding first, so that the mute has something to fade.
        SynthRender.Render(mixer, 4);
        mixer.SetMuted(true);
        // The first millisecond of these 12 must still sound, yet the next render must be all
        // zeros, so the fade has to end within this stretch.
        var fade = SynthRender.Render(mixer, 0.012);
        var after = SynthRender.Render(mixer, 1);
        Assert.True(SignalAnalysis.PeakDb(fade.AsSpan(0, Rate / 1000)) > -40, "no sound before the fade");
        Assert.Equal(0, after.Max(MathF.Abs));
        // Requested while muted: the effect must stay as silent as the music.
        new SoundEffects(mixer).Victory();
        Assert.Equal(0, SynthRender.Render(mixer, 0.5).Max(MathF.Abs));
        // Unmuted, the fade-in is smooth: no click at the switch.
        mixer.SetMuted(false);
        var back = SynthRender.Render(mixer, 1);
        Assert.True(SignalAnalysis.RmsDb(back) > -35);
        Assert.True(SignalAnalysis.ClickExcess(back, Rate).ExcessDb < 10);
    }

    [Fact]
    public void StoppedMusicHoldsItsPlaceAndResumes()
    {
        var mixer = WithMusic();
        SynthRender.Render(mixer, 3);
        mixer.SetMusicPlaying(false);
        // Lets the stop take effect before the position is read; from here on it must not move.
        SynthRender.Render(mixer, 0.05);
        var at = mixer.MusicPosition;
        Assert.Equal(0, SynthRender.Render(mixer, 2).Max(MathF.Abs));
        Assert.Equal(at, mixer.MusicPosition);
        mixer.SetMusicPlaying(true);
        Assert.True(SignalAnalysis.RmsDb(SynthRender.Render(mixer, 1)) > -35);
        Assert.True(mixer.MusicPosition > at);
    }

    [Theory]
    [InlineData(MixBus.Music, 0.5f)]
    [InlineData(MixBus.Effects, 0.25f)]
    public void VolumeScalesItsBusOnly(MixBus bus, float gain)
    {
        // Builds a fresh mixer per call, so the three takes match sample for sample except for the
        // volumes.
        float[] Take(float music, float effects)
        {
            var mixer = WithMusic();
            mixer.SetVolume(MixBus.Music, music);
            mixer.SetVolume(MixBus.Effects, effects);
            new SoundEffects(mixer).Victory();
            return SynthRender.Render(mixer, 1);
        }
        var full = Take(1, 1);
        var scaled = bus == MixBus.Music ? Take(gain, 1) : Take(1, gain);
        // With gain 0.5, a sample of 0.3 in full and 0.1 here must be 0.2 in scaled: 0.5 × 0.2 =
        // 0.2 − 0.1.
        var onlyOther = bus == MixBus.Music ? Take(0, 1) : Take(1, 0);
        // full = music + effects; scaled − other = gain × (full − other) within rounding.
        for (var i = Rate / 100; i < full.Length; i += 97)
            Assert.Equal(gain * (full[i] - onlyOther[i]), scaled[i] - onlyOther[i], 3);
    }

    [Fact]
    public void AFullQueueDropsRequestsInsteadOfWaiting()
    {
        var mixer = new AudioMixer(Rate);
        var effects = new SoundEffects(mixer);
        // Nothing renders during this loop, so the queue is never emptied and has to overflow.
        for (var i = 0; i < 2000; i++)
            effects.NewNumber();
        Assert.True(mixer.DroppedRequests > 0);
        SynthRender.Render(mixer, 0.01); // drains; every voice busy drops notes, never throws
        Assert.Equal(64, mixer.ActiveVoices);
    }

    [Fact]
    public void RenderingAllocatesNothing()
    {
        var mixer = WithMusic();
        var effects = new SoundEffects(mixer);
        var buffer = new float[1024];
        // Covers both paths: 400 buffers rendered, with a burst of four effects before every 40th,
        // ten bursts in all.
        void Run()
        {
            for (var i = 0; i < 400; i++)
            {
                if (i % 40 == 0)
                {
                    effects.Turn();
                    effects.Undo();
                    effects.Merge(64, 0.07);
                    effects.Victory();
                }
                mixer.Render(buffer);
            }
        }
        Run(); // first calls compile and set up statics
        // The counter is per thread, so tests running in parallel don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
