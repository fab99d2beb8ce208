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

    /// <summary>Each slider's value as a number beside it.</summary>
    public Text MusicValue = null!;
    public Text EffectsValue = null!;

    protected override void Start()
    {
        Music.SetValueWithoutNotify(Audio.MusicVolume);
        Effects.SetValueWithoutNotify(Audio.EffectsVolume);
        MusicValue.Value = Number(Audio.MusicVolume);
        EffectsValue.Value = Number(Audio.EffectsVolume);
        Music.AddListener(v =>
        {
            Audio.SetMusicVolume(v, store: false);
            MusicValue.Value = Number(v);
        });
        Effects.AddListener(v =>
        {
            Audio.SetEffectsVolume(v, store: false);
            EffectsValue.Value = Number(v);
        });
        Music.Committed += v => Audio.SetMusicVolume(v);
        Effects.Committed += v =>
        {
            Audio.SetEffectsVolume(v);
            Audio.Effects.Button();
        };
    }

    // The 101 values a slider can show, made once.
    private static readonly string[] Numbers = Enumerable.Range(0, 101).Select(n => n.ToString()).ToArray();

    private static string Number(int value) => Numbers[Math.Clamp(value, 0, 100)];
}
