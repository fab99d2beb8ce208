using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quarterturn.Game.Tools;

/// <summary>
/// One JSON object at a time into a buffer and writer that are reused for every line, so that a
/// line costs no allocation. Strings are written as they are (only quotes, backslashes and
/// control characters escaped), as the line's readers expect.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Design",
    "CA1001",
    Justification = "The writer writes into a managed buffer and holds nothing that needs disposing; it lives as long "
        + "as the line."
)]
internal sealed class JsonLine
{
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;

    public JsonLine() =>
        _writer = new Utf8JsonWriter(
            _buffer,
            new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false }
        );

    /// <summary>Empties the buffer and hands out the writer for the next line.</summary>
    public Utf8JsonWriter Begin()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        return _writer;
    }

    /// <summary>The line written since <see cref="Begin"/>, valid until the next one.</summary>
    public ReadOnlySpan<byte> End()
    {
        _writer.Flush();
        return _buffer.WrittenSpan;
    }
}
