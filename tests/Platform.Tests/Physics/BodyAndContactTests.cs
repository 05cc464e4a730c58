/*
 * Exercises rigid bodies, triggers, joints and collision filtering by running a physics world and
 * reading back positions, velocities and contact counts. Apart from the falloff theory, which
 * calls a pure function, the tests create a HeadlessHost first, build objects with the fixture
 * helpers and then advance time with Step or StepSeconds. Contacts, applied forces and destruction
 * are checked after stepping, so a check moved ahead of its step would read the old state.
 * Recorders are attached before the steps whose events they count. MakeAndRemove serves the memory
 * test by keeping its strong references out of the caller.
 */
using System.Numerics;
using Skirmish.Platform.Physics;
using static Skirmish.Platform.Tests.PhysicsWorld.PhysicsFixture;

namespace Skirmish.Platform.Tests.PhysicsWorld;

// Inside Skirmish.Platform the name Physics is the namespace; the alias picks the class.
using Physics = Skirmish.Platform.Physics.Physics;

public class BodyAndContactTests
{
    [Fact]
    public void A_box_falls_and_comes_to_rest_on_the_floor_with_one_collision_enter()
    {
        using var host = new HeadlessHost();
        Floor();
        var crate = FallingBox(new Vector3(0f, 3f, 0f));
        var recorder = crate.GameObject.AddComponent<ContactRecorder>();

        // A short run comes first to prove the box moves at all: free fall for 0.3 s covers about
        // 0.44 units, so it should be near 2.56. The longer run then lets it land and settle.
        host.StepSeconds(0.3f);
        Assert.True(crate.Transform.Position.Y < 2.9f, "the box falls");
        host.StepSeconds(4f);

        // The floor's top is at height 0 and the box has an edge of 1, so its centre rests at 0.5.
        // Comparing to one decimal leaves room for slight sinking at the contact.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(crate.Velocity.Length() < 0.05f);
        Assert.Equal(1, recorder.CollisionEnters);
        // Enter must stay at one while stays keep growing, which shows that a resting contact is
        // carried on from step to step instead of being dropped and found again.
        Assert.True(recorder.CollisionStays > 10);
        Assert.Equal(0, recorder.CollisionExits);
        var enter = recorder.LastEnter!;
        Assert.Equal("Floor", enter.Collider.Name);
        Assert.NotEmpty(enter.Contacts);
        Assert.All(enter.Contacts, c => Assert.Equal(0f, c.Point.Y, 1));
        Assert.All(enter.Contacts, c => Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal} points up, from the floor to the box"));
        // The sign depends on whose velocity is taken relative to whose: for the box's recorder a
        // fall onto the floor is negative in Y. A drop of 2.5 units gives about -7, so -1 is a
        // loose bound.
        Assert.True(enter.RelativeVelocity.Y < -1f, "the box was falling onto the floor");
    }

    [Fact]
    public void A_child_collider_moves_with_its_parents_body_and_both_objects_hear_the_contact()
    {
        using var host = new HeadlessHost();
        Floor();
        var parent = new GameObject("Cart");
        parent.Transform.Position = new Vector3(0f, 3f, 0f);
        var body = parent.AddComponent<Rigidbody>();
        // The only collider hangs below the body's origin, so without frozen rotation the cart
        // could tip over and the height check would no longer hold.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var parentRecorder = parent.AddComponent<ContactRecorder>();
        var child = new GameObject("Wheel");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var wheel = child.AddComponent<SphereCollider>();
        var childRecorder = child.AddComponent<ContactRecorder>();

        host.StepSeconds(3f);

        // The child has no body of its own, so its collider must attach to the body found on the
        // parent.
        Assert.Same(body, wheel.AttachedRigidbody);
        // The sphere's centre rests one radius, 0.5, above the floor, and the cart's origin is 1
        // above the sphere, which gives 1.5.
        Assert.Equal(1.5f, parent.Transform.Position.Y, 1);
        Assert.Equal(1, parentRecorder.CollisionEnters);
        Assert.Equal(1, childRecorder.CollisionEnters);
        Assert.Same(wheel, childRecorder.LastEnter!.ThisCollider);
    }

    [Fact]
    public void A_character_mover_walking_into_a_static_trigger_box_is_reported_with_its_tag()
    {
        // Makes one frame as long as one fixed step, so each Step call below goes with one physics
        // step and one Move.
        using var host = new HeadlessHost { FrameTime = Time.FixedDeltaTime };
        Floor();
        var zone = Box("Exit", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 2f), trigger: true);
        var recorder = zone.GameObject.AddComponent<ContactRecorder>();
        var cc = Mover(Vector3.Zero);
        cc.GameObject.Tag = "Player";
        // 200 moves of 0.05 carry the mover 10 units along Z, right through the zone that spans 4
        // to 6. At least 2 / 0.05 = 40 moves fall inside it, well over the 10 stays asked for, and
        // enough remain to leave it. The small downward part keeps pressing the mover to the
        // floor.
        for (var i = 0; i < 200; i++)
        {
            cc.Move(new Vector3(0f, -0.01f, 0.05f));
            host.Step();
        }

        Assert.Equal(1, recorder.TriggerEnters);
        Assert.True(recorder.LastOther!.CompareTag("Player"));
        Assert.True(recorder.TriggerStays > 10);
        Assert.Equal(1, recorder.TriggerExits);
    }

    [Fact]
    public void Triggers_report_enter_once_stay_each_step_and_exit_once()
    {
        // Frame and fixed step are equal here because the exact stay counts below depend on
        // Step(10) running ten physics steps.
        using var host = new HeadlessHost { FrameTime = Time.FixedDeltaTime };
        var zone = Box("Zone", new Vector3(0f, 0f, 0f), new Vector3(2f), trigger: true);
        var zoneRecorder = zone.GameObject.AddComponent<ContactRecorder>();
        var ball = FallingBox(new Vector3(0f, 5f, 0f), 0.5f);
        // Without gravity the ball stays where it is put, so the changes of overlap come from the
        // two position writes below.
        ball.UseGravity = false;
        var ballRecorder = ball.GameObject.AddComponent<ContactRecorder>();

        host.Step(3);
        Assert.Equal(0, zoneRecorder.TriggerEnters);

        ball.Transform.Position = Vector3.Zero;
        host.Step(10);

        Assert.Equal(1, zoneRecorder.TriggerEnters);
        Assert.Same(ball.GetComponent<BoxCollider>(), zoneRecorder.LastOther);
        Assert.Equal(1, ballRecorder.TriggerEnters);
        Assert.Same(zone, ballRecorder.LastOther);
        // Of the ten steps after the jump into the zone, the first reports the enter and the other
        // nine report a stay; enter and stay are not both raised in one step.
        Assert.Equal(9, zoneRecorder.TriggerStays);
        Assert.Equal(9, ballRecorder.TriggerStays);

        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        host.Step(5);
        Assert.Equal(1, zoneRecorder.TriggerExits);
        Assert.Equal(1, ballRecorder.TriggerExits);
        // A trigger overlap must not be reported as a collision as well, and leaving must not
        // raise a second enter.
        Assert.Equal(0, zoneRecorder.CollisionEnters);
        Assert.Equal(1, zoneRecorder.TriggerEnters);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_inside_a_trigger_exits_once()
    {
        using var host = new HeadlessHost();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var recorder = zone.GameObject.AddComponent<ContactRecorder>();
        // The body starts inside the zone, so the first steps must report an enter although
        // nothing moved across the border. Gravity is turned off next so that it does not fall out
        // and cause an exit of its own.
        var body = FallingBox(Vector3.Zero, 0.5f);
        body.UseGravity = false;
        host.Step(3);
        Assert.Equal(1, recorder.TriggerEnters);

        body.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(3);
        Assert.Equal(1, recorder.TriggerExits);

        // Switching the collider on again while it still overlaps counts as a fresh enter, which
        // brings the total to two and sets up the exit by destruction.
        body.GetComponent<BoxCollider>()!.Enabled = true;
        host.Step(3);
        Assert.Equal(2, recorder.TriggerEnters);
        EngineObject.Destroy(body.GameObject);
        host.Step(3);
        Assert.Equal(2, recorder.TriggerExits);
    }

    /// <summary>
    /// The first row is the control: with nothing ignored, the crate must hit the floor and enter
    /// the zone once. The other rows block the same contacts by collider pair and by layer pair, so
    /// both counts must be zero.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Ignored_pairs_and_layer_pairs_make_no_contacts(bool ignorePair, bool ignoreLayers, int expectedEnters)
    {
        using var host = new HeadlessHost();
        var floor = Floor();
        // Floor and zone share layer 12 and the crate is on 11, so the single layer pair 11 and 12
        // covers both the solid and the trigger contact.
        floor.GameObject.Layer = 12;
        var zone = Box("Zone", new Vector3(5f, 1f, 0f), new Vector3(2f), layer: 12, trigger: true);
        var crate = FallingBox(new Vector3(0f, 2f, 0f));
        crate.GameObject.Layer = 11;
        var crateCollider = crate.GetComponent<BoxCollider>()!;
        var recorder = crate.GameObject.AddComponent<ContactRecorder>();
        if (ignorePair)
        {
            Physics.IgnoreCollision(crateCollider, floor);
            Physics.IgnoreCollision(crateCollider, zone);
        }

        if (ignoreLayers)
        {
            Physics.IgnoreLayerCollision(11, 12);
        }

        host.StepSeconds(1f);
        Assert.Equal(expectedEnters, recorder.CollisionEnters);
        // Position confirms what the events say: a crate that collides rests at about 0.5, while
        // an ignored floor lets it fall from 2 to roughly -2.9 within the second.
        Assert.Equal(expectedEnters == 1, crate.Transform.Position.Y > 0f);

        // The second half tests the trigger. Gravity and leftover speed are removed before the
        // crate is placed in the zone, or a crate that fell through the floor would shoot out of
        // it again.
        crate.UseGravity = false;
        crate.Velocity = Vector3.Zero;
        crate.Transform.Position = new Vector3(5f, 1f, 0f);
        host.Step(3);
        Assert.Equal(expectedEnters, recorder.TriggerEnters);
        // The layers are asked for in the opposite order to the one they were set in, so the
        // setting has to be symmetric.
        Assert.Equal(ignoreLayers, Physics.GetIgnoreLayerCollision(12, 11));
    }

    [Fact]
    public void A_destroyed_collider_takes_its_ignored_pairs_with_it()
    {
        using var host = new HeadlessHost();
        var a = Box("A", Vector3.Zero, Vector3.One);
        var b = Box("B", new Vector3(3f, 0f, 0f), Vector3.One);
        var c = Box("C", new Vector3(6f, 0f, 0f), Vector3.One);
        Physics.IgnoreCollision(a, b);
        Physics.IgnoreCollision(a, c);
        Physics.IgnoreCollision(b, c);
        Assert.Equal(3, Physics.IgnoredPairCount);

        // Turning a pair back on forgets it; the others stay.
        Physics.IgnoreCollision(b, c, ignore: false);
        Assert.Equal(2, Physics.IgnoredPairCount);
        // Set as a, c and read as c, a: a pair has no order.
        Assert.True(Physics.GetIgnoreCollision(c, a));

        EngineObject.Destroy(a.GameObject);
        // The count is read after a step that follows Destroy. The two pairs left, a with b and a
        // with c, both contain a, so the count drops to zero.
        host.Step(1);
        Assert.Equal(0, Physics.IgnoredPairCount);
        Assert.False(Physics.GetIgnoreCollision(b, c));
    }

    [Fact]
    public void Forces_follow_their_modes_and_drag_divides_velocity()
    {
        using var host = new HeadlessHost { FrameTime = Time.FixedDeltaTime };
        var body = FallingBox(Vector3.Zero);
        body.UseGravity = false;
        // A mass of 2 tells the force modes apart: an impulse of 4 gives a speed of 4 / 2 = 2,
        // while a velocity change of 3 stays 3 whatever the mass. Angular drag is zero so that it
        // cannot eat into the spin measured later.
        body.Mass = 2f;
        body.AngularDrag = 0f;
        host.Step(1);

        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        host.Step(1);
        Assert.Equal(2f, body.Velocity.X, 3);
        Assert.Equal(3f, body.Velocity.Z, 3);

        body.Velocity = Vector3.Zero;
        body.Drag = 1f;
        body.Velocity = new Vector3(1f, 0f, 0f);
        host.Step(1);
        // Drag divides the velocity by 1 + drag * step, so a speed of 1 with drag 1 is left at 1 /
        // (1 + step) after one step.
        Assert.Equal(1f / (1f + Time.FixedDeltaTime), body.Velocity.X, 3);

        body.Drag = 0f;
        body.Velocity = Vector3.Zero;
        body.MaxAngularVelocity = 3f;
        body.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.VelocityChange);
        host.Step(1);
        // The torque asks for a spin of 50, and the limit set above cuts it to 3.
        Assert.Equal(3f, body.AngularVelocity.Length(), 2);

        body.AngularVelocity = Vector3.Zero;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // Pushing one unit to the side of the centre would normally spin the body about Y. With
        // rotation frozen the spin must vanish while the linear part, 10 / 2 = 5 along Z, remains.
        body.AddForceAtPosition(new Vector3(0f, 0f, 10f), body.Position + Vector3.UnitX, ForceMode.Impulse);
        host.Step(1);
        Assert.True(body.AngularVelocity.Length() < 1e-3f, "frozen rotation does not spin");
        Assert.True(body.Velocity.Z > 1f);

        // This assignment replaces FreezeRotation rather than adding to it. Gravity is switched on
        // to give the frozen axis something to resist.
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        body.UseGravity = true;
        var height = body.Transform.Position.Y;
        host.Step(20);
        Assert.Equal(height, body.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The share is 1 - distance / radius, held at zero beyond the edge: 5 of 10 gives 0.5, and 12
    /// of 10 gives 0 instead of -0.2. A radius of zero is a special case that means full strength
    /// at any distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f)]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(12f, 10f, 0f)]
    [InlineData(50f, 0f, 1f)]
    public void Explosion_falloff_is_linear_to_the_radius(float distance, float radius, float expected)
        => Assert.Equal(expected, Rigidbody.ExplosionFalloff(distance, radius), 4);

    [Fact]
    public void An_explosion_pushes_near_bodies_harder_measured_from_their_surface_and_misses_far_ones()
    {
        using var host = new HeadlessHost { FrameTime = Time.FixedDeltaTime };
        var near = FallingBox(new Vector3(2.5f, 0f, 0f));
        var far = FallingBox(new Vector3(6.5f, 0f, 0f));
        var outside = FallingBox(new Vector3(20f, 0f, 0f));
        foreach (var b in new[] { near, far, outside })
        {
            // With gravity off, the velocities checked below come from the blast alone.
            b.UseGravity = false;
        }

        foreach (var b in new[] { near, far, outside })
        {
            b.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);
        }

        host.Step(1);

        // Surfaces at 2 and 6 from the blast: 80% and 40% of the push, along +X.
        Assert.Equal(8f, near.Velocity.X, 2);
        Assert.Equal(4f, far.Velocity.X, 2);
        // Its surface is 19.5 away with a radius of 10, so it must get no push, which is why the
        // comparison is exact.
        Assert.Equal(Vector3.Zero, outside.Velocity);

        // The upward modifier lowers the blast point, so the push lifts.
        near.Velocity = Vector3.Zero;
        near.AddExplosionForce(10f, Vector3.Zero, 10f, 2f, ForceMode.VelocityChange);
        host.Step(1);
        Assert.True(near.Velocity.Y > 1f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_blocks_rays()
    {
        using var host = new HeadlessHost();
        var body = FallingBox(new Vector3(0f, 0f, 5f));
        body.IsKinematic = true;
        // The body has to ignore gravity, so its position must be exactly unchanged after ten
        // steps.
        host.Step(10);
        Assert.Equal(new Vector3(0f, 0f, 5f), body.Transform.Position);

        body.MovePosition(new Vector3(0f, 0f, 8f));
        // The move is requested above and checked after stepping.
        host.Step(2);
        Assert.Equal(8f, body.Transform.Position.Z, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // The ray stops at the near face: the centre at 8 less half the edge, 0.5.
        Assert.Equal(7.5f, hit.Distance, 3);

        body.DetectCollisions = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
    }

    [Fact]
    public void A_spring_joint_holds_a_body_within_its_maximum_distance()
    {
        using var host = new HeadlessHost();
        var anchor = new GameObject("Hook");
        anchor.Transform.Position = new Vector3(0f, 5f, 0f);
        var hook = anchor.AddComponent<Rigidbody>();
        // A kinematic hook stays at height 5 under the load, so the drop can be measured from that
        // fixed number.
        hook.IsKinematic = true;

        var weight = FallingBox(new Vector3(0f, 5f, 0f), 0.3f);
        var spring = weight.GameObject.AddComponent<SpringJoint>();
        spring.ConnectedBody = hook;
        spring.Spring = 200f;
        spring.Damper = 5f;
        spring.MaxDistance = 1f;
        weight.Mass = 1f;

        // Six seconds give the damper time to calm the bouncing, since the range below fits the
        // hanging position and not the swing.
        host.StepSeconds(6f);
        var drop = 5f - weight.Transform.Position.Y;
        // Hangs a little past the slack: stretch = m g / k ≈ 0.05.
        Assert.InRange(drop, 1f, 1.15f);
    }

    [Fact]
    public void Bodies_removed_from_the_world_are_not_kept_in_memory_once_new_ones_take_their_place()
    {
        using var host = new HeadlessHost();
        Floor();
        var gone = new List<WeakReference<GameObject>>();
        for (var round = 0; round < 6; round++)
        {
            gone.AddRange(MakeAndRemove(round));
            // Half a second outlasts the 0.25 s destroy delay, so one round's objects are gone
            // before the next round is made.
            host.StepSeconds(0.5f);
            // Queries run between rounds too, so a reference kept by the ray path would also show
            // up in the final check.
            Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 50f);
        }

        // The world's tree keeps a removed shape in its free slot until a new one takes it; nothing else keeps it.
        for (var i = 0; i < 20; i++)
        {
            var post = new GameObject("Keep");
            post.Transform.Position = new Vector3(i * 2f, 0.5f, 8f);
            post.AddComponent<CapsuleCollider>();
        }

        host.StepSeconds(0.5f);
        Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 50f);
        // The first collection can leave objects waiting for their finalizers; the second one
        // frees those after the finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var held = gone.Select(w => w.TryGetTarget(out var go) ? go.Name : null).Where(n => n is not null).ToArray();
        Assert.True(held.Length == 0, $"{string.Join(", ", held)} of {gone.Count} removed bodies are still held");
    }

    /// <summary>
    /// Inlining is forbidden so that the locals crate and fixedBox die with this call. Merged into
    /// the test method, they could stay alive in its frame and make the objects look held.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference<GameObject>> MakeAndRemove(int round)
    {
        var made = new List<WeakReference<GameObject>>();
        for (var i = 0; i < 8; i++)
        {
            var crate = FallingBox(new Vector3(i * 2f, 1f + round, 0f));
            var fixedBox = new GameObject("Post");
            fixedBox.Transform.Position = new Vector3(i * 2f, 0.5f, 4f);
            fixedBox.AddComponent<CapsuleCollider>();
            // Weak references alone leave this method, so the list cannot keep the objects alive
            // itself.
            made.Add(new WeakReference<GameObject>(crate.GameObject));
            made.Add(new WeakReference<GameObject>(fixedBox));
            // The delay keeps the objects in the simulation for a while, so they have taken part
            // in steps before they are removed.
            EngineObject.Destroy(crate.GameObject, 0.25f);
            EngineObject.Destroy(fixedBox, 0.25f);
        }

        return made;
    }
}
