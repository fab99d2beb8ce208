using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PRect = Quarterturn.Platform.Rect;
using RColor = Raylib_cs.Color;

namespace Quarterturn.Backend;

/// <summary>
/// Draws text: canvas texts where their <see cref="TextLayout"/> puts the lines, on screen with the
/// font atlas nearest their pixel size and in the world as cached textures on quads in the
/// element's plane; and 3-D labels, centred on their nodes.
/// </summary>
internal sealed class TextPass : IDisposable
{
    /// <summary>Measures lines with a loaded font at a pixel size, in element units.</summary>
    private sealed class FontMeasure : ITextMeasure
    {
        public FontLibrary Fonts = null!;
        public Font Font;
        public float Pixels;
        public float Scale;

        public float LineWidth(string line) =>
            MeasureTextEx(Font, line, Pixels, FontLibrary.Spacing(Font, Pixels)).X / Scale;

        // With the atlas a text shrunk to this size is drawn with.
        public float LineWidth(string line, float scale)
        {
            var pixels = Pixels * scale;
            var font = Fonts.Get(pixels);
            return MeasureTextEx(font, line, pixels, FontLibrary.Spacing(font, pixels)).X / Scale;
        }
    }

    private readonly RenderView _view;
    private readonly FontLibrary _fonts;
    private readonly TextTextures _textures;
    private readonly Dictionary<Text, TextLayout> _layouts = new();
    private readonly Dictionary<Text, int> _glyphsChecked = new();
    private readonly List<Text> _stale = new(16);
    private readonly FontMeasure _measure = new();
    private long _frame;

    public TextPass(RenderView view, FontLibrary fonts)
    {
        _view = view;
        _fonts = fonts;
        _textures = new TextTextures(fonts);
        _measure.Fonts = fonts;
    }

    /// <summary>Lets unused textures and the layouts of destroyed texts go.</summary>
    public void EndFrame()
    {
        _textures.EndFrame();
        if (++_frame % 600 == 0)
            ForgetDestroyedTexts();
    }

    private void ForgetDestroyedTexts()
    {
        _stale.Clear();
        foreach (var text in _layouts.Keys)
            if (text.IsDestroyed)
                _stale.Add(text);
        foreach (var text in _stale)
        {
            _layouts.Remove(text);
            _glyphsChecked.Remove(text);
        }
    }

    private TextLayout LayoutOf(Text text)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout(text);
            _layouts[text] = layout;
        }
        return layout;
    }

    public void DrawLabel(TextLabel label)
    {
        var world = label.Node.WorldMatrix;
        var size = label.Size;
        // Sized by the less foreshortened direction: on a slanted face the height shrinks on
        // screen while the width does not, and the texture must stay sharp along both.
        var origin = label.Node.TransformPoint(Vector3.Zero);
        var pixels = MathF.Max(
            _view.ScreenDistance(origin, label.Node.TransformPoint(new Vector3(0, size, 0))),
            _view.ScreenDistance(origin, label.Node.TransformPoint(new Vector3(size, 0, 0)))
        );
        var entry = _textures.Get(label.Text, pixels);
        if (entry == null || entry.TextHeight == 0)
            return;
        var h = size;
        var w = size * entry.TextWidth / entry.TextHeight;
        if (label.MaxWidth > 0 && w > label.MaxWidth)
        {
            // Narrowed first, as far as the label allows; what is still too wide shrinks whole.
            var narrowed = w * MathF.Max(Math.Clamp(label.MinWidthScale, 0.1f, 1), label.MaxWidth / w);
            if (narrowed > label.MaxWidth)
                h *= label.MaxWidth / narrowed;
            w = MathF.Min(narrowed, label.MaxWidth);
        }
        TexturedQuad(entry, world, -w / 2, -h / 2, w / 2, h / 2, label.Color.ToRaylib());
    }

    /// <summary>A canvas text in its element's rectangle, through the element's transform.</summary>
    public void DrawText(Text text, PRect rect, in Matrix4x4 m, bool screen)
    {
        var layout = LayoutOf(text);
        if (!_glyphsChecked.TryGetValue(text, out var checkedVersion) || checkedVersion != text.Version)
        {
            _fonts.Require(text.Value);
            _glyphsChecked[text] = text.Version;
        }
        var scale = new Vector2(m.M11, m.M12).Length(); // element units → pixels (screen) or world units
        if (scale <= 0)
            return;
        var size = text.FontSize;
        float pixels;
        if (screen)
            pixels = size * scale;
        else
        {
            var origin = Vector3.Transform(Vector3.Zero, m);
            pixels = _view.ScreenDistance(origin, Vector3.Transform(new Vector3(0, size, 0), m));
        }
        if (pixels < 1)
            return;
        var color = text.Color.ToRaylib();
        var font = screen ? _fonts.Get(pixels) : default;
        if (screen)
        {
            _measure.Font = font;
            _measure.Pixels = pixels;
            _measure.Scale = scale;
            // Measured again after the atlases gained glyphs: the key holds the font's version too.
            layout.Fit(_measure, pixels + 4096f * _fonts.Version, rect);
            if (layout.Scale < 1)
            {
                pixels *= layout.Scale;
                font = _fonts.Get(pixels);
            }
        }
        var angle = MathF.Atan2(m.M12, m.M11);
        for (var i = 0; i < layout.LineCount; i++)
        {
            var line = layout.Line(i);
            if (line.Length == 0)
                continue;
            TextTextures.Entry? entry = null;
            float width;
            if (screen)
                width = layout.Width(i);
            else
            {
                entry = _textures.Get(line, pixels);
                if (entry == null || entry.TextHeight == 0)
                    continue;
                width = size * entry.TextWidth / entry.TextHeight;
            }
            var x = layout.LineLeft(width, rect);
            var lineTop = layout.LineTop(i, rect);
            if (screen)
            {
                var p = Vector3.Transform(new Vector3(x, lineTop, 0), m);
                var position = new Vector2(MathF.Round(p.X), MathF.Round(_view.Screen.Y - p.Y));
                DrawTextPro(
                    font,
                    line,
                    position,
                    Vector2.Zero,
                    -angle / MathX.Deg2Rad,
                    pixels,
                    FontLibrary.Spacing(font, pixels),
                    color
                );
            }
            else
            {
                TexturedQuad(entry!, m, x, lineTop - size, x + width, lineTop, color);
            }
        }
    }

    /// <summary>A text texture on the local rectangle (x0, y0)–(x1, y1), y up, through a transform into the
    /// world.</summary>
    private static void TexturedQuad(
        TextTextures.Entry e,
        in Matrix4x4 m,
        float x0,
        float y0,
        float x1,
        float y1,
        RColor c
    )
    {
        Rlgl.SetTexture(e.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        QuadVertex(m, x0, y1, e.U0, e.V0);
        QuadVertex(m, x0, y0, e.U0, e.V1);
        QuadVertex(m, x1, y0, e.U1, e.V1);
        QuadVertex(m, x1, y1, e.U1, e.V0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void QuadVertex(in Matrix4x4 m, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => _textures.Dispose();
}
