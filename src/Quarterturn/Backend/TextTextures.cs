using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// Texts drawn in 3-D (labels, world-space canvas texts) as textures: rendered once per distinct
/// string and pixel size, white with coverage in alpha (so any tint works and mipmaps have no dark
/// fringes), mipmapped with trilinear filtering. Entries unused for a while are freed.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    private const int Padding = 2;
    private const long EvictAfterFrames = 600;

    // rlgl's texture parameter for the level-of-detail bias, in hundredths of a level.
    private const int MipmapBiasRatio = 0x4000;

    private readonly FontLibrary _fonts;
    private readonly Dictionary<(string Text, int Size), Entry> _entries = new();
    private readonly List<(string, int)> _evict = new(64); // sized up front: eviction runs inside the frame loop
    private long _frame;
    private int _fontVersion;

    public TextTextures(FontLibrary fonts) => _fonts = fonts;

    /// <summary>A cached text image: texture plus the size of the text box inside its padding.</summary>
    public sealed class Entry
    {
        public Texture2D Texture;
        public int TextWidth;
        public int TextHeight;
        public long LastUsed;

        /// <summary>Texture coordinates of the text box without the padding.</summary>
        public float U0 => (float)Padding / Texture.Width;
        public float V0 => (float)Padding / Texture.Height;
        public float U1 => (float)(Padding + TextWidth) / Texture.Width;
        public float V1 => (float)(Padding + TextHeight) / Texture.Height;
    }

    /// <summary>The texture of <paramref name="text"/> at about <paramref name="pixels"/> pixels tall; null for an
    /// empty text.</summary>
    public Entry? Get(string text, float pixels)
    {
        if (text.Length == 0)
            return null;
        if (!_entries.ContainsKey((text, FontLibrary.BucketFor(pixels))))
            _fonts.Require(text);
        if (_fontVersion != _fonts.Version)
        {
            // Rendered with fewer glyphs than the font now has.
            _fontVersion = _fonts.Version;
            Dispose();
        }
        var size = FontLibrary.BucketFor(pixels);
        if (!_entries.TryGetValue((text, size), out var e))
        {
            e = Create(text, size);
            _entries[(text, size)] = e;
        }
        e.LastUsed = _frame;
        return e;
    }

    private unsafe Entry Create(string text, int size)
    {
        var font = _fonts.Get(size);
        var image = ImageTextEx(font, text, size, FontLibrary.Spacing(font, size), Color.White);
        var w = image.Width;
        var h = image.Height;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        ImageResizeCanvas(ref image, w + 2 * Padding, h + 2 * Padding, Padding, Padding, new Color(255, 255, 255, 0));
        // Keep the colour white everywhere: coverage lives in alpha only.
        var px = (byte*)image.Data;
        var n = image.Width * image.Height;
        for (var i = 0; i < n; i++)
        {
            px[4 * i] = 255;
            px[4 * i + 1] = 255;
            px[4 * i + 2] = 255;
        }
        // Mipmaps made on the CPU and uploaded with the image: for a label-sized image that takes
        // microseconds, where the GL driver's own mipmap generation can cost milliseconds per
        // texture (a software renderer spent half a second on the first frame's labels).
        ImageMipmaps(ref image);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        // Half a mipmap level sharper: on the slanted Up face the squeezed direction would
        // otherwise pick a level that blurs the numbers (a cheap stand-in for anisotropic filtering).
        Rlgl.TextureParameters(texture.Id, MipmapBiasRatio, -50);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return new Entry
        {
            Texture = texture,
            TextWidth = w,
            TextHeight = h,
        };
    }

    /// <summary>Once per frame: frees textures not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
            return;
        _evict.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames)
                _evict.Add(key);
        foreach (var key in _evict)
        {
            UnloadTexture(_entries[key].Texture);
            _entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
