using System.Text.Json.Serialization;

namespace Quarterturn.Platform;

/// <summary>
/// The settings file's JSON, generated at build time: a trimmed or native build has no
/// reflection-based serializer to fall back on.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class SettingsJson : JsonSerializerContext;
