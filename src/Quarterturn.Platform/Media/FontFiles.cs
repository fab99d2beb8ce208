using System.Buffers.Binary;
using System.Diagnostics;

namespace Quarterturn.Platform;

/// <summary>
/// Finding and checking the TTF files the window may draw text with. fontconfig's <c>fc-match</c>
/// names the candidates (it runs under a hard timeout: a hung fontconfig must not hold up the
/// game). Each file is read whole, within a size cap, and its table directory checked before the
/// bytes go to the rasteriser, which trusts every offset in a font and crashes on a file that was
/// truncated or damaged after fontconfig cached it. The checked bytes are the ones loaded, so the
/// file cannot change in between.
/// </summary>
public static class FontFiles
{
    public const long MaxBytes = 32 << 20;
    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" };

    /// <summary>Font files fontconfig names for the patterns, in order, without repeats.</summary>
    public static List<string> Candidates(IEnumerable<string> patterns, TimeSpan timeout, string command = "fc-match")
    {
        var files = new List<string>();
        foreach (var pattern in patterns)
        {
            var file = Match(command, pattern, timeout);
            if (file == null)
                continue;
            if (file.Length == 0)
                break; // no fontconfig at all
            if (!files.Contains(file))
                files.Add(file);
        }
        return files;
    }

    // The matched file; "" when the command does not exist; null when it failed or timed out.
    private static string? Match(string command, string pattern, TimeSpan timeout)
    {
        Process? p;
        try
        {
            p = Process.Start(
                new ProcessStartInfo(command, new[] { "-f", "%{file}", pattern })
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    RedirectStandardInput = true,
                    UseShellExecute = false,
                }
            );
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
        if (p == null)
            return null;
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout) || !output.Wait(timeout))
            {
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                { /* it ended meanwhile */
                }
                return null;
            }
            var file = output.Result.Trim();
            return file.Length > 0 && file.Length < 4096 && !file.Contains('\n') ? file : null;
        }
    }

    /// <summary>
    /// The characters a checked TrueType file (<see cref="Check"/>) has glyphs for, from its Unicode
    /// cmap (format 4: the Basic Multilingual Plane, where every language the game speaks lives);
    /// empty when it has none.
    /// </summary>
    public static HashSet<int> Characters(ReadOnlySpan<byte> data)
    {
        var result = new HashSet<int>();
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (var i = 0; i < tableCount; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            if (!record[..4].SequenceEqual("cmap"u8))
                continue;
            var cmap = data.Slice(
                (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]),
                (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..])
            );
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
            for (var s = 0; s < subtables; s++)
            {
                var platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[(4 + 8 * s)..]);
                var encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(6 + 8 * s)..]);
                var sub = cmap[(int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + 8 * s)..])..];
                if (platform is 0 or 3 && encoding is 1 or 3 && sub.Length >= 14)
                    if (BinaryPrimitives.ReadUInt16BigEndian(sub) == 4 && ReadFormat4(sub, result))
                        return result;
            }
        }
        return result;
    }

    // Segments of a format 4 subtable: a character counts when it maps to a glyph other than 0.
    private static bool ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> into)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        if (16 + 8L * segments > sub.Length)
            return false;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(14 + 2 * s)..]);
            var startAt = 16 + 2 * segments + 2 * s;
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[startAt..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(sub[(startAt + 2 * segments)..]);
            var rangeAt = startAt + 4 * segments;
            int range = BinaryPrimitives.ReadUInt16BigEndian(sub[rangeAt..]);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                var glyph = (c + delta) & 0xFFFF;
                if (range != 0)
                {
                    var at = rangeAt + range + 2 * (c - start);
                    if (at + 2 > sub.Length)
                        return false;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    into.Add(c);
            }
        }
        return true;
    }

    /// <summary>The bytes of a usable TrueType file; otherwise a result saying why not.</summary>
    public static FileResult Read(string path)
    {
        var read = SafeFile.Read(path, MaxBytes);
        if (!read.Ok)
            return read;
        var why = Check(read.Bytes);
        return why == null
            ? read
            : new FileResult(FileOutcome.Refused, $"{path} is not a usable TrueType font ({why})");
    }

    /// <summary>Null when the tables a rasteriser reads are all inside the data; otherwise what is wrong.</summary>
    public static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
            return "too short";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565)
            return "not a TrueType file";
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tableCount == 0 || 12 + 16L * tableCount > data.Length)
            return "bad table directory";
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (var i = 0; i < tableCount; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
                return $"table {tag.Trim()} runs past the end of the file";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag))
                return $"no {tag} table";

        var head = Table(data, tables["head"]);
        if (head.Length < 54)
            return "short head table";
        int locFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (locFormat is not (0 or 1))
            return "bad glyph index format";
        var maxp = Table(data, tables["maxp"]);
        if (maxp.Length < 6)
            return "short maxp table";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphs == 0)
            return "no glyphs";
        var hhea = Table(data, tables["hhea"]);
        if (hhea.Length < 36)
            return "short hhea table";
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (metrics == 0 || 4L * metrics > tables["hmtx"].Length)
            return "short hmtx table";
        var cmap = Table(data, tables["cmap"]);
        if (cmap.Length < 4)
            return "short cmap table";
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + 8L * subtables > cmap.Length)
            return "short cmap table";
        for (var i = 0; i < subtables; i++)
            if (BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + 8 * i)..]) + 4L > cmap.Length)
                return "cmap subtable outside its table";

        // Every glyph's place in glyf: in order and inside the table.
        var loca = Table(data, tables["loca"]);
        var entry = locFormat == 0 ? 2 : 4;
        if ((glyphs + 1L) * entry > loca.Length)
            return "short loca table";
        var glyfLength = tables["glyf"].Length;
        long previous = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            long at =
                locFormat == 0
                    ? BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * i)..]) * 2L
                    : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * i)..]);
            if (at < previous || at > glyfLength)
                return "glyph outside the glyf table";
            previous = at;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, (int Offset, int Length) t) =>
        data.Slice(t.Offset, t.Length);
}
