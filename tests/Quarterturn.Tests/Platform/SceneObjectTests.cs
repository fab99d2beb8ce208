/*
 * Checks the life of scene objects and components: when hooks run, how hiding passes down the
 * tree, and what destruction removes. Probe records its hooks in a static journal, and the tests
 * drive the scene with Tick and compare the journal, the update counts or the scene's lists. Awake
 * and OnEnable come once an object is built and shown, Start comes in a later Tick before the
 * first Update, and a batch holds hooks back until it ends. The last class checks lookup by type
 * instead and doesn't read the journal.
 */
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>Writes every hook it gets to a shared journal as "name.Hook".</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Static, so probes in any scene write to the same list. Test classes that read it share one
    /// xUnit collection, which keeps them from running at the same time, and start each test with a
    /// new list.
    /// </summary>
    public static List<string> Journal { get; set; } = new();
    public string Tag = "";
    public int Updates;
    /// <summary>
    /// Runs at the end of Update, after the count and the journal entry, so a test can change the
    /// scene in the middle of a frame.
    /// </summary>
    public Action<Probe>? OnUpdate;

    /// <summary>
    /// The name is looked up when the hook runs, so a Tag set after AddComponent shows up only if
    /// the hook was held back until then.
    /// </summary>
    private void Note(string hook) => Journal.Add($"{(Tag.Length > 0 ? Tag : Object.Name)}.{hook}");

    protected override void Awake() => Note("Awake");

    protected override void Start() => Note("Start");

    protected override void OnEnable() => Note("OnEnable");

    protected override void OnDisable() => Note("OnDisable");

    protected override void Update()
    {
        Updates++;
        Note("Update");
        OnUpdate?.Invoke(this);
    }
}

/// <summary>
/// Has no hooks, so it leaves no trace in the journal and serves as a second type to look up.
/// </summary>
public sealed class Marker : Component { }

[Collection("Probe journal")]
public class SceneObjectTests
{
    public SceneObjectTests() => Probe.Journal = new List<string>();

    private static List<string> Journal => Probe.Journal;

    [Fact]
    public void BatchedTreeWakesAfterItIsBuiltAndStartsAtSceneStartInCreationOrder()
    {
        var scene = new Scene();
        SceneObject root;
        using (scene.Batch())
        {
            root = scene.CreateObject("a");
            var b = scene.CreateObject("b", root.Node);
            root.AddComponent<Probe>().Tag = "a";
            b.AddComponent<Probe>().Tag = "b";
            scene.CreateObject("c", b.Node).AddComponent<Probe>().Tag = "c";
            // Still inside the batch: three probes exist, yet no hook has run.
            Assert.Empty(Journal);
        }
        // Awake saw the tag set after AddComponent: the hooks ran only once the tree existed.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, Journal);

        Journal.Clear();
        scene.Tick(0.1f);
        // All Start hooks come before the first Update, so an Update can count on the others
        // having started.
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update" }, Journal);
    }

    [Fact]
    public void StartRunsAfterEveryComponentExistsAndOnlyOnce()
    {
        var scene = new Scene();
        scene.CreateObject("first").AddComponent<Probe>();
        scene.CreateObject("second").AddComponent<Probe>();
        Assert.DoesNotContain(Journal, e => e.EndsWith(".Start"));

        scene.Tick(0.1f);
        scene.Tick(0.1f);
        Assert.Equal(new[] { "first.Start", "second.Start" }, Journal.Where(e => e.EndsWith(".Start")));
        // Two ticks give two updates, while the Start entries above show one per probe.
        Assert.Equal(2, scene.Components.OfType<Probe>().First().Updates);
    }

    [Fact]
    public void EnableAndDisableHooksFireOnChangesOnly()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var p = o.AddComponent<Probe>();
        scene.Tick(0.1f);
        Journal.Clear();

        p.Enabled = false;
        // Setting the value it already has is no change, so the journal gets a single OnDisable.
        p.Enabled = false;
        o.SetActive(false); // already not live: no second OnDisable
        p.Enabled = true; // still hidden: no OnEnable
        o.SetActive(true);
        o.SetActive(true);
        Assert.Equal(new[] { "o.OnDisable", "o.OnEnable" }, Journal);
    }

    [Fact]
    public void HiddenParentHidesChildrenAndStopsTheirUpdates()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var mid = scene.CreateObject("mid", parent.Node);
        var leaf = scene.CreateObject("leaf", mid.Node);
        var p = leaf.AddComponent<Probe>();
        scene.Tick(0.1f);

        // The leaf sits two levels down, so the change has to pass through mid, whose own setting
        // stays untouched.
        parent.SetActive(false);
        scene.Tick(0.1f);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        Assert.False(p.IsActiveAndEnabled);
        // The one update is from the tick before hiding; the tick after it adds none.
        Assert.Equal(1, p.Updates);
        Assert.Contains("leaf.OnDisable", Journal);

        // A child moved under a hidden parent is hidden too, and shown again when moved out.
        var other = scene.CreateObject("other");
        var q = other.AddComponent<Probe>();
        other.Node.SetParent(mid.Node);
        Assert.False(q.IsActiveAndEnabled);
        // A null parent makes the object a root again, out from under the hidden branch.
        other.Node.SetParent(null);
        Assert.True(q.IsActiveAndEnabled);

        parent.SetActive(true);
        scene.Tick(0.1f);
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void GetComponentLooksAtTheObjectItselfOnly()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Node);
        var onParent = parent.AddComponent<Marker>();
        var onChild = child.AddComponent<Marker>();

        Assert.Null(child.GetComponent<Probe>());
        // The parent now has a Probe while the child still has none, so the null below shows that
        // GetComponent doesn't climb; GetComponentInParent does.
        parent.AddComponent<Probe>();
        Assert.Null(child.GetComponent<Probe>());
        Assert.Same(onChild, child.GetComponent<Marker>());
        Assert.Same(onParent, parent.GetComponent<Marker>());
        Assert.NotNull(child.GetComponentInParent<Probe>());
    }

    [Fact]
    public void DestroyRemovesTheWholeSubtreeAtOnce()
    {
        var scene = new Scene();
        var keep = scene.CreateObject("keep");
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root.Node);
        var grandchild = scene.CreateObject("grandchild", child.Node);
        var probes = new[] { keep, root, child, grandchild }.Select(o => o.AddComponent<Probe>()).ToArray();
        // Index 2 is the child's probe. Its task doesn't end by itself, so if it has stopped
        // later, the destruction stopped it.
        var task = probes[2].StartTask(Forever());
        scene.Tick(0.1f);
        Assert.Equal(4, scene.ObjectCount);

        root.Destroy();

        Assert.Equal(1, scene.ObjectCount);
        Assert.Equal(new[] { keep }, scene.Roots);
        Assert.True(grandchild.IsDestroyed);
        Assert.All(probes.Skip(1), p => Assert.DoesNotContain(p, scene.Components));
        Assert.False(task!.IsRunning);
        scene.Tick(0.1f);
        // In the order keep, root, child, grandchild: keep got both ticks, the destroyed three
        // just the first.
        Assert.Equal(new[] { 2, 1, 1, 1 }, probes.Select(p => p.Updates));

        // A child destroyed on its own leaves its parent in place.
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a.Node);
        b.Destroy();
        Assert.Equal(0, a.Node.ChildCount);
        Assert.Equal(new[] { keep, a }, scene.Roots);
        Assert.Equal(2, scene.ObjectCount);
    }

    [Fact]
    public void DestroyDuringUpdateStopsLaterComponentsThatFrame()
    {
        var scene = new Scene();
        var killer = scene.CreateObject("killer").AddComponent<Probe>();
        var victim = scene.CreateObject("victim").AddComponent<Probe>();
        // The killer was created first and so updates first; the victim is gone before its turn in
        // the same frame and ends with no updates.
        killer.OnUpdate = _ => victim.Object.Destroy();
        scene.Tick(0.1f);
        Assert.Equal(0, victim.Updates);
        Assert.Contains("victim.OnDisable", Journal);
        scene.Tick(0.1f);
        Assert.Equal(2, killer.Updates);
    }

    [Theory]
    [InlineData(false)] // between two frames
    [InlineData(true)] // from inside an earlier component's update
    public void ObjectsDestroyedInABatchGetNoHooksAndLeaveTheSceneWhenItEnds(bool duringUpdate)
    {
        var scene = new Scene();
        var host = scene.CreateObject("host").AddComponent<Probe>();
        var old = scene.CreateObject("old").AddComponent<Probe>();
        scene.Tick(0.1f);
        // Created after the first tick, so it has its Start still to come when the batch sweeps
        // the lists. It must not be lost or skipped by that sweep.
        var keep = scene.CreateObject("keep").AddComponent<Probe>();
        Probe fresh = null!; // made just before the batch: awake, not started
        void DestroyBoth()
        {
            fresh = scene.CreateObject("fresh").AddComponent<Probe>();
            using (scene.Batch())
            {
                old.Object.Destroy();
                fresh.Object.Destroy();
                // The object count drops at once, leaving host and keep, while the component list
                // still holds the destroyed ones until the batch ends.
                Assert.Equal(2, scene.ObjectCount);
                Assert.Contains(fresh, scene.Components); // swept out only when the batch ends
            }
        }
        if (duringUpdate)
            host.OnUpdate = h =>
            {
                // Cleared first so that the destruction runs in one frame only, not again in the
                // second tick.
                h.OnUpdate = null;
                DestroyBoth();
            };
        else
            DestroyBoth();
        // In the other case nothing has been destroyed yet, as the host's callback waits for the
        // next tick.
        if (!duringUpdate)
            Assert.Equal(new Component[] { host, keep }, scene.Components);
        scene.Tick(0.1f);
        scene.Tick(0.1f);

        Assert.Equal(new Component[] { host, keep }, scene.Components);
        // The one update is from the first tick. In the update case the host runs before old, so
        // old is destroyed before its second turn.
        Assert.Equal(1, old.Updates);
        Assert.DoesNotContain("fresh.Start", Journal);
        Assert.Equal(0, fresh.Updates);
        Assert.Equal(2, keep.Updates);
    }

    [Theory]
    [InlineData(false)] // added from inside another component's update
    [InlineData(true)] // added between two frames
    public void ComponentAddedDuringPlayStartsBeforeItsFirstUpdate(bool betweenFrames)
    {
        var scene = new Scene();
        var host = scene.CreateObject("host").AddComponent<Probe>();
        scene.Tick(0.1f);
        if (betweenFrames)
            scene.CreateObject("late").AddComponent<Probe>();
        else
            host.OnUpdate = h =>
            {
                // Removes itself, or each further tick would create another "late" object.
                h.OnUpdate = null;
                scene.CreateObject("late").AddComponent<Probe>();
            };
        scene.Tick(0.1f);
        scene.Tick(0.1f);

        var late = Journal.Where(e => e.StartsWith("late.")).ToArray();
        // Just the first four entries are compared, because the number of updates after them may
        // depend on when the object was added.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update" }, late.Take(4));
        Assert.Equal(1, late.Count(e => e == "late.Start"));
    }

    [Fact]
    public void ComponentOnHiddenObjectStartsWhenFirstShown()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        o.SetActive(false);
        o.AddComponent<Probe>();
        scene.Tick(0.1f);
        Assert.DoesNotContain("o.Start", Journal);
        o.SetActive(true);
        scene.Tick(0.1f);
        // The first tick, while hidden, brought neither Start nor Update; both come in the tick
        // after showing, in the usual order.
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.Start", "o.Update" }, Journal);
    }

    /// <summary>
    /// A task body that waits again each time it is resumed and doesn't finish on its own.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}

/// <summary>The per-type lists behind FindComponents follow every creation and destruction.</summary>
public class ComponentListTests
{
    /// <summary>
    /// Returns object names rather than components, so that an expected list shows both the members
    /// and their order.
    /// </summary>
    private static List<string> Names<T>(Scene scene)
        where T : Component
    {
        var found = new List<T>();
        scene.FindComponents(found);
        return found.Select(c => c.Object.Name).ToList();
    }

    [Fact]
    public void ComponentsFoundByTypeAreTheLiveOnesInCreationOrderAskedBeforeOrAfterTheyCame()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        a.AddComponent<Marker>();
        // Asked for before any of this type exists, then kept as they come.
        Assert.Empty(Names<Probe>(scene));
        var b = scene.CreateObject("b", a.Node);
        b.AddComponent<Probe>();
        scene.CreateObject("c").AddComponent<Marker>();
        // Markers are asked for here for the first time, after both exist, while Probe was asked
        // for before any came. Both ways must give complete lists.
        Assert.Equal(new[] { "a", "c" }, Names<Marker>(scene));
        Assert.Equal(new[] { "b" }, Names<Probe>(scene));
        // Asking for the base type finds both kinds in one list, in creation order across the
        // types.
        Assert.Equal(new[] { "a", "b", "c" }, Names<Component>(scene));

        // Destroying a parent takes its children's components off every list, in a frame too.
        scene.Tick(0.1f);
        // b is a child of a, so its Probe goes too, although only a is destroyed by name.
        a.Destroy();
        scene.CreateObject("d").AddComponent<Probe>();
        Assert.Equal(new[] { "c" }, Names<Marker>(scene));
        Assert.Equal(new[] { "d" }, Names<Probe>(scene));
        Assert.Equal("d", scene.FindComponent<Probe>()!.Object.Name);
        // Another frame must neither bring back removed components nor drop d, which was added
        // after the destruction.
        scene.Tick(0.1f);
        Assert.Equal(new[] { "c", "d" }, Names<Component>(scene));
    }
}
