/*
 * Ticks small scenes of journalling probes and checks which components a frame visits and in what
 * order. The probes write to one static journal; Frame clears it, runs a single tick and returns
 * the names whose Update was logged, so a test changes the scene, calls Frame and compares names.
 * Changes in the middle of a walk are made from a probe's OnUpdate hook. What the journal can't
 * show is read from UpdateListCount or from a count of Start calls.
 */
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>Has a start hook but no per-frame hook.</summary>
public sealed class StartOnly : Component
{
    public int Starts;

    protected override void Start() => Starts++;
}

/// <summary>The frame loop visits only components with per-frame work, in creation order, whatever changes while it
/// walks.</summary>
[Collection("Probe journal")]
public class UpdateListTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's entries; the shared
    /// collection keeps classes that use this static journal from running in parallel.
    /// </summary>
    public UpdateListTests() => Probe.Journal = new List<string>();

    private static Probe[] Probes(Scene scene, int n) =>
        Enumerable.Range(0, n).Select(i => scene.CreateObject("p" + i).AddComponent<Probe>()).ToArray();

    private static string[] Frame(Scene scene)
    {
        Probe.Journal.Clear();
        scene.Tick(0.1f);
        // The suffix ".Update" is 7 characters long, so "p0.Update" becomes "p0"; entries with
        // other endings are dropped.
        return Probe.Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).Select(e => e[..^7]).ToArray();
    }

    [Fact]
    public void ShownAgainTakesItsCreationPlace()
    {
        var scene = new Scene();
        var p = Probes(scene, 4);
        p[1].Enabled = false;
        p[2].Object.SetActive(false);
        Assert.Equal(new[] { "p0", "p3" }, Frame(scene));
        p[2].Object.SetActive(true);
        p[1].Enabled = true;
        Assert.Equal(new[] { "p0", "p1", "p2", "p3" }, Frame(scene));
        // Still 4 after hiding and showing: coming back must not leave a second entry.
        Assert.Equal(4, scene.UpdateListCount);
    }

    [Fact]
    public void ChangesDuringTheWalkFollowTheWalksPosition()
    {
        var scene = new Scene();
        var p = Probes(scene, 6);
        p[1].Enabled = false;
        p[4].Enabled = false;
        // Runs one frame before the hook is set, so the walk under test is not the probes' first.
        scene.Tick(0.1f);
        p[2].OnUpdate = _ =>
        {
            p[2].OnUpdate = null;
            p[1].Enabled = true; // already passed: from the next frame on
            p[3].Enabled = false; // not reached yet: skipped
            p[4].Enabled = true; // not reached yet: updated this frame
            p[5].Enabled = false; // hidden and shown again before its turn: updated once
            p[5].Enabled = true;
            // p0 has had its turn, so it is still in this frame's result and missing from the
            // next.
            p[0].Object.Destroy();
        };
        Assert.Equal(new[] { "p0", "p2", "p4", "p5" }, Frame(scene));
        // p1 is back in its creation place, while p3 stays disabled and p0 is destroyed.
        Assert.Equal(new[] { "p1", "p2", "p4", "p5" }, Frame(scene));
    }

    [Fact]
    public void AComponentThatDisablesItselfOrAddsOthersDoesNotDisturbTheOrder()
    {
        var scene = new Scene();
        var p = Probes(scene, 3);
        p[0].OnUpdate = self =>
        {
            self.OnUpdate = null;
            self.Enabled = false;
            scene.CreateObject("late").AddComponent<Probe>(); // from the next frame on
        };
        Assert.Equal(new[] { "p0", "p1", "p2" }, Frame(scene));
        p[0].Enabled = true;
        Assert.Equal(new[] { "p0", "p1", "p2", "late" }, Frame(scene));
    }

    [Fact]
    public void ComponentsWithoutPerFrameWorkAreStartedButNotVisited()
    {
        var scene = new Scene();
        Probes(scene, 2);
        var early = scene.CreateObject("early").AddComponent<StartOnly>();
        scene.CreateObject("marker").AddComponent<Marker>();
        scene.Tick(0.1f);
        var late = scene.CreateObject("late").AddComponent<StartOnly>();
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        // Added to an inactive object, so its start hook has to wait until the object is shown.
        var waiting = hidden.AddComponent<StartOnly>();
        scene.Tick(0.1f);
        Assert.Equal((1, 1, 0), (early.Starts, late.Starts, waiting.Starts));
        // Only the two probes remain: early and late left the list once started, and waiting is
        // not in it while hidden.
        Assert.Equal(2, scene.UpdateListCount);

        hidden.SetActive(true);
        Assert.Equal(3, scene.UpdateListCount); // visited once, for its start hook
        scene.Tick(0.1f);
        Assert.Equal(1, waiting.Starts);
        Assert.Equal(2, scene.UpdateListCount);
    }
}
