using System.Diagnostics;
using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// The UI font at a few pixel sizes. A TTF atlas looks soft when drawn much smaller than it was
/// rasterised, so each size bucket gets its own atlas, loaded the first time it is asked for. The
/// font file is found with fontconfig; without one, raylib's built-in font stands in.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    // About 12 % apart: a text is never drawn more than that below its atlas size.
    private static readonly int[] Sizes = { 12, 14, 16, 18, 20, 23, 26, 29, 32, 36, 40, 45, 50, 56, 63, 71, 80, 90, 101, 114, 128, 144, 162, 182, 205, 230, 256 };

    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly int[] _codepoints;
    private readonly Log _log;
    private Font _builtIn;

    /// <param name="filePath">The TTF <see cref="FindFontFile"/> found (null: the built-in font).</param>
    public FontLibrary(Log log, string? filePath)
    {
        _log = log;
        _codepoints = Codepoints();
        FilePath = filePath;
        if (FilePath != null) _log.Info($"Font: {FilePath}");
        else _log.Info("Font: no TTF found with fc-match; using raylib's built-in font");
    }

    /// <summary>The TTF in use, or null for the built-in font.</summary>
    public string? FilePath { get; }

    public static int MaxSize => Sizes[^1];

    /// <summary>The smallest bucket at least <paramref name="pixels"/> tall (the largest for bigger texts).</summary>
    public static int BucketFor(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixels) return Sizes[i];
        return Sizes[^1];
    }

    /// <summary>The font rasterised at the bucket for <paramref name="pixels"/>.</summary>
    public Font Get(float pixels)
    {
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels) i++;
        if (_fonts[i] is { } f) return f;
        var font = Load(Sizes[i]);
        _fonts[i] = font;
        return font;
    }

    private Font Load(int size)
    {
        if (FilePath == null)
        {
            if (_builtIn.Texture.Id == 0) _builtIn = GetFontDefault();
            return _builtIn;
        }
        var font = LoadFontEx(FilePath, size, _codepoints, _codepoints.Length);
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
        // ASCII and the punctuation below: every text the game shows. Each glyph costs memory in
        // every size's atlas (the Latin-1 letters, never shown, cost 5 MB at the first frame).
        for (var c = 32; c < 127; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212 });
        return list.ToArray();
    }

    /// <summary>A bold sans TTF from fontconfig, or null.</summary>
    public static string? FindFontFile()
    {
        foreach (var pattern in new[] { "DejaVu Sans:bold", "sans-serif:bold" })
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                });
                if (p == null) continue;
                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null; // no fontconfig on this machine
            }
        }
        return null;
    }

    public void Dispose()
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } f && FilePath != null && f.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
