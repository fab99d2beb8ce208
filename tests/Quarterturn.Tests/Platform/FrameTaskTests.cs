/*
 * Pins down in which frame a task takes each of its steps, and how tasks are stopped, named and
 * counted. Runner is a component whose routines append to Steps whenever they run; the tests tick
 * the scene by hand and compare that list. A routine starts either between ticks, by a direct
 * StartTask, or within a frame through OnStart or OnFirstUpdate. In both cases the first step runs
 * inside StartTask and the next one no earlier than the following tick.
 */
using System.Collections;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class FrameTaskTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums such as 0.25 and 0.375 carry no rounding
    /// error and can be compared as text.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>Runs test routines as its own tasks and counts their steps.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();
        public Func<Runner, IEnumerator>? OnStart;
        public Func<Runner, IEnumerator>? OnFirstUpdate;

        protected override void Start()
        {
            if (OnStart != null)
                StartTask(OnStart(this));
        }

        protected override void Update()
        {
            if (OnFirstUpdate == null)
                return;
            var routine = OnFirstUpdate(this);
            // Cleared so that later frames do not start the routine again.
            OnFirstUpdate = null;
            StartTask(routine);
        }

        /// <summary>
        /// At 0.125 per frame the loop body runs at 0.125, 0.25 and 0.375; the value is logged
        /// after adding, so the last entry lies above the limit of 0.3.
        /// </summary>
        public IEnumerator Accumulate()
        {
            var t = 0f;
            while (t < 0.3f)
            {
                t += Clock.DeltaTime;
                Steps.Add($"acc {t}");
                yield return null;
            }
        }

        /// <summary>
        /// Does not end by itself. The tag tells tasks of the same routine apart, and the number
        /// counts the steps of each.
        /// </summary>
        public IEnumerator Ticker(string tag)
        {
            for (var i = 0; ; i++)
            {
                Steps.Add($"{tag}{i}");
                yield return null;
            }
        }

        public IEnumerator Waiter(float seconds)
        {
            Steps.Add("before");
            yield return new WaitForSeconds(seconds);
            Steps.Add("after");
        }

        public IEnumerator Spawner()
        {
            Steps.Add("outer0");
            yield return null;
            // The new task's first step runs within this call, so inner0 is logged before outer1.
            StartTask(Ticker("inner"));
            Steps.Add("outer1");
            yield return null;
            Steps.Add("outer2");
        }
    }

    private static (Scene scene, Runner runner) Make()
    {
        var scene = new Scene();
        var runner = scene.CreateObject("runner").AddComponent<Runner>();
        return (scene, runner);
    }

    [Fact]
    public void LoopOfFixedFramesRunsThreeStepsTheFirstInsideTheStartingCall()
    {
        var (scene, runner) = Make();
        runner.OnStart = r => r.Accumulate();
        scene.Tick(Dt); // Start runs at this frame, with its frame time known
        Assert.Equal(new[] { "acc 0.125" }, runner.Steps);

        scene.Tick(Dt);
        scene.Tick(Dt);
        Assert.Equal(3, runner.Steps.Count);
        // All three steps are done, but the task still rests at its last yield; it ends only when
        // the next tick resumes it and the loop condition fails.
        Assert.Equal(1, runner.RunningTaskCount);
        scene.Tick(Dt);
        scene.Tick(Dt);
        Assert.Equal(new[] { "acc 0.125", "acc 0.25", "acc 0.375" }, runner.Steps);
        Assert.Equal(0, runner.RunningTaskCount);
    }

    [Fact]
    public void TaskStartedDuringAFrameResumesOnlyInTheNextFrame()
    {
        var (scene, runner) = Make();
        runner.OnFirstUpdate = r => r.Ticker("u");
        // The task starts during Update, and the same tick must not resume it again, so only u0 is
        // there.
        scene.Tick(Dt);
        Assert.Equal(new[] { "u0" }, runner.Steps);
        scene.Tick(Dt);
        Assert.Equal(new[] { "u0", "u1" }, runner.Steps);
    }

    [Fact]
    public void FirstStepRunsInsideStartTaskAndNullWaitsOneFrame()
    {
        var (scene, runner) = Make();
        scene.Tick(Dt);
        runner.StartTask(runner.Ticker("t"));
        Assert.Equal(new[] { "t0" }, runner.Steps);
        scene.Tick(Dt);
        scene.Tick(Dt);
        Assert.Equal(new[] { "t0", "t1", "t2" }, runner.Steps);
    }

    [Theory]
    [InlineData(0.25f, 2)] // exactly two frames
    [InlineData(0.3f, 3)] // a part frame rounds up
    [InlineData(0f, 1)] // nothing to wait: like a null
    public void WaitForSecondsWaitsScaledTime(float seconds, int frames)
    {
        var (scene, runner) = Make();
        scene.Tick(Dt);
        runner.StartTask(runner.Waiter(seconds));
        // Checks that the wait is not over too early: for 0.3 seconds, two ticks reach 0.25 and
        // the third, at 0.375, ends it. With frames = 1 the loop does not run at all.
        for (var i = 1; i < frames; i++)
        {
            scene.Tick(Dt);
            Assert.DoesNotContain("after", runner.Steps);
        }
        scene.Tick(Dt);
        Assert.Equal(new[] { "before", "after" }, runner.Steps);
    }

    [Fact]
    public void WaitInTaskStartedDuringAFrameCountsFromTheNextFrame()
    {
        var (scene, runner) = Make();
        runner.OnFirstUpdate = r => r.Waiter(0.25f);
        scene.Tick(Dt);
        // The frame that started the wait does not count towards it: after this tick 0.125 of the
        // 0.25 seconds have passed, and the next tick completes them.
        scene.Tick(Dt);
        Assert.DoesNotContain("after", runner.Steps);
        scene.Tick(Dt);
        Assert.Contains("after", runner.Steps);
    }

    [Fact]
    public void StopTasksByNameStopsEveryTaskOfThatRoutineOnly()
    {
        var (scene, runner) = Make();
        var other = scene.CreateObject("other").AddComponent<Runner>();
        scene.Tick(Dt);
        var a = runner.StartTask(runner.Ticker("a"));
        var b = runner.StartTask(runner.Ticker("b"));
        var w = runner.StartTask(runner.Waiter(100));
        var o = other.StartTask(other.Ticker("o"));
        Assert.Equal("Ticker", a!.RoutineName);

        // The name is that of the routine's method, not the tag, so this stops both a and b.
        runner.StopTasks("Ticker");
        scene.Tick(Dt);

        Assert.False(a.IsRunning);
        Assert.False(b!.IsRunning);
        Assert.True(w!.IsRunning);
        Assert.True(o!.IsRunning); // the same routine on another component goes on
        Assert.Equal(new[] { "a0", "b0", "before" }, runner.Steps);
        Assert.Equal(new[] { "o0", "o1" }, other.Steps);

        runner.StopAllTasks();
        Assert.Equal(0, runner.RunningTaskCount);
        // The one task left belongs to the other component, which StopAllTasks on this runner does
        // not touch.
        Assert.Equal(1, scene.Tasks.Count);
    }

    [Fact]
    public void NameOfLocalFunctionRoutineIsTheFunctionName()
    {
        static IEnumerator Blink()
        {
            yield return null;
        }
        Assert.Equal("Blink", TaskRunner.NameOf(Blink()));
        // No scene is needed: calling an iterator method only creates the enumerator, and none of
        // its body runs before the first step.
        Assert.Equal("Ticker", TaskRunner.NameOf(new Runner().Ticker("x")));
    }

    [Fact]
    public void TasksOfADestroyedObjectEnd()
    {
        var (scene, runner) = Make();
        scene.Tick(Dt);
        var task = runner.StartTask(runner.Ticker("t"));
        runner.Object.Destroy();
        scene.Tick(Dt);
        Assert.False(task!.IsRunning);
        Assert.Equal(new[] { "t0" }, runner.Steps);
        // Starting a task on a destroyed object gives null instead of a handle, and leaves nothing
        // in the scene's count.
        Assert.Null(runner.StartTask(runner.Ticker("late")));
        Assert.Equal(0, scene.Tasks.Count);
    }

    [Fact]
    public void TasksInterleaveInStartOrderAndNestedStartResumesNextFrame()
    {
        var (scene, runner) = Make();
        scene.Tick(Dt);
        runner.StartTask(runner.Ticker("a"));
        runner.StartTask(runner.Spawner());
        runner.StartTask(runner.Ticker("b"));
        // The three starts have already logged a0, outer0 and b0. This tick gives a1, then inner0
        // and outer1 from the spawner, then b1; inner is not resumed yet. In the next tick inner
        // comes last, because it was started last.
        scene.Tick(Dt);
        scene.Tick(Dt);
        Assert.Equal(
            new[] { "a0", "outer0", "b0", "a1", "inner0", "outer1", "b1", "a2", "outer2", "b2", "inner1" },
            runner.Steps
        );
    }

    [Fact]
    public void HandleOfAFinishedTaskNeverControlsALaterTask()
    {
        var (scene, runner) = Make();
        scene.Tick(Dt);
        // A wait of zero seconds ends at the next tick, which leaves a handle to a finished task.
        var old = runner.StartTask(runner.Waiter(0));
        scene.Tick(Dt);
        Assert.False(old!.IsRunning);

        var fresh = runner.StartTask(runner.Ticker("f"));
        Assert.False(old.IsRunning);
        // Stopping through the old handle must have no effect on the new task, even if the runner
        // were to reuse the finished one's storage.
        runner.StopTask(old);
        scene.Tick(Dt);
        Assert.True(fresh!.IsRunning);
        Assert.Equal("Waiter", old.RoutineName);
        // The filter drops the entries of the Waiter, which shares the same list.
        Assert.Equal(new[] { "f0", "f1" }, runner.Steps.Where(s => s.StartsWith('f')));
    }

    [Fact]
    public void TimeScaleZeroFreezesWaitsAndTimedLoopsWhileFramesRun()
    {
        var (scene, runner) = Make();
        scene.Tick(Dt);
        runner.StartTask(runner.Waiter(0.25f));
        runner.StartTask(runner.Accumulate());
        // Set only after both routines have taken their first step, so Accumulate has already
        // added the 0.125 of the earlier tick.
        scene.Clock.TimeScale = 0;
        for (var i = 0; i < 10; i++)
            scene.Tick(Dt);
        Assert.DoesNotContain("after", runner.Steps);
        Assert.Equal(2, runner.RunningTaskCount);
        // One entry comes from the start and ten from frames that add 0, so the loop runs on
        // without getting any closer to its end.
        Assert.Equal(11, runner.Steps.Count(s => s == "acc 0.125"));
        // Frames are counted whatever the time scale: one before the freeze and ten during it.
        Assert.Equal(11, scene.Clock.FrameCount);

        scene.Clock.TimeScale = 1;
        // The whole wait of 0.25 seconds is still ahead, so it takes two more ticks of 0.125.
        scene.Tick(Dt);
        Assert.DoesNotContain("after", runner.Steps); // resumed, not skipped ahead
        scene.Tick(Dt);
        Assert.Contains("after", runner.Steps);
    }
}
