using System.Buffers.Binary;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Support;

/// <summary>
/// Line widths of the shipped font as the window measures them, read from the TTF itself: each
/// character's advance (cmap format 4, hmtx) scaled as raylib's rasteriser scales a font to a pixel
/// height (by ascender − descender, not by the em). So headless layout tests see the real widths.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> _advance = new();
    private readonly float _height;

    private FontMetrics(byte[] ttf)
    {
        ReadOnlySpan<byte> data = ttf;
        var tables = new Dictionary<string, (int Offset, int Length)>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (var i = 0; i < count; i++)
        {
            var r = data.Slice(12 + 16 * i, 16);
            tables[System.Text.Encoding.ASCII.GetString(r[..4])] = (
                (int)BinaryPrimitives.ReadUInt32BigEndian(r[8..]),
                (int)BinaryPrimitives.ReadUInt32BigEndian(r[12..])
            );
        }
        var hhea = data.Slice(tables["hhea"].Offset, 36);
        _height = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]) - BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var hmtxAt = tables["hmtx"].Offset;
        int Advance(int glyph) =>
            BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hmtxAt + 4 * Math.Min(glyph, metrics - 1)));

        var cmap = data.Slice(tables["cmap"].Offset);
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (var i = 0; i < subtables; i++)
        {
            var platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[(4 + 8 * i)..]);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(6 + 8 * i)..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + 8 * i)..]);
            var sub = cmap[offset..];
            if (platform != 3 || encoding != 1 || BinaryPrimitives.ReadUInt16BigEndian(sub) != 4)
                continue;
            int segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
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
                    var glyph =
                        range == 0
                            ? (c + delta) & 0xFFFF
                            : BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeAt + range + 2 * (c - start))..]);
                    if (glyph != 0 && range != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0)
                        _advance[c] = Advance(glyph);
                }
            }
            return;
        }
        throw new InvalidDataException("no Unicode cmap");
    }

    /// <summary>The font the game ships, from the sources.</summary>
    public static FontMetrics Shipped { get; } =
        new(
            File.ReadAllBytes(
                Path.Combine(GameExecutable.RepoRoot, "src", "Quarterturn", "Assets", "Fonts", "DejaVuSans-Bold.ttf")
            )
        );

    /// <summary>Whether the font has a glyph for every character of <paramref name="text"/>.</summary>
    public bool Covers(string text) => text.EnumerateRunes().All(r => r.Value < 32 || _advance.ContainsKey(r.Value));

    /// <summary>Widths of lines of a font <paramref name="size"/> units tall, in those units (a text's
    /// element units).</summary>
    public ITextMeasure At(float size) => new Sized(this, size);

    private float Width(string line)
    {
        float sum = 0;
        foreach (var r in line.EnumerateRunes())
            sum += _advance.TryGetValue(r.Value, out var a) ? a : _advance['?'];
        return sum / _height;
    }

    private sealed class Sized(FontMetrics font, float size) : ITextMeasure
    {
        public float LineWidth(string line) => font.Width(line) * size;
    }
}
