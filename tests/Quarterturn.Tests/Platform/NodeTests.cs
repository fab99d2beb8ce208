using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class NodeTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 1, 0, -1, 0, 0)]  // about y: front goes left
    [InlineData(1, 0, 0, 0, 1, 0)]   // about x: front goes up
    [InlineData(0, 0, 1, 0, 0, -1)]  // about z: a point on the axis stays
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
}
