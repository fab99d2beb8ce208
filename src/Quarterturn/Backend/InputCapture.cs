using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarterturn.Platform;

namespace Quarterturn.Backend;

/// <summary>
/// Records every key and mouse-button press and release as the window system delivers it, so
/// that a press and release within one frame (a quick tap, a touchpad's tap-to-click) still count:
/// raylib keeps one state per button and frame, in which they cancel out. The recorder sits in
/// front of raylib's own GLFW callbacks and hands every event on to them, so raylib's states stay
/// as they were. GLFW lives inside raylib's library without exported names; its functions are
/// found through the library's symbol table (Linux builds). Where that fails, nothing is
/// installed and the game reads raylib's per-frame states as before.
/// </summary>
internal static unsafe class InputCapture
{
    /// <summary>One press (<see cref="Down"/>) or release of a key (a GLFW key code) or a mouse button.</summary>
    public readonly record struct Transition(bool IsButton, int Code, bool Down, int Mods);

    // GLFW's action codes and modifier bits.
    private const int Release = 0,
        Press = 1;
    public const int ModShift = 1,
        ModControl = 2,
        ModAlt = 4;

    // Far more than a frame's worth of presses; beyond it the oldest are dropped.
    private const int Capacity = 256;
    private static readonly Transition[] _ring = new Transition[Capacity];
    private static int _head,
        _count;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _previousKey;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousButton;

    /// <summary>The recorder is in front of raylib's callbacks.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Events recorded and not taken yet.</summary>
    public static int Pending => _count;

    /// <summary>Puts the recorder in front of raylib's callbacks of the window just opened; false (and a log line)
    /// when GLFW cannot be reached.</summary>
    public static bool Install(Log log)
    {
        if (Installed)
            return true;
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            if (!GlfwNative.Load())
            {
                log.Info("Input: " + GlfwNative.Problem + "; presses are read once a frame");
                return false;
            }
            var (setKey, setButton) = (
                GlfwNative.Find("glfwSetKeyCallback"),
                GlfwNative.Find("glfwSetMouseButtonCallback")
            );
            if (setKey == 0 || setButton == 0)
            {
                log.Info("Input: GLFW's callback functions are not in the symbol table; presses are read once a frame");
                return false;
            }
            var window = GlfwNative.GetCurrentContext();
            if (window == 0)
            {
                log.Info("Input: no GLFW window is current; presses are read once a frame");
                return false;
            }
            delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> onKey = &OnKey;
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> onButton = &OnButton;
            _previousKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)
                ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey)(window, (nint)onKey);
            _previousButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)
                ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setButton)(window, (nint)onButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            log.Info("Input: GLFW not reachable (" + e.Message + "); presses are read once a frame");
            return false;
        }
    }

    /// <summary>The oldest event not taken yet.</summary>
    public static bool TryTake(out Transition transition)
    {
        if (_count == 0)
        {
            transition = default;
            return false;
        }
        transition = _ring[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>The oldest event not taken yet, left in place.</summary>
    public static bool TryPeek(out Transition transition)
    {
        transition = _count == 0 ? default : _ring[_head];
        return _count > 0;
    }

    private static void Record(Transition t)
    {
        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }
        _ring[(_head + _count) % Capacity] = t;
        _count++;
    }

    // GLFW calls these on the window's thread, inside its event poll; repeats are not presses.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Release)
            Record(new Transition(false, key, action == Press, mods));
        if (_previousKey != null)
            _previousKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action is Press or Release)
            Record(new Transition(true, button, action == Press, mods));
        if (_previousButton != null)
            _previousButton(window, button, action, mods);
    }
}
