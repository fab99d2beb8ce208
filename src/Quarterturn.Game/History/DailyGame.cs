namespace Quarterturn.Game.History;

/// <summary>
/// The game of the day: its seed comes from the UTC date alone, so every player gets the same
/// opening 2s and the same new 2s for the same moves on that day.
/// </summary>
public static class DailyGame
{
    /// <summary>The seed of a date's game: the date's digits (yyyyMMdd) mixed so that neighbouring
    /// days do not start alike. Fixed forever: changing it would change every past daily game.</summary>
    public static int SeedOf(DateOnly date)
    {
        var x = (uint)(date.Year * 10000 + date.Month * 100 + date.Day);
        // A 32-bit finaliser (as in MurmurHash3's fmix32): every input bit reaches every output bit.
        x ^= x >> 16;
        x *= 0x85EBCA6B;
        x ^= x >> 13;
        x *= 0xC2B2AE35;
        x ^= x >> 16;
        return unchecked((int)x);
    }

    /// <summary>The UTC date of a moment, which picks the day's game.</summary>
    public static DateOnly DateOf(DateTime utc) => DateOnly.FromDateTime(utc.ToUniversalTime());

    /// <summary>The caption the screen shows during a daily game.</summary>
    public static string Caption(DateOnly date) =>
        "Daily " + date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
