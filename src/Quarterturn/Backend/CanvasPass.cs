using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using PImage = Quarterturn.Platform.Image;

namespace Quarterturn.Backend;

/// <summary>
/// Draws canvas trees: the screen-space canvases in 2-D by sort order (those with a negative order
/// behind the 3-D scene), and a world-space canvas when the mesh pass reaches it in depth order.
/// Images go through the shape painter, texts through the text pass, particles as small turned
/// rectangles that fade at the end of their life.
/// </summary>
internal sealed class CanvasPass
{
    private readonly RenderView _view;
    private readonly ShapePainter _painter;
    private readonly TextPass _text;
    private readonly List<Canvas> _screenCanvases = new();
    private readonly ScreenShapeCache _shapes = new();

    public CanvasPass(RenderView view, ShapePainter painter, TextPass text)
    {
        _view = view;
        _painter = painter;
        _text = text;
    }

    /// <summary>The screen canvases to draw this frame, by sort order.</summary>
    public List<Canvas> ScreenCanvases => _screenCanvases;

    /// <summary>An image already drawn by the clear (the backdrop), skipped here.</summary>
    public PImage? Backdrop { get; set; }

    /// <summary>A canvas that lies inside another draws as part of that one.</summary>
    public static bool IsNested(Canvas c) => c.Object.Parent?.GetComponentInParent<Canvas>() != null;

    /// <summary>Screen shapes built afresh so far (the others were drawn from their kept vertices).</summary>
    public int ShapesBuilt => _shapes.Built;

    /// <summary>Called once a frame, before drawing.</summary>
    public void NextFrame() => _shapes.NextFrame();

    public void CollectScreenCanvases(List<Canvas> canvases)
    {
        _screenCanvases.Clear();
        foreach (var c in canvases)
            if (c.Mode == CanvasMode.ScreenSpace && c.IsActiveAndEnabled && !IsNested(c))
                _screenCanvases.Add(c);
        // Stable insertion sort by sort order: canvases of equal order keep their creation order.
        for (var i = 1; i < _screenCanvases.Count; i++)
        {
            var c = _screenCanvases[i];
            var j = i - 1;
            while (j >= 0 && _screenCanvases[j].SortOrder > c.SortOrder)
            {
                _screenCanvases[j + 1] = _screenCanvases[j];
                j--;
            }
            _screenCanvases[j + 1] = c;
        }
    }

    /// <summary>The screen canvases behind the 3-D scene, or those in front of it.</summary>
    public void DrawScreen(bool behind)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var c in _screenCanvases)
            if ((c.SortOrder < 0) == behind)
                DrawTree(c.Node, c, screen: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawTree(Node node, Canvas canvas, bool screen)
    {
        var o = node.Object;
        if (!o.ActiveInHierarchy)
            return;
        if (node != canvas.Node && o.GetComponent<Canvas>() != null)
            return; // a nested canvas draws on its own
        var rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            Matrix4x4 m = default;
            var haveMatrix = false;
            for (var i = 0; i < o.Components.Count; i++)
            {
                var comp = o.Components[i];
                if (!comp.IsActiveAndEnabled)
                    continue;
                if (comp is PImage or Text or ParticleEffect && !haveMatrix)
                {
                    m = canvas.ElementToTarget(rt);
                    haveMatrix = true;
                }
                switch (comp)
                {
                    case PImage image when image.Color.A > 0 && image != Backdrop:
                        if (screen && image.Art == null)
                            _shapes.Draw(_painter, image, rt.LocalRect, m, _view.Screen.Y);
                        else
                        {
                            Begin(m, screen);
                            _painter.DrawImage(image, rt.LocalRect);
                        }
                        break;
                    case Text text when text.Value.Length > 0 && text.Color.A > 0:
                        _text.DrawText(text, rt.LocalRect, m, screen);
                        break;
                    case ParticleEffect effect when effect.AliveCount > 0:
                        DrawParticles(effect, m, screen);
                        break;
                }
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
            DrawTree(node.GetChild(i), canvas, screen);
    }

    public void DrawParticles(ParticleEffect effect, in Matrix4x4 m, bool screen)
    {
        Begin(m, screen);
        foreach (ref readonly var p in effect.Particles)
        {
            var alpha = p.Color.A * MathF.Min(1, p.Life / effect.FadeSeconds);
            _painter.RotatedRectangle(p.Position, p.Size, p.Rotation, p.Color.WithAlpha(alpha));
        }
    }

    private void Begin(in Matrix4x4 m, bool screen)
    {
        if (screen)
            _painter.BeginScreen(m, _view.Screen.Y);
        else
            _painter.BeginWorld(m, _view.PixelsPerUnit(m));
    }
}
