using Quarterturn.Platform.Audio;

namespace Quarterturn.Game.Audio;

/// <summary>
/// The game's effects, one family of soft FM bells and breathy noise in the music's key (F
/// major), each kept well under full scale so that all of them at once stay clear of the
/// limiter's ceiling. The turn's whoosh is rendered once so that undo can play it backwards.
/// Playing posts to the mixer's queue and allocates nothing.
/// </summary>
public sealed class SoundEffects
{
    /// <summary>Seconds between the pops of several merges in one turn.</summary>
    public const double MergeStagger = 0.07;

    private static readonly int[] Pentatonic = { 0, 2, 5, 7, 9 }; // C D F G A: in F major
    private static readonly Tone[] TurnDesign = BuildTurn();
    private static readonly Tone[] NewNumberDesign =
    {
        Bell(Pitch.Degree(11), 0.2f, 0.004, 0.12, modIndex: 1.2f, modRatio: 3, hold: 0.01),
    };
    private static readonly Tone[] ButtonDesign =
    {
        Bell(Pitch.Degree(7), 0.09f, 0.006, 0.06, modIndex: 0.9f, modRatio: 2),
    };
    private static readonly Tone[] SwitchOnDesign =
    {
        Bell(Pitch.Degree(4), 0.08f, 0.006, 0.05, modIndex: 0.5f, modRatio: 2, hold: 0.03),
        Delayed(Bell(Pitch.Degree(7), 0.06f, 0.006, 0.07, modIndex: 0.5f, modRatio: 2, hold: 0.03), 0.06),
    };
    private static readonly Tone[] VictoryDesign = BuildVictory();
    private static readonly Tone[] GameOverDesign = BuildGameOver();

    private readonly AudioMixer _mixer;
    private readonly SampleClip _whoosh;

    public SoundEffects(AudioMixer mixer)
    {
        _mixer = mixer;
        _whoosh = SampleClip.Render(TurnDesign, mixer.SampleRate);
    }

    /// <summary>Every design by name, with undo's reversal noted: what the tests and the WAV renderer walk.</summary>
    public static IReadOnlyList<(string Name, Tone[] Tones, bool Reversed)> Designs { get; } =
        new (string, Tone[], bool)[]
        {
            ("turn", TurnDesign, false),
            ("undo", TurnDesign, true),
            ("merge-4", new[] { MergeTone(4) }, false),
            ("merge-256", new[] { MergeTone(256) }, false),
            ("merge-3x", new[] { MergeTone(8), MergeTone(16, MergeStagger), MergeTone(32, 2 * MergeStagger) }, false),
            ("new-number", NewNumberDesign, false),
            ("button", ButtonDesign, false),
            ("switch-on", SwitchOnDesign, false),
            ("victory", VictoryDesign, false),
            ("game-over", GameOverDesign, false),
        };

    public void Turn() => _mixer.Play(_whoosh);

    /// <summary>The turn's whoosh played backwards: the layer turning back.</summary>
    public void Undo() => _mixer.Play(_whoosh, reversed: true);

    /// <summary>A pop for a sticker that doubled to <paramref name="value"/>, after <paramref name="delay"/> seconds
    /// (merges of one turn are spread out).</summary>
    public void Merge(int value, double delay = 0) => _mixer.Play(MergeTone(value, delay));

    public void NewNumber() => PlayAll(NewNumberDesign);

    public void Button() => PlayAll(ButtonDesign);

    public void SwitchOn() => PlayAll(SwitchOnDesign);

    public void Victory() => PlayAll(VictoryDesign);

    public void GameOver() => PlayAll(GameOverDesign);

    private void PlayAll(Tone[] tones)
    {
        foreach (var t in tones)
            _mixer.Play(t);
    }

    /// <summary>
    /// Merge pops climb the major pentatonic from C5 by one step for each doubling (4 → C5,
    /// 8 → D5, 16 → F5 …), so a bigger number always sounds higher, up to two and a half octaves.
    /// </summary>
    public static double MergePitch(int value)
    {
        var doublings = Math.Clamp((int)Math.Round(Math.Log2(Math.Max(4, value))) - 2, 0, 12);
        var note = 72 + 12 * (doublings / 5) + Pentatonic[doublings % 5];
        return Pitch.Hz(note);
    }

    public static Tone MergeTone(int value, double delay = 0)
    {
        var hz = MergePitch(value);
        // Higher pops are softer so that their brightness does not make them louder.
        var amplitude = (float)(0.16 * Math.Pow(523.25 / hz, 0.4));
        var tone = Bell(0, amplitude, 0.008, 0.12, modIndex: 0.6f, modRatio: 2, hold: 0.03);
        tone.Frequency = hz * 0.8;
        tone.EndFrequency = hz;
        tone.Glide = 0.03; // the upward flick that makes it a pop
        tone.Delay = Math.Clamp(delay, 0, 1);
        return tone;
    }

    private static Tone[] BuildTurn()
    {
        // Air pushed by the turning layer: a band of noise that sweeps up, swells and settles over
        // 0.3 s, with a thin hiss on top that starts at once, so the turn is heard the moment it begins.
        var body = Tone.Noise(320, 1100, 0.9f, 0.65f, Envelope.Bell(0.06, 0.24));
        var hiss = Tone.Noise(2600, 5200, 1.0f, 0.16f, Envelope.Bell(0.025, 0.22));
        hiss.NoiseSeed = 0x51ED270Bu;
        return new[] { body, hiss };
    }

    private static Tone[] BuildVictory()
    {
        // A rising arpeggio of bells, F A C F, then the top held over a soft chord.
        int[] notes = { 65, 69, 72, 77 };
        var tones = new List<Tone>();
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            tones.Add(
                Delayed(
                    Bell(notes[i], 0.12f, 0.01, last ? 0.6 : 0.2, modIndex: 0.6f, modRatio: 2, hold: last ? 0.3 : 0.04),
                    i * 0.11
                )
            );
        }
        foreach (var n in new[] { 53, 57, 60 })
        {
            var pad = Tone.Sine(Pitch.Hz(n), 0.045f, new Envelope(0.12, 0.35, 0.6));
            pad.Overtone2 = 0.2f;
            tones.Add(Delayed(pad, 0.3));
        }
        return tones.ToArray();
    }

    private static Tone[] BuildGameOver()
    {
        // Falling thirds down to the low F, each bell a little softer and slower, the last sinking a touch.
        int[] notes = { 72, 69, 65, 62, 60 };
        var tones = new Tone[notes.Length];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var t = Bell(notes[i], 0.1f, 0.015, last ? 0.7 : 0.3, modIndex: 0.4f, modRatio: 1, hold: last ? 0.3 : 0.06);
            if (last)
            {
                t.EndFrequency = t.Frequency * 0.94;
                t.Glide = 1.0;
            }
            tones[i] = Delayed(t, i * 0.2);
        }
        return tones;
    }

    /// <summary>A short FM bell: a soft sine whose brightness fades with it.</summary>
    private static Tone Bell(
        int note,
        float amplitude,
        double rise,
        double fall,
        float modIndex,
        float modRatio,
        double hold = 0
    )
    {
        // Higher bells a little softer: brightness carries them, and an even line sounds calmer.
        var hz = note > 0 ? Pitch.Hz(note) : 0;
        if (hz > 0)
            amplitude *= (float)Math.Pow(523.25 / hz, 1.0);
        var tone = Tone.Sine(hz, amplitude, new Envelope(rise, hold, fall));
        tone.ModIndex = modIndex;
        tone.ModRatio = modRatio;
        return tone;
    }

    private static Tone Delayed(Tone tone, double delay)
    {
        tone.Delay = delay;
        return tone;
    }
}
