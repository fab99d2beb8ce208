using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The JSON of analytics lines, generated at build time so that a trimmed or native build can
/// write them. The lines go to a file, never into a web page, so plain characters stay as they are.
/// </summary>
[JsonSerializable(typeof(ProgressionLine))]
[JsonSerializable(typeof(DesignLine))]
internal sealed partial class AnalyticsJson : JsonSerializerContext
{
    public static AnalyticsJson Lines { get; } =
        new(
            new JsonSerializerOptions
            {
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            }
        );
}

/// <summary>A level event as one analytics line.</summary>
internal sealed record ProgressionLine(
    string Time,
    string Kind,
    string Status,
    string Level,
    string SubLevel,
    int Score
);

/// <summary>A button or design event as one analytics line.</summary>
internal sealed record DesignLine(string Time, string Kind, string EventId, string EventValue);
