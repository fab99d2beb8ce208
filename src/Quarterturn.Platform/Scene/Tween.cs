namespace Quarterturn.Platform;

/// <summary>
/// The steps of a timed change inside a frame task: <c>foreach (var f in Tween.Over(Clock, 0.5f))
/// { x = MathX.Lerp(a, b, f); yield return null; }</c>. Each step first adds the frame's scaled time,
/// then gives the elapsed fraction (past 1 on the last step; <see cref="MathX.Lerp(float, float, float)"/>
/// clamps it). There is always a first step, and it runs in the frame the task starts, inside the
/// starting call; the steps end once the elapsed time has reached the duration. A struct, so a
/// running tween allocates nothing.
/// </summary>
public struct Tween
{
    private readonly GameClock _clock;
    private readonly float _seconds;
    private float _elapsed;
    private bool _started;

    private Tween(GameClock clock, float seconds)
    {
        _clock = clock;
        _seconds = seconds;
        _elapsed = 0;
        _started = false;
    }

    /// <summary>The steps of a change lasting <paramref name="seconds"/> of <paramref name="clock"/>'s scaled
    /// time.</summary>
    public static Tween Over(GameClock clock, float seconds) => new(clock, seconds);

    /// <summary>The elapsed fraction of the current step.</summary>
    public readonly float Current => _elapsed / _seconds;

    public readonly Tween GetEnumerator() => this;

    public bool MoveNext()
    {
        if (_started && _elapsed >= _seconds)
            return false;
        _started = true;
        _elapsed += _clock.DeltaTime;
        return true;
    }
}
