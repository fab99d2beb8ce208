using System.Runtime.InteropServices;

namespace Quarterturn.Platform;

/// <summary>The desktop systems the game runs on.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// The one place that tells the systems apart. What differs between them is written here (or takes a
/// <see cref="HostOs"/>) as a function of the system and its environment, so that the branches for
/// Windows and macOS run in tests on Linux too: the folders (<see cref="AppFolders"/>), and the signals
/// that close the window (the backend's QuitSignals). Calls
/// that exist on one system only (libc, X11) check <see cref="Current"/> where they are made.
/// </summary>
public static class HostPlatform
{
    public static HostOs Current =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;

    /// <summary>
    /// The signals that close the window on a system, with whether the process ends as soon as the
    /// handler returns (so it must wait for the quit path). Windows delivers its console's events under
    /// these names: Ctrl+C as SIGINT, Ctrl+Break as SIGQUIT, the console closed as SIGHUP, logoff and
    /// shutdown as SIGTERM; the last two end the process when the handler returns.
    /// </summary>
    public static IReadOnlyList<(PosixSignal Signal, string Name, bool Waits)> QuitSignals(HostOs os) =>
        os switch
        {
            HostOs.Windows =>
            [
                (PosixSignal.SIGINT, "SIGINT", false),
                (PosixSignal.SIGQUIT, "SIGQUIT", false),
                (PosixSignal.SIGHUP, "SIGHUP", true),
                (PosixSignal.SIGTERM, "SIGTERM", true),
            ],
            _ =>
            [
                (PosixSignal.SIGTERM, "SIGTERM", false),
                (PosixSignal.SIGINT, "SIGINT", false),
                (PosixSignal.SIGHUP, "SIGHUP", false),
                (PosixSignal.SIGQUIT, "SIGQUIT", false),
                // .NET names no SIGUSR1, but takes a raw signal number cast to PosixSignal.
                ((PosixSignal)(os == HostOs.MacOS || OperatingSystem.IsFreeBSD() ? 30 : 10), "SIGUSR1", false),
            ],
        };

    /// <summary>Joins the parts of a Windows path with backslashes, whatever system this runs on.</summary>
    public static string WindowsPath(string root, params string[] parts) =>
        string.Join('\\', parts.Prepend(root.TrimEnd('\\', '/')));

    /// <summary>An absolute Windows path: a drive (<c>C:\</c>) or a share (<c>\\server\</c>).</summary>
    public static bool IsAbsoluteWindowsPath(string? path) =>
        path is { Length: >= 3 }
        && (
            (char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            || (path.StartsWith(@"\\", StringComparison.Ordinal) && path.Length > 2)
        );
}
