using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class NodeTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 1, 0, -1, 0, 0)] // about y: front goes left
    [InlineData(1, 0, 0, 0, 1, 0)] // about x: front goes up
    [InlineData(0, 0, 1, 0, 0, -1)] // about z: a point on the axis stays
    public void RotateAroundOriginByNinetyDegrees(float ax, float ay, float az, float ex, float ey, float ez)
    {
        var scene = new Scene();
        var o = scene.CreateObject("p");
        o.Node.LocalPosition = new Vector3(0, 0, -1);
        o.Node.RotateAround(Vector3.Zero, new Vector3(ax, ay, az), 90);
        Near(new Vector3(ex, ey, ez), o.Node.Position);
    }

    [Fact]
    public void ReparentingUnderRotatedOffsetParentKeepsWorldPlacement()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.Node.LocalPosition = new Vector3(3, -2, 5);
        parent.Node.LocalRotation = MathX.Euler(30, 45, 60);
        var child = scene.CreateObject("child");
        child.Node.LocalPosition = new Vector3(1, 2, 3);
        child.Node.LocalRotation = MathX.Euler(10, 20, 30);
        var worldPos = child.Node.Position;
        var worldRot = child.Node.Rotation;

        child.Node.SetParent(parent.Node, keepWorld: true);

        Near(worldPos, child.Node.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(worldRot, child.Node.Rotation)) > 0.99999f);
        Assert.Same(parent.Node, child.Node.Parent);
    }

    [Fact]
    public void WorldPlacementComposesThroughThreeLevels()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a.Node);
        var c = scene.CreateObject("c", b.Node);
        a.Node.LocalPosition = new Vector3(10, 0, 0);
        a.Node.LocalRotation = MathX.Euler(0, 90, 0); // local +x → world −z
        a.Node.LocalScale = new Vector3(2, 2, 2);
        b.Node.LocalPosition = new Vector3(1, 0, 0);
        b.Node.LocalRotation = MathX.Euler(0, 0, 90); // local +x → +y
        c.Node.LocalPosition = new Vector3(1, 0, 0);

        // c sits at b's +x, which is a's +y; a doubles and turns, so: a + 2·(a's x) + 2·(a's y).
        Near(new Vector3(10, 2, -2), c.Node.Position);
        Near(
            Vector3.Transform(new Vector3(0.5f, 0, 0), c.Node.WorldMatrix),
            c.Node.TransformPoint(new Vector3(0.5f, 0, 0))
        );
        Near(new Vector3(10, 3, -2), c.Node.TransformPoint(new Vector3(0.5f, 0, 0)));
        Near(new Vector3(0.5f, 0, 0), c.Node.InverseTransformPoint(new Vector3(10, 3, -2)));
        Near(new Vector3(2, 2, 2), c.Node.LossyScale);

        // Changing the top of the chain moves the bottom (cached world values are refreshed).
        a.Node.LocalPosition = new Vector3(0, 0, 0);
        Near(new Vector3(0, 2, -2), c.Node.Position);
        b.Node.LocalRotation = Quaternion.Identity;
        Near(new Vector3(0, 0, -4), c.Node.Position);

        c.Node.Position = new Vector3(1, 1, 1);
        Near(new Vector3(1, 1, 1), c.Node.Position);
    }

    [Theory]
    [InlineData(0, 1, 0, 90, 2, 0, -2)] // about y through (1, 0, −2): the offset (0, 0, 1) turns to +x
    [InlineData(0, 1, 0, 180, 1, 0, -3)]
    [InlineData(1, 0, 0, -90, 1, 1, -2)] // about x the other way: the offset goes up
    [InlineData(0, 0, 1, 90, 1, 0, -1)] // on the axis: only the rotation changes
    public void RotateAroundAPointOffTheOrigin(
        float ax,
        float ay,
        float az,
        float degrees,
        float ex,
        float ey,
        float ez
    )
    {
        var scene = new Scene();
        var pivot = new Vector3(1, 0, -2);
        var parent = scene.CreateObject("parent");
        parent.Node.LocalPosition = new Vector3(4, 4, 4);
        var o = scene.CreateObject("o", parent.Node);
        o.Node.Position = new Vector3(1, 0, -1);
        o.Node.LocalRotation = MathX.Euler(10, 20, 30);
        var before = o.Node.Rotation;
        var axis = new Vector3(ax, ay, az);

        o.Node.RotateAround(pivot, axis * 3, degrees); // the axis need not be unit length

        Near(new Vector3(ex, ey, ez), o.Node.Position);
        var expectedRot = Quaternion.Concatenate(before, Quaternion.CreateFromAxisAngle(axis, degrees * MathX.Deg2Rad));
        Assert.True(MathF.Abs(Quaternion.Dot(expectedRot, o.Node.Rotation)) > 0.99999f);
    }

    // Two trees alike: roots a and b, a's children a0..a4 (a2 with a child, a3 hidden), b's child b0, and a loose root
    // r.
    private static Dictionary<string, SceneObject> Tree(Scene scene)
    {
        var o = new Dictionary<string, SceneObject>();
        foreach (var name in new[] { "a", "b", "r" })
            o[name] = scene.CreateObject(name);
        for (var i = 0; i < 5; i++)
            o["a" + i] = scene.CreateObject("a" + i, o["a"].Node);
        o["a2x"] = scene.CreateObject("a2x", o["a2"].Node);
        o["b0"] = scene.CreateObject("b0", o["b"].Node);
        o["a3"].SetActive(false);
        o["b"].SetActive(false);
        o["a1"].Node.LocalPosition = new Vector3(1, 2, 3);
        return o;
    }

    private static string Shape(Scene scene, Dictionary<string, SceneObject> o) =>
        string.Join(
            " ",
            o.Values.Select(x =>
                $"{x.Name}[{string.Join(",", x.Node.Children.Select(c => c.Object.Name))}]"
                + (x.ActiveInHierarchy ? "" : "-")
            )
        )
        + " roots:"
        + string.Join(",", scene.Roots.Select(r => r.Name))
        + " a1@"
        + o["a1"].Node.Position;

    [Theory]
    [InlineData("a1 a3 r b0", "b")] // from three parents (one a root), into a hidden one
    [InlineData("a4 a0 a0", "a2")] // one twice, and back under a sibling
    [InlineData("a2 a2x b0", "r")] // a node and its own child
    [InlineData("b0 a1", "b")] // one already there stays where it is
    public void SetParentAllEndsAsSetParentOneByOne(string moved, string parent)
    {
        var one = new Scene();
        var a = Tree(one);
        foreach (var name in moved.Split(' '))
            a[name].Node.SetParent(a[parent].Node, keepWorld: false);
        var all = new Scene();
        var b = Tree(all);
        Node.SetParentAll(moved.Split(' ').Select(n => b[n].Node).ToArray(), b[parent].Node);
        Assert.Equal(Shape(one, a), Shape(all, b));
    }

    [Fact]
    public void SetParentAllUnderItsOwnDescendantMovesNothing()
    {
        var scene = new Scene();
        var o = Tree(scene);
        var before = Shape(scene, o);
        Assert.Throws<InvalidOperationException>(() =>
            Node.SetParentAll(new[] { o["a1"].Node, o["a2"].Node }, o["a2x"].Node)
        );
        Assert.Equal(before, Shape(scene, o));
        // The marks are gone: the same nodes move normally afterwards.
        Node.SetParentAll(new[] { o["a1"].Node, o["a2"].Node }, o["b"].Node);
        Assert.Equal("a1,a2", string.Join(",", o["b"].Node.Children.Skip(1).Select(c => c.Object.Name)));
    }
}
