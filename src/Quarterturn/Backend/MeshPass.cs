using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using PCamera = Quarterturn.Platform.Camera;
using PColor = Quarterturn.Platform.Color;
using PRect = Quarterturn.Platform.Rect;

namespace Quarterturn.Backend;

/// <summary>
/// The 3-D pass, drawn with the engine camera's matrices handed to rlgl as they are (so the game's
/// left-handed space needs no mirror here): opaque meshes first, bodies before decals and decals
/// layer by layer, each layer pulled towards the viewer by a small depth bias; then, back to front
/// with depth writes off, transparent meshes, 3-D labels, world-space canvases and loose particles.
/// One file though long: the code follows that order of drawing from top to bottom.
/// </summary>
internal sealed class MeshPass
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

    /// <summary>
    /// Depth bias per decal layer, in normalised depth (−1..1): about a hundred steps of a 24-bit
    /// buffer, so a decal wins over the surface under it even when an effect shrinks it flat onto it.
    /// </summary>
    public const float LayerDepthBias = 1.5e-5f;

    private enum ItemKind
    {
        Mesh,
        Label,
        WorldCanvas,
        Particles,
    }

    private struct DrawItem
    {
        public ItemKind Kind;
        public Component Component;
        public float Depth;
        public int Group;
        public int Layer;
        public int Order;

        /// <summary>Its place in the frame's list in creation order.</summary>
        public int Index;
    }

    /// <summary>
    /// One camera's list of opaque or of transparent items: collected each frame in creation order,
    /// then drawn in the order of the comparer. While the scene keeps the same items with the same
    /// kinds and layers, the frame starts from the last frame's order and only items whose depth
    /// order changed move, a step each; a changed list is sorted from scratch.
    /// </summary>
    private sealed class DrawList
    {
        public DrawItem[] Items = new DrawItem[64];
        public DrawItem[] Sorted = new DrawItem[64];
        public int Count;
        private Component?[] _lastMembers = new Component?[64];
        private long[] _lastKeys = new long[64];
        private int[] _lastOrder = new int[64];
        private int _lastCount = -1;

        /// <summary>Times the list was sorted from scratch (the scene's items or their kinds changed).</summary>
        public int FullSorts { get; private set; }

        public void Add(in DrawItem item)
        {
            if (Count == Items.Length)
                Array.Resize(ref Items, Items.Length * 2);
            Items[Count] = item;
            Items[Count].Index = Count;
            Count++;
        }

        private static long Key(in DrawItem item) =>
            ((long)item.Kind << 48) | ((long)item.Group << 32) | (uint)item.Layer;

        private bool SameAsLast()
        {
            if (_lastCount != Count)
                return false;
            for (var i = 0; i < Count; i++)
                if (!ReferenceEquals(_lastMembers[i], Items[i].Component) || _lastKeys[i] != Key(Items[i]))
                    return false;
            return true;
        }

        public void Sort<TComparer>(TComparer comparer)
            where TComparer : IComparer<DrawItem>
        {
            if (Sorted.Length < Items.Length)
                Sorted = new DrawItem[Items.Length];
            if (SameAsLast())
                for (var i = 0; i < Count; i++)
                    Sorted[i] = Items[_lastOrder[i]];
            else
            {
                FullSorts++;
                if (_lastMembers.Length < Items.Length)
                {
                    _lastMembers = new Component?[Items.Length];
                    _lastKeys = new long[Items.Length];
                    _lastOrder = new int[Items.Length];
                }
                for (var i = 0; i < Count; i++)
                {
                    _lastMembers[i] = Items[i].Component;
                    _lastKeys[i] = Key(Items[i]);
                }
                for (var i = Count; i < _lastCount; i++)
                    _lastMembers[i] = null;
                _lastCount = Count;
                Array.Copy(Items, Sorted, Count);
            }
            InsertionSort(Sorted, Count, comparer);
            for (var i = 0; i < Count; i++)
                _lastOrder[i] = Sorted[i].Index;
        }

        /// <summary>Lets go of this frame's components (the last members stay: the next frame is compared with
        /// them).</summary>
        public void Release()
        {
            for (var i = 0; i < Count; i++)
            {
                Items[i].Component = null!;
                Sorted[i].Component = null!;
            }
            Count = 0;
        }
    }

    /// <summary>A camera's two lists.</summary>
    private sealed class CameraLists
    {
        public required PCamera Camera;
        public readonly DrawList Opaque = new(),
            Transparent = new();
    }

    /// <summary>Bodies, then decals layer by layer; near to far inside each, so hidden fragments fail the depth test
    /// early.</summary>
    private sealed class OpaqueOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) =>
            a.Group != b.Group ? a.Group.CompareTo(b.Group)
            : a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
            : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
            : a.Order.CompareTo(b.Order);
    }

    private sealed class BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) =>
            a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    }

    private readonly RenderView _view;
    private readonly ShapePainter _painter;
    private readonly TextPass _text;
    private readonly CanvasPass _canvases;
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<TextLabel> _labels = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly OpaqueOrder _opaqueOrder = new();
    private readonly BackToFront _backToFront = new();
    private readonly List<CameraLists> _cameraLists = new();
    private DrawList _opaque = null!;
    private DrawList _transparent = null!;

    // The lists of components by type are taken again only when the scene's components change.
    private Scene? _listsOf;
    private int _listsVersion;

    public MeshPass(RenderView view, ShapePainter painter, TextPass text, CanvasPass canvases)
    {
        _view = view;
        _painter = painter;
        _text = text;
        _canvases = canvases;
    }

    /// <summary>Draws the scene's 3-D content; <paramref name="canvases"/> are all the scene's canvases.</summary>
    public unsafe void Draw(Scene scene, PCamera cam, List<Canvas> canvases)
    {
        _view.SetCamera(cam.View, cam.Projection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        LoadProjection(0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = _view.View;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();

        var lists = ListsOf(cam);
        _opaque = lists.Opaque;
        _transparent = lists.Transparent;
        Collect(scene, canvases);
        DrawOpaque();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _transparent.Sort(_backToFront);
        for (var i = 0; i < _transparent.Count; i++)
        {
            ref var item = ref _transparent.Sorted[i];
            switch (item.Kind)
            {
                case ItemKind.Mesh:
                    DrawMesh((MeshRenderer)item.Component);
                    break;
                case ItemKind.Label:
                    _text.DrawLabel((TextLabel)item.Component);
                    break;
                case ItemKind.WorldCanvas:
                    _canvases.DrawTree(((Canvas)item.Component).Node, (Canvas)item.Component, screen: false);
                    break;
                case ItemKind.Particles:
                    _canvases.DrawParticles(
                        (ParticleEffect)item.Component,
                        item.Component.Node.WorldMatrix,
                        screen: false
                    );
                    break;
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
        _transparent.Release();
        _opaque.Release();
    }

    /// <summary>Times the draw lists were sorted from scratch so far (what a scene change costs).</summary>
    public int FullSorts
    {
        get
        {
            var n = 0;
            foreach (var l in _cameraLists)
                n += l.Opaque.FullSorts + l.Transparent.FullSorts;
            return n;
        }
    }

    private CameraLists ListsOf(PCamera cam)
    {
        foreach (var l in _cameraLists)
            if (ReferenceEquals(l.Camera, cam))
                return l;
        // A camera no longer in the scene leaves its lists to the one that takes its place.
        // (A loop, not a lambda: capturing cam would allocate at every call.)
        for (var i = _cameraLists.Count - 1; i >= 0; i--)
            if (_cameraLists[i].Camera.IsDestroyed || _cameraLists[i].Camera.Scene != cam.Scene)
                _cameraLists.RemoveAt(i);
        var made = new CameraLists { Camera = cam };
        _cameraLists.Add(made);
        return made;
    }

    /// <summary>The camera's projection, with its depth pulled towards the viewer by <paramref name="bias"/>
    /// (normalised depth units).</summary>
    private unsafe void LoadProjection(float bias)
    {
        var p = _view.Projection;
        // Clip w is the view depth (M34 = 1), so lowering M33 by b moves every normalised depth by −b.
        p.M33 -= bias;
        Rlgl.LoadIdentity();
        // A System.Numerics row-vector matrix has the memory layout of OpenGL's column-major one.
        Rlgl.MultMatrixf(&p.M11);
    }

    private void Collect(Scene scene, List<Canvas> canvases)
    {
        var order = 0;
        if (!ReferenceEquals(_listsOf, scene) || _listsVersion != scene.ComponentsVersion)
        {
            scene.FindComponents(_meshes);
            scene.FindComponents(_labels);
            scene.FindComponents(_effects);
            _listsOf = scene;
            _listsVersion = scene.ComponentsVersion;
        }
        foreach (var m in _meshes)
        {
            // A fully clear mesh (a shine at rest) would cost fill for nothing.
            if (!m.IsActiveAndEnabled || m.Material.Color.A <= 0)
                continue;
            var item = new DrawItem
            {
                Kind = ItemKind.Mesh,
                Component = m,
                Layer = m.Layer,
                Order = order++,
                Group = m.Mesh == MeshKind.Cube ? 0 : 1,
                Depth = _view.Depth(m.Node.Position),
            };
            if (m.Transparent || m.Material.Color.A < 1)
                _transparent.Add(item);
            else
                _opaque.Add(item);
        }
        foreach (var l in _labels)
        {
            if (!l.IsActiveAndEnabled || l.Text.Length == 0 || l.Color.A <= 0)
                continue;
            _transparent.Add(
                new DrawItem
                {
                    Kind = ItemKind.Label,
                    Component = l,
                    Order = order++,
                    Depth = _view.Depth(l.Node.Position),
                }
            );
        }
        foreach (var c in canvases)
        {
            if (c.Mode != CanvasMode.WorldSpace || !c.IsActiveAndEnabled || CanvasPass.IsNested(c))
                continue;
            _transparent.Add(
                new DrawItem
                {
                    Kind = ItemKind.WorldCanvas,
                    Component = c,
                    Order = order++,
                    Depth = _view.Depth(c.Node.Position),
                }
            );
        }
        foreach (var e in _effects)
        {
            if (!e.IsActiveAndEnabled || e.AliveCount == 0 || e.Object.GetComponentInParent<Canvas>() != null)
                continue;
            _transparent.Add(
                new DrawItem
                {
                    Kind = ItemKind.Particles,
                    Component = e,
                    Order = order++,
                    Depth = _view.Depth(e.Node.Position),
                }
            );
        }
    }

    /// <summary>
    /// Insertion sort: quick on a list that is almost in order (the last frame's order), and
    /// Array.Sort with a comparer allocates a delegate per call; the lists hold a few hundred items.
    /// </summary>
    private static void InsertionSort<TComparer>(DrawItem[] items, int count, TComparer comparer)
        where TComparer : IComparer<DrawItem>
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void DrawOpaque()
    {
        _opaque.Sort(_opaqueOrder);
        var culling = true;
        var layer = 0;
        for (var i = 0; i < _opaque.Count; i++)
        {
            var mesh = (MeshRenderer)_opaque.Sorted[i].Component;
            // Closed cubes and one-sided quads cull their back faces.
            var wantCulling = mesh.Mesh == MeshKind.Cube || !mesh.DoubleSided;
            var wantLayer = mesh.Mesh == MeshKind.Cube ? 0 : mesh.Layer;
            if (wantCulling != culling || wantLayer != layer)
            {
                Rlgl.DrawRenderBatchActive();
                if (wantCulling != culling)
                {
                    if (wantCulling)
                        Rlgl.EnableBackfaceCulling();
                    else
                        Rlgl.DisableBackfaceCulling();
                    culling = wantCulling;
                }
                if (wantLayer != layer)
                    SetLayerBias(wantLayer);
                layer = wantLayer;
            }
            DrawMesh(mesh);
        }
        Rlgl.DrawRenderBatchActive();
        if (!culling)
            Rlgl.EnableBackfaceCulling();
        if (layer != 0)
            SetLayerBias(0);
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
            case MeshKind.Cube:
                DrawCube(world, color);
                break;
            case MeshKind.Quad:
                _painter.BeginWorld(world, 1);
                _painter.Rectangle(new PRect(-0.5f, -0.5f, 1, 1), color);
                break;
            case MeshKind.RoundedQuad:
                _painter.BeginWorld(world, _view.PixelsPerUnit(world));
                _painter.RoundedRectangle(new PRect(-0.5f, -0.5f, 1, 1), 0.15f, color);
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
            Rlgl.Color4ub(
                RaylibConvert.Byte(color.R * shade),
                RaylibConvert.Byte(color.G * shade),
                RaylibConvert.Byte(color.B * shade),
                RaylibConvert.Byte(color.A)
            );
            var c = n * 0.5f;
            var hu = u * 0.5f;
            var hv = v * 0.5f;
            if (!mirrored)
            {
                Vertex(world, c - hu - hv);
                Vertex(world, c + hu - hv);
                Vertex(world, c + hu + hv);
                Vertex(world, c - hu + hv);
            }
            else
            {
                Vertex(world, c - hu + hv);
                Vertex(world, c + hu + hv);
                Vertex(world, c + hu - hv);
                Vertex(world, c - hu - hv);
            }
        }
        Rlgl.End();
    }

    private static void Vertex(in Matrix4x4 m, Vector3 local)
    {
        var p = Vector3.Transform(local, m);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
