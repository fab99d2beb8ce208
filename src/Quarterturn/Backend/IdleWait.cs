using System.Numerics;
using Quarterturn.Platform;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// Lets the window sleep while its picture cannot change: once the scene has been still for a
/// few frames (no frame task, no held pointer, nothing animating), the frame loop waits here in
/// short sleeps, polling the window's events, until any input, a resize, a focus change or a
/// close request arrives; it keeps the music fed meanwhile and redraws once a second (a window
/// uncovered by another gets its picture back). The frames after a wait get a normal frame time,
/// so that a turn started by the waking drag begins smoothly.
/// </summary>
internal sealed class IdleWait
{
    // Reactive hooks (labels, marks that follow state) catch up in the frame after a change.
    private const int StillFramesBeforeWait = 3;

    // The opening frames settle the window's size and place and the first layout; always drawn.
    private const int OpeningFrames = 60;
    private const int PollMilliseconds = 8;
    private const double RedrawSeconds = 1.0;
    private const float ResumeFrameSeconds = 1f / 60;

    private int _frames;
    private int _stillFrames;
    private int _resumeFrames;
    private bool _asleep;

    /// <summary>True after a frame whose scene is still enough for the loop to wait.</summary>
    public bool AfterFrame(Scene scene)
    {
        _frames++;
        _stillFrames = scene.IsAnimating ? 0 : _stillFrames + 1;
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

    /// <summary>Sleeps until the window needs a frame; <paramref name="stop"/> ends the wait at once (quit
    /// requests).</summary>
    public void Wait(Action feedMusic, Func<bool> stop)
    {
        var mouse = GetMousePosition();
        bool focused = IsWindowFocused(),
            minimised = IsWindowMinimized();
        var started = GetTime();
        _asleep = true;
        while (!stop() && GetTime() - started < RedrawSeconds)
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
            {
                _asleep = false;
                _stillFrames = 0;
                _resumeFrames = 2;
                return;
            }
        }
        // The timer: one frame is drawn and the wait goes on.
        _resumeFrames = 1;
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
