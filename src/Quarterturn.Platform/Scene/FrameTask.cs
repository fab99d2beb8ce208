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
    internal string Name = "";
    internal float WaitLeft;
    internal bool Done;
    internal long SteppedFrame;

    public string RoutineName => Name;
    public bool IsRunning => !Done;
}

/// <summary>
/// Runs the frame tasks of one scene in the order they were started. A task started at any point
/// of a frame has already run its first step and is resumed from the next frame on.
/// </summary>
public sealed class TaskRunner
{
    private const float WaitEpsilon = 1e-6f;
    private static readonly ConcurrentDictionary<Type, string> NameCache = new();
    private readonly List<FrameTask> _tasks = new();
    private readonly Stack<FrameTask> _pool = new();
    private readonly GameClock _clock;
    private bool _needsCompact;

    internal TaskRunner(GameClock clock) => _clock = clock;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tasks.Count; i++) if (!_tasks[i].Done) n++;
            return n;
        }
    }

    internal FrameTask? Start(Component owner, IEnumerator routine, string? name)
    {
        if (owner.IsDestroyed) return null;
        var task = _pool.Count > 0 ? _pool.Pop() : new FrameTask();
        task.Owner = owner;
        task.Routine = routine;
        task.Name = name ?? NameOf(routine);
        task.WaitLeft = 0;
        task.Done = false;
        _tasks.Add(task);
        Step(task);
        return task;
    }

    /// <summary>The name of the iterator method behind a compiler-made enumerator ("&lt;Rotate&gt;d__5" → "Rotate").</summary>
    public static string NameOf(IEnumerator routine) =>
        NameCache.GetOrAdd(routine.GetType(), static t =>
        {
            var n = t.Name;
            var open = n.IndexOf('<');
            var close = n.IndexOf('>');
            return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : n;
        });

    internal void StopByName(Component owner, string name)
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (!t.Done && t.Owner == owner && t.Name == name) Finish(t);
        }
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (!t.Done && t.Owner == owner) Finish(t);
        }
    }

    internal void Stop(FrameTask? task)
    {
        if (task != null && !task.Done) Finish(task);
    }

    internal int CountFor(Component owner)
    {
        var n = 0;
        for (var i = 0; i < _tasks.Count; i++) if (!_tasks[i].Done && _tasks[i].Owner == owner) n++;
        return n;
    }

    /// <summary>Resumes every task that was running when the frame's task phase began.</summary>
    internal void RunFrame()
    {
        var dt = _clock.DeltaTime;
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Done) continue;
            if (t.Owner!.IsDestroyed) { Finish(t); continue; }
            // A task started earlier in this frame (by an input event or a per-frame hook) has
            // already run its first step; it resumes from the next frame on.
            if (t.SteppedFrame == _clock.FrameCount) continue;
            if (t.WaitLeft > 0)
            {
                t.WaitLeft -= dt;
                if (t.WaitLeft > WaitEpsilon) continue;
                t.WaitLeft = 0;
            }
            Step(t);
        }
        if (_needsCompact) Compact();
    }

    private void Step(FrameTask t)
    {
        t.SteppedFrame = _clock.FrameCount;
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
        if (t.Done) return; // stopped itself during the step
        if (!more) { Finish(t); return; }
        if (t.Routine.Current is WaitForSeconds w) t.WaitLeft = w.Seconds;
    }

    private void Finish(FrameTask t)
    {
        t.Done = true;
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
            if (t.Done) _pool.Push(t); else _tasks[w++] = t;
        }
        _tasks.RemoveRange(w, _tasks.Count - w);
        _needsCompact = false;
    }

}
