using System.Globalization;
using System.Text;

namespace Quarterturn.Game.Tools;

/// <summary>
/// Lines of swipes from a stream (standard input), one at a time as they arrive, in a fixed
/// buffer: an endless or huge input costs no more memory than one short line. A line longer than
/// <see cref="MaxLineBytes"/>, a control byte, a byte outside ASCII or a byte-order mark opening
/// the first line is refused with a <see cref="FormatException"/> whose message names the line
/// and column but never repeats the input.
/// </summary>
internal sealed class InputLines
{
    public const int MaxLineBytes = 256;
    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[4096];
    private int _start;
    private int _end;
    private bool _ended;

    public InputLines(Stream stream) => _stream = stream;

    /// <summary>The number of the line last returned (from 1).</summary>
    public int LineNumber { get; private set; }

    /// <summary>The next line that is not blank, trimmed; null at the end of the input.</summary>
    public string? Next()
    {
        while (true)
        {
            var line = NextRaw();
            if (line == null)
                return null;
            var text = Check(line.Value.Span).Trim();
            if (text.Length > 0)
                return text;
        }
    }

    private ReadOnlyMemory<byte>? NextRaw()
    {
        while (true)
        {
            var newline = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
            if (newline >= 0)
            {
                var line = _buffer.AsMemory(_start, newline - _start);
                _start = newline + 1;
                LineNumber++;
                return line;
            }
            if (_end - _start > MaxLineBytes)
                throw new FormatException(
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"line {LineNumber + 1} is longer than {MaxLineBytes} bytes"
                    )
                );
            if (_ended)
            {
                if (_start == _end)
                    return null;
                var last = _buffer.AsMemory(_start, _end - _start);
                _start = _end;
                LineNumber++;
                return last;
            }
            Array.Copy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
            var n = _stream.Read(_buffer, _end, _buffer.Length - _end);
            if (n == 0)
                _ended = true;
            _end += n;
        }
    }

    private string Check(ReadOnlySpan<byte> line)
    {
        if (line.Length > MaxLineBytes)
            throw new FormatException(
                At(string.Create(CultureInfo.InvariantCulture, $"is longer than {MaxLineBytes} bytes"))
            );
        if (LineNumber == 1 && line.StartsWith("\uFEFF"u8))
            throw new FormatException(At("starts with a byte-order mark; swipes are plain ASCII"));
        if (line.Length > 0 && line[^1] == '\r')
            line = line[..^1];
        for (var i = 0; i < line.Length; i++)
        {
            var b = line[i];
            if (b == '\t')
                continue;
            if (b < 0x20 || b == 0x7F)
                throw new FormatException(
                    At(string.Create(CultureInfo.InvariantCulture, $"has the control byte 0x{b:X2} at column {i + 1}"))
                );
            if (b >= 0x80)
                throw new FormatException(
                    At(
                        string.Create(
                            CultureInfo.InvariantCulture,
                            $"has a byte outside ASCII (0x{b:X2}) at column {i + 1}"
                        )
                    )
                );
        }
        return Encoding.ASCII.GetString(line);
    }

    private string At(string what) => string.Create(CultureInfo.InvariantCulture, $"line {LineNumber} ") + what;
}
