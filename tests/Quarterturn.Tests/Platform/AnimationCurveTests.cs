using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class AnimationCurveTests
{
    // Keys at 1 → 0 and 3 → 4, both with slope 1, plus a flat key at 2 → 3 between them.
    private static AnimationCurve Make(CurveWrap wrap) =>
        new(wrap, new CurveKey(3, 4, 1, 1), new CurveKey(1, 0, 1, 1), new CurveKey(2, 3));

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 3f)]
    [InlineData(3f, 4f)]
    // Hermite on [1, 2]: h00·0 + h10·1·1 + h01·3 + h11·1·0 at t = 0.5 → 0.125 + 1.5
    [InlineData(1.5f, 1.625f)]
    // on [2, 3] at t = 0.25: h00·3 + h01·4 + h11·1·1 = 0.84375·3 + 0.15625·4 − 0.046875
    [InlineData(2.25f, 3.109375f)]
    public void HermiteBetweenKeys(float time, float expected)
    {
        Assert.Equal(expected, Make(CurveWrap.Hold).Evaluate(time), 5);
    }

    [Theory]
    [InlineData(CurveWrap.Hold, 0f, 0f)]
    [InlineData(CurveWrap.Hold, 10f, 4f)]
    [InlineData(CurveWrap.Loop, 4f, 3f)] // 4 → 2
    [InlineData(CurveWrap.Loop, 5.5f, 1.625f)] // 5.5 → 1.5
    [InlineData(CurveWrap.Loop, 0f, 3f)] // before the first key: 0 → 2
    [InlineData(CurveWrap.PingPong, 4f, 3f)] // back down: 4 → 2
    [InlineData(CurveWrap.PingPong, 4.5f, 1.625f)]
    [InlineData(CurveWrap.PingPong, 5f, 0f)] // at the start again
    [InlineData(CurveWrap.PingPong, 5.5f, 1.625f)] // and up once more
    public void WrapPastTheEnds(CurveWrap wrap, float time, float expected)
    {
        Assert.Equal(expected, Make(wrap).Evaluate(time), 5);
    }

    [Fact]
    public void LinearAndEaseInOutRiseFromZeroToOne()
    {
        var linear = AnimationCurve.Linear(2);
        var ease = AnimationCurve.EaseInOut(2);
        Assert.Equal(0.25f, linear.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, ease.Evaluate(1f), 5);
        Assert.True(ease.Evaluate(0.2f) < linear.Evaluate(0.2f));
        Assert.Equal(1f, ease.Evaluate(5f));
    }
}
