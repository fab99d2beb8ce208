/*
 * Checks that a prefab builds a separate object tree on each Instantiate call, under the parent it
 * is given. The shared TilePrefab holds a build function that makes a tile with a label child, and
 * the tests look at positions, hook timing and independence of the results. Hooks are observed
 * through Probe's static journal, which the constructor replaces before each test.
 */
using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

[Collection("Probe journal")]
public class PrefabTests
{
    public PrefabTests() => Probe.Journal = new List<string>();

    private sealed class Tile : Component
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so that a missing Awake (-1), an Awake that ran too early (0) and a correct
        /// one (8) can be told apart.
        /// </summary>
        public int ValueSeenInAwake = -1;
        public List<int> History = new();

        protected override void Awake() => ValueSeenInAwake = Value;
    }

    private static readonly Prefab<Tile> TilePrefab = new(
        (scene, parent) =>
        {
            var o = scene.CreateObject("tile", parent);
            o.Node.LocalPosition = new Vector3(1, 0, 0);
            var tile = o.AddComponent<Tile>();
            tile.Value = 8;
            // Tag is set after AddComponent returns, so the journal can read "label.Awake" only if
            // the hooks wait until the build function is done.
            scene.CreateObject("label", o.Node).AddComponent<Probe>().Tag = "label";
            return tile;
        }
    );

    [Fact]
    public void InstantiateBuildsAFreshTreeUnderTheParentAfterItsSettingsAreIn()
    {
        var scene = new Scene();
        var board = scene.CreateObject("board");
        board.Node.LocalPosition = new Vector3(0, 5, 0);

        var tile = TilePrefab.Instantiate(board.Node);

        Assert.Same(board.Node, tile.Node.Parent);
        // The parent's (0, 5, 0) plus the local (1, 0, 0) gives the world position (1, 5, 0).
        Assert.Equal(new Vector3(1, 5, 0), tile.Node.Position);
        Assert.Equal(8, tile.ValueSeenInAwake);
        Assert.Equal(1, tile.Node.ChildCount);
        Assert.Equal(new[] { "label.Awake", "label.OnEnable" }, Probe.Journal);
        Assert.Equal(new[] { board }, scene.Roots);
    }

    [Fact]
    public void TwoInstancesAreIndependent()
    {
        var scene = new Scene();
        var board = scene.CreateObject("board");
        var a = TilePrefab.Instantiate(board.Node);
        var b = TilePrefab.Instantiate(board.Node);

        a.Value = 16;
        a.History.Add(1);
        a.Node.LocalPosition = new Vector3(-3, 0, 0);
        a.Object.SetActive(false);

        Assert.NotSame(a.Object, b.Object);
        Assert.Equal(8, b.Value);
        Assert.Empty(b.History);
        Assert.Equal(new Vector3(1, 0, 0), b.Node.LocalPosition);
        Assert.True(b.Object.ActiveInHierarchy);
        Assert.NotSame(a.Node.GetChild(0), b.Node.GetChild(0));

        a.Object.Destroy();
        Assert.False(b.Object.IsDestroyed);
        // The board and two trees of two objects make five; destroying one tile takes its label
        // along and leaves three.
        Assert.Equal(3, scene.ObjectCount);
    }
}
