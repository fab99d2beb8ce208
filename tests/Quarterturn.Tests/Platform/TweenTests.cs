/*
 * Runs a coroutine built on Tween.Over and one built on a hand-written timing loop over the same
 * frame times and compares what they record. Run plays one routine in a fresh scene, so frame
 * numbers are comparable between the two. Steps are kept as text holding the frame number and the
 * unrounded fraction, which makes the comparison exact.
 */
using System.Collections;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>The tween gives the same steps, frame by frame, as the timed loop it replaced.</summary>
public class TweenTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator WithTween(float seconds)
        {
            foreach (var f in Tween.Over(Clock, seconds))
            {
                Steps.Add($"{Clock.FrameCount}:{f}");
                yield return null;
            }
            Steps.Add("end");
        }

        public IEnumerator WithLoop(float seconds)
        {
            // Time is added before it is tested, so there is at least one step and the last
            // fraction may pass 1. With 1 second and frames 0.1, 0, 0, 0.7, 0.05, 2 it ends near
            // 2.85.
            float currentTime = 0;
            do
            {
                currentTime += Clock.DeltaTime;
                Steps.Add($"{Clock.FrameCount}:{currentTime / seconds}");
                yield return null;
            } while (currentTime < seconds);
            Steps.Add("end");
        }
    }

    private static List<string> Run(float seconds, float[] frames, Func<Recorder, float, IEnumerator> routine)
    {
        var scene = new Scene();
        var recorder = scene.CreateObject("recorder").AddComponent<Recorder>();
        scene.Tick(frames[0]);
        recorder.StartTask(routine(recorder, seconds));
        // The first step ran inside the starting call, with the frame time already known.
        Assert.Single(recorder.Steps);
        // The first frame was spent before the task started.
        foreach (var dt in frames.Skip(1))
            scene.Tick(dt);
        return recorder.Steps;
    }

    [Theory]
    [InlineData(
        0.3f,
        new[]
        {
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
            1f / 60,
        }
    )]
    [InlineData(0.25f, new[] { 0.125f, 0.125f, 0.125f, 0.125f })] // lands exactly on the duration
    [InlineData(1f, new[] { 0.1f, 0f, 0f, 0.7f, 0.05f, 2f, 0.1f })] // paused frames, then one long frame
    [InlineData(0.5f, new[] { 0f, 0f, 0.3f, 0.3f, 0.3f })] // starts in a paused frame
    public void StepsMatchTheTimedLoop(float seconds, float[] frames)
    {
        var tween = Run(seconds, frames, (r, s) => r.WithTween(s));
        Assert.Equal(Run(seconds, frames, (r, s) => r.WithLoop(s)), tween);
        // Guards against frame lists too short for the routine to finish, where equal but
        // incomplete records would pass.
        Assert.Contains("end", tween);
    }
}
