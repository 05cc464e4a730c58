using System.Numerics;
using Skirmish.Platform.Physics;
using static Skirmish.Platform.Tests.PhysicsWorld.PhysicsFixture;

namespace Skirmish.Platform.Tests.PhysicsWorld;

// Inside Skirmish.Platform the name Physics is the namespace; the alias picks the class.
using Physics = Skirmish.Platform.Physics.Physics;

/// <summary>A live object with colliders copied (pools fill themselves this way): each copy is a body of its own.</summary>
public class CopiedColliderTests
{
    public enum Kind
    {
        Static,
        Animated,
        RigidBody,
    }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.Animated)]
    [InlineData(Kind.RigidBody)]
    public void A_copy_of_a_live_collider_is_found_where_it_is_and_both_go_cleanly(Kind kind)
    {
        using var host = new HeadlessHost();
        var box = Box("Original", new Vector3(0f, 1f, 0f), new Vector3(1f));
        box.MovedByAnimation = kind == Kind.Animated;
        if (kind == Kind.RigidBody)
        {
            box.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        host.Step(2);
        var copy = EngineObject.Instantiate(box.GameObject);
        copy.Transform.Position = new Vector3(5f, 1f, 0f);
        host.Step(2);
        var copied = copy.GetComponent<BoxCollider>()!;

        Assert.True(Physics.Raycast(new Vector3(5f, 1f, -5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(copied, hit.Collider);
        Assert.Equal([copied], Physics.OverlapSphere(new Vector3(5f, 1f, 0f), 0.1f));
        Assert.Equal([box], Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f));
        if (kind == Kind.RigidBody)
        {
            Assert.Same(copy.GetComponent<Rigidbody>(), copied.AttachedRigidbody);
        }

        // Each leaves the world on its own; the other stays.
        EngineObject.Destroy(copy);
        host.Step(1);
        Assert.Equal([box], Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(5f, 1f, 0f), 0.1f));
        EngineObject.Destroy(box.GameObject);
        host.Step(1);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f));
    }
}
