using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Quarterturn.Platform;

/// <summary>
/// The settings file: a JSON object of integers. Reading is lenient with what a person or another
/// tool may write: a UTF-8 byte-order mark, comments, trailing commas, and whole numbers written
/// as strings (<c>"100"</c>) or decimals (<c>100.0</c>, <c>1e2</c>) within the range of an int.
/// Anything else under a key is kept as it was found (written back unchanged) and reported.
/// Written with a <see cref="Utf8JsonWriter"/>, sorted by key: no reflection, stable output.
/// </summary>
internal static class SettingsFileFormat
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The integers and the raw JSON of other values; throws <see cref="JsonException"/> (or a decoding error)
    /// for a damaged file.</summary>
    public static (Dictionary<string, int> Values, Dictionary<string, string> Others) Parse(
        ReadOnlyMemory<byte> bytes,
        Action<string>? report
    )
    {
        if (bytes.Span.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        using var doc = JsonDocument.Parse(bytes, ReadOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("not a JSON object");
        var values = new Dictionary<string, int>();
        var others = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (TryWhole(p.Value, out var v))
            {
                values[p.Name] = v;
                others.Remove(p.Name);
                continue;
            }
            values.Remove(p.Name);
            others[p.Name] = p.Value.GetRawText();
            report?.Invoke($"Settings value \"{p.Name}\" is not a whole number in range; using its default");
        }
        return (values, others);
    }

    private static bool TryWhole(JsonElement e, out int value)
    {
        value = 0;
        decimal d;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                if (e.TryGetInt32(out value))
                    return true;
                if (!e.TryGetDecimal(out d))
                    return false;
                break;
            case JsonValueKind.String:
                if (!decimal.TryParse(e.GetString()!.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out d))
                    return false;
                break;
            default:
                return false;
        }
        if (d != decimal.Truncate(d) || d < int.MinValue || d > int.MaxValue)
            return false;
        value = (int)d;
        return true;
    }

    public static byte[] Write(IReadOnlyDictionary<string, int> values, IReadOnlyDictionary<string, string> others)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in values.Keys.Concat(others.Keys).Order(StringComparer.Ordinal))
            {
                if (values.TryGetValue(key, out var v))
                    w.WriteNumber(key, v);
                else
                {
                    w.WritePropertyName(key);
                    w.WriteRawValue(others[key]);
                }
            }
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }
}
