using System.Runtime.InteropServices;
using Quarterturn.Platform;

namespace Quarterturn.Backend;

/// <summary>
/// Turns the signals that end a desktop program into a request to close the window. On Linux and
/// macOS: SIGTERM (logout, a window manager, kill), SIGINT (Ctrl+C), SIGHUP (the terminal closed),
/// SIGQUIT (Ctrl+\) and SIGUSR1. On Windows the console's events arrive under the same names: Ctrl+C
/// as SIGINT, Ctrl+Break as SIGQUIT, the console window closed as SIGHUP, logoff and shutdown as
/// SIGTERM. The window loop sees <see cref="Requested"/> and leaves through the same quit path as the
/// close button, so what the game saves on closing is saved.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    // Windows ends the process once a close, logoff or shutdown handler returns, whatever it asks for:
    // that handler waits (within the few seconds Windows allows) until the quit path has run.
    private static readonly TimeSpan WindowsGrace = TimeSpan.FromSeconds(4);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ManualResetEventSlim _finished = new();
    private volatile string? _received;

    public QuitSignals()
    {
        var os = HostPlatform.Current;
        foreach (var (signal, name, waits) in HostPlatform.QuitSignals(os))
            Register(signal, name, waits);
    }

    /// <summary>True once one of the signals arrived.</summary>
    public bool Requested => _received != null;

    /// <summary>Raised on the signal's thread when one arrives (to wake a window that sleeps).</summary>
    public event Action? Arrived;

    /// <summary>The name of the first signal that arrived, or null.</summary>
    public string? Received => _received;

    /// <summary>The quit path has run: a handler that holds the process open may let it end.</summary>
    public void Finished() => _finished.Set();

    private void Register(PosixSignal signal, string name, bool waits)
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
                        Arrived?.Invoke();
                        if (waits)
                            _finished.Wait(WindowsGrace);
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
        _finished.Set();
    }
}
