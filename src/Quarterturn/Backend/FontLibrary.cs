using System.Diagnostics;
using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// The UI font at a few pixel sizes. A TTF atlas looks soft when drawn much smaller than it was
/// rasterised, so each size bucket gets its own atlas, loaded the first time it is asked for. The
/// game ships its font (DejaVu Sans Bold, embedded in the executable with its licence beside it in
/// the sources), so every machine draws the same letters, with the glyphs of every language it
/// speaks. A system font is used only when asked for with <see cref="SystemFontVariable"/> (a
/// fontconfig pattern found with fc-match, or a path); it is checked before use
/// (<see cref="FontFiles"/>), and a missing or damaged one gives way to the shipped font. Should
/// even that fail, raylib's built-in font stands in, drawn with the spacing raylib itself gives it
/// (<see cref="Spacing"/>) so digits stay apart.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    // About 12 % apart: a text is never drawn more than that below its atlas size.
    private static readonly int[] Sizes =
    {
        12,
        14,
        16,
        18,
        20,
        23,
        26,
        29,
        32,
        36,
        40,
        45,
        50,
        56,
        63,
        71,
        80,
        90,
        101,
        114,
        128,
        144,
        162,
        182,
        205,
        230,
        256,
    };

    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly HashSet<int> _glyphs;
    private int[] _codepoints;
    private readonly Log _log;
    private byte[]? _fileData;
    private HashSet<int>? _covered;
    private Font _builtIn;

    /// <param name="found">What <see cref="Find"/> found (run it early, off the main thread).</param>
    public FontLibrary(Log log, Found found)
    {
        _log = log;
        _codepoints = Codepoints();
        _glyphs = new HashSet<int>(_codepoints);
        foreach (var why in found.Skipped)
            _log.Warn($"Font: {why}; trying the next one");
        FilePath = found.Path;
        _fileData = found.Data;
        ShippedIfUncovered();
        if (FilePath != null)
            _log.Info($"Font: {FilePath}");
        else
            _log.Info("Font: no usable TTF; using raylib's built-in font");
    }

    /// <summary>Names a system font to draw with instead of the shipped one: a fontconfig pattern or a TTF
    /// path.</summary>
    public const string SystemFontVariable = "QUARTERTURN_FONT";

    /// <summary>What the log and <see cref="FilePath"/> call the shipped font.</summary>
    public const string ShippedName = "shipped DejaVu Sans Bold";

    private const string ShippedResource = "Quarterturn.Fonts.DejaVuSans-Bold.ttf";

    /// <summary>The TTF in use (a path, or <see cref="ShippedName"/>), or null for the built-in font.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Bumped whenever the atlases were dropped to be built again with more glyphs.</summary>
    public int Version { get; private set; }

    /// <summary>How many characters each atlas holds.</summary>
    public int GlyphCount => _codepoints.Length;

    /// <summary>
    /// Makes sure the atlases hold every character of <paramref name="text"/> (the current
    /// language's texts at start and after a change of language; any text drawn, as a safety net).
    /// Atlases built without one of them are dropped, after drawing what is queued with them, and
    /// built again when next asked for; true when that happened.
    /// </summary>
    public bool Require(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _glyphs.Add(rune.Value))
                added = true;
        if (!added)
            return false;
        _codepoints = _glyphs.Order().ToArray();
        Rlgl.DrawRenderBatchActive();
        Drop();
        Version++;
        ShippedIfUncovered();
        return true;
    }

    // A system font without a letter the texts need (a Latin font for Russian) gives way to the
    // shipped one, which has every letter of every language the game speaks.
    private void ShippedIfUncovered()
    {
        if (_fileData == null || FilePath == ShippedName)
            return;
        _covered ??= FontFiles.Characters(_fileData);
        var missing = _codepoints.FirstOrDefault(c => c > 32 && !_covered.Contains(c));
        if (missing == 0)
            return;
        var shipped = Find(null);
        if (shipped.Data == null)
            return;
        _log.Warn($"Font: {FilePath} has no glyph for U+{missing:X4}; using the {ShippedName} instead");
        FilePath = shipped.Path;
        _fileData = shipped.Data;
    }

    /// <summary>
    /// Letter spacing for a font at a size: none for a TTF (its advances include it), and for the
    /// built-in bitmap font one of its pixels per 10 px of size, as raylib's own DrawText uses.
    /// </summary>
    public static float Spacing(Font font, float pixels) =>
        font.Texture.Id == GetFontDefault().Texture.Id ? MathF.Max(1, pixels / 10) : 0;

    public static int MaxSize => Sizes[^1];

    /// <summary>The smallest bucket at least <paramref name="pixels"/> tall (the largest for bigger texts).</summary>
    public static int BucketFor(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels)
                return Sizes[i];
        return Sizes[^1];
    }

    /// <summary>The font rasterised at the bucket for <paramref name="pixels"/>.</summary>
    public Font Get(float pixels)
    {
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels)
            i++;
        if (_fonts[i] is { } f)
            return f;
        var font = Load(Sizes[i]);
        _fonts[i] = font;
        return font;
    }

    private Font Load(int size)
    {
        if (_fileData == null)
        {
            if (_builtIn.Texture.Id == 0)
                _builtIn = GetFontDefault();
            return _builtIn;
        }
        var font = LoadFontFromMemory(".ttf", _fileData, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            _log.Info($"Font: {FilePath} failed to load at {size} px; using raylib's built-in font");
            return GetFontDefault();
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        // ASCII and the punctuation below; the current language's letters come through Require.
        // Each glyph costs memory in every size's atlas (the Latin-1 letters cost 5 MB at the
        // first frame), so no atlas holds letters its language does not use.
        for (var c = 32; c < 127; c++)
            list.Add(c);
        list.AddRange(
            new[]
            {
                0x2013,
                0x2014,
                0x2018,
                0x2019,
                0x201C,
                0x201D,
                0x2022,
                0x2026,
                0x20AC,
                0x2190,
                0x2191,
                0x2192,
                0x2193,
                0x2212,
            }
        );
        return list.ToArray();
    }

    /// <summary>The TTF files a system font pattern names: the path itself, or fontconfig's match (two
    /// seconds at most).</summary>
    public static List<string> FindFontFiles(string wanted)
    {
        if (wanted.Contains('/') || wanted.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            return new List<string> { wanted };
        return FontFiles
            .Candidates(new[] { wanted }, TimeSpan.FromSeconds(2))
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .ToList();
    }

    /// <summary>A checked TTF (its name and bytes, or none) and why the candidates before it were passed
    /// over.</summary>
    public sealed record Found(string? Path, byte[]? Data, IReadOnlyList<string> Skipped);

    /// <summary>
    /// The font to draw with, read and checked: the system font <see cref="SystemFontVariable"/>
    /// names when it is usable, else the shipped one. Nothing touches raylib, so it may run on any
    /// thread.
    /// </summary>
    public static Found Find() => Find(Environment.GetEnvironmentVariable(SystemFontVariable));

    public static Found Find(string? wanted)
    {
        var skipped = new List<string>();
        if (!string.IsNullOrWhiteSpace(wanted))
        {
            var files = FindFontFiles(wanted.Trim());
            foreach (var file in files)
            {
                var read = FontFiles.Read(file);
                if (read.Ok)
                    return new Found(file, read.Bytes, skipped);
                skipped.Add(read.Why);
            }
            if (files.Count == 0)
                skipped.Add($"no TTF found for {SystemFontVariable}={wanted.Trim()}");
        }
        var shipped = ReadShipped();
        var why = shipped == null ? "the shipped font is missing from the executable" : FontFiles.Check(shipped);
        if (why == null)
            return new Found(ShippedName, shipped, skipped);
        skipped.Add($"{ShippedName}: {why}");
        return new Found(null, null, skipped);
    }

    private static byte[]? ReadShipped()
    {
        using var stream = typeof(FontLibrary).Assembly.GetManifestResourceStream(ShippedResource);
        if (stream == null)
            return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public void Dispose() => Drop();

    private void Drop()
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } f && FilePath != null && f.Texture.Id != GetFontDefault().Texture.Id)
                UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
