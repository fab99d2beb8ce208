/*
 * Converts between float samples and WAV bytes, building or loading the whole file in memory.
 * Write puts a fixed 44-byte header before the samples, while Read walks the chunks to find the
 * data, so extra chunks before it are tolerated.
 */
using System.Buffers.Binary;

namespace Quarterturn.Platform.Audio;

/// <summary>Mono 16-bit PCM WAV files: what the sound is checked and listened to with outside the game.</summary>
public static class WaveFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts all bytes after this field: 100 samples give 200 data bytes, 236 here and a
        // 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        // Clamping first keeps the cast from overflowing; full scale maps to ±32767, so -32768 is
        // never written.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(
                s[(44 + 2 * i)..],
                (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767)
            );
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Reads a mono 16-bit PCM file written by <see cref="Write"/> (or any plain one).</summary>
    public static float[] Read(string path, out int sampleRate)
    {
        var s = File.ReadAllBytes(path).AsSpan();
        if (s.Length < 44 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        // Read from a fixed offset, so the format chunk must come directly after the WAVE tag.
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(s[24..]);
        var at = 12;
        while (at + 8 <= s.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(s[(at + 4)..]);
            if (s.Slice(at, 4).SequenceEqual("data"u8))
            {
                // A size beyond the end of the file is cut to the bytes present, and an odd last
                // byte is dropped.
                var n = Math.Min(size, s.Length - at - 8) / 2;
                var result = new float[n];
                for (var i = 0; i < n; i++)
                    result[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(at + 8 + 2 * i)..]) / 32767f;
                return result;
            }
            // Chunks are padded to even length: a 5-byte body advances 14 bytes, header included.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("WAV file without data");
    }
}
