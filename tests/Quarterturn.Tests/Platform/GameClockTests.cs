/*
 * Ticks a fresh Scene with hand-chosen frame lengths and checks its Clock, setting TimeScale
 * before the Tick it is to affect and reading the totals afterwards.
 */
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class GameClockTests
{
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)] // a negative scale is no scale
    public void DeltaTimeIsUnscaledTimesScale(float scale, float expected)
    {
        var scene = new Scene();
        scene.Clock.TimeScale = scale;
        scene.Tick(0.25f);
        scene.Tick(0.25f);
        Assert.Equal(expected, scene.Clock.DeltaTime);
        Assert.Equal(0.25f, scene.Clock.UnscaledDeltaTime);
        // At scale 0.5, two ticks of 0.25 add up to 2 × 0.125 = 0.25 here, while the unscaled
        // total stays 0.5.
        Assert.Equal(2 * expected, scene.Clock.Time, 6);
        Assert.Equal(0.5, scene.Clock.UnscaledTime, 6);
        Assert.Equal(2, scene.Clock.FrameCount);
    }

    [Fact]
    public void ResumingFromZeroScaleDoesNotSkipAhead()
    {
        var scene = new Scene();
        scene.Tick(0.5f);
        scene.Clock.TimeScale = 0;
        // These three seconds pass at scale 0 and must not reach Time: 0.5 + 0 + 0.5 = 1.0.
        scene.Tick(3f);
        scene.Clock.TimeScale = 1;
        scene.Tick(0.5f);
        Assert.Equal(0.5f, scene.Clock.DeltaTime);
        Assert.Equal(1.0, scene.Clock.Time, 6);
    }
}
