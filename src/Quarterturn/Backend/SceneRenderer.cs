using Quarterturn.Platform;
using static Raylib_cs.Raylib;
using PCamera = Quarterturn.Platform.Camera;
using PColor = Quarterturn.Platform.Color;

namespace Quarterturn.Backend;

/// <summary>
/// Draws a scene from its graph each frame, in passes: the clear (with a full-screen backdrop
/// folded in), the screen canvases behind the scene, the 3-D pass (<see cref="MeshPass"/>), then
/// the screen canvases in front (<see cref="CanvasPass"/>); texts of both go through
/// <see cref="TextPass"/>. Everything is drawn from the engine camera's matrices, which also cast the
/// pointer's rays, so what is hit always matches the picture. Nothing here allocates per frame once
/// the caches are warm.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly RenderView _view = new();
    private readonly TextPass _text;
    private readonly CanvasPass _canvasPass;
    private readonly MeshPass _meshPass;
    private readonly List<Canvas> _canvases = new();
    private readonly List<PCamera> _cameras = new();

    // The canvases and cameras are taken again only when the scene's components change.
    private Scene? _listsOf;
    private int _listsVersion;

    public SceneRenderer(FontLibrary fonts)
    {
        var painter = new ShapePainter();
        _text = new TextPass(_view, fonts);
        _canvasPass = new CanvasPass(_view, painter, _text);
        _meshPass = new MeshPass(_view, painter, _text, _canvasPass);
    }

    /// <summary>Draws the whole frame (call between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene)
    {
        scene.PrepareDraw();
        _view.Screen = scene.ScreenSize;
        var cam = scene.MainCamera;
        var hasCamera = cam != null && cam.IsActiveAndEnabled;
        if (!ReferenceEquals(_listsOf, scene) || _listsVersion != scene.ComponentsVersion)
        {
            scene.FindComponents(_canvases);
            scene.FindComponents(_cameras);
            _listsOf = scene;
            _listsVersion = scene.ComponentsVersion;
        }
        _canvasPass.NextFrame();
        _canvasPass.CollectScreenCanvases(_canvases);
        var clear = hasCamera ? cam!.Background : PColor.Black;
        var backdrop = BackdropFinder.Find(_canvasPass.ScreenCanvases, _view.Screen);
        if (backdrop != null)
            clear = BackdropFinder.Over(backdrop.Color, clear);
        _canvasPass.Backdrop = backdrop;
        ClearBackground(clear.ToRaylib());
        _canvasPass.DrawScreen(behind: true);
        if (hasCamera)
        {
            _meshPass.Draw(scene, cam!, _canvases);
            // The other views keep to parts of the window the main one leaves free, so they share its
            // depth buffer without a clear.
            foreach (var other in _cameras)
                if (other != cam && other.IsActiveAndEnabled)
                    _meshPass.Draw(scene, other, _canvases);
        }
        _canvasPass.DrawScreen(behind: false);
        _text.EndFrame();
    }

    /// <summary>Times the 3-D pass sorted its draw lists from scratch (tests: only when the scene changes).</summary>
    public int FullSorts => _meshPass.FullSorts;

    /// <summary>Screen shapes built afresh so far (tests: a still screen draws its shapes from the cache).</summary>
    public int ShapesBuilt => _canvasPass.ShapesBuilt;

    public void Dispose() => _text.Dispose();
}
