/*
 * Checks the transform hierarchy: how local poses compose into world poses, what reparenting
 * keeps, when change stamps move, and how Euler angles and child paths are read. Each test builds
 * small chains of GameObjects in the engine made by the _host field, changes local or world
 * values, and reads the results back through other members. Poses are compared through AssertNear,
 * since the rotations bring in rounding. Stamps are only compared for being different, so no test
 * relies on their size or step.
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
        child.SetParent(other, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.Position);
        // The new parent sits at the origin unrotated and unscaled, so keeping the world pose
        // moves the old parent's scale of 2 into the child's own LocalScale.
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);

        // Without keeping the world pose, the local values stay and the world pose moves with the new parent.
        child.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(12, 0, 0), child.LocalPosition);
        // The local offset (12, 0, 0) is doubled to 24, yaw 90 turns +X to -Z, and the parent's
        // (10, 0, 0) is added: (10, 0, -24).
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
        Assert.NotEqual(stamp, child.ChangeStamp);

        // Three different angles on top of an offset position, so an inverse that undid its parts
        // in the wrong order would not bring p back.
        parent.Rotation = Quat.Euler(30, 45, 10);
        var p = new Vector3(0.3f, -2f, 5f);
        AssertNear(p, parent.InverseTransformPoint(parent.TransformPoint(p)));
        AssertNear(p, parent.InverseTransformDirection(parent.TransformDirection(p)));
    }

    [Fact]
    public void EveryMoveAfterAStampIsReadRaisesItEvenWhileThePoseIsStale()
    {
        // Root, then a chain below it; the stamps are read without the world pose ever being asked for.
        var root = new GameObject("R").Transform;
        var mid = new GameObject("M").Transform;
        var leaf = new GameObject("L").Transform;
        var side = new GameObject("S").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        side.SetParent(root);
        // From the second pass on, the root moves while the poses below are still stale from the
        // pass before. Marking that stops at an already stale node must still let each new move
        // show in the stamps.
        for (var move = 1; move <= 3; move++)
        {
            var leafStamp = leaf.ChangeStamp;
            var sideStamp = side.ChangeStamp;
            root.LocalPosition = new Vector3(move, 0, 0);
            Assert.NotEqual(leafStamp, leaf.ChangeStamp);
            Assert.NotEqual(sideStamp, side.ChangeStamp);
        }

        // A stamp read deep down, then moves from above and from the middle: each one shows.
        var seen = leaf.ChangeStamp;
        mid.LocalRotation = Quat.Euler(0, 30, 0);
        Assert.NotEqual(seen, leaf.ChangeStamp);
        seen = leaf.ChangeStamp;
        root.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(seen, leaf.ChangeStamp);

        // And the world pose and scale are still right after marking stopped early.
        leaf.LocalPosition = new Vector3(0, 0, 1);
        // The root stands at x = 3 after the last pass, with scale 2. Mid's yaw of 30 turns the
        // leaf's +Z to (0.5, 0, 0.866), which doubles to (1, 0, 1.732), so the leaf is at (4, 0,
        // 1.732).
        AssertNear(new Vector3(3f + (2f * MathF.Sin(MathF.PI / 6f)), 0, 2f * MathF.Cos(MathF.PI / 6f)), leaf.Position);
        AssertNear(new Vector3(2, 2, 2), leaf.LossyScale);
        root.LocalScale = Vector3.One;
        AssertNear(Vector3.One, leaf.LossyScale);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.SetParent(a);
        // Accepting this would close a loop in which a is its own ancestor. The call logs an error
        // and leaves a without a parent instead of throwing.
        a.SetParent(b);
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
        // Compares rotations, not the three numbers, because different angle triples can describe
        // one rotation. The row with X at 89 lies close to the pole, where Y and Z become hard to
        // tell apart.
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
        // Find follows a path from direct children, so a grandchild's bare name gives null, while
        // FindDeep searches further down.
        Assert.Null(root.Find("Hand"));
        Assert.Same(hand.GameObject, GameObject.Find("Root/Arm/Hand"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
