using Quarterturn.Game.Audio;
using Quarterturn.Platform.Audio;

namespace Quarterturn.Tests.Audio;

/// <summary>
/// Renders a minute of the music and every effect to WAV files and reads them back. With
/// QUARTERTURN_SOUND_DIR set, the files stay in that folder to be listened to or looked at
/// (<c>sox music.wav -n spectrogram -o music.png</c>); otherwise a temporary folder is used.
/// </summary>
public class WavFileTests
{
    private const int Rate = SynthRender.Rate;

    [Fact]
    public void MusicAndEffectsRenderToWavFilesThatReadBack()
    {
        var keep = Environment.GetEnvironmentVariable("QUARTERTURN_SOUND_DIR");
        var dir = keep ?? Directory.CreateTempSubdirectory("quarterturn-sound-").FullName;
        Directory.CreateDirectory(dir);
        try
        {
            var sounds = new List<(string Name, float[] Samples)>
            {
                ("music", SynthRender.Music(keep != null ? 60 : 5)),
            };
            foreach (var d in SoundEffects.Designs)
                sounds.Add((d.Name, SynthRender.Effect(d.Tones, d.Reversed)));
            foreach (var (name, samples) in sounds)
            {
                var path = Path.Combine(dir, name + ".wav");
                WaveFile.Write(path, samples, Rate);
                var back = WaveFile.Read(path, out var rate);
                Assert.Equal(Rate, rate);
                Assert.Equal(samples.Length, back.Length);
                for (var i = 0; i < samples.Length; i += 7)
                    Assert.Equal(samples[i], back[i], 1 / 30000f);
            }
        }
        finally
        {
            if (keep == null)
                Directory.Delete(dir, recursive: true);
        }
    }
}
