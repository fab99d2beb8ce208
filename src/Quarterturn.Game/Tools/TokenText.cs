using System.Globalization;
using System.Text;

namespace Quarterturn.Game.Tools;

/// <summary>
/// A piece of input as a one-line message may quote it: control characters and anything beyond
/// ASCII escaped (<c>\x1B</c>, <c>\u00E9</c>), so a file cannot drive the terminal, and at most
/// <see cref="MaxQuoted"/> characters of it, with "..." where it was cut.
/// </summary>
public static class TokenText
{
    public const int MaxQuoted = 80;

    /// <summary>The token between single quotes, escaped and cut.</summary>
    public static string Quote(string token)
    {
        var sb = new StringBuilder(Math.Min(token.Length, MaxQuoted) + 8);
        sb.Append('\'');
        var shown = 0;
        for (var i = 0; i < token.Length; i++)
        {
            if (shown == MaxQuoted)
            {
                sb.Append("...");
                break;
            }
            var c = token[i];
            if (c == '\\')
                sb.Append(@"\\");
            else if (c < ' ' || c == '\x7F')
                sb.Append(@"\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else if (c > '~')
                sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
            shown++;
        }
        return sb.Append('\'').ToString();
    }
}
