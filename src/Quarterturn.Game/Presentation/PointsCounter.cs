using Quarterturn.Platform;

namespace Game;

/// <summary>
/// Shows the points counting up to a new total over <see cref="Seconds"/> instead of jumping (the
/// merges of a turn take about as long); <see cref="Jump"/> shows a total at once. Only the picture
/// counts: the points themselves change at once.
/// </summary>
public sealed class PointsCounter : Component
{
    public const float Seconds = 0.4f;

    public Text Text = null!;

    /// <summary>Counting is left out (reduced motion).</summary>
    public bool Instant;

    private float _shown;
    private int _target;
    private float _rate;

    /// <summary>The total the counter is heading for (or shows).</summary>
    public int Target => _target;

    public void CountTo(int total)
    {
        if (Instant || total < _shown)
        {
            Jump(total);
            return;
        }
        _target = total;
        _rate = MathF.Max(1, (total - _shown) / Seconds);
    }

    public void Jump(int total)
    {
        _target = total;
        _shown = total;
        Text.Value = NumberText.Of(total);
    }

    protected override bool IsAnimating => _shown < _target;

    protected override void Update()
    {
        if (_shown >= _target)
            return;
        _shown = MathF.Min(_target, _shown + _rate * Clock.UnscaledDeltaTime);
        Text.Value = NumberText.Of((int)_shown);
    }
}
