using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class FrameTimeTests
{
    [Theory]
    [InlineData(1f / 60, 1f / 60)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.26f, 0.25f)] // a hitch
    [InlineData(30f, 0.25f)] // a debugger pause or a minimised window
    [InlineData(0f, 0f)]
    public void AWindowFrameHandsTheSceneAtMostAQuarterSecond(float measured, float handed) =>
        Assert.Equal(handed, FrameTime.Clamp(measured));
}
