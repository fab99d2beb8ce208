/*
 * Decodes a PNG file into a flat RGBA byte array that callers read one pixel at a time. Load walks
 * the chunks, taking size and colour type from IHDR and gathering the compressed IDAT data, then
 * inflates it, undoes each row's filter and widens RGB to RGBA. Rows are rebuilt top to bottom and
 * bytes left to right, because the filters predict from bytes already decoded. The private
 * constructor just stores the result.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quarterturn.Tests.Support;

/// <summary>An 8-bit RGB or RGBA PNG decoded to RGBA pixels (enough for the backend's screenshots).</summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y), y down from the top row.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows are stored top first, four bytes per pixel: with Width 10, pixel (3, 2) starts
            // at 4 * (2 * 10 + 3) = 92.
            var i = 4 * (y * Width + x);
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P')
            throw new InvalidDataException($"{path} is not a PNG");
        int width = 0,
            height = 0,
            colorType = 0;
        // Several IDAT chunks form one zlib stream, so their bodies are joined before inflating.
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length; )
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colorType = body[9];
                if (body[8] != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                    throw new InvalidDataException("only 8-bit, non-interlaced RGB/RGBA PNGs are supported");
            }
            else if (type == "IDAT")
                idat.Write(body);
            else if (type == "IEND")
                break;
            // Besides its body, a chunk has 12 bytes: length, type and a trailing checksum, 4
            // each.
            pos += 12 + length;
        }
        var bpp = colorType == 6 ? 4 : 3;
        var stride = width * bpp;
        // Each row carries a leading filter byte: an RGB row 2 pixels wide takes 6 + 1 = 7 bytes.
        var raw = new byte[height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are the same channel of the pixel to the left, above and above-left;
                // those outside the image count as 0.
                int a = i >= bpp ? dst[i - bpp] : 0,
                    b = prev[i],
                    c = i >= bpp ? prev[i - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                // The sum wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                dst[i] = (byte)(src[i] + predictor);
            }
        }
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[4 * p] = pixels[bpp * p];
            rgba[4 * p + 1] = pixels[bpp * p + 1];
            rgba[4 * p + 2] = pixels[bpp * p + 2];
            rgba[4 * p + 3] = bpp == 4 ? pixels[bpp * p + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, so b wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a),
            pb = Math.Abs(p - b),
            pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a
            : pb <= pc ? b
            : c;
    }
}
