using Quarterturn.Game.Audio;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// The help overlay's music and effects sliders: they show the stored volumes, change the sound
/// as they move, and store the value once a press or drag ends (not at every step of a drag) or
/// at each arrow key on a focused slider. Letting go of the effects slider, or a step of it,
/// plays a soft bell at the new level.
/// </summary>
public sealed class VolumeSliders : Component
{
    public GameAudio Audio = null!;
    public Slider Music = null!;
    public Slider Effects = null!;

    protected override void Start()
    {
        Music.SetValueWithoutNotify(Audio.MusicVolume);
        Effects.SetValueWithoutNotify(Audio.EffectsVolume);
        Music.AddListener(v => Audio.SetMusicVolume(v, store: false));
        Effects.AddListener(v => Audio.SetEffectsVolume(v, store: false));
        Music.Committed += v => Audio.SetMusicVolume(v);
        Effects.Committed += v =>
        {
            Audio.SetEffectsVolume(v);
            Audio.Effects.Button();
        };
    }
}
