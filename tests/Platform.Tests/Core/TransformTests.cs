/*
 * Checks the transform hierarchy: how world poses are composed from parents, what reparenting
 * keeps, and how children are found by path. Poses are read back straight after being set, so no
 * test steps the host. Vectors are compared through AssertNear at the end, since rotations leave
 * small rounding errors.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorldPoseComposesThroughParentsAndReparentingKeepsItOrNot()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = new GameObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns +Z to +X; scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);

        var other = new GameObject("O").Transform;
        // The child keeps its place in the world, so its local values are recomputed. The new
        // parent has scale 1, and the scale of 2 inherited before now becomes the child's own.
        child.SetParent(other, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);

        // Without keeping the world pose, the local values stay and the world pose moves with the new parent.
        child.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(12, 0, 0), child.LocalPosition);
        // Local (12, 0, 0) doubled by the parent's scale is (24, 0, 0), yaw 90 turns +X to -Z, and
        // adding the parent's (10, 0, 0) gives (10, 0, -24).
        AssertNear(new Vector3(10, 0, -24), child.Position);
    }

    [Fact]
    public void MovingAParentRaisesTheChildsChangeStampAndInverseTransformsUndo()
    {
        var parent = new GameObject("P").Transform;
        var child = new GameObject("C").Transform;
        child.SetParent(parent);
        var stamp = child.ChangeStamp;
        parent.Position = new Vector3(1, 2, 3);
        // Only the parent was moved, so a cached result keyed on the child's stamp is seen as
        // stale too.
        Assert.NotEqual(stamp, child.ChangeStamp);

        parent.Rotation = Quat.Euler(30, 45, 10);
        var p = new Vector3(0.3f, -2f, 5f);
        // Going out to world space and back must give the same point, which fails if the inverse
        // undoes translation and rotation in the wrong order.
        AssertNear(p, parent.InverseTransformPoint(parent.TransformPoint(p)));
        AssertNear(p, parent.InverseTransformDirection(parent.TransformDirection(p)));
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.SetParent(a);
        a.SetParent(b);
        // The refusal is a logged error, not an exception, and leaves the hierarchy as it was.
        // Accepting it would make a loop of parents.
        Assert.Null(a.Parent);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Cannot parent", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    [InlineData(89f, 270f, 0f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var t = new GameObject("E").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        // Compares the rotations, not the three numbers, because different angle triples can
        // describe the same rotation.
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(back)) < 0.05f);
    }

    [Fact]
    public void FindWalksChildPaths()
    {
        var root = new GameObject("Root").Transform;
        var arm = new GameObject("Arm").Transform;
        var hand = new GameObject("Hand").Transform;
        arm.SetParent(root);
        hand.SetParent(arm);
        Assert.Same(hand, root.Find("Arm/Hand"));
        Assert.Same(hand, root.FindDeep("Hand"));
        // Find starts at the direct children and follows the path given, so a grandchild needs
        // "Arm/Hand". FindDeep searches further down, and GameObject.Find takes the path from the
        // root's own name.
        Assert.Null(root.Find("Hand"));
        Assert.Same(hand.GameObject, GameObject.Find("Root/Arm/Hand"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
