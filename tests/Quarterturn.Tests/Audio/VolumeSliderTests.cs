using System.Numerics;
using Quarterturn.Game.Audio;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Audio;

/// <summary>The help overlay's volume sliders under the pointer, through the event system as in the window.</summary>
public class VolumeSliderTests
{
    private static Vector2 Along(Slider slider, float t)
    {
        var rt = slider.Object.GetComponent<RectTransform>()!;
        var r = rt.LocalRect;
        var p = Vector3.Transform(
            new Vector3(r.X + t * r.Width, r.Y + r.Height / 2, 0),
            rt.Canvas!.ElementToTarget(rt)
        );
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void APressOrADragSetsTheVolumeAndLettingGoStoresIt()
    {
        var h = new GameHarness();
        h.Driver.Click(h.Game.Help.OpenButton);
        h.Tick();
        var music = h.Game.Volumes.Music;
        Assert.Equal(GameAudio.DefaultMusicVolume, music.Value);
        Assert.Equal(GameAudio.DefaultMusicVolume.ToString(), h.Game.Volumes.MusicValue.Value);
        Assert.Equal("100", h.Game.Volumes.EffectsValue.Value);

        h.Scene.Pointer.Set(Along(music, 0.25f), true);
        h.Tick();
        Assert.Equal(25, h.Game.Audio.MusicVolume);
        Assert.False(h.Settings.HasKey(GameAudio.MusicVolumeKey), "stored before the press ended");
        foreach (var t in new[] { 0.4f, 0.6f, 0.75f })
        {
            h.Scene.Pointer.Set(Along(music, t), true);
            h.Tick();
        }
        Assert.Equal(75, h.Game.Audio.MusicVolume);
        Assert.Equal("75", h.Game.Volumes.MusicValue.Value); // the number follows the drag
        h.Scene.Pointer.Set(Along(music, 0.75f), false);
        h.Tick();
        Assert.Equal(75, h.Settings.GetInt(GameAudio.MusicVolumeKey, 0));
        Assert.Equal(GameAudio.DefaultEffectsVolume, h.Game.Audio.EffectsVolume);

        // Past the ends the value stops at 0; the next game shows what was stored.
        var effects = h.Game.Volumes.Effects;
        h.Scene.Pointer.Set(Along(effects, 0.5f), true);
        h.Tick();
        h.Scene.Pointer.Set(Along(effects, -0.3f), true);
        h.Tick();
        h.Scene.Pointer.Set(Along(effects, -0.3f), false);
        h.Tick();
        Assert.Equal(0, h.Settings.GetInt(GameAudio.EffectsVolumeKey, -1));
        Assert.Equal("0", h.Game.Volumes.EffectsValue.Value);
        var again = new GameHarness(settings: h.Settings);
        again.Driver.Click(again.Game.Help.OpenButton);
        again.Tick();
        Assert.Equal((75, 0), (again.Game.Volumes.Music.Value, again.Game.Volumes.Effects.Value));
        Assert.Equal(new Vector2(0.75f, 0.5f), again.Game.Volumes.Music.Knob!.AnchorMin);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(100)]
    public void APressOnTheKnobsMiddleKeepsTheVolume(int volume)
    {
        // The knob stands centred on its value: grabbing it by the middle does not move it.
        var h = new GameHarness();
        h.Driver.Click(h.Game.Help.OpenButton);
        h.Tick();
        var music = h.Game.Volumes.Music;
        music.SetValueWithoutNotify(volume);
        var knob = music.Knob!;
        var r = knob.LocalRect;
        var centre = Vector3.Transform(
            new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0),
            knob.Canvas!.ElementToTarget(knob)
        );
        h.Scene.Pointer.Set(new Vector2(centre.X, centre.Y), true);
        h.Tick();
        h.Scene.Pointer.Set(new Vector2(centre.X, centre.Y), false);
        h.Tick();
        Assert.Equal(volume, music.Value);
    }
}
