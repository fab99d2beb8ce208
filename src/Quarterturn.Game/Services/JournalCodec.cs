using System.Buffers.Text;
using System.Text;
using System.Text.Json;

namespace Quarterturn.Game.Services;

/// <summary>
/// The journal's lines: a record's JSON, a tab, the FNV-1a hash of the JSON in 16 hex digits, a
/// line feed. A line cut short by a kill, or damaged in any other way, fails its hash; reading
/// stops there, so what comes back is always the records written whole, in order.
/// </summary>
public static class JournalCodec
{
    public static byte[] Encode(JournalRecord record)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(record, SavedGameJson.Default.JournalRecord);
        var line = new byte[json.Length + 18];
        json.CopyTo(line, 0);
        line[json.Length] = (byte)'\t';
        Hash(json).TryFormat(line.AsSpan(json.Length + 1, 16), out _, "x16");
        line[^1] = (byte)'\n';
        return line;
    }

    /// <summary>What reading a journal found.</summary>
    /// <param name="Records">The records of snapshot <c>gen</c>, whole and in order from the first.</param>
    /// <param name="Clean">False when something past them was not a whole record of that snapshot in its place
    /// (a line cut short, a damaged one, one out of order): the next save starts a new snapshot.</param>
    public readonly record struct Reading(List<JournalRecord> Records, bool Clean, string? Problem);

    public static Reading Decode(ReadOnlySpan<byte> journal, long gen)
    {
        // Lines are checked and decoded each on its own, a long journal's on several cores at once
        // (a start may read thousands); then taken in order up to the first that does not belong.
        var lines = new List<(int Start, int Length)>();
        var cut = false;
        for (var at = 0; at < journal.Length; )
        {
            var end = journal[at..].IndexOf((byte)'\n');
            if (end < 0)
            {
                cut = true;
                break;
            }
            lines.Add((at, end));
            at += end + 1;
        }
        var decoded = new (JournalRecord? Record, string? Problem)[lines.Count];
        var bytes = journal.ToArray();
        void DecodeAt(int i)
        {
            var record = DecodeLine(bytes.AsSpan(lines[i].Start, lines[i].Length), out var problem);
            decoded[i] = (record, problem);
        }
        if (lines.Count >= ParallelLines)
            Parallel.For(0, lines.Count, DecodeAt);
        else
            for (var i = 0; i < lines.Count; i++)
                DecodeAt(i);
        var records = new List<JournalRecord>();
        foreach (var (record, problem) in decoded)
        {
            if (record == null)
                return new Reading(records, false, problem);
            // Lines of an earlier snapshot are left from a replace whose clean-up did not finish.
            if (record.Gen != gen)
                continue;
            if (record.Seq != records.Count)
                return new Reading(records, false, $"record {record.Seq} where {records.Count} belongs");
            records.Add(record);
        }
        return cut ? new Reading(records, false, "a line cut short") : new Reading(records, true, null);
    }

    // Below this many lines one thread decodes them all.
    private const int ParallelLines = 256;

    private static JournalRecord? DecodeLine(ReadOnlySpan<byte> line, out string? problem)
    {
        problem = "a damaged line";
        if (line.Length < 18 || line[^17] != (byte)'\t')
            return null;
        var json = line[..^17];
        if (!Utf8Parser.TryParse(line[^16..], out ulong sum, out var used, 'x') || used != 16 || sum != Hash(json))
            return null;
        try
        {
            var record = JsonSerializer.Deserialize(json, SavedGameJson.Default.JournalRecord);
            problem = record == null ? "an empty record" : record.Problem();
            return problem == null ? record : null;
        }
        catch (Exception e) when (SavedGameCodec.IsDecodeError(e))
        {
            problem = e.Message;
            return null;
        }
    }

    private static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
            h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
