using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// What a desktop window is expected to do beyond drawing: open at a size that fits the screen (or
/// where and as it was last closed), show an icon, switch fullscreen on F11 or Alt+Enter, and
/// remember size, position, maximised and fullscreen in the settings store. Sizes and positions
/// are in the window system's screen coordinates (pixels on X11 and Windows, points on macOS).
/// </summary>
internal sealed class WindowManners
{
    // How long a changed placement must hold before it is written: a drag of the window edge
    // changes it every frame, and one write at the end is enough. Timed by the wall clock, since
    // an idle window runs few frames.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(0.4);

    private readonly ISettingsStore _settings;
    private readonly Log _log;
    private WindowPlacement? _saved;
    private WindowPlacement? _pending;
    private long _pendingSince;
    private bool _refusedLogged;

    private readonly bool _remember;

    public WindowManners(ISettingsStore settings, Log log, bool remember)
    {
        _settings = settings;
        _log = log;
        _remember = remember;
    }

    /// <summary>Screen coordinates per window unit: the display scale, except on macOS where both are points.</summary>
    public static float CoordinateScale => OperatingSystem.IsMacOS() ? 1 : MathF.Max(1, GetWindowScaleDPI().X);

    /// <summary>
    /// Places the still hidden window: the remembered placement (moved onto the monitor), else
    /// with <paramref name="explicitSize"/> false a first size that fits the monitor, centred;
    /// then shows it, maximised or fullscreen as remembered.
    /// </summary>
    public void Open(bool explicitSize, int preferredHeight)
    {
        var monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        int mw = GetMonitorWidth(monitor),
            mh = GetMonitorHeight(monitor);
        var remembered = explicitSize ? null : WindowPlacement.Load(_settings);
        if (remembered != null)
        {
            var p = remembered.OnMonitor((int)origin.X, (int)origin.Y, mw, mh);
            SetWindowSize(p.Width, p.Height);
            SetWindowPosition(p.X, p.Y);
            _log.Info(
                $"Window: restored {p.Width}x{p.Height} at {p.X},{p.Y}"
                    + (p.Maximised ? ", maximised" : "")
                    + (p.Fullscreen ? ", fullscreen" : "")
            );
        }
        else if (!explicitSize)
        {
            var (w, h) = WindowPlacement.FirstSize(mw, mh, (int)MathF.Round(preferredHeight * CoordinateScale));
            SetWindowSize(w, h);
            SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
            _log.Info($"Window: first size {w}x{h} on a {mw}x{mh} monitor");
        }
        ClearWindowState(ConfigFlags.HiddenWindow);
        WindowIcon.Apply();
        if (remembered?.Maximised == true)
            MaximizeWindow();
        if (remembered?.Fullscreen == true)
            ToggleBorderlessWindowed();
        _saved = remembered;
    }

    /// <summary>F11 or Alt+Enter: fullscreen on the window's monitor (no change of video mode) or back.</summary>
    public void ToggleFullscreen()
    {
        ToggleBorderlessWindowed();
        _log.Info(IsFullscreen ? "Window: fullscreen" : "Window: windowed");
    }

    /// <summary>Per frame: a settled change of placement written to the store.</summary>
    public void Update()
    {
        if (!_remember)
            return;
        var now = Current();
        if (now == _saved)
        {
            _pending = null;
            return;
        }
        if (now != _pending)
        {
            _pending = now;
            _pendingSince = System.Diagnostics.Stopwatch.GetTimestamp();
            return;
        }
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_pendingSince) >= Settle)
            Save(now);
    }

    /// <summary>Seconds until a changed placement is due to be written (a frame is needed then), or null.</summary>
    public double? SecondsUntilDue =>
        _pending == null
            ? null
            : Math.Max(0, (Settle - System.Diagnostics.Stopwatch.GetElapsedTime(_pendingSince)).TotalSeconds);

    /// <summary>Writes the placement now (at close).</summary>
    public void SaveNow()
    {
        if (!_remember)
            return;
        var now = Current();
        if (now != _saved)
            Save(now);
    }

    private void Save(WindowPlacement placement)
    {
        var monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        var storable = placement.Storable(
            (int)origin.X,
            (int)origin.Y,
            GetMonitorWidth(monitor),
            GetMonitorHeight(monitor)
        );
        if (storable != null)
            storable.Save(_settings);
        else if (!_refusedLogged)
        {
            _refusedLogged = true;
            _log.Info(
                $"Window: placement {placement.Width}x{placement.Height} at {placement.X},{placement.Y} "
                    + "not remembered: no monitor shows it"
            );
        }
        _saved = placement; // what the window reports, so the same report is not written again
        _pending = null;
    }

    private static bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    // While maximised or fullscreen the normal rectangle stays the last one seen without either.
    private WindowPlacement Current()
    {
        var full = IsFullscreen;
        var max = !full && IsWindowMaximized();
        if ((full || max) && (_pending ?? _saved) is { } before)
            return before with { Maximised = max, Fullscreen = full };
        var pos = GetWindowPosition();
        var size = SizeInScreenCoordinates();
        return new WindowPlacement((int)pos.X, (int)pos.Y, (int)size.X, (int)size.Y, max, full);
    }

    /// <summary>The window's client size in the units SetWindowSize takes.</summary>
    public static Vector2 SizeInScreenCoordinates() =>
        OperatingSystem.IsMacOS()
            ? new Vector2(GetScreenWidth(), GetScreenHeight())
            : new Vector2(GetRenderWidth(), GetRenderHeight());
}
