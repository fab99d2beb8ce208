using Quarterturn.Platform;
using Quarterturn.Platform.Audio;

namespace Quarterturn.Game.Audio;

/// <summary>
/// The game's music, composed in code: 32 bars of 4/4 at 72 beats a minute in F major (about
/// 107 s before it repeats), in four sections — a theme, a minor-leaning answer, a sparser
/// bridge and the theme's return with a new ending. A soft pad holds each chord, the bass plays
/// root and fifth, and a bell-like melody is drawn from the chords by a seeded walk (chord tones
/// on the strong beats, scale steps between, long notes at phrase ends). Three quiet layers of
/// arpeggios join as the player reaches targets (<see cref="MusicSource.Layers"/>).
/// </summary>
public static class ThemeScore
{
    public const double Bpm = 72;
    public const double Beat = 60 / Bpm;
    public const double Eighth = Beat / 2;
    public const double Bar = 4 * Beat;
    public const int MaxLayers = 3;

    /// <summary>Overall level of the piece: about −20 dBFS RMS with the peaks well under −3 dBFS.</summary>
    private const float Gain = 0.7f;

    private static readonly Chord F = Chord.Major("F", 41),
        Dm = Chord.Minor("Dm", 38),
        Bb = Chord.Major("Bb", 46),
        C = Chord.Major("C", 48),
        Am = Chord.Minor("Am", 45),
        Gm = Chord.Minor("Gm", 43),
        Csus = Chord.Sus4("Csus", 48);

    /// <summary>The sections: their chords (one a bar) and the rhythms their melody picks from (eighths; negative: a
    /// rest).</summary>
    private static readonly Section[] Sections =
    {
        new(
            "theme",
            11,
            new[] { F, Dm, Bb, C, F, Am, Bb, C },
            new[] { new[] { 2, 2, 2, 2 }, new[] { 3, 1, 2, 2 }, new[] { 2, 1, 1, 4 }, new[] { 4, 2, 2 } },
            1f
        ),
        new(
            "answer",
            23,
            new[] { Dm, Bb, F, C, Dm, Bb, Gm, Csus },
            new[] { new[] { 1, 1, 2, 2, 2 }, new[] { 2, 2, 1, 1, 2 }, new[] { 3, 1, 3, 1 }, new[] { 2, 2, 4 } },
            0.95f
        ),
        new(
            "bridge",
            37,
            new[] { Bb, C, Am, Dm, Gm, Bb, Csus, C },
            new[] { new[] { -2, 2, 4 }, new[] { 4, 4 }, new[] { 6, 2 }, new[] { -4, 2, 2 } },
            0.85f
        ),
        new(
            "return",
            11,
            new[] { F, Dm, Bb, C, Gm, Am, Bb, F },
            new[] { new[] { 2, 2, 2, 2 }, new[] { 3, 1, 2, 2 }, new[] { 2, 1, 1, 4 }, new[] { 4, 2, 2 } },
            1f
        ),
    };

    public static int BarCount => Sections.Sum(s => s.Chords.Length);
    public static double LoopSeconds => BarCount * Bar;

    public static LoopedScore Build(int sampleRate) => new(Notes(), LoopSeconds, sampleRate);

    /// <summary>Every note of one pass through the piece.</summary>
    public static List<ScoredNote> Notes()
    {
        var notes = new List<ScoredNote>();
        var bar = 0;
        foreach (var section in Sections)
        {
            var random = new RandomSource(section.Seed);
            var melody = Pitch.Degree(4); // C5: the walk starts mid-range
            for (var i = 0; i < section.Chords.Length; i++, bar++)
            {
                var chord = section.Chords[i];
                var start = bar * Bar;
                var last = bar == BarCount - 1;
                AddPad(notes, chord, start, Gain * section.Level);
                AddBass(notes, chord, start, section.Name == "bridge" || last, Gain * section.Level);
                var phraseEnd = i % 4 == 3;
                var rhythm = phraseEnd
                    ? (last ? new[] { 8 } : new[] { 4, 4 })
                    : section.Rhythms[random.Range(0, section.Rhythms.Length)];
                melody = AddMelody(notes, chord, start, rhythm, melody, random, phraseEnd, Gain * section.Level);
                AddLayers(notes, chord, start);
            }
        }
        return notes;
    }

    private static void AddPad(List<ScoredNote> notes, Chord chord, double start, float level)
    {
        // Close voicing between A3 and A4, each tone swelling in and fading across the bar line.
        foreach (var pc in chord.Tones)
        {
            var note = 57 + ((pc - 57) % 12 + 12) % 12;
            var tone = Tone.Sine(Pitch.Hz(note), 0.034f * level, new Envelope(0.9, Bar - 0.9, 1.1));
            tone.Overtone2 = 0.18f;
            tone.VibratoCents = 4;
            tone.VibratoRate = 0.35f + 0.05f * pc % 3;
            notes.Add(new(start, tone));
        }
    }

    private static void AddBass(List<ScoredNote> notes, Chord chord, double start, bool whole, float level)
    {
        var root = chord.Bass;
        if (whole)
        {
            notes.Add(new(start, BassTone(root, 4 * Beat, level)));
            return;
        }
        notes.Add(new(start, BassTone(root, 2 * Beat, level)));
        notes.Add(new(start + 2 * Beat, BassTone(root + 7, 2 * Beat, level)));
    }

    private static Tone BassTone(int note, double length, float level)
    {
        var tone = Tone.Sine(
            Pitch.Hz(note),
            0.2f * level,
            new Envelope(0.03, length - 0.1, 0.18, Decay: 0.9, Sustain: 0.6)
        );
        tone.Overtone2 = 0.3f;
        tone.Overtone3 = 0.06f;
        return tone;
    }

    private static int AddMelody(
        List<ScoredNote> notes,
        Chord chord,
        double barStart,
        int[] rhythm,
        int previous,
        RandomSource random,
        bool phraseEnd,
        float level
    )
    {
        var at = 0;
        var pitch = previous;
        for (var k = 0; k < rhythm.Length; k++)
        {
            var length = rhythm[k];
            if (length < 0)
            {
                at += -length;
                continue;
            }
            var strong = at % 4 == 0;
            var final = phraseEnd && k == rhythm.Length - 1;
            pitch =
                final ? Resolution(chord, pitch)
                : strong ? NearestChordTone(chord, pitch, random, 1)
                : Step(pitch, random);
            notes.Add(new(barStart + at * Eighth, MelodyTone(pitch, length * Eighth, level)));
            at += length;
        }
        return pitch;
    }

    /// <summary>
    /// A chord tone near <paramref name="from"/>: with <paramref name="spread"/> 0 the nearest
    /// (itself if it is one), otherwise one of the nearest few other than itself, so the line moves.
    /// </summary>
    private static int NearestChordTone(Chord chord, int from, RandomSource random, int spread)
    {
        Span<int> found = stackalloc int[4];
        var n = 0;
        for (var d = spread == 0 ? 0 : 1; d <= 9 && n < 4; d++)
        {
            if (chord.Contains(from + d) && InRange(from + d))
                found[n++] = from + d;
            if (d > 0 && n < 4 && chord.Contains(from - d) && InRange(from - d))
                found[n++] = from - d;
        }
        if (n == 0)
            return from;
        return found[spread == 0 ? 0 : random.Range(0, Math.Min(n, 1 + 2 * spread))];
    }

    /// <summary>A phrase's last note: the chord's root nearest to the line, or its third when the line already stands
    /// on the root.</summary>
    private static int Resolution(Chord chord, int from)
    {
        var target = from % 12 == chord.Tones[0] ? chord.Tones[1] : chord.Tones[0];
        for (var d = 0; d <= 6; d++)
        {
            if ((from - d) % 12 == target && InRange(from - d))
                return from - d;
            if ((from + d) % 12 == target && InRange(from + d))
                return from + d;
        }
        return from;
    }

    private static int Step(int from, RandomSource random)
    {
        var degree = DegreeOf(from);
        // Lean back towards the middle of the range so the tune neither climbs nor sinks away.
        var centre = 4;
        var up = random.NextFloat() < 0.5f + 0.08f * (centre - degree);
        var size = random.NextFloat() < 0.75f ? 1 : 2;
        var next = Pitch.Degree(degree + (up ? size : -size));
        return InRange(next) ? next : Pitch.Degree(degree + (up ? -size : size));
    }

    private static bool InRange(int note) => note >= 64 && note <= 77;

    private static int DegreeOf(int note)
    {
        for (var d = -14; d < 21; d++)
            if (Pitch.Degree(d) >= note)
                return d;
        return 20;
    }

    private static Tone MelodyTone(int note, double length, float level)
    {
        // Higher notes a little softer, so the line sits evenly over the pad.
        var hz = Pitch.Hz(note);
        var amplitude = (float)(0.12 * level * Math.Pow(523.25 / hz, 1.2));
        var tone = Tone.Sine(
            hz,
            amplitude,
            new Envelope(0.035, Math.Max(0.05, length - 0.125), 0.18, Decay: 0.8, Sustain: 0.75)
        );
        tone.ModRatio = 1;
        tone.ModIndex = 0.2f;
        tone.Overtone2 = 0.08f;
        tone.VibratoCents = 6;
        tone.VibratoRate = 5;
        return tone;
    }

    private static void AddLayers(List<ScoredNote> notes, Chord chord, double barStart)
    {
        // Layer 1: a chord tone on each beat an octave over the pad; layer 2: the off-beats;
        // layer 3: a low fifth that widens the pad.
        for (var beat = 0; beat < 4; beat++)
        {
            var pc = chord.Tones[beat % chord.Tones.Length];
            var note = 69 + ((pc - 69) % 12 + 12) % 12;
            notes.Add(new(barStart + beat * Beat, LayerBell(note, 0.022f * Gain), 1));
            var off = chord.Tones[(beat + 1) % chord.Tones.Length];
            notes.Add(
                new(barStart + beat * Beat + Eighth, LayerBell(69 + ((off - 69) % 12 + 12) % 12, 0.016f * Gain), 2)
            );
        }
        var fifth = Tone.Sine(Pitch.Hz(chord.Bass + 19), 0.022f * Gain, new Envelope(1.0, Bar - 1.0, 1.2));
        notes.Add(new(barStart, fifth, 3));
    }

    private static Tone LayerBell(int note, float amplitude)
    {
        var hz = Pitch.Hz(note);
        var tone = Tone.Sine(
            hz,
            (float)(amplitude * Math.Pow(523.25 / hz, 1.0)),
            new Envelope(0.012, 0.05, 0.5, Decay: 4, Sustain: 0.3)
        );
        tone.ModRatio = 2;
        tone.ModIndex = 0.4f;
        return tone;
    }

    private sealed record Section(string Name, int Seed, Chord[] Chords, int[][] Rhythms, float Level);
}
