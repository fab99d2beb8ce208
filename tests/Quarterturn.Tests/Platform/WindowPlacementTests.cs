/*
 * Checks the arithmetic that places the window and maps the pointer, using plain numbers and
 * in-memory stores, with no real window. The placement tests follow a placement's life: a first
 * size chosen from the monitor, saving and loading through a settings store, moving it onto the
 * monitor, and the filter that decides whether it may be stored. Load and Storable answer null
 * when there is no usable placement. The last test covers the conversion between window points and
 * render pixels in both directions.
 */
using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 960, 540, 960)] // room enough: the preferred size
    [InlineData(1366, 768, 960, 389, 691)] // a laptop screen: 90 % of its height, 9:16 kept
    [InlineData(3840, 2160, 1920, 1080, 1920)] // 2× display, preferred size in its pixels
    [InlineData(2732, 1536, 1920, 777, 1382)]
    [InlineData(300, 2000, 960, 270, 480)] // narrow monitor: the width decides
    [InlineData(0, 0, 960, 540, 960)] // unknown monitor
    public void FirstSizeFitsTheMonitorInThePortraitShape(int mw, int mh, int preferred, int w, int h)
    {
        // For 1366 x 768 the height is 0.9 * 768 = 691.2, so 691, and the width 691 * 9 / 16 =
        // 388.7, so 389. On the 300 wide monitor the width is 0.9 * 300 = 270 and the height 270 *
        // 16 / 9 = 480.
        Assert.Equal((w, h), WindowPlacement.FirstSize(mw, mh, preferred));
        // An unknown monitor has height 0, which would make the limit 0 and fail the preferred
        // size.
        if (mh > 0)
            Assert.True(h <= 0.9 * mh);
    }

    [Fact]
    public void APlacementComesBackFromTheStoreAndOnlyChangedKeysAreWritten()
    {
        var store = new CountingStore();
        var p = new WindowPlacement(100, 50, 600, 900, Maximised: true, Fullscreen: false);
        p.Save(store);
        // Records compare by value, so this one check covers position, size and both flags.
        Assert.Equal(p, WindowPlacement.Load(store));
        // The count after the first save is the baseline; changing X alone may add just one write.
        var writes = store.Writes;
        (p with { X = 120 }).Save(store);
        Assert.Equal(writes + 1, store.Writes);
    }

    [Theory]
    [InlineData("WindowX")]
    [InlineData("WindowHeight")]
    public void APartialPlacementIsIgnored(string missing)
    {
        var store = new MemorySettingsStore();
        new WindowPlacement(1, 2, 300, 400, false, true).Save(store);
        var copy = new MemorySettingsStore();
        // Copies the four numbers except the missing one, so the key left out is the only
        // difference among them.
        foreach (var key in new[] { "WindowX", "WindowY", "WindowWidth", "WindowHeight" })
            if (key != missing)
                copy.SetInt(key, store.GetInt(key, 0));
        Assert.Null(WindowPlacement.Load(copy));
    }

    [Fact]
    public void ADegenerateSizeIsIgnored()
    {
        var store = new MemorySettingsStore();
        // The height of 900 is usable; a width of 1 alone is enough to make Load return null.
        new WindowPlacement(0, 0, 1, 900, false, false).Save(store);
        Assert.Null(WindowPlacement.Load(store));
    }

    [Theory]
    [InlineData(100, 50, 600, 900, 100, 50, 600, 900)] // on screen: unchanged
    [InlineData(3000, 50, 600, 900, 1320, 50, 600, 900)] // right of a monitor that is gone: pulled back
    [InlineData(-500, -20, 600, 900, 0, 0, 600, 900)]
    [InlineData(10, 10, 2500, 1500, 0, 0, 1920, 1080)] // larger than the monitor: shrunk
    public void APlacementIsMovedOntoTheMonitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // The monitor starts at 0,0. A window 600 wide at x = 3000 moves to 1920 - 600 = 1320,
        // negative positions become 0, and a size over the monitor's is cut to it before the
        // position is settled.
        var p = new WindowPlacement(x, y, w, h, false, false).OnMonitor(0, 0, 1920, 1080);
        Assert.Equal((ex, ey, ew, eh), (p.X, p.Y, p.Width, p.Height));
    }

    /// <summary>What is stored is always on the monitor; a report with no monitor or no real size is not stored at
    /// all (a destroyed window reported x = -862564800).</summary>
    [Theory]
    [InlineData(100, 50, 540, 960, 1920, 1080, "100,50,540,960")]
    [InlineData(-862564800, 7, 540, 960, 1920, 1080, "0,7,540,960")]
    [InlineData(5000, 5000, 540, 960, 1920, 1080, "1380,120,540,960")]
    [InlineData(10, 10, 4000, 3000, 1920, 1080, "0,0,1920,1080")]
    [InlineData(100, 50, 540, 960, 0, 0, null)]
    [InlineData(100, 50, 1, 1, 1920, 1080, null)]
    [InlineData(-862564800, -862564800, 0, 0, 1920, 1080, null)]
    public void OnlyAPlacementTheMonitorShowsIsStored(int x, int y, int w, int h, int mw, int mh, string? stored)
    {
        // At 5000,5000 the result is x = 1920 - 540 = 1380 and y = 1080 - 960 = 120. Each axis is
        // handled by itself: with x far off, y = 7 is kept, since 7 + 960 still fits in 1080.
        var p = new WindowPlacement(x, y, w, h, false, false).Storable(0, 0, mw, mh);
        Assert.Equal(stored, p == null ? null : $"{p.X},{p.Y},{p.Width},{p.Height}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(1.5f)]
    public void ThePointerLandsOnTheRenderPixelUnderIt(float scale)
    {
        // Window y runs down from the top and render y runs up from the bottom, so the mapping
        // flips y as well as scaling. At scale 1.5 the point (150, 561) becomes (225, 598.5), from
        // 150 * 1.5 and (960 - 561) * 1.5.
        var window = new Vector2(540, 960);
        var render = window * scale;
        // The window's top-left and bottom-right corners and a point inside.
        Assert.Equal(new Vector2(0, render.Y), PointerMapping.ToRender(Vector2.Zero, window, render));
        Assert.Equal(new Vector2(render.X, 0), PointerMapping.ToRender(window, window, render));
        var inside = new Vector2(150, 561);
        var r = PointerMapping.ToRender(inside, window, render);
        Assert.Equal(new Vector2(150 * scale, (960 - 561) * scale), r);
        // Mapping back must give the starting point, so both directions have to use the same flip
        // and scale.
        Assert.Equal(inside, PointerMapping.ToWindow(r, window, render));
    }

    /// <summary>
    /// Counts SetInt calls even when the value is the same, so a save that rewrote unchanged keys
    /// would show up in Writes.
    /// </summary>
    private sealed class CountingStore : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();
        public int Writes;

        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Writes++;
            _inner.SetInt(key, value);
        }

        public bool HasKey(string key) => _inner.HasKey(key);
    }
}
