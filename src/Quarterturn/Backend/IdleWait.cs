using System.Numerics;
using Quarterturn.Platform;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// Lets the window sleep while its picture cannot change: once the scene has been still for a
/// few frames (no frame task, no held pointer, nothing animating), the frame loop blocks in
/// GLFW's event wait until any window event arrives (input, a resize, a focus change, an expose,
/// a close request) or a frame is asked for from another thread (<see cref="Wake"/>). The
/// events the wait handles go to raylib's own handlers without the start-of-poll reset, so every
/// key tapped meanwhile is still in raylib's queue for the next frame. The music needs nothing
/// from here: the sound device's thread pulls it. The frames after a wait get a normal frame
/// time, so that a turn started by the waking drag begins smoothly. Where GLFW's wait cannot be
/// reached (see <see cref="GlfwNative"/>) the loop sleeps in short steps, looks at the input
/// state and redraws once a second instead.
/// </summary>
internal sealed unsafe class IdleWait
{
    // Reactive hooks (labels, marks that follow state) catch up in the frame after a change.
    private const int StillFramesBeforeWait = 3;

    // The opening frames settle the window's size and place and the first layout; always drawn.
    private const int OpeningFrames = 60;
    private const int PollMilliseconds = 8;
    private const double PollRedrawSeconds = 1.0;

    // Nothing on screen changes by itself while the scene is still: an uncovered window gets an
    // expose event, and what changes off the frame asks for a frame (AppEvents.FrameWanted). The
    // timer is a safety net only.
    private const double BlockSeconds = 30.0;
    private const float ResumeFrameSeconds = 1f / 60;

    private int _frames;
    private int _stillFrames;
    private int _resumeFrames;
    private bool _asleep;
    private bool? _blocking;

    /// <summary>True after a frame whose scene is still enough for the loop to wait (and no input waits for the
    /// next frames).</summary>
    public bool AfterFrame(Scene scene, bool inputPending)
    {
        _frames++;
        _stillFrames = inputPending || scene.IsAnimating ? 0 : _stillFrames + 1;
        if (_stillFrames == 0)
            _asleep = false;
        return _frames > OpeningFrames && _stillFrames >= StillFramesBeforeWait;
    }

    /// <summary>The coming wait is the first since the scene last moved or input last arrived.</summary>
    public bool FallingAsleep => !_asleep;

    /// <summary>The frame time for the scene: at most a normal frame right after a wait.</summary>
    public float FrameSeconds(float measured)
    {
        if (_resumeFrames == 0)
            return measured;
        _resumeFrames--;
        return MathF.Min(measured, ResumeFrameSeconds);
    }

    /// <summary>Ends a wait from any thread (a quit signal).</summary>
    public static void Wake()
    {
        if (GlfwNative.Problem == null)
            GlfwNative.PostEmptyEvent();
    }

    /// <summary>
    /// Sleeps until the window needs a frame; <paramref name="stop"/> ends the wait (quit
    /// requests, which also call <see cref="Wake"/>). The first wait looks GLFW up and logs how
    /// the window waits. <paramref name="arrived"/> says whether input came since the frame read it;
    /// <paramref name="dueSeconds"/> is when a timer of the window needs a frame.
    /// </summary>
    public void Wait(Action feedMusic, Func<bool> stop, Func<bool> arrived, Log log, double? dueSeconds = null)
    {
        if (_blocking == null)
        {
            _blocking = GlfwNative.Load();
            log.Info(
                _blocking.Value
                    ? "Window: idle frames wait in GLFW's event wait"
                    : $"Window: idle frames poll the input every {PollMilliseconds} ms ({GlfwNative.Problem})"
            );
        }
        _asleep = true;
        var woken = _blocking.Value
            ? Block(feedMusic, stop, arrived, dueSeconds ?? BlockSeconds)
            : Poll(feedMusic, stop);
        if (woken)
        {
            _asleep = false;
            _stillFrames = 0;
            _resumeFrames = 2;
        }
        else
            _resumeFrames = 1; // the timer: one frame is drawn and the wait goes on
    }

    // True when an event came before the timer. Any event counts: what it was is raylib's to
    // read in the next frame (a tap that went down and up meanwhile leaves only its queue entry,
    // an expose nothing at all).
    // A timer that needs a frame (a placement to write) ends the wait when it is due.
    private static bool Block(Action feedMusic, Func<bool> stop, Func<bool> arrived, double seconds)
    {
        var started = GetTime();
        // What the end of the last frame took in makes no event for the wait: look at it first.
        if (stop() || WindowShouldClose() || IsWindowResized() || arrived())
            return true;
        seconds = Math.Clamp(seconds, 0.001, BlockSeconds);
        GlfwNative.WaitEventsTimeout(seconds);
        feedMusic();
        return stop() || GetTime() - started < seconds * 0.98;
    }

    private static bool Poll(Action feedMusic, Func<bool> stop)
    {
        var mouse = GetMousePosition();
        bool focused = IsWindowFocused(),
            minimised = IsWindowMinimized();
        var started = GetTime();
        while (!stop() && GetTime() - started < PollRedrawSeconds)
        {
            feedMusic();
            Thread.Sleep(PollMilliseconds);
            // Input states advance here; the frame that follows reads the change this poll saw.
            PollInputEvents();
            if (
                WindowShouldClose()
                || IsWindowResized()
                || (bool)IsWindowFocused() != focused
                || (bool)IsWindowMinimized() != minimised
                || AnyInput(mouse)
            )
                return true;
        }
        return stop();
    }

    private static bool AnyInput(Vector2 mouse)
    {
        // A press and release within one poll leave no state behind; the capture has them.
        if (InputCapture.Pending > 0 || GetMousePosition() != mouse || GetMouseWheelMove() != 0)
            return true;
        for (var b = Raylib_cs.MouseButton.Left; b <= Raylib_cs.MouseButton.Middle; b++)
            if (IsMouseButtonDown(b))
                return true;
        // Every key code raylib knows (printable keys from 32, function and modifier keys up to 348).
        for (var k = 32; k <= 348; k++)
            if (IsKeyDown((Raylib_cs.KeyboardKey)k))
                return true;
        return false;
    }
}
