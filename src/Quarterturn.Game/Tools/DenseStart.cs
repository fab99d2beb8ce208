using System.Globalization;
using System.Text;
using Quarterturn.Platform;

namespace Quarterturn.Game.Tools;

/// <summary>
/// Random dense boards with large values for the fuzzer: most squares filled, values 2 to 2^20,
/// neighbours often equal so merges chain. Plain random play never gets past 32 or 64, so
/// without these the rules for large numbers and long games would go unfuzzed.
/// </summary>
public static class DenseStart
{
    public const int MaxExponent = 20;

    /// <summary>A position in sim's notation (all six faces).</summary>
    public static string Position(RandomSource random)
    {
        var text = new StringBuilder(600);
        var previous = 1;
        foreach (var face in BoardNotation.FaceOrder)
        {
            if (text.Length > 0)
                text.Append(';');
            text.Append(face).Append('=');
            for (var i = 0; i < 9; i++)
            {
                if (i > 0)
                    text.Append(',');
                var value = 0;
                if (random.NextFloat() < 0.85f)
                {
                    // Half the time the same as the square before, so equal neighbours are common.
                    var exponent = random.NextFloat() < 0.5f ? previous : random.Range(1, MaxExponent + 1);
                    previous = exponent;
                    value = 1 << exponent;
                }
                text.Append(value.ToString(CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }
}
