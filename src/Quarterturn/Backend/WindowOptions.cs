namespace Quarterturn.Backend;

/// <summary>How <see cref="WindowHost"/> runs: window size, pacing, an optional frame limit and capture.</summary>
internal sealed class WindowOptions
{
    public int Width = 540;
    public int Height = 960;

    /// <summary>
    /// The size was asked for (<c>--window</c>): open at it and do not restore the remembered
    /// placement. Otherwise the window opens where it was, or at a size that fits the screen.
    /// </summary>
    public bool ExplicitSize = true;

    /// <summary>Write the window's placement to the settings store when it changes and at close (the game
    /// window).</summary>
    public bool Remember;

    /// <summary>No vsync and no frame cap (benchmarks).</summary>
    public bool Uncapped;

    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int MaxFrames;

    /// <summary>Tick every frame by this many seconds instead of the real frame time, and ignore input.</summary>
    public float? FixedStep;

    /// <summary>Save the last frame here as a PNG.</summary>
    public string? ScreenshotPath;

    /// <summary>The development keys act (<c>--dev</c>).</summary>
    public bool Dev;

    /// <summary>Turns are cuts and effects and fades are left out (<c>--reduced-motion</c>).</summary>
    public bool ReducedMotion;

    /// <summary>Print the event system's clicks and drag starts to stdout.</summary>
    public bool LogInput;

    /// <summary>Ends the run after the current frame when it returns true.</summary>
    public Func<bool>? StopWhen;

    /// <summary>Called just before each frame's tick (its input already fed), with its number (from 1).</summary>
    public Action<int>? BeforeTick;

    /// <summary>Called after each frame's tick and before it is drawn, with its number (from 1).</summary>
    public Action<int>? AfterTick;

    /// <summary>Called after each presented frame with its number (from 1).</summary>
    public Action<int>? AfterFrame;
}
