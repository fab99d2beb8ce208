namespace Quarterturn.Platform;

/// <summary>
/// The scene's clock. Frame time is the unscaled frame duration times <see cref="TimeScale"/>,
/// and 0 while any <see cref="PauseReason"/> is held: every timed effect then stands still while
/// frames still run. The game pauses only through <see cref="Hold"/> and <see cref="Release"/>.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _scaledDelta;
    private PauseReason _held;
    private int _unpausedDepth;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The reasons held now.</summary>
    public PauseReason Held => _held;

    /// <summary>True while a reason is held (and no <see cref="Unpaused"/> scope is open).</summary>
    public bool IsPaused => _held != PauseReason.None && _unpausedDepth == 0;

    /// <summary>Holds a reason; holding it again changes nothing.</summary>
    public void Hold(PauseReason reason) => _held |= reason;

    /// <summary>Lets go of a reason; the others stay held.</summary>
    public void Release(PauseReason reason) => _held &= ~reason;

    /// <summary>Holds or releases a reason as <paramref name="held"/> says.</summary>
    public void Set(PauseReason reason, bool held)
    {
        if (held)
            Hold(reason);
        else
            Release(reason);
    }

    /// <summary>
    /// Lets time run regardless of the reasons held until the scope ends: for work that must
    /// finish now, such as a turn ended at once when the application closes.
    /// </summary>
    public UnpausedScope Unpaused()
    {
        _unpausedDepth++;
        return new UnpausedScope(this);
    }

    public readonly struct UnpausedScope : IDisposable
    {
        private readonly GameClock _clock;

        internal UnpausedScope(GameClock clock) => _clock = clock;

        public void Dispose() => _clock._unpausedDepth--;
    }

    /// <summary>Scaled duration of the current frame in seconds; read as 0 from the moment a pause is held.</summary>
    public float DeltaTime => IsPaused ? 0 : _scaledDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene began.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0 || float.IsNaN(unscaledSeconds) || float.IsInfinity(unscaledSeconds))
            unscaledSeconds = 0;
        UnscaledDeltaTime = unscaledSeconds;
        _scaledDelta = unscaledSeconds * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledSeconds;
        FrameCount++;
    }
}
