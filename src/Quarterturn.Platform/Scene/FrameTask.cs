using System.Collections;
using System.Collections.Concurrent;

namespace Quarterturn.Platform;

/// <summary>Yield this from a frame task to wait some seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>A running frame task: a routine that the frame loop resumes once per frame.</summary>
public sealed class FrameTask
{
    internal Component? Owner;
    internal IEnumerator? Routine;
    internal Type? RoutineType;
    private string? _name;
    internal float WaitLeft;
    internal long StartFrame;
    internal bool Done;
    internal bool Pooled; // started without a handle: the runner reuses it once it is done

    /// <summary>The name given at start, else the routine's method name (looked up when first asked).</summary>
    internal string Name => _name ??= RoutineType == null ? "" : TaskRunner.NameOf(RoutineType);

    internal void GiveName(string? given) => _name = given;

    public string RoutineName => Name;
    public bool IsRunning => !Done;
}

/// <summary>
/// Runs the frame tasks of one scene in the order they were started. A task started during a
/// frame (in a hook or in another task's step) has already run its first step and is resumed
/// from the next frame on.
/// </summary>
public sealed class TaskRunner
{
    private const float WaitEpsilon = 1e-6f;
    private static readonly ConcurrentDictionary<Type, string> NameCache = new();
    private readonly List<FrameTask> _tasks = new();
    private readonly Stack<FrameTask> _pool = new();
    private readonly GameClock _clock;
    private bool _needsCompact;
    private int _running;

    internal TaskRunner(GameClock clock) => _clock = clock;

    /// <summary>Tasks running now (a finished one stops counting at once).</summary>
    public int Count => _running;

    internal FrameTask? Start(Component owner, IEnumerator routine, string? name)
    {
        if (owner.IsDestroyed)
            return null;
        // A fresh handle every time: callers keep handles, and a reused one would let a stale
        // handle report on or stop a later task.
        var task = new FrameTask();
        Begin(task, owner, routine, name);
        return task;
    }

    /// <summary>As <see cref="Start"/>, for a caller that keeps no handle: the task's record is reused
    /// afterwards.</summary>
    internal void Run(Component owner, IEnumerator routine, string? name)
    {
        if (owner.IsDestroyed)
            return;
        var task = _pool.Count > 0 ? _pool.Pop() : new FrameTask { Pooled = true };
        Begin(task, owner, routine, name);
    }

    private void Begin(FrameTask task, Component owner, IEnumerator routine, string? name)
    {
        task.Owner = owner;
        task.Routine = routine;
        task.RoutineType = routine.GetType();
        task.GiveName(name); // null: the routine's name, looked up only if someone asks
        task.StartFrame = _clock.FrameCount;
        task.WaitLeft = 0;
        task.Done = false;
        _tasks.Add(task);
        _running++;
        owner.TaskCount++;
        Step(task);
    }

    /// <summary>
    /// The name of the iterator method behind a compiler-made enumerator ("&lt;Rotate&gt;d__5" →
    /// "Rotate"; a local function's "&lt;&lt;Run&gt;g__Rotate|3_0&gt;d" → "Rotate").
    /// </summary>
    public static string NameOf(IEnumerator routine) => NameOf(routine.GetType());

    internal static string NameOf(Type routineType) =>
        NameCache.GetOrAdd(routineType, static t => RoutineNameOf(t.Name));

    private static string RoutineNameOf(string typeName)
    {
        var local = typeName.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            var start = local + 4;
            var end = typeName.IndexOf('|', start);
            if (end > start)
                return typeName.Substring(start, end - start);
        }
        var open = typeName.IndexOf('<');
        var close = typeName.IndexOf('>');
        return open >= 0 && close > open ? typeName.Substring(open + 1, close - open - 1) : typeName;
    }

    internal void StopByName(Component owner, string name)
    {
        if (owner.TaskCount == 0)
            return;
        for (var i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (!t.Done && t.Owner == owner && t.Name == name)
                Finish(t);
        }
    }

    internal void StopAll(Component owner)
    {
        if (owner.TaskCount == 0)
            return;
        for (var i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (!t.Done && t.Owner == owner)
                Finish(t);
        }
    }

    internal void Stop(FrameTask? task)
    {
        if (task != null && !task.Done)
            Finish(task);
    }

    internal int CountFor(Component owner)
    {
        if (owner.TaskCount == 0)
            return 0;
        var n = 0;
        for (var i = 0; i < _tasks.Count; i++)
            if (!_tasks[i].Done && _tasks[i].Owner == owner)
                n++;
        return n;
    }

    /// <summary>Resumes every task that was running when the frame's task phase began.</summary>
    internal void RunFrame()
    {
        var dt = _clock.DeltaTime;
        var frame = _clock.FrameCount;
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Done)
                continue;
            if (t.Owner!.IsDestroyed)
            {
                Finish(t);
                continue;
            }
            // Started during this frame: its first step was this frame's step.
            if (t.StartFrame == frame)
                continue;
            if (t.WaitLeft > 0)
            {
                t.WaitLeft -= dt;
                if (t.WaitLeft > WaitEpsilon)
                    continue;
                t.WaitLeft = 0;
            }
            Step(t);
        }
        if (_needsCompact)
            Compact();
    }

    private void Step(FrameTask t)
    {
        bool more;
        try
        {
            more = t.Routine!.MoveNext();
        }
        catch
        {
            Finish(t);
            throw;
        }
        if (t.Done)
            return; // stopped itself during the step
        if (!more)
        {
            Finish(t);
            return;
        }
        if (t.Routine.Current is WaitForSeconds w)
            t.WaitLeft = w.Seconds;
    }

    private void Finish(FrameTask t)
    {
        if (t.Done)
            return;
        t.Done = true;
        _running--;
        t.Owner!.TaskCount--;
        t.Routine = null;
        t.Owner = null!;
        _needsCompact = true;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _tasks.Count; r++)
        {
            var t = _tasks[r];
            if (!t.Done)
                _tasks[w++] = t;
            else if (t.Pooled)
                _pool.Push(t);
        }
        _tasks.RemoveRange(w, _tasks.Count - w);
        _needsCompact = false;
    }
}
