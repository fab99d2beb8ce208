using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// Everything that brings one moment of a game back exactly: the 54 values in the position
/// notation, where each piece stands (<see cref="CubeArrangement"/>), the points, the target, the last target reached,
/// the background and overlay
/// colours, the random source's place, and whether the congratulation panel is open.
/// </summary>
public sealed class GameMoment
{
    public string Board { get; set; } = "";
    public string Pieces { get; set; } = "";
    public int Points { get; set; }
    public int Target { get; set; }
    public int MaxNumber { get; set; }
    public float[] Background { get; set; } = Array.Empty<float>();
    public float[] Overlay { get; set; } = Array.Empty<float>();
    public uint[] Random { get; set; } = Array.Empty<uint>();
    public bool Victory { get; set; }

    /// <summary>Why this moment cannot be brought back, or null when it can.</summary>
    public string? Problem()
    {
        // The quick checks first: a long game's start checks every undo step. Parse names the fault.
        if (!BoardNotation.IsValid(Board))
            try
            {
                BoardNotation.Parse(Board);
            }
            catch (FormatException e)
            {
                return "board: " + e.Message;
            }
        if (!CubeArrangement.IsValid(Pieces) && CubeArrangement.Parse(Pieces) == null)
            return "bad piece arrangement";
        if (Points < 0)
            return "negative points";
        if (!BoardNotation.IsTarget(Target))
            return "bad target";
        if (!IsColor(Background) || !IsColor(Overlay))
            return "bad colour";
        if (!RandomSource.IsValidState(Random))
            return "bad random state";
        return null;
    }

    private static bool IsColor(float[]? c) =>
        c is { Length: 4 }
        && c[0] is >= 0 and <= 1
        && c[1] is >= 0 and <= 1
        && c[2] is >= 0 and <= 1
        && c[3] is >= 0 and <= 1;

    public static float[] Of(Color c) => new[] { c.R, c.G, c.B, c.A };

    public static Color ToColor(float[] c) => new(c[0], c[1], c[2], c[3]);
}
