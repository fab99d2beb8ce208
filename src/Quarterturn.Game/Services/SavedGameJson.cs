using System.Text.Json.Serialization;

namespace Quarterturn.Game.Services;

/// <summary>The JSON of game.json and its journal, generated at build time so that a trimmed or native build can
/// read and write it.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SavedGame))]
[JsonSerializable(typeof(JournalRecord))]
internal sealed partial class SavedGameJson : JsonSerializerContext;
