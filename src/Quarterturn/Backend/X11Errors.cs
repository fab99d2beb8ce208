using System.Runtime.InteropServices;

namespace Quarterturn.Backend;

/// <summary>
/// Keeps X protocol errors from killing the game. Xlib's default handler exits the process on any
/// error, so a window destroyed from outside (not closed through the window manager) would skip
/// the quit path and lose what the game saves on closing. This handler records the error instead;
/// the window loop then closes the game the normal way. A lost connection (the server ended, the
/// client killed with xdotool windowkill or xkill) is fatal to Xlib: its handler runs the quit
/// path through <see cref="ConnectionLost"/> and ends the process itself.
/// </summary>
internal static unsafe class X11Errors
{
    private static int _errors;

    /// <summary>Runs when the display connection is lost, before the process ends (exit code 0).</summary>
    public static Action? ConnectionLost { get; set; }

    /// <summary>True once an X error has been reported.</summary>
    public static bool Seen => Volatile.Read(ref _errors) > 0;

    /// <summary>Installs the handler where Xlib is loaded; elsewhere does nothing.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib (Wayland-only or another platform): nothing to guard.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        Interlocked.Increment(ref _errors);
        return 0;
    }

    // Xlib ends the process when this returns; leave through .NET instead, after the quit path.
    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        try
        {
            ConnectionLost?.Invoke();
        }
        finally
        {
            Environment.Exit(0);
        }
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
}
