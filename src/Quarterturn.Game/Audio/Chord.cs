namespace Quarterturn.Game.Audio;

/// <summary>A chord of the piece: its bass note and the pitch classes of its tones.</summary>
public readonly record struct Chord(string Name, int Bass, int[] Tones)
{
    public static Chord Major(string name, int bass) =>
        new(name, bass, new[] { bass % 12, (bass + 4) % 12, (bass + 7) % 12 });

    public static Chord Minor(string name, int bass) =>
        new(name, bass, new[] { bass % 12, (bass + 3) % 12, (bass + 7) % 12 });

    public static Chord Sus4(string name, int bass) =>
        new(name, bass, new[] { bass % 12, (bass + 5) % 12, (bass + 7) % 12 });

    public bool Contains(int note) => Array.IndexOf(Tones, ((note % 12) + 12) % 12) >= 0;
}
