/*
 * Samples a curve through authored keys. The constructor sorts the keys once, and Evaluate relies
 * on that order: it maps a time outside the keys back by the wrap mode, finds the two keys around
 * it and blends them. Nothing changes after construction, so calls are independent.
 */
namespace Quarterturn.Platform;

/// <summary>
/// An authored curve: keys with tangents, cubic Hermite between neighbouring keys, and a wrap
/// mode for times past the ends.
/// </summary>
public sealed class AnimationCurve
{
    private readonly CurveKey[] _keys;

    public AnimationCurve(CurveWrap wrap, params CurveKey[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        // The sort is stable, so keys with equal times keep the order given.
        _keys = keys.OrderBy(k => k.Time).ToArray();
        Wrap = wrap;
    }

    public CurveWrap Wrap { get; }
    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A straight rise from (0, 0) to (duration, 1).</summary>
    public static AnimationCurve Linear(float duration, CurveWrap wrap = CurveWrap.Hold) =>
        new(
            wrap,
            new CurveKey(0, 0, 1 / duration, 1 / duration),
            new CurveKey(duration, 1, 1 / duration, 1 / duration)
        );

    /// <summary>An ease-in-out rise from (0, 0) to (duration, 1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float duration, CurveWrap wrap = CurveWrap.Hold) =>
        new(wrap, new CurveKey(0, 0), new CurveKey(duration, 1));

    public float Evaluate(float time)
    {
        // NaN fails every comparison below and would come out as NaN.
        if (_keys.Length == 1 || float.IsNaN(time))
            return _keys[0].Value;
        var first = _keys[0].Time;
        var last = _keys[^1].Time;
        var span = last - first;
        if (span <= 0)
            return _keys[0].Value;
        if (time < first || time > last)
        {
            switch (Wrap)
            {
                case CurveWrap.Hold:
                    return time < first ? _keys[0].Value : _keys[^1].Value;
                case CurveWrap.Loop:
                    // With keys from 0 to 2, time 5 becomes 1 and -0.5 becomes 1.5.
                    time = first + Mod(time - first, span);
                    break;
                case CurveWrap.PingPong:
                    // One period runs there and back: over keys 0 to 2, time 3 gives m = 3 and
                    // reads at 1.
                    var m = Mod(time - first, 2 * span);
                    time = first + (m <= span ? m : 2 * span - m);
                    break;
            }
        }
        var i = 1;
        while (i < _keys.Length - 1 && _keys[i].Time < time)
            i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var dt = b.Time - a.Time;
        // The first two keys may share a time; the second's value then avoids dividing by zero.
        if (dt <= 0)
            return b.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        // Tangents are slopes per unit of time while t runs 0 to 1, so dt scales them.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Mod(float a, float m)
    {
        // The remainder takes the sign of a, so negatives are shifted up by m.
        var r = a % m;
        return r < 0 ? r + m : r;
    }
}
