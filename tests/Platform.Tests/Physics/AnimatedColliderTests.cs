using System.Numerics;
using Skirmish.Platform.Physics;
using static Skirmish.Platform.Tests.PhysicsWorld.PhysicsFixture;

namespace Skirmish.Platform.Tests.PhysicsWorld;

// Inside Skirmish.Platform the name Physics is the namespace; the alias picks the class.
using Physics = Skirmish.Platform.Physics.Physics;

/// <summary>Colliders moved by animated bones: found where they are, seen by static triggers, no level rebuilds.</summary>
public class AnimatedColliderTests
{
    /// <summary>A step per frame at least, so the solid body has caught up when a frame ends.</summary>
    private const float Frame = 0.025f;

    /// <summary>A "bone" with a sphere on a child, as a limb's hit box hangs off its bone.</summary>
    private static (Transform Bone, SphereCollider Part) Limb(Vector3 at, bool animated)
    {
        var bone = new GameObject("Bone");
        bone.Transform.Position = at;
        var part = new GameObject("Part");
        part.Transform.SetParent(bone.Transform, false);
        part.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var sphere = part.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.MovedByAnimation = animated;
        return (bone.Transform, sphere);
    }

    /// <summary>Some level: a floor and a row of static crates, so the static ray tree has something to rebuild.</summary>
    private static void Level()
    {
        Floor();
        for (var i = 0; i < 40; i++)
        {
            Box($"Crate {i}", new Vector3(-20f + i, 0.5f, 12f), new Vector3(0.8f));
        }
    }

    [Theory]
    [InlineData(0.12f)] // walking pace: carried over each step by its velocity
    [InlineData(6f)] // a jump across the level: placed there at rest
    public void An_animated_collider_is_found_by_rays_and_overlaps_where_its_bone_took_it(float stride)
    {
        using var host = new HeadlessHost();
        Level();
        var (bone, part) = Limb(new Vector3(-10f, 1f, 0f), animated: true);
        host.Step(2, Frame);
        var physics = host.Engine.GetSystem<PhysicsSystem>()!;
        Assert.True(Physics.Raycast(new Vector3(-10f, 1.2f, -5f), Vector3.UnitZ, 10f));
        var buildsBefore = physics.StaticTreeBuilds;

        for (var frame = 0; frame < 40; frame++)
        {
            var old = part.Transform.Position;
            bone.Position += new Vector3(stride, 0f, 0f);
            bone.Rotation = Quat.Euler(0f, frame * 9f, frame * 4f);
            var now = part.Transform.Position;

            // Rays see the transform at once, before any step.
            Assert.True(Physics.Raycast(now - new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var hit, 10f), $"frame {frame}");
            Assert.Same(part, hit.Collider);
            Assert.Equal(4.7f, hit.Distance, 3);
            if (Vector3.Distance(old, now) > 0.7f)
            {
                Assert.False(Physics.Raycast(old - new Vector3(0f, 0f, 5f), Vector3.UnitZ, 10f), $"frame {frame}: nothing left behind");
            }

            // The solid body has followed once a step has run.
            host.Step(1, Frame);
            Assert.Contains(part, Physics.OverlapSphere(now, 0.05f));
            Assert.DoesNotContain(part, Physics.OverlapSphere(now + new Vector3(0f, 0f, 0.45f), 0.1f));
        }

        Assert.Equal(buildsBefore, physics.StaticTreeBuilds);
        Assert.False(part.ContributesToNavigation, "a moving hit box is no wall for the walkable surface");
    }

    /// <summary>Shape queries that go through the solver's world rather than the ray tree.</summary>
    public enum ShapeQuery
    {
        OverlapSphere,
        CheckSphere,
        SphereCast,
    }

    private static bool Finds(ShapeQuery query, SphereCollider part, Vector3 at) => query switch
    {
        ShapeQuery.OverlapSphere => Array.IndexOf(Physics.OverlapSphere(at, 0.05f), part) >= 0,
        ShapeQuery.CheckSphere => Physics.CheckSphere(at, 0.05f),
        _ => Physics.SphereCast(at - new Vector3(0f, 0f, 3f), 0.05f, Vector3.UnitZ, out var hit, 5f) && hit.Collider == part,
    };

    [Theory]
    [InlineData(ShapeQuery.OverlapSphere, 1f)] // drawn faster than the fixed step: most frames run no step
    [InlineData(ShapeQuery.CheckSphere, 1f)]
    [InlineData(ShapeQuery.SphereCast, 1f)]
    [InlineData(ShapeQuery.OverlapSphere, 0.1f)] // slow motion
    [InlineData(ShapeQuery.OverlapSphere, 0f)] // time stopped: no step at all
    public void Shape_queries_find_an_animated_collider_where_its_bone_is_in_frames_without_a_step(ShapeQuery query, float timeScale)
    {
        using var host = new HeadlessHost();
        Floor();
        var (bone, part) = Limb(new Vector3(0f, 1.5f, 0f), animated: true);
        host.Step(3, Frame);
        Time.TimeScale = timeScale;
        for (var frame = 0; frame < 30; frame++)
        {
            // A stride bigger than the sphere each frame, so a pose one frame old is missed.
            bone.Position += new Vector3(0.7f, 0f, 0f);
            host.Step(1, 0.006f);
            var at = part.Transform.Position;
            Assert.True(Finds(query, part, at), $"frame {frame}: not found where its bone is");
            Assert.False(Finds(query, part, at - new Vector3(0.7f, 0f, 0f)), $"frame {frame}: still found where it was");
        }
    }

    [Theory]
    [InlineData(0.5f)] // a limb's swing: carried over by its velocity
    [InlineData(2.5f)] // a jump: placed there at rest
    public void A_limb_moved_on_after_a_query_saw_it_is_carried_to_where_it_ended_up(float onward)
    {
        using var host = new HeadlessHost();
        Floor();
        var (bone, part) = Limb(new Vector3(0f, 1.5f, 0f), animated: true);
        var probe = new GameObject("Probe").AddComponent<QueryThenMove>();
        probe.Bone = bone;
        probe.Limb = part;
        probe.First = new Vector3(0.7f, 0f, 0f);
        probe.Onward = new Vector3(0f, 0f, onward);
        host.Step(3, Frame);
        for (var frame = 0; frame < 20; frame++)
        {
            probe.Armed = true;
            host.Step(1, Frame);
            Assert.False(probe.Armed, $"frame {frame}: no step ran");
            Assert.True(probe.Found, $"frame {frame}: the query did not find the limb where its bone had taken it");
            var at = part.Transform.Position;
            Assert.Contains(part, Physics.OverlapSphere(at, 0.05f));
            Assert.DoesNotContain(part, Physics.OverlapSphere(probe.Seen, 0.05f));
        }
    }

    [Fact]
    public void A_crate_rides_an_animated_lift_queried_every_frame_between_steps()
    {
        using var host = new HeadlessHost();
        Floor();
        var platform = Box("Lift", new Vector3(0f, 1f, 0f), new Vector3(3f, 0.4f, 3f));
        platform.MovedByAnimation = true;
        var crate = FallingBox(new Vector3(0f, 2f, 0f), 0.5f);
        host.StepSeconds(1.5f);
        Assert.InRange(crate.Transform.Position.Y, 1.41f, 1.47f);

        // Four frames to a step, each asking the world something: the lift still carries the crate up with it.
        for (var frame = 0; frame < 240; frame++)
        {
            platform.Transform.Position += new Vector3(0f, 0.0025f, 0f);
            host.Step(1, 0.005f);
            Assert.True(Physics.CheckSphere(platform.Transform.Position, 0.1f));
        }

        Assert.InRange(crate.Transform.Position.Y, 2.01f, 2.07f);
    }

    [Fact]
    public void A_plain_static_collider_that_keeps_moving_is_found_by_rays_without_a_rebuild_each_move()
    {
        using var host = new HeadlessHost();
        Level();
        var (bone, part) = Limb(new Vector3(-10f, 1f, 0f), animated: false);
        host.Step(2, Frame);
        var physics = host.Engine.GetSystem<PhysicsSystem>()!;
        Assert.True(Physics.Raycast(new Vector3(-10f, 1.2f, -5f), Vector3.UnitZ, 10f));
        var buildsBefore = physics.StaticTreeBuilds;

        for (var frame = 1; frame <= 20; frame++)
        {
            bone.Position = new Vector3(-10f + frame, 1f, 0f);
            host.Step(1, Frame);
            Assert.True(Physics.Raycast(new Vector3(-10f + frame, 1.2f, -5f), Vector3.UnitZ, out var hit, 10f), $"frame {frame}");
            Assert.Same(part, hit.Collider);
            Assert.False(Physics.Raycast(new Vector3(-11f + frame, 1.2f, -5f), Vector3.UnitZ, 10f), $"frame {frame}: nothing left behind");

            // The level's crates are still there, through the same rebuilt tree.
            Assert.True(Physics.Raycast(new Vector3(-20f + frame, 0.5f, 5f), Vector3.UnitZ, out var crate, 10f));
            Assert.StartsWith("Crate", crate.Collider.Name);
        }

        Assert.InRange(physics.StaticTreeBuilds - buildsBefore, 0, 1);
    }

    [Fact]
    public void Props_built_at_the_origin_and_placed_in_the_same_frame_stay_with_the_level()
    {
        using var host = new HeadlessHost();
        Level();
        var props = new List<BoxCollider>();
        for (var i = 0; i < 10; i++)
        {
            // Built with its collider first, then put in place, as a level's props are.
            var prop = new GameObject($"Prop {i}");
            var board = new GameObject("Board");
            board.Transform.SetParent(prop.Transform, false);
            var box = board.AddComponent<BoxCollider>();
            prop.Transform.Position = new Vector3(-5f + i, 0.5f, 6f);
            prop.Transform.Rotation = Quat.Euler(0f, i * 20f, 0f);
            props.Add(box);
        }

        host.Step(3, Frame);
        for (var i = 0; i < 10; i++)
        {
            Assert.True(Physics.Raycast(new Vector3(-5f + i, 0.5f, 0f), Vector3.UnitZ, out var hit, 10f));
            Assert.Same(props[i], hit.Collider);
            Assert.False(props[i].Body!.Restless, $"prop {i} was only placed, yet is handled as a moving collider");
        }

        // A later move is a real one: from then on the moving tree serves it.
        props[0].Transform.Position += new Vector3(0f, 0f, 1f);
        host.Step(1, Frame);
        Assert.True(props[0].Body!.Restless);
        Assert.True(Physics.Raycast(new Vector3(-5f, 0.5f, 0f), Vector3.UnitZ, out var moved, 10f));
        Assert.Same(props[0], moved.Collider);
        Assert.Equal(6.5f, moved.Distance, 3);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)] // two static colliders never meet: a moved static one passes unnoticed, as before
    public void A_static_trigger_hears_an_animated_collider_come_and_go(bool animated, int expected)
    {
        using var host = new HeadlessHost();
        Floor();
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var recorder = zone.GameObject.AddComponent<ContactRecorder>();
        var (bone, part) = Limb(new Vector3(-4f, 0.8f, 0f), animated);
        host.Step(3, Frame);
        Assert.Equal(0, recorder.TriggerEnters);

        // Walk through the zone and out the far side.
        for (var frame = 0; frame < 80; frame++)
        {
            bone.Position += new Vector3(0.1f, 0f, 0f);
            host.Step(1, Frame);
        }

        Assert.Equal(expected, recorder.TriggerEnters);
        Assert.Equal(expected, recorder.TriggerExits);
        if (animated)
        {
            Assert.Same(part, recorder.LastOther);
            Assert.True(recorder.TriggerStays > 5);
        }
    }

    [Fact]
    public void A_dynamic_crate_rests_on_an_animated_platform_and_rides_it()
    {
        using var host = new HeadlessHost();
        Floor();
        var platform = Box("Lift", new Vector3(0f, 1f, 0f), new Vector3(3f, 0.4f, 3f));
        platform.MovedByAnimation = true;
        var crate = FallingBox(new Vector3(0f, 2f, 0f), 0.5f);
        host.StepSeconds(1.5f);
        Assert.InRange(crate.Transform.Position.Y, 1.41f, 1.47f);

        for (var frame = 0; frame < 60; frame++)
        {
            platform.Transform.Position += new Vector3(0f, 0.01f, 0f);
            host.Step(1, Frame);
        }

        Assert.InRange(crate.Transform.Position.Y, 2.01f, 2.07f);
    }
}
