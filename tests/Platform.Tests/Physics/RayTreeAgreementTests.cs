using System.Numerics;
using Jitter2.Collision;
using Skirmish.Platform.Physics;

namespace Skirmish.Platform.Tests.PhysicsWorld;

// Inside Skirmish.Platform the name Physics is the namespace; the alias picks the class.
using Physics = Skirmish.Platform.Physics.Physics;

/// <summary>Our ray tree must find what Jitter's own tree finds, on a seeded clutter of every shape.</summary>
public class RayTreeAgreementTests
{
    [Fact]
    public void Nearest_hits_match_jitters_ray_cast_on_a_random_scene()
    {
        using var host = new HeadlessHost();
        var random = new Random(5);
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("Thing");
            go.Transform.Position = new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 10f, random.NextSingle() * 40f - 20f);
            go.Transform.Rotation = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() + 0.1f));
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().Size = new Vector3(0.3f + random.NextSingle() * 3f, 0.3f + random.NextSingle() * 3f, 0.3f + random.NextSingle() * 3f);
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().Radius = 0.2f + random.NextSingle() * 1.5f;
                    break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.2f + random.NextSingle();
                    capsule.Height = 0.5f + random.NextSingle() * 4f;
                    capsule.Direction = (CapsuleDirection)(i % 4 % 3);
                    break;
            }

            if (i % 10 == 0)
            {
                go.AddComponent<Rigidbody>().IsKinematic = true;
            }
        }

        host.Step(2);
        var world = host.Engine.GetSystem<PhysicsSystem>()!.World;
        var checkedHits = 0;
        for (var i = 0; i < 2000; i++)
        {
            var origin = new Vector3(random.NextSingle() * 50f - 25f, random.NextSingle() * 12f - 1f, random.NextSingle() * 50f - 25f);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var ours = Physics.Raycast(origin, dir, out var hit, 60f);
            var theirs = world.DynamicTree.RayCast(origin, dir, 60f, null, r => r.Normal != Jitter2.LinearMath.JVector.Zero, out var proxy, out var normal, out var lambda);
            Assert.Equal(theirs, ours);
            if (!ours)
            {
                continue;
            }

            checkedHits++;
            Assert.Equal(lambda, hit.Distance, 2);
            Assert.Same(((IColliderShape)proxy!).Owner, hit.Collider);
            Assert.True(Vector3.Distance(normal, hit.Normal) < 0.05f, $"normal {hit.Normal} vs {(Vector3)normal}");
        }

        Assert.True(checkedHits > 300, $"enough rays hit something ({checkedHits})");
    }
}
