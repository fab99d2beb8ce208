using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quarterturn.Platform;

/// <summary>
/// Base of every scene component. Hook order:
/// <list type="number">
/// <item><see cref="Awake"/> once at creation: at once for a component added on its own, or, for
/// a tree built in one batch (a <see cref="Prefab{T}"/> or a scene builder), after the whole tree
/// exists, in creation order; then <see cref="OnEnable"/> if the object is shown.</item>
/// <item><see cref="Start"/> once, at scene start (after every component exists, in creation
/// order), or before the first <see cref="Update"/> of a component added later.</item>
/// <item><see cref="Update"/> each frame while enabled and shown.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> on changes of "enabled and shown" only.</item>
/// </list>
/// Frame tasks started here belong to this component and end with its object. The frame loop
/// visits only components whose type overrides <see cref="Update"/> (and ones still waiting for
/// their start hook), so a component without per-frame work costs nothing per frame.
/// </summary>
// The annotation keeps every component type's methods through trimming, so that the override
// check below also holds in a trimmed or native build.
[DynamicallyAccessedMembers(
    DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
)]
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool QueuedForStart;
    internal bool Destroyed;
    internal bool Live; // enabled, shown and awoken: OnEnable has been called
    internal bool InUpdateList;
    internal long Order; // creation order in the scene
    internal int TaskCount; // frame tasks of this component still running: stopping none costs nothing
    internal readonly bool HasUpdate;

    protected Component() => HasUpdate = UpdateHooks.Overridden(GetType());

    // The throw lives in a method of its own so that this getter, read everywhere, is inlined.
    public SceneObject Object => _object ?? NotAttached();
    public Node Node => Object.Node;
    public Scene Scene => Object.Scene;
    public GameClock Clock => Object.Scene.Clock;
    public bool IsDestroyed => Destroyed;

    /// <summary>Enabled and shown: gets its per-frame hook.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            UpdateLive();
        }
    }

    internal void Attach(SceneObject o) => _object = o;

    [DoesNotReturn]
    private static SceneObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    protected internal virtual void Awake() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    /// <summary>
    /// True while the component changes the picture by itself from frame to frame (a moving hand,
    /// live particles), not in answer to input or through a frame task. The window stops drawing
    /// while nothing in its scene animates (<see cref="Scene.IsAnimating"/>), so a per-frame hook
    /// that moves something must say so here.
    /// </summary>
    protected internal virtual bool IsAnimating => false;

    internal void DoAwake()
    {
        if (Awoken || Destroyed)
            return;
        Awoken = true;
        Awake();
        UpdateLive();
    }

    internal void SetHierarchyActive(bool _) => UpdateLive();

    internal void MarkDestroyed()
    {
        Scene.Tasks.StopAll(this);
        Destroyed = true;
    }

    private void UpdateLive()
    {
        if (!Awoken)
            return;
        var now = !Destroyed && _enabled && Object.ActiveInHierarchy;
        if (now == Live)
            return;
        Live = now;
        // A component shown after scene start gets its start hook in the next frame; hidden ones
        // are not kept waiting in a queue the frame loop would scan.
        if (now && !Started)
            Scene.QueueStart(this);
        Scene.OnLiveChanged(this);
        if (now)
            OnEnable();
        else
            OnDisable();
    }

    // ---- frame tasks ----

    /// <summary>
    /// Starts a frame task. Its first step runs inside this call; <c>yield return null</c> waits one
    /// frame, <c>yield return new WaitForSeconds(s)</c> waits s seconds of scaled game time. The
    /// task's name is the name of the iterator method that made it.
    /// </summary>
    public FrameTask? StartTask(IEnumerator routine) => Scene.Tasks.Start(this, routine, null);

    /// <summary>
    /// Starts a frame task as <see cref="StartTask(IEnumerator)"/> does but returns no handle, so
    /// the runner reuses its record: for effects started often and stopped only by name or all
    /// at once.
    /// </summary>
    public void RunTask(IEnumerator routine) => Scene.Tasks.Run(this, routine, null);

    /// <summary>Starts a frame task under an explicit name.</summary>
    public FrameTask? StartTask(IEnumerator routine, string name) => Scene.Tasks.Start(this, routine, name);

    /// <summary>Stops every running task of this component made by the routine of that name.</summary>
    public void StopTasks(string routineName) => Scene.Tasks.StopByName(this, routineName);

    public void StopTask(FrameTask? task) => Scene.Tasks.Stop(task);

    /// <summary>Stops every running task of this component.</summary>
    public void StopAllTasks() => Scene.Tasks.StopAll(this);

    public int RunningTaskCount => Scene.Tasks.CountFor(this);
}

/// <summary>Which component types override the per-frame hook, found once per type.</summary>
internal static class UpdateHooks
{
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    public static bool Overridden(
        [DynamicallyAccessedMembers(
            DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        )]
            Type type
    )
    {
        if (Known.TryGetValue(type, out var overridden))
            return overridden;
        var update = type.GetMethod(
            "Update",
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes
        );
        return Known[type] = update?.DeclaringType != typeof(Component);
    }
}
