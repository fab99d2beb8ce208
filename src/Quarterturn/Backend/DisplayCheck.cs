using System.Runtime.InteropServices;

namespace Quarterturn.Backend;

/// <summary>
/// Whether a window can be opened, asked before raylib tries: when GLFW cannot start (no display,
/// or one that refuses the connection), raylib's InitWindow goes on and crashes the process
/// instead of failing. raylib's GLFW draws through X11 only, so on Linux an X display must answer.
/// </summary>
internal static partial class DisplayCheck
{
    private static nint _probe;

    /// <summary>Closes the probe's connection to the display; call once the window is open.</summary>
    public static void Release()
    {
        if (_probe == 0)
            return;
        _ = XCloseDisplay(_probe);
        _probe = 0;
    }

    /// <summary>True when a window can be opened; otherwise says why not on stderr, in one line.</summary>
    public static bool Passes()
    {
        if (Problem() is not { } problem)
            return true;
        Console.Error.WriteLine("quarterturn: " + problem);
        return false;
    }

    /// <summary>Null when a window can be opened; otherwise why not, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || _probe != 0)
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (sim, fuzz and soak run without one)"
                : "no X11 display: DISPLAY is not set, and the window opens through X11 (XWayland) even "
                    + $"under Wayland ({wayland})";
        try
        {
            // GLFW turns on Xlib's thread support, which must come before any other Xlib call.
            _ = XInitThreads();
            var connection = XOpenDisplay(null);
            if (connection == 0)
                return $"cannot open the X11 display '{display}'";
            // Closed only once GLFW has its own connection: closing it before made InitWindow crash now and then.
            _probe = connection;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "cannot load libX11 (libX11.so.6), which the window needs";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();
}
