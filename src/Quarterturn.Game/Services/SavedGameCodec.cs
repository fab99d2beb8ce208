using System.Text;
using System.Text.Json;

namespace Quarterturn.Game.Services;

/// <summary>Reads and writes <see cref="SavedGame"/> as JSON; anything unreadable or inconsistent reads as null with a
/// reason.</summary>
public static class SavedGameCodec
{
    public static byte[] Encode(SavedGame game) =>
        JsonSerializer.SerializeToUtf8Bytes(game, SavedGameJson.Default.SavedGame);

    /// <summary>What the JSON reader throws on bytes that are not a saved game (or a journal line).</summary>
    internal static bool IsDecodeError(Exception e) =>
        e
            is JsonException
                or NotSupportedException
                or ArgumentException
                or InvalidOperationException
                or DecoderFallbackException;

    public static SavedGame? Decode(byte[] content, out string? problem)
    {
        try
        {
            var game = JsonSerializer.Deserialize(content, SavedGameJson.Default.SavedGame);
            problem = game == null ? "empty" : game.Problem();
            return problem == null ? game : null;
        }
        catch (Exception e) when (SavedGameCodec.IsDecodeError(e))
        {
            problem = e.Message;
            return null;
        }
    }
}
