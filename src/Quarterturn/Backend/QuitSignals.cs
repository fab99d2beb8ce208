using System.Runtime.InteropServices;

namespace Quarterturn.Backend;

/// <summary>
/// Turns the signals that end a desktop program into a request to close the window: SIGTERM
/// (logout, a window manager, kill), SIGINT (Ctrl+C), SIGHUP (the terminal closed), SIGQUIT
/// (Ctrl+\) and SIGUSR1. The window loop sees <see cref="Requested"/> and leaves through the
/// same quit path as the close button, so what the game saves on closing is saved.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _received;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows())
            return;
        Register(PosixSignal.SIGTERM, "SIGTERM");
        Register(PosixSignal.SIGINT, "SIGINT");
        Register(PosixSignal.SIGHUP, "SIGHUP");
        Register(PosixSignal.SIGQUIT, "SIGQUIT");
        // .NET names no SIGUSR1, but takes a raw signal number cast to PosixSignal.
        Register((PosixSignal)(OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 30 : 10), "SIGUSR1");
    }

    /// <summary>True once one of the signals arrived.</summary>
    public bool Requested => _received != null;

    /// <summary>The name of the first signal that arrived, or null.</summary>
    public string? Received => _received;

    private void Register(PosixSignal signal, string name)
    {
        try
        {
            _registrations.Add(
                PosixSignalRegistration.Create(
                    signal,
                    c =>
                    {
                        c.Cancel = true; // the default would end the process before the quit path
                        _received ??= name;
                    }
                )
            );
        }
        catch (PlatformNotSupportedException)
        {
            // A platform without this signal cannot be sent it either.
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }
}
