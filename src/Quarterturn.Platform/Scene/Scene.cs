using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// One scene: its objects and components, frame tasks, clock, input and services.
/// <see cref="Tick"/> runs one frame: scene-start hooks still due → input events (keys,
/// pointer) → per-frame hooks → frame tasks. Drawing happens outside, after the tick.
/// One file though long: the order of a frame's steps and the queues they share are only clear read together.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> _components = new();
    private readonly List<Component> _awakeQueue = new();
    private readonly List<Component> _startQueue = new();

    // Live components whose type overrides Update, plus live ones still waiting for their start
    // hook, in creation order: the per-frame walk visits only these. Entries that stop
    // qualifying are dropped lazily (_updateListDirty), never while the list is walked.
    private readonly List<Component> _updateList = new();
    private bool _updateListDirty;
    private bool _updateWalking;
    private int _updateIndex;
    private long _nextOrder;
    private readonly List<SceneObject> _roots = new();
    private int _batchDepth;
    private bool _needsCompact;
    private int _liveObjects;
    private int _walkDepth; // > 0 while a loop walks _components, which must not shrink under it

    public Scene(ISettingsStore? settings = null, Log? log = null, int seed = 0)
    {
        Clock = new GameClock();
        Tasks = new TaskRunner(Clock);
        Settings = settings ?? new MemorySettingsStore();
        Log = log ?? new Log();
        Random = new RandomSource(seed);
        Keyboard = new Keyboard();
        Pointer = new PointerInput();
        Events = new EventSystem(this);
        App.VisibilityChanged += visible => _guest?.App.ReportVisibility(visible);
    }

    [ThreadStatic]
    private static Scene? _current;

    /// <summary>
    /// The scene this thread is building, starting or ticking (else the last one it did). The
    /// game's scene-wide instances resolve through it, so two scenes on one thread never mix.
    /// </summary>
    public static Scene? Current => _current;

    /// <summary>Makes this scene <see cref="Current"/> until the scope ends (for calls from outside a tick).</summary>
    public CurrentScope MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new CurrentScope(previous);
    }

    /// <summary>Restores the scene that was current before <see cref="MakeCurrent"/>.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly Scene? _previous;

        internal CurrentScope(Scene? previous) => _previous = previous;

        public void Dispose()
        {
            if (_previous != null)
                _current = _previous;
        }
    }

    public GameClock Clock { get; }
    public TaskRunner Tasks { get; }
    public ISettingsStore Settings { get; }
    public Log Log { get; }
    public RandomSource Random { get; set; }
    public Keyboard Keyboard { get; }
    public PointerInput Pointer { get; }
    public EventSystem Events { get; }
    public AppEvents App { get; } = new();

    /// <summary>The camera that draws the scene and casts pointer rays.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Size of the window's drawing area in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>
    /// Raised by <see cref="PrepareDraw"/>, which a renderer calls before it draws a frame:
    /// components bring here what only the picture needs, so that play without a window skips it.
    /// </summary>
    public event Action? DrawPreparing;

    public void PrepareDraw()
    {
        _current = this;
        DrawPreparing?.Invoke();
    }

    /// <summary>Render pixels per window unit: the display's scale (2 on a 2× screen), set by the backend.</summary>
    public float PixelScale { get; set; } = 1;

    public bool IsStarted { get; private set; }

    /// <summary>Objects without a parent, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live component in creation order.</summary>
    public IReadOnlyList<Component> Components => _components;

    public int ObjectCount => _liveObjects;

    /// <summary>Creates an empty, shown object under <paramref name="parent"/> (null: a root).</summary>
    public SceneObject CreateObject(string name, Node? parent = null)
    {
        var o = new SceneObject(this, name);
        _liveObjects++;
        _roots.Add(o);
        if (parent != null)
            o.Node.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>
    /// Builds or removes trees in one batch: components added inside get their creation hooks
    /// only when the outermost batch ends, so their settings can be filled in first; objects
    /// destroyed inside leave the component list in one sweep when it ends, not one sweep each.
    /// </summary>
    public BatchScope Batch()
    {
        _current = this;
        _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly Scene _scene;

        internal BatchScope(Scene scene) => _scene = scene;

        public void Dispose() => _scene.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0)
            return;
        FlushAwake();
        Compact();
    }

    private void FlushAwake()
    {
        // Awake may add components of its own; they join the queue and wake in turn.
        for (var i = 0; i < _awakeQueue.Count; i++)
            _awakeQueue[i].DoAwake();
        _awakeQueue.Clear();
    }

    /// <summary>
    /// Changes whenever a component joins the scene or an object leaves it: a renderer keeps its
    /// lists of what to draw, and their order, until it changes.
    /// </summary>
    public int ComponentsVersion { get; private set; }

    internal void Register(Component c)
    {
        _current = this;
        ComponentsVersion++;
        c.Order = _nextOrder++;
        _components.Add(c);
        for (var i = 0; i < _byType.Count; i++)
            _byType[i].Offer(c);
        if (_batchDepth > 0)
            _awakeQueue.Add(c);
        else
            c.DoAwake();
    }

    /// <summary>Scene start: every component so far gets its start hook, in creation order.</summary>
    public void Start()
    {
        if (IsStarted)
            return;
        _current = this;
        FlushAwake();
        IsStarted = true;
        _walkDepth++;
        try
        {
            for (var i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.Destroyed)
                    continue;
                if (c.Live && !c.Started)
                    StartComponent(c);
            }
        }
        finally
        {
            _walkDepth--;
        }
        Compact();
    }

    /// <summary>
    /// Another scene shown in this one's place (a replay being watched, a practice board): while
    /// it is set, a tick of this scene ticks the guest instead, and the window feeds the guest its
    /// input and draws it. This scene stands still meanwhile, exactly as it was. The window's
    /// visibility reaches the guest too, so it pauses as this scene would.
    /// </summary>
    public Scene? Guest
    {
        get => _guest;
        set
        {
            _guest = value;
            value?.App.ReportVisibility(App.IsVisible);
        }
    }

    private Scene? _guest;

    /// <summary>The scene the window shows and feeds: the guest while there is one, else this.</summary>
    public Scene Shown => Guest?.Shown ?? this;

    /// <summary>Runs one frame of <paramref name="seconds"/> unscaled time.</summary>
    public void Tick(float seconds)
    {
        if (Guest is { } guest)
        {
            guest.ScreenSize = ScreenSize;
            guest.PixelScale = PixelScale;
            guest.Tick(seconds);
            return;
        }
        // The clock moves first, so that scene-start hooks already see this frame's time.
        Clock.Advance(seconds);
        _current = this;
        if (!IsStarted)
            Start();
        _walkDepth++;
        try
        {
            RunPendingStarts();
            Keyboard.BeginFrame();
            Events.Process();
            RunUpdates();
            Tasks.RunFrame();
        }
        finally
        {
            _walkDepth--;
        }
        Compact();
    }

    /// <summary>
    /// The per-frame hooks, in creation order, of the components that existed when the walk
    /// began. One shown during the walk is visited if the walk has not passed it yet; one hidden
    /// during the walk is skipped.
    /// </summary>
    private void RunUpdates()
    {
        CompactUpdateList();
        var cutoff = _nextOrder;
        _updateWalking = true;
        try
        {
            for (_updateIndex = 0; _updateIndex < _updateList.Count; _updateIndex++)
            {
                var c = _updateList[_updateIndex];
                if (c.Order >= cutoff)
                    break; // the list is in creation order: the rest are newer too
                if (!c.Live || c.Destroyed)
                    continue;
                if (!c.Started)
                {
                    StartComponent(c);
                    if (!c.Live)
                        continue;
                }
                if (c.HasUpdate)
                    c.Update();
            }
        }
        finally
        {
            _updateWalking = false;
        }
        CompactUpdateList();
    }

    private void StartComponent(Component c)
    {
        c.Started = true;
        if (!c.HasUpdate)
            _updateListDirty = true; // it no longer needs a visit
        c.Start();
    }

    internal void OnLiveChanged(Component c)
    {
        if (!c.Live)
        {
            _updateListDirty = true;
            return;
        }
        if (c.InUpdateList || (c.Started && !c.HasUpdate))
            return;
        c.InUpdateList = true;
        var n = _updateList.Count;
        if (n == 0 || _updateList[n - 1].Order < c.Order)
        {
            _updateList.Add(c);
            return;
        }
        // Shown again after an older component: its place in creation order.
        int lo = 0,
            hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_updateList[mid].Order < c.Order)
                lo = mid + 1;
            else
                hi = mid;
        }
        _updateList.Insert(lo, c);
        if (_updateWalking && lo <= _updateIndex)
            _updateIndex++; // the walk has passed it: keep the cursor on its component
    }

    private void CompactUpdateList()
    {
        if (!_updateListDirty || _updateWalking)
            return;
        var w = 0;
        for (var r = 0; r < _updateList.Count; r++)
        {
            var c = _updateList[r];
            if (c.Live && !c.Destroyed && (c.HasUpdate || !c.Started))
                _updateList[w++] = c;
            else
                c.InUpdateList = false;
        }
        _updateList.RemoveRange(w, _updateList.Count - w);
        _updateListDirty = false;
    }

    /// <summary>
    /// Whether the next frame may look different without any input: a frame task is running, the
    /// pointer is held, or a shown component animates by itself (<see cref="Component.IsAnimating"/>).
    /// While it is false the window can wait for input instead of drawing the same picture again.
    /// </summary>
    public bool IsAnimating
    {
        get
        {
            if (Guest is { } guest)
                return guest.IsAnimating;
            if (Tasks.Count > 0 || Pointer.Pressed)
                return true;
            for (var i = 0; i < _updateList.Count; i++)
            {
                var c = _updateList[i];
                if (c.Live && !c.Destroyed && c.IsAnimating)
                    return true;
            }
            return false;
        }
    }

    /// <summary>How many components the next frame's walk visits: those with per-frame work.</summary>
    public int UpdateListCount
    {
        get
        {
            CompactUpdateList();
            return _updateList.Count;
        }
    }

    private void RunPendingStarts()
    {
        if (_startQueue.Count == 0)
            return;
        // Starts may show further components; they join the queue and start in turn. One hidden
        // again before its turn is queued anew when it is shown.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.QueuedForStart = false;
            if (c.Destroyed || c.Started || !c.Live)
                continue;
            StartComponent(c);
        }
        _startQueue.Clear();
    }

    internal void QueueStart(Component c)
    {
        if (!IsStarted || c.QueuedForStart)
            return;
        c.QueuedForStart = true;
        _startQueue.Add(c);
    }

    internal void OnRootChanged(SceneObject o, bool wasRoot, bool isRoot)
    {
        if (wasRoot == isRoot)
            return;
        if (isRoot)
            _roots.Add(o);
        else
            RemoveRoot(o);
    }

    // Searched from the newest: an object made under a parent is a root only until that parent
    // is set, a moment after it was added at the end. By identity, as List.Remove would not be.
    private void RemoveRoot(SceneObject o)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_roots[i], o))
            {
                _roots.RemoveAt(i);
                return;
            }
    }

    internal void OnDestroyed(SceneObject o, bool wasRoot)
    {
        ComponentsVersion++;
        if (wasRoot)
            RemoveRoot(o);
        _needsCompact = true;
        Compact(); // at once unless a frame walks the list or a batch is open; then when that ends
    }

    internal void CountDestroyed() => _liveObjects--;

    private void Compact()
    {
        if (!_needsCompact || _walkDepth > 0 || _batchDepth > 0)
            return;
        _components.RemoveAll(static c => c.Destroyed);
        _startQueue.RemoveAll(static c => c.Destroyed);
        for (var i = 0; i < _byType.Count; i++)
            _byType[i].Sweep();
        _needsCompact = false;
    }

    // A scene binds a handful of types and reads them very often (every sticker's label and
    // colour): a short list compared by type identity beats hashing the type.
    private readonly List<(Type Type, object Instance)> _bound = new();

    /// <summary>Makes <paramref name="instance"/> the scene's one instance of T (the last bound wins).</summary>
    public void Bind<T>(T instance)
        where T : class
    {
        for (var i = 0; i < _bound.Count; i++)
            if (ReferenceEquals(_bound[i].Type, typeof(T)))
            {
                _bound[i] = (typeof(T), instance);
                return;
            }
        _bound.Add((typeof(T), instance));
    }

    /// <summary>The scene's one instance of T, or null when none was bound.</summary>
    public T? Bound<T>()
        where T : class
    {
        for (var i = 0; i < _bound.Count; i++)
            if (ReferenceEquals(_bound[i].Type, typeof(T)))
                return (T)_bound[i].Instance;
        return null;
    }

    /// <summary>Finds the first shown component of type T in creation order.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        var list = Bucket<T>().Items;
        for (var i = 0; i < list.Count; i++)
            if (!((Component)(object)list[i]).Destroyed)
                return list[i];
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every live component of type T, in creation order (no
    /// allocation once sized). The components of each type asked for are kept in a list of their
    /// own as they register, so this walks only them, never the whole scene.
    /// </summary>
    public void FindComponents<T>(List<T> into)
        where T : class
    {
        into.Clear();
        var list = Bucket<T>().Items;
        for (var i = 0; i < list.Count; i++)
            if (!((Component)(object)list[i]).Destroyed)
                into.Add(list[i]);
    }

    // The lists by type: a few types are asked for, each many times a frame.
    private readonly List<TypeBucket> _byType = new();

    private ComponentsOf<T> Bucket<T>()
        where T : class
    {
        for (var i = 0; i < _byType.Count; i++)
            if (_byType[i] is ComponentsOf<T> found)
                return found;
        var made = new ComponentsOf<T>();
        foreach (var c in _components)
            made.Offer(c);
        _byType.Add(made);
        return made;
    }

    private abstract class TypeBucket
    {
        public abstract void Offer(Component c);

        public abstract void Sweep();
    }

    private sealed class ComponentsOf<T> : TypeBucket
        where T : class
    {
        public readonly List<T> Items = new();

        public override void Offer(Component c)
        {
            if (c is T t)
                Items.Add(t);
        }

        public override void Sweep() => Items.RemoveAll(static t => ((Component)(object)t).Destroyed);
    }
}
