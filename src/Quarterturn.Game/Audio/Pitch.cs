namespace Quarterturn.Game.Audio;

/// <summary>Note numbers (60 is middle C) to hertz, and the key the music and effects share (F major).</summary>
public static class Pitch
{
    /// <summary>F major from F: the scale's semitone offsets.</summary>
    public static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>The key's tonic: F4.</summary>
    public const int Tonic = 65;

    public static double Hz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>The note of scale degree <paramref name="degree"/> (0 is the tonic, 7 an octave up, negatives
    /// below).</summary>
    public static int Degree(int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return Tonic + 12 * octave + MajorScale[degree - 7 * octave];
    }
}
