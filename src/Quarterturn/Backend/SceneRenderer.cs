using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PCamera = Quarterturn.Platform.Camera;
using PColor = Quarterturn.Platform.Color;
using PImage = Quarterturn.Platform.Image;
using PRect = Quarterturn.Platform.Rect;
using RColor = Raylib_cs.Color;

namespace Quarterturn.Backend;

/// <summary>
/// Draws a scene from its graph each frame, entirely from the engine camera's matrices: they are
/// handed to rlgl as they are, so the game's left-handed space needs no mirror here and pointer
/// rays (computed by the same camera) always match the picture. Order: background; opaque meshes;
/// then, back to front with depth writes off, transparent meshes, 3-D labels, world-space canvases
/// and loose particles; last the screen-space canvases in 2-D. Nothing here allocates per frame
/// once the caches are warm.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // Light from above, the viewer's side and a little left; shading keeps cube faces apart.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.6f));

    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] CubeFaces =
    {
        // For each face: cross(U, V) = −N, so corners −U−V, +U−V, +U+V, −U+V run counter-clockwise
        // as seen from outside in the left-handed space.
        (new(0, 0, -1), new(1, 0, 0), new(0, 1, 0)),
        (new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0)),
        (new(1, 0, 0), new(0, 0, 1), new(0, 1, 0)),
        (new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0)),
        (new(0, 1, 0), new(1, 0, 0), new(0, 0, 1)),
        (new(0, -1, 0), new(1, 0, 0), new(0, 0, -1)),
    };

    private enum ItemKind { Mesh, Label, WorldCanvas, Particles }

    private struct DrawItem
    {
        public ItemKind Kind;
        public Component Component;
        public float Depth;
        public int Group;
        public int Layer;
        public int Order;
    }

    /// <summary>Bodies, then decals layer by layer; near to far inside each, so hidden fragments fail the depth test early.</summary>
    private sealed class OpaqueOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) =>
            a.Group != b.Group ? a.Group.CompareTo(b.Group)
            : a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
            : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
            : a.Order.CompareTo(b.Order);
    }

    // Depth bias per decal layer, in normalised depth (−1..1): about a hundred steps of a 24-bit
    // buffer, so a decal wins over the surface under it even when an effect shrinks it flat onto it.
    private const float LayerDepthBias = 1.5e-5f;

    private sealed class BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) =>
            a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    }

    private sealed class TextBlock
    {
        public int Version = -1;
        public string[] Lines = Array.Empty<string>();
        public float[] Widths = Array.Empty<float>();
        public float MeasuredSize = -1;
    }

    private readonly FontLibrary _fonts;
    private readonly TextTextures _textTextures;
    private readonly ShapePainter _painter = new();
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<TextLabel> _labels = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _screenCanvases = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly Dictionary<Text, TextBlock> _blocks = new();
    private readonly List<Text> _staleBlocks = new(16);
    private long _frame;
    private readonly OpaqueOrder _opaqueOrder = new();
    private readonly BackToFront _backToFront = new();
    private DrawItem[] _opaque = new DrawItem[64];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount, _transparentCount;
    private Matrix4x4 _view, _projection, _viewProjection;
    private PImage? _backdrop;
    private Vector2 _screen;

    public SceneRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        _textTextures = new TextTextures(fonts);
    }

    public TextTextures TextTextures => _textTextures;

    /// <summary>Draws the whole frame (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene)
    {
        _screen = scene.ScreenSize;
        var cam = scene.MainCamera;
        var hasCamera = cam != null && cam.IsActiveAndEnabled;
        scene.FindComponents(_canvases);
        CollectScreenCanvases();
        var clear = hasCamera ? cam!.Background : PColor.Black;
        // A full-screen backdrop is folded into the clear: on a CPU rasteriser one more
        // full-screen fill costs as much as the whole cube.
        _backdrop = FindBackdrop();
        if (_backdrop != null) clear = Over(_backdrop.Color, clear);
        ClearBackground(clear.ToRaylib());
        // Screen canvases with a negative sort order (the background) lie behind the 3-D scene.
        Draw2D(behind: true);
        if (hasCamera) Draw3D(scene, cam!);
        Draw2D(behind: false);
        _textTextures.EndFrame();
        if (++_frame % 600 == 0) ForgetDestroyedTexts();
    }

    private void ForgetDestroyedTexts()
    {
        _staleBlocks.Clear();
        foreach (var text in _blocks.Keys) if (text.IsDestroyed) _staleBlocks.Add(text);
        foreach (var text in _staleBlocks) _blocks.Remove(text);
    }

    // ---------------------------------------------------------------- 3-D

    private unsafe void Draw3D(Scene scene, PCamera cam)
    {
        _view = cam.View;
        _projection = cam.Projection;
        _viewProjection = _view * _projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        LoadProjection(0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = _view;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();

        Collect(scene);
        DrawOpaque();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Sort(_transparent, _transparentCount, _backToFront);
        for (var i = 0; i < _transparentCount; i++)
        {
            ref var item = ref _transparent[i];
            switch (item.Kind)
            {
                case ItemKind.Mesh: DrawMesh((MeshRenderer)item.Component); break;
                case ItemKind.Label: DrawLabel((TextLabel)item.Component); break;
                case ItemKind.WorldCanvas: DrawCanvasTree(((Canvas)item.Component).Node, (Canvas)item.Component, screen: false); break;
                case ItemKind.Particles: DrawParticles((ParticleEffect)item.Component, item.Component.Node.WorldMatrix, screen: false); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        for (var i = 0; i < _transparentCount; i++) _transparent[i].Component = null!;
        for (var i = 0; i < _opaqueCount; i++) _opaque[i].Component = null!;
    }

    /// <summary>The camera's projection, with its depth pulled towards the viewer by <paramref name="bias"/> (normalised depth units).</summary>
    private unsafe void LoadProjection(float bias)
    {
        var p = _projection;
        // Clip w is the view depth (M34 = 1), so lowering M33 by b moves every normalised depth by −b.
        p.M33 -= bias;
        Rlgl.LoadIdentity();
        // A System.Numerics row-vector matrix has the memory layout of OpenGL's column-major one.
        Rlgl.MultMatrixf(&p.M11);
    }

    private void Collect(Scene scene)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        var order = 0;
        scene.FindComponents(_meshes);
        foreach (var m in _meshes)
        {
            // A fully clear mesh (a shine at rest) would cost fill for nothing.
            if (!m.IsActiveAndEnabled || m.Material.Color.A <= 0) continue;
            var item = new DrawItem
            {
                Kind = ItemKind.Mesh, Component = m, Layer = m.Layer, Order = order++,
                Group = m.Mesh == MeshKind.Cube ? 0 : 1, Depth = Depth(m.Node.Position),
            };
            if (m.Transparent || m.Material.Color.A < 1) Add(ref _transparent, ref _transparentCount, item);
            else Add(ref _opaque, ref _opaqueCount, item);
        }
        scene.FindComponents(_labels);
        foreach (var l in _labels)
        {
            if (!l.IsActiveAndEnabled || l.Text.Length == 0 || l.Color.A <= 0) continue;
            Add(ref _transparent, ref _transparentCount,
                new DrawItem { Kind = ItemKind.Label, Component = l, Order = order++, Depth = Depth(l.Node.Position) });
        }
        foreach (var c in _canvases)
        {
            if (c.Mode != CanvasMode.WorldSpace || !c.IsActiveAndEnabled || IsNested(c)) continue;
            Add(ref _transparent, ref _transparentCount,
                new DrawItem { Kind = ItemKind.WorldCanvas, Component = c, Order = order++, Depth = Depth(c.Node.Position) });
        }
        scene.FindComponents(_effects);
        foreach (var e in _effects)
        {
            if (!e.IsActiveAndEnabled || e.AliveCount == 0 || e.Object.GetComponentInParent<Canvas>() != null) continue;
            Add(ref _transparent, ref _transparentCount,
                new DrawItem { Kind = ItemKind.Particles, Component = e, Order = order++, Depth = Depth(e.Node.Position) });
        }
    }

    /// <summary>
    /// Stable insertion sort: Array.Sort with a comparer allocates a delegate per call, and these
    /// lists hold at most a few hundred items.
    /// </summary>
    private static void Sort<TComparer>(DrawItem[] items, int count, TComparer comparer) where TComparer : IComparer<DrawItem>
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    private static bool IsNested(Canvas c) => c.Object.Parent?.GetComponentInParent<Canvas>() != null;

    private static void Add(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private float Depth(Vector3 world) => Vector3.Transform(world, _view).Z;

    private void DrawOpaque()
    {
        Sort(_opaque, _opaqueCount, _opaqueOrder);
        var culling = true;
        var layer = 0;
        for (var i = 0; i < _opaqueCount; i++)
        {
            var mesh = (MeshRenderer)_opaque[i].Component;
            // Closed cubes and one-sided quads cull their back faces.
            var wantCulling = mesh.Mesh == MeshKind.Cube || !mesh.DoubleSided;
            var wantLayer = mesh.Mesh == MeshKind.Cube ? 0 : mesh.Layer;
            if (wantCulling != culling || wantLayer != layer)
            {
                Rlgl.DrawRenderBatchActive();
                if (wantCulling != culling)
                {
                    if (wantCulling) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                    culling = wantCulling;
                }
                if (wantLayer != layer) SetLayerBias(wantLayer);
                layer = wantLayer;
            }
            DrawMesh(mesh);
        }
        Rlgl.DrawRenderBatchActive();
        if (!culling) Rlgl.EnableBackfaceCulling();
        if (layer != 0) SetLayerBias(0);
    }

    private void SetLayerBias(int layer)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        LoadProjection(layer * LayerDepthBias);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void DrawMesh(MeshRenderer mesh)
    {
        var world = mesh.Node.WorldMatrix;
        var color = mesh.Material.Color;
        switch (mesh.Mesh)
        {
            case MeshKind.Cube: DrawCube(world, color); break;
            case MeshKind.Quad:
                _painter.BeginWorld(world, 1);
                _painter.Rectangle(new PRect(-0.5f, -0.5f, 1, 1), color.ToRaylib());
                break;
            case MeshKind.RoundedQuad:
                _painter.BeginWorld(world, PixelsPerUnit(world));
                _painter.RoundedRectangle(new PRect(-0.5f, -0.5f, 1, 1), 0.15f, color.ToRaylib());
                break;
        }
    }

    private static void DrawCube(in Matrix4x4 world, PColor color)
    {
        // A mirrored matrix turns the winding over; swap the corner order back.
        var mirrored = world.GetDeterminant() < 0;
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (n, u, v) in CubeFaces)
        {
            var wn = Vector3.TransformNormal(n, world);
            var len = wn.Length();
            var light = len > 0 ? MathF.Max(0, Vector3.Dot(wn / len, LightDirection)) : 0;
            var shade = 0.5f + 0.5f * light;
            Rlgl.Color4ub(RaylibConvert.Byte(color.R * shade), RaylibConvert.Byte(color.G * shade), RaylibConvert.Byte(color.B * shade), RaylibConvert.Byte(color.A));
            var c = n * 0.5f;
            var hu = u * 0.5f;
            var hv = v * 0.5f;
            if (!mirrored)
            {
                Vertex(world, c - hu - hv); Vertex(world, c + hu - hv); Vertex(world, c + hu + hv); Vertex(world, c - hu + hv);
            }
            else
            {
                Vertex(world, c - hu + hv); Vertex(world, c + hu + hv); Vertex(world, c + hu - hv); Vertex(world, c - hu - hv);
            }
        }
        Rlgl.End();
    }

    private static void Vertex(in Matrix4x4 m, Vector3 local)
    {
        var p = Vector3.Transform(local, m);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>About how many pixels one unit of a local frame's x axis spans on screen.</summary>
    private float PixelsPerUnit(in Matrix4x4 localToWorld)
    {
        var origin = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        return ScreenDistance(origin, origin + new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13));
    }

    /// <summary>Pixels on screen between two world points (for sizing text textures).</summary>
    private float ScreenDistance(Vector3 a, Vector3 b)
    {
        var ca = Vector4.Transform(new Vector4(a, 1), _viewProjection);
        var cb = Vector4.Transform(new Vector4(b, 1), _viewProjection);
        if (ca.W <= 1e-6f || cb.W <= 1e-6f) return 0;
        var sa = new Vector2(ca.X / ca.W * _screen.X, ca.Y / ca.W * _screen.Y) / 2;
        var sb = new Vector2(cb.X / cb.W * _screen.X, cb.Y / cb.W * _screen.Y) / 2;
        return Vector2.Distance(sa, sb);
    }

    private void DrawLabel(TextLabel label)
    {
        var world = label.Node.WorldMatrix;
        var size = label.Size;
        // Sized by the less foreshortened direction: on a slanted face the height shrinks on
        // screen while the width does not, and the texture must stay sharp along both.
        var origin = label.Node.TransformPoint(Vector3.Zero);
        var pixels = MathF.Max(
            ScreenDistance(origin, label.Node.TransformPoint(new Vector3(0, size, 0))),
            ScreenDistance(origin, label.Node.TransformPoint(new Vector3(size, 0, 0))));
        var entry = _textTextures.Get(label.Text, pixels);
        if (entry == null || entry.TextHeight == 0) return;
        var h = size;
        var w = size * entry.TextWidth / entry.TextHeight;
        if (label.MaxWidth > 0 && w > label.MaxWidth) { h *= label.MaxWidth / w; w = label.MaxWidth; }
        TexturedQuad(entry, world, -w / 2, -h / 2, w / 2, h / 2, label.Color.ToRaylib(), screen: false);
    }

    /// <summary>A text texture on the local rectangle (x0, y0)–(x1, y1), y up, through a transform.</summary>
    private void TexturedQuad(TextTextures.Entry e, in Matrix4x4 m, float x0, float y0, float x1, float y1, RColor c, bool screen)
    {
        Rlgl.SetTexture(e.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        QuadVertex(m, x0, y1, e.U0, e.V0, screen);
        QuadVertex(m, x0, y0, e.U0, e.V1, screen);
        QuadVertex(m, x1, y0, e.U1, e.V1, screen);
        QuadVertex(m, x1, y1, e.U1, e.V0, screen);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void QuadVertex(in Matrix4x4 m, float x, float y, float u, float v, bool screen)
    {
        Rlgl.TexCoord2f(u, v);
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        if (screen) Rlgl.Vertex2f(p.X, _screen.Y - p.Y);
        else Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- canvases

    private void CollectScreenCanvases()
    {
        _screenCanvases.Clear();
        foreach (var c in _canvases)
            if (c.Mode == CanvasMode.ScreenSpace && c.IsActiveAndEnabled && !IsNested(c)) _screenCanvases.Add(c);
        // Stable insertion sort by sort order: canvases of equal order keep their creation order.
        for (var i = 1; i < _screenCanvases.Count; i++)
        {
            var c = _screenCanvases[i];
            var j = i - 1;
            while (j >= 0 && _screenCanvases[j].SortOrder > c.SortOrder) { _screenCanvases[j + 1] = _screenCanvases[j]; j--; }
            _screenCanvases[j + 1] = c;
        }
    }

    /// <summary>
    /// The first thing the screen canvases behind the scene would draw, when it is a plain
    /// rectangle image that covers the whole screen; null otherwise.
    /// </summary>
    private PImage? FindBackdrop()
    {
        foreach (var c in _screenCanvases)
        {
            if (c.SortOrder >= 0) return null;
            var found = FirstDrawn(c.Node, c, out var image);
            if (!found) continue;
            return image != null && image.Shape == ImageShape.Rectangle && Covers(c, image) ? image : null;
        }
        return null;
    }

    /// <summary>Finds the first drawn component of a canvas tree in drawing order; the image when it is one.</summary>
    private static bool FirstDrawn(Node node, Canvas canvas, out PImage? image)
    {
        image = null;
        var o = node.Object;
        if (!o.ActiveInHierarchy) return false;
        if (node != canvas.Node && o.GetComponent<Canvas>() != null) return false;
        if (o.GetComponent<RectTransform>() != null)
        {
            for (var i = 0; i < o.Components.Count; i++)
            {
                var comp = o.Components[i];
                if (!comp.IsActiveAndEnabled) continue;
                switch (comp)
                {
                    case PImage img when img.Color.A > 0: image = img; return true;
                    case Text text when text.Value.Length > 0 && text.Color.A > 0: return true;
                    case ParticleEffect effect when effect.AliveCount > 0: return true;
                }
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
            if (FirstDrawn(node.GetChild(i), canvas, out image)) return true;
        return false;
    }

    private bool Covers(Canvas canvas, PImage image)
    {
        var rt = image.Object.GetComponent<RectTransform>()!;
        var m = canvas.ElementToTarget(rt);
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false; // turned: not a screen-aligned box
        var r = rt.LocalRect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        return MathF.Min(a.X, b.X) <= 0 && MathF.Max(a.X, b.X) >= _screen.X && MathF.Min(a.Y, b.Y) <= 0 && MathF.Max(a.Y, b.Y) >= _screen.Y;
    }

    private static PColor Over(PColor top, PColor bottom)
    {
        var a = Math.Clamp(top.A, 0, 1);
        return new PColor(top.R * a + bottom.R * (1 - a), top.G * a + bottom.G * (1 - a), top.B * a + bottom.B * (1 - a), 1);
    }

    private void Draw2D(bool behind)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var c in _screenCanvases)
            if ((c.SortOrder < 0) == behind) DrawCanvasTree(c.Node, c, screen: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvasTree(Node node, Canvas canvas, bool screen)
    {
        var o = node.Object;
        if (!o.ActiveInHierarchy) return;
        if (node != canvas.Node && o.GetComponent<Canvas>() != null) return; // a nested canvas draws on its own
        var rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            Matrix4x4 m = default;
            var haveMatrix = false;
            for (var i = 0; i < o.Components.Count; i++)
            {
                var comp = o.Components[i];
                if (!comp.IsActiveAndEnabled) continue;
                if (comp is PImage or Text or ParticleEffect && !haveMatrix) { m = canvas.ElementToTarget(rt); haveMatrix = true; }
                switch (comp)
                {
                    case PImage image when image.Color.A > 0 && image != _backdrop:
                        Begin(m, screen);
                        _painter.Image(image.Shape, image.Roundness, rt.LocalRect, image.Color.ToRaylib());
                        break;
                    case Text text when text.Value.Length > 0 && text.Color.A > 0:
                        DrawText(text, rt.LocalRect, m, screen);
                        break;
                    case ParticleEffect effect when effect.AliveCount > 0:
                        DrawParticles(effect, m, screen);
                        break;
                }
            }
        }
        for (var i = 0; i < node.ChildCount; i++) DrawCanvasTree(node.GetChild(i), canvas, screen);
    }

    private void Begin(in Matrix4x4 m, bool screen)
    {
        if (screen) _painter.BeginScreen(m, _screen.Y);
        else _painter.BeginWorld(m, PixelsPerUnit(m));
    }

    private void DrawParticles(ParticleEffect effect, in Matrix4x4 m, bool screen)
    {
        Begin(m, screen);
        foreach (ref readonly var p in effect.Particles)
        {
            // Fade out over the last half second of life.
            var alpha = p.Color.A * MathF.Min(1, p.Life / 0.5f);
            _painter.RotatedRectangle(p.Position, p.Size, p.Rotation, p.Color.WithAlpha(alpha).ToRaylib());
        }
    }

    private TextBlock Layout(Text text)
    {
        if (!_blocks.TryGetValue(text, out var block))
        {
            block = new TextBlock();
            _blocks[text] = block;
        }
        if (block.Version != text.Version)
        {
            block.Version = text.Version;
            block.Lines = text.Value.Split('\n');
            block.Widths = new float[block.Lines.Length];
            block.MeasuredSize = -1;
        }
        return block;
    }

    /// <summary>
    /// A text in its element's rectangle: each line aligned on its own; lines 1.15 sizes apart.
    /// On screen it is drawn with the font atlas nearest its pixel size; in the world as cached
    /// textures on quads in the element's plane.
    /// </summary>
    private void DrawText(Text text, PRect rect, in Matrix4x4 m, bool screen)
    {
        var block = Layout(text);
        var scale = new Vector2(m.M11, m.M12).Length(); // element units → pixels (screen) or world units
        if (scale <= 0) return;
        var size = text.FontSize;
        float pixels;
        if (screen) pixels = size * scale;
        else
        {
            var origin = Vector3.Transform(Vector3.Zero, m);
            pixels = ScreenDistance(origin, Vector3.Transform(new Vector3(0, size, 0), m));
        }
        if (pixels < 1) return;
        var color = text.Color.ToRaylib();
        var advance = size * 1.15f;
        var blockHeight = size + advance * (block.Lines.Length - 1);
        var top = text.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y + rect.Height,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Y + blockHeight,
            _ => rect.Y + rect.Height / 2 + blockHeight / 2,
        };
        var font = screen ? _fonts.Get(pixels) : default;
        if (screen && block.MeasuredSize != pixels)
        {
            for (var i = 0; i < block.Lines.Length; i++) block.Widths[i] = MeasureTextEx(font, block.Lines[i], pixels, 0).X / scale;
            block.MeasuredSize = pixels;
        }
        var angle = MathF.Atan2(m.M12, m.M11);
        for (var i = 0; i < block.Lines.Length; i++)
        {
            var line = block.Lines[i];
            if (line.Length == 0) continue;
            TextTextures.Entry? entry = null;
            float width;
            if (screen) width = block.Widths[i];
            else
            {
                entry = _textTextures.Get(line, pixels);
                if (entry == null || entry.TextHeight == 0) continue;
                width = size * entry.TextWidth / entry.TextHeight;
            }
            var x = text.Alignment switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.X + rect.Width - width,
                _ => rect.X + rect.Width / 2 - width / 2,
            };
            var lineTop = top - advance * i;
            if (screen)
            {
                var p = Vector3.Transform(new Vector3(x, lineTop, 0), m);
                var position = new Vector2(MathF.Round(p.X), MathF.Round(_screen.Y - p.Y));
                DrawTextPro(font, line, position, Vector2.Zero, -angle / MathX.Deg2Rad, pixels, 0, color);
            }
            else
            {
                TexturedQuad(entry!, m, x, lineTop - size, x + width, lineTop, color, screen: false);
            }
        }
    }

    public void Dispose() => _textTextures.Dispose();
}
