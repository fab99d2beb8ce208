using Game;
using Quarterturn.Platform;
using Quarterturn.Platform.Audio;

namespace Quarterturn.Game.Audio;

/// <summary>
/// Makes the game heard: the music, and an effect for each thing the rules report (a turn, each
/// merge, a new 2, a reached target, the end of a game) and for every button and switch of the scene. The speaker
/// switch
/// mutes everything; the music and effects volumes (0–100) are kept in the settings store.
/// A layer joins the music at each target reached, and leaves when a new game starts.
/// </summary>
public sealed class GameAudio : Component
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";

    /// <summary>The music sits under the effects: at 45 (−14 dB) the quietest effect of play, the new 2's tick, is
    /// still 4 LU over it. A volume the player stored is kept.</summary>
    public const int DefaultMusicVolume = 45;

    public const int DefaultEffectsVolume = 100;

    private LoopedScore _score = null!;
    private int _mergesThisTurn;
    private double _firstMergeAt;
    private bool _inTurn;

    public AudioOutput Output = null!;
    public CubeController Controller = null!;

    /// <summary>The speaker switch: on means muted.</summary>
    public Toggle SoundToggle = null!;

    /// <summary>Controls with a sound of their own, which the generic button sound leaves alone.</summary>
    public Component[] QuietControls = Array.Empty<Component>();

    public SoundEffects Effects { get; private set; } = null!;
    public int MusicVolume { get; private set; } = DefaultMusicVolume;
    public int EffectsVolume { get; private set; } = DefaultEffectsVolume;
    public int MusicLayers => _score.Layers;

    protected override void Awake()
    {
        _score = ThemeScore.Build(Output.Mixer.SampleRate);
        Output.Mixer.Music = _score;
        Effects = new SoundEffects(Output.Mixer);
    }

    protected override void Start()
    {
        SetMusicVolume(Scene.Settings.GetInt(MusicVolumeKey, DefaultMusicVolume), store: false);
        SetEffectsVolume(Scene.Settings.GetInt(EffectsVolumeKey, DefaultEffectsVolume), store: false);
        Output.Mixer.SetMuted(SoundToggle.IsOn);
        SoundToggle.AddListener(OnSwitch);
        Scene.Events.ControlUsed += OnControlUsed;
        Controller.TurnStarted += _ => OnTurnStarted();
        Controller.TurnEnded += () => _inTurn = false;
        Controller.Merged += (_, value) => OnMerged(value);
        Controller.NumberPlaced += _ =>
        {
            if (_inTurn)
                Effects.NewNumber();
        };
        Controller.TargetReached += _ => OnTarget();
        Controller.GameEnded += Effects.GameOver;
        Controller.GameStarted += () => _score.Layers = 0;
    }

    /// <summary>The sound of a turn taken back: the whoosh reversed (the keeper's undo calls it).</summary>
    public void PlayUndo() => Effects.Undo();

    /// <summary>Sets the music volume (clamped to 0–100) and stores it.</summary>
    public void SetMusicVolume(int volume, bool store = true)
    {
        MusicVolume = Math.Clamp(volume, 0, 100);
        Output.Mixer.SetVolume(MixBus.Music, Gain(MusicVolume));
        if (store)
            Scene.Settings.SetInt(MusicVolumeKey, MusicVolume);
    }

    /// <summary>Sets the effects volume (clamped to 0–100) and stores it.</summary>
    public void SetEffectsVolume(int volume, bool store = true)
    {
        EffectsVolume = Math.Clamp(volume, 0, 100);
        Output.Mixer.SetVolume(MixBus.Effects, Gain(EffectsVolume));
        if (store)
            Scene.Settings.SetInt(EffectsVolumeKey, EffectsVolume);
    }

    /// <summary>A slider's 0–100 as a gain: squared, so that the lower half of the travel stays useful (50 is −12
    /// dB).</summary>
    public static float Gain(int volume) => volume / 100f * (volume / 100f);

    private void OnControlUsed(Component control)
    {
        // The speaker switch has its own sound (and none when it mutes), undo its reversed whoosh.
        if (control != SoundToggle && Array.IndexOf(QuietControls, control) < 0)
            Effects.Button();
    }

    private void OnSwitch(bool muted)
    {
        Output.Mixer.SetMuted(muted);
        Output.Follow(); // the music source was just stopped or played by the switch
        if (!muted)
            Effects.SwitchOn();
    }

    private void OnTurnStarted()
    {
        _inTurn = true;
        _mergesThisTurn = 0;
        Effects.Turn();
    }

    private void OnMerged(int value)
    {
        // Several merges of one turn pop one after another, a fixed step apart from the first,
        // however the frames fall.
        var now = Clock.UnscaledTime;
        if (_mergesThisTurn == 0)
            _firstMergeAt = now;
        var delay = Math.Max(0, _firstMergeAt + _mergesThisTurn * SoundEffects.MergeStagger - now);
        _mergesThisTurn++;
        Effects.Merge(value, delay);
    }

    private void OnTarget()
    {
        Effects.Victory();
        _score.Layers = Math.Min(ThemeScore.MaxLayers, _score.Layers + 1);
    }
}
