/*
 * Casts the same rays through Physics.Raycast and through Jitter's DynamicTree, and requires both
 * to agree on hit or miss, distance and collider. One test uses a scene that stays put and also
 * compares normals; the other keeps moving colliders between rounds of rays. Fixed random seeds
 * make each scene and ray sequence repeatable, so adding or reordering a random call changes
 * everything drawn after it. Each test ends by requiring a minimum number of hits, since agreement
 * on misses alone would prove little.
 */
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
            // The last component lies between 0.1 and 1.1, so the quaternion can't have zero
            // length when it is normalised.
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
                    // The two remainders keep the cast within 0 to 2: i = 2 gives 2, i = 5 gives
                    // 1, and i = 11 gives 3 and then 0.
                    capsule.Direction = (CapsuleDirection)(i % 4 % 3);
                    break;
            }

            // Puts 30 of the 300 colliders on kinematic bodies, spread over the three shapes
            // because 10 and 3 share no factor.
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
            // The filter drops hits with a zero normal, which Jitter gives when a ray starts
            // inside a shape. Physics.Raycast ignores such colliders, so without the filter the
            // two would disagree.
            var theirs = world.DynamicTree.RayCast(origin, dir, 60f, null, r => r.Normal != Jitter2.LinearMath.JVector.Zero, out var proxy, out var normal, out var lambda);
            // Compared before the skip below, so a ray that only one of the trees sees hit fails
            // here.
            Assert.Equal(theirs, ours);
            if (!ours)
            {
                continue;
            }

            checkedHits++;
            Assert.Equal(lambda, hit.Distance, 2);
            // Jitter returns its own proxy; the shape behind it knows the collider that owns it,
            // which makes the two results comparable.
            Assert.Same(((IColliderShape)proxy!).Owner, hit.Collider);
            Assert.True(Vector3.Distance(normal, hit.Normal) < 0.05f, $"normal {hit.Normal} vs {(Vector3)normal}");
        }

        Assert.True(checkedHits > 300, $"enough rays hit something ({checkedHits})");
    }

    [Fact]
    public void Nearest_hits_match_jitters_ray_cast_while_animated_and_kinematic_colliders_keep_moving()
    {
        using var host = new HeadlessHost();
        var random = new Random(11);
        var movers = new List<Transform>();
        for (var i = 0; i < 240; i++)
        {
            var go = new GameObject("Thing");
            go.Transform.Position = new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 10f, random.NextSingle() * 40f - 20f);
            go.Transform.Rotation = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() + 0.1f));
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };

            // A third static, a third animated, the rest on kinematic bodies; all but the static ones wander.
            switch (i % 9)
            {
                // The remainder by 9 also settles the shape, as i % 3 follows from it: 0, 3 and 6
                // are boxes, so the static third is all boxes. The movers are spheres (1, 4, 7)
                // and capsules (2, 5, 8).
                case 0 or 3 or 6:
                    break;
                case 1 or 4 or 8:
                    c.MovedByAnimation = true;
                    movers.Add(go.Transform);
                    break;
                default:
                    go.AddComponent<Rigidbody>().IsKinematic = true;
                    movers.Add(go.Transform);
                    break;
            }
        }

        host.Step(2, 0.025f);
        var world = host.Engine.GetSystem<PhysicsSystem>()!.World;
        var checkedHits = 0;

        // Enough frames for many refits and the rebuilds between them; some movers leap, most drift.
        for (var frame = 0; frame < 90; frame++)
        {
            foreach (var t in movers)
            {
                var leap = random.NextSingle() < 0.02f;
                // A drift is at most 0.15 per axis and a leap at most 6, with about one move in
                // fifty being a leap.
                var d = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (leap ? 12f : 0.3f);
                // Keeps movers inside the volume the rays start around; left to wander off, they
                // would make hits rarer.
                t.Position = Vector3.Clamp(t.Position + d, new Vector3(-20f, 0f, -20f), new Vector3(20f, 10f, 20f));
                t.Rotation = Quaternion.Normalize(t.Rotation * Quat.Euler(random.NextSingle() * 20f, random.NextSingle() * 20f, 0f));
            }

            host.Step(1, 0.025f);
            // Rays are cast on frames 5, 11 and so on to 89: 15 rounds of 150 rays, with five
            // unchecked frames of movement before each round.
            if (frame % 6 != 5)
            {
                continue;
            }

            for (var i = 0; i < 150; i++)
            {
                var origin = new Vector3(random.NextSingle() * 50f - 25f, random.NextSingle() * 12f - 1f, random.NextSingle() * 50f - 25f);
                var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                var ours = Physics.Raycast(origin, dir, out var hit, 60f);
                var theirs = world.DynamicTree.RayCast(origin, dir, 60f, null, r => r.Normal != Jitter2.LinearMath.JVector.Zero, out var proxy, out _, out var lambda);
                Assert.Equal(theirs, ours);
                if (!ours)
                {
                    continue;
                }

                checkedHits++;
                // Distances must agree within 0.002 even after many moves, so a collider left at
                // an earlier position shows up here or in the owner check.
                Assert.True(MathF.Abs(lambda - hit.Distance) < 2e-3f, $"distance {hit.Distance} vs {lambda}");
                Assert.Same(((IColliderShape)proxy!).Owner, hit.Collider);
            }
        }

        Assert.True(checkedHits > 150, $"enough rays hit something ({checkedHits})");
    }
}
