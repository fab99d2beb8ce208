namespace Quarterturn.Platform;

/// <summary>
/// Where the desktop window sits and how big it is, in the window system's screen coordinates,
/// kept in the settings store between runs. The normal rectangle is the one the window returns
/// to from maximised or fullscreen, so it is only updated while the window is neither.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Maximised, bool Fullscreen)
{
    public const string KeyX = "WindowX",
        KeyY = "WindowY",
        KeyWidth = "WindowWidth",
        KeyHeight = "WindowHeight",
        KeyMaximised = "WindowMaximised",
        KeyFullscreen = "WindowFullscreen";

    /// <summary>Smallest remembered size worth restoring; anything smaller was a fault, not a choice.</summary>
    public const int MinSide = 120;

    /// <summary>The remembered placement, or null when none (or only part of one) was stored.</summary>
    public static WindowPlacement? Load(ISettingsStore settings)
    {
        foreach (var key in new[] { KeyX, KeyY, KeyWidth, KeyHeight })
            if (!settings.HasKey(key))
                return null;
        int w = settings.GetInt(KeyWidth, 0),
            h = settings.GetInt(KeyHeight, 0);
        if (w < MinSide || h < MinSide)
            return null;
        return new WindowPlacement(
            settings.GetInt(KeyX, 0),
            settings.GetInt(KeyY, 0),
            w,
            h,
            settings.GetInt(KeyMaximised, 0) != 0,
            settings.GetInt(KeyFullscreen, 0) != 0
        );
    }

    /// <summary>Writes the keys whose value differs from what is stored (each write replaces the file).</summary>
    public void Save(ISettingsStore settings)
    {
        void Put(string key, int value)
        {
            if (!settings.HasKey(key) || settings.GetInt(key, value + 1) != value)
                settings.SetInt(key, value);
        }
        Put(KeyX, X);
        Put(KeyY, Y);
        Put(KeyWidth, Width);
        Put(KeyHeight, Height);
        Put(KeyMaximised, Maximised ? 1 : 0);
        Put(KeyFullscreen, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The size of a first window: the portrait 9:16 shape at <paramref name="preferredHeight"/>,
    /// made smaller where needed so it takes at most 90 % of the monitor's height and width.
    /// </summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight, int preferredHeight)
    {
        double h = preferredHeight;
        if (monitorHeight > 0)
            h = Math.Min(h, Math.Floor(0.9 * monitorHeight));
        var w = h * 9 / 16;
        if (monitorWidth > 0 && w > 0.9 * monitorWidth)
        {
            w = Math.Floor(0.9 * monitorWidth);
            h = w * 16 / 9;
        }
        return (Math.Max(1, (int)Math.Round(w)), Math.Max(1, (int)Math.Round(h)));
    }

    /// <summary>
    /// The placement as it may be stored: moved onto the monitor the window is on (as
    /// <see cref="OnMonitor"/>), so that nothing the screen cannot show is ever remembered; null
    /// when there is no monitor to check it against or the size is not one worth restoring (what a
    /// window that is already gone reports).
    /// </summary>
    public WindowPlacement? Storable(int monitorX, int monitorY, int monitorWidth, int monitorHeight) =>
        monitorWidth <= 0 || monitorHeight <= 0 || Width < MinSide || Height < MinSide
            ? null
            : OnMonitor(monitorX, monitorY, monitorWidth, monitorHeight);

    /// <summary>
    /// This placement moved and shrunk as little as needed to lie on the monitor
    /// (<paramref name="monitorX"/>, <paramref name="monitorY"/>, size): a window remembered on
    /// a monitor that is gone or smaller now still opens where it can be seen.
    /// </summary>
    public WindowPlacement OnMonitor(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return this;
        var w = Math.Min(Width, monitorWidth);
        var h = Math.Min(Height, monitorHeight);
        var x = Math.Clamp(X, monitorX, monitorX + monitorWidth - w);
        var y = Math.Clamp(Y, monitorY, monitorY + monitorHeight - h);
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
