using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Quarterturn.Backend;

/// <summary>
/// The Windows build is a GUI program, so that no console window opens beside the game. Started from
/// a terminal, it borrows that terminal's console, so the verbs' output (help, sim, errors) is seen
/// there; started from Explorer there is none to borrow and nothing is shown. Output already sent
/// somewhere (a pipe, a file) stays where it goes.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericReadWrite = 0x80000000 | 0x40000000;
    private const uint ShareReadWrite = 0x1 | 0x2;
    private const uint OpenExisting = 3;

    public static void AttachToParent()
    {
        if (HasHandle(StdOutput) && HasHandle(StdError))
            return;
        if (!AttachConsole(AttachParentProcess))
            return;
        // A GUI program's empty standard handles stay empty after attaching: point them at the console.
        var console = CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (console is 0 or -1)
            return;
        if (!HasHandle(StdOutput))
            SetStdHandle(StdOutput, console);
        if (!HasHandle(StdError))
            SetStdHandle(StdError, console);
    }

    private static bool HasHandle(int which) => GetStdHandle(which) is not (0 or -1);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(
        string name,
        uint access,
        uint share,
        nint security,
        uint creation,
        uint flags,
        nint template
    );
}
