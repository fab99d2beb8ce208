using System.Text;

namespace Quarterturn.Game.Localization;

/// <summary>
/// The pseudo-language made from an English text: letters accented, each line about 40 % longer,
/// the whole in brackets. Placeholders ({0}) and line breaks stay as they are, so the text still
/// formats and still breaks where the English does.
/// </summary>
public static class PseudoText
{
    private const string Plain = "aceinousyzgltdrACEINOUSYZGLTDR";
    private const string Accented = "åçéîñöüšýžğľťďřÅÇÉÎÑÖÜŠÝŽĞĽŤĎŘ";
    private const string Filler = "ŵéłļöñģ";

    public static string Of(string english)
    {
        var sb = new StringBuilder(english.Length * 2 + 2);
        sb.Append('[');
        var lineLetters = 0;
        for (var i = 0; i < english.Length; i++)
        {
            var c = english[i];
            if (c == '{')
            {
                var close = english.IndexOf('}', i);
                if (close > i)
                {
                    sb.Append(english, i, close - i + 1);
                    lineLetters += 3;
                    i = close;
                    continue;
                }
            }
            if (c == '\n')
            {
                Pad(sb, lineLetters);
                sb.Append('\n');
                lineLetters = 0;
                continue;
            }
            var k = Plain.IndexOf(c);
            sb.Append(k < 0 ? c : Accented[k]);
            lineLetters++;
        }
        Pad(sb, lineLetters);
        sb.Append(']');
        return sb.ToString();
    }

    // About 40 % more characters on each line, the brackets counted in.
    private static void Pad(StringBuilder sb, int letters)
    {
        if (letters == 0)
            return;
        var extra = Math.Max(1, (int)MathF.Round(letters * 0.4f) - 1);
        sb.Append(' ');
        for (var i = 0; i < extra - 1; i++)
            sb.Append(Filler[i % Filler.Length]);
    }
}
