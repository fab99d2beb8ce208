using System.Text;

namespace Quarterturn.Game.Tools;

/// <summary>
/// Collects UTF-8 lines and hands them to a text writer in large pieces: one write (and, for a
/// console, one system call) per 64 KB instead of one per line, with buffers reused throughout.
/// Disposing writes out the rest and flushes.
/// </summary>
internal sealed class LineOutput : IDisposable
{
    private const int Size = 64 * 1024;
    private readonly TextWriter _writer;
    private readonly byte[] _bytes = new byte[Size];
    private readonly char[] _chars = new char[Size];
    private int _count;

    public LineOutput(TextWriter writer) => _writer = writer;

    public void WriteLine(ReadOnlySpan<byte> line)
    {
        var newLine = _writer.NewLine;
        if (_count + line.Length + newLine.Length > Size)
            Flush();
        if (line.Length + newLine.Length > Size)
        {
            _writer.WriteLine(Encoding.UTF8.GetString(line)); // longer than the buffer: never for a sim line
            return;
        }
        line.CopyTo(_bytes.AsSpan(_count));
        _count += line.Length;
        foreach (var c in newLine)
            _bytes[_count++] = (byte)c;
    }

    public void Flush()
    {
        if (_count > 0)
        {
            var n = Encoding.UTF8.GetChars(_bytes, 0, _count, _chars, 0);
            _writer.Write(_chars, 0, n);
            _count = 0;
        }
        _writer.Flush();
    }

    public void Dispose() => Flush();
}
