using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Shares the window between the cube, its second view (the hidden faces, from the opposite corner)
/// and the screen's texts. Portrait (up to a little over 4:3 wide): the header over the cube, the
/// toolbar under it, the second view under the main cube. Landscape: the cube on the left, the
/// header and the toolbar in a column of the portrait canvas's width on the right, the second view
/// between them (or beside the main cube when the column has no room). Lays out again whenever the
/// window's size or scale changes or the second view is switched.
/// </summary>
public sealed class ViewLayout : Component
{
    /// <summary>Wider than this (width / height) is landscape.</summary>
    public const float LandscapeAspect = 1.4f;

    /// <summary>Canvas units of the right-hand column in landscape: the portrait canvas's width.</summary>
    public const float ColumnUnits = 1080;

    // Canvas units kept free under the cube in landscape for the captions, and the column's header and toolbar.
    private const float LandscapeFooterUnits = 165,
        ColumnHeaderUnits = 290,
        ColumnToolbarUnits = 150;

    // Share of the cube's area the second view takes when it has to share it.
    private const float StackedShare = 0.28f,
        SideShare = 0.34f;

    public CubeFraming Main = null!;
    public CubeFraming Hidden = null!;
    public Canvas Screen = null!;

    /// <summary>The main framing's area in portrait, before the header and footer are taken off.</summary>
    public Vector4 PortraitArea = new(-0.9f, 0.9f, -0.66f, 0.6f);

    /// <summary>Elements that move into the right-hand column in landscape (header and toolbar).</summary>
    public readonly List<RectTransform> Column = new();

    /// <summary>Bottom-centred captions that stay under the cube in landscape, with their height there.</summary>
    public readonly List<(RectTransform Element, float LandscapeY)> UnderCube = new();

    private readonly List<(RectTransform Element, Vector2 Anchor, Vector2 Offset)> _portrait = new();
    private Vector4 _laidOutFor;
    private bool _laidOutShowing;
    private bool _captured;

    public bool Landscape { get; private set; }

    /// <summary>The second view is on (the window draws it). Switch it with <see cref="SetSecondView"/>.</summary>
    public bool ShowsSecondView { get; private set; } = true;

    /// <summary>The second view is on and the window has room for it (a tiny window keeps the cube whole).</summary>
    public bool SecondViewShown { get; private set; }

    // Pixels of height the cube's part of a portrait window needs before it is shared.
    private const float MinSharedHeight = 320;

    /// <summary>Where the main cube and the second view are framed, in normalised screen units (l, r, b, t).</summary>
    public Vector4 MainArea { get; private set; }
    public Vector4 SecondArea { get; private set; }

    public void SetSecondView(bool on)
    {
        ShowsSecondView = on;
        Layout();
    }

    protected override void Start() => Layout();

    protected override void Update() => Layout();

    /// <summary>Lays out when the window changed since the last time (also called by the tests).</summary>
    public void Layout()
    {
        if (!_captured)
            Capture();
        var screen = Scene.ScreenSize;
        var scale = Screen.ScaleFactor;
        var key = new Vector4(screen, scale, 0);
        if (key == _laidOutFor && _laidOutShowing == ShowsSecondView)
            return;
        _laidOutFor = key;
        _laidOutShowing = ShowsSecondView;
        if (screen.X <= 0 || screen.Y <= 0 || scale <= 0)
            return;

        Landscape = screen.X > LandscapeAspect * screen.Y && screen.X > ColumnUnits * scale * 1.6f;
        PlaceElements(screen, scale);
        var (main, second) = Landscape ? LandscapeAreas(screen, scale) : PortraitAreas(screen, scale);
        MainArea = main;
        SecondArea = second;
        Main.Area = main;
        Main.Frame();
        Hidden.Object.SetActive(SecondViewShown);
        Hidden.Area = second;
        Hidden.Frame();
    }

    private void Capture()
    {
        _captured = true;
        foreach (var rt in Column)
            _portrait.Add((rt, rt.AnchorMin, rt.AnchoredPosition));
        foreach (var (rt, _) in UnderCube)
            _portrait.Add((rt, rt.AnchorMin, rt.AnchoredPosition));
    }

    private void PlaceElements(Vector2 screen, float scale)
    {
        var canvasWidth = screen.X / scale;
        foreach (var (rt, anchor, offset) in _portrait)
        {
            if (!Landscape)
            {
                rt.AnchorMin = rt.AnchorMax = anchor;
                rt.AnchoredPosition = offset;
                continue;
            }
            var under = UnderCube.FindIndex(u => u.Element == rt);
            if (under >= 0)
            {
                // Centred under the cube's part of the window.
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, anchor.Y);
                rt.AnchoredPosition = new Vector2(
                    offset.X + anchor.X * (canvasWidth - ColumnUnits),
                    UnderCube[under].LandscapeY
                );
            }
            else
            {
                // Where it stood in a portrait canvas as wide as the column, the column at the right edge.
                rt.AnchorMin = rt.AnchorMax = new Vector2(1, anchor.Y);
                rt.AnchoredPosition = offset with { X = offset.X - (1 - anchor.X) * ColumnUnits };
            }
        }
    }

    private (Vector4 Main, Vector4 Second) PortraitAreas(Vector2 screen, float scale)
    {
        Main.Area = PortraitArea;
        var region = Main.FreeArea(screen.Y, scale);
        SecondViewShown = ShowsSecondView && (region.W - region.Z) / 2 * screen.Y >= MinSharedHeight;
        return SecondViewShown ? Split(region, screen) : (region, region);
    }

    private (Vector4 Main, Vector4 Second) LandscapeAreas(Vector2 screen, float scale)
    {
        var columnLeft = 1 - 2 * ColumnUnits * scale / screen.X;
        const float margin = 0.04f;
        var bottom = -1 + 2 * LandscapeFooterUnits * scale / screen.Y;
        var region = new Vector4(-1 + margin, columnLeft - margin, bottom, 1 - 2 * margin);
        SecondViewShown = ShowsSecondView;
        if (!ShowsSecondView)
            return (region, region);
        // The column's middle, between its header and toolbar, when it has room for a view half the
        // main cube's height; else the cube's part of the window is shared.
        var top = 1 - 2 * ColumnHeaderUnits * scale / screen.Y;
        var low = -1 + 2 * ColumnToolbarUnits * scale / screen.Y;
        var regionHeight = region.W - region.Z;
        if (top - low >= 0.45f * regionHeight)
        {
            var height = MathF.Min(top - low, 0.5f * regionHeight);
            var middle = (top + low) / 2;
            var second = new Vector4(columnLeft + margin, 1 - margin, middle - height / 2, middle + height / 2);
            return (region, second);
        }
        return Split(region, screen);
    }

    /// <summary>The main cube and the second view in one area: side by side when it is wide, else stacked.</summary>
    private static (Vector4 Main, Vector4 Second) Split(Vector4 area, Vector2 screen)
    {
        var width = (area.Y - area.X) * screen.X;
        var height = (area.W - area.Z) * screen.Y;
        if (width >= 1.45f * height)
        {
            var cut = area.Y - SideShare * (area.Y - area.X);
            return (area with { Y = cut }, area with { X = cut });
        }
        var line = area.Z + StackedShare * (area.W - area.Z);
        return (area with { Z = line }, area with { W = line });
    }
}
