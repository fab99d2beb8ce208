using System.Globalization;

namespace Game;

/// <summary>Decimal texts of numbers, cached for the powers of two so labels change without allocating.</summary>
public static class NumberText
{
    private static readonly string[] Powers = Enumerable
        .Range(0, 31)
        .Select(i => (1 << i).ToString(CultureInfo.InvariantCulture))
        .ToArray();

    public static string Of(int value)
    {
        if (value > 0 && (value & (value - 1)) == 0)
            return Powers[System.Numerics.BitOperations.Log2((uint)value)];
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
