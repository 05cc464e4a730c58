/*
 * Drives CharacterController through floors, walls, steps, slopes and other movers, and checks
 * where it ends up and what it reports. Walk imitates game code by calling Move repeatedly with a
 * fixed time slice, and it does not step the host; tests that need the world to advance call Step
 * or StepSeconds themselves. The fall speed lives in a variable of the test and is passed by
 * reference, so it carries over from one Walk to the next. Slope builds the tilted ground, and
 * HitRecorder collects the colliders a mover reports.
 */
using System.Numerics;
using Skirmish.Platform.Physics;
using static Skirmish.Platform.Tests.PhysicsWorld.PhysicsFixture;

namespace Skirmish.Platform.Tests.PhysicsWorld;

// Inside Skirmish.Platform the name Physics is the namespace; the alias picks the class.
using Physics = Skirmish.Platform.Physics.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Seconds per simulated move, used by Walk for both gravity and distance: a speed of 3 over 50
    /// moves asks for 3 units.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>Moves as game code does: walking speed plus gravity, every step.</summary>
    private static CollisionFlags Walk(CharacterController cc, Vector3 walk, int steps, ref float fall)
    {
        var flags = CollisionFlags.None;
        for (var i = 0; i < steps; i++)
        {
            // On the ground the fall speed is reset to -1 rather than 0, so the next move still
            // presses 0.02 down and can find the floor. In the air it grows by about 0.196 a move.
            fall = cc.IsGrounded ? -1f : fall - (9.81f * Dt);
            flags = cc.Move((walk + new Vector3(0f, fall, 0f)) * Dt);
        }

        // These are the flags of the last move, or None when steps is zero.
        return flags;
    }

    [Fact]
    public void Stands_on_the_floor_and_slides_along_a_wall()
    {
        using var host = new HeadlessHost();
        Floor();
        var wall = Box("Wall", new Vector3(0f, 1f, 2f), new Vector3(20f, 2f, 1f));
        var cc = Mover(new Vector3(0f, 0.2f, 0f));
        var fall = 0f;

        Walk(cc, Vector3.Zero, 20, ref fall);
        Assert.True(cc.IsGrounded);
        // The mover rests its skin width above the floor, not on it.
        Assert.Equal(cc.SkinWidth, cc.Transform.Position.Y, 2);

        // Into the wall at 45 degrees: blocked in Z, keeps going in X.
        var flags = Walk(cc, new Vector3(3f, 0f, 3f), 50, ref fall);
        var p = cc.Transform.Position;
        // The wall's near face is at 1.5 and the mover's radius is 0.5, so its centre may reach 1.
        // Unblocked, the 50 moves would have taken it to 3 in both X and Z, which is why X must
        // still pass 2.5.
        Assert.True(p.Z < 1.5f - 0.5f + 0.01f && p.Z > 0.8f, $"stopped by the wall at z={p.Z}");
        Assert.True(p.X > 2.5f, $"slid along it to x={p.X}");
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True((flags & CollisionFlags.Below) != 0);
        Assert.False(Physics.Raycast(new Vector3(p.X, 1f, 0f), Vector3.UnitZ, out var probe, 0.9f) && probe.Collider == wall, "not inside the wall");

        host.Step();
        cc.Move(new Vector3(0.05f, 0f, 0f));
        // Velocity is the distance moved over the frame's DeltaTime, not over the Dt that Walk
        // uses.
        Assert.Equal(0.05f / Time.DeltaTime, cc.Velocity.X, 2);
    }

    /// <summary>
    /// The rows cover movers in exactly the same place, which gives no direction to part in, partly
    /// overlapping ones, and one starting 1.2 above the other, which must slip off and reach the
    /// floor.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0f, 1.2f)]
    public void Two_overlapping_movers_part_sideways_and_stay_on_the_floor(float across, float above)
    {
        using var host = new HeadlessHost();
        Floor();
        var a = Mover(new Vector3(0f, 0.05f, 0f));
        var b = Mover(new Vector3(across, 0.05f + above, 0f));
        var (fallA, fallB) = (0f, 0f);
        for (var i = 0; i < 100; i++)
        {
            // The world steps before the two movers take one move each, so they act in turn as
            // they would from frame to frame.
            host.Step();
            Walk(a, Vector3.Zero, 1, ref fallA);
            Walk(b, Vector3.Zero, 1, ref fallB);
        }

        foreach (var cc in new[] { a, b })
        {
            Assert.True(cc.Transform.Position.Y > -0.01f && cc.Transform.Position.Y < 0.1f, $"{cc.Transform.Position} is not on the floor");
            Assert.True(cc.IsGrounded);
        }

        // Height is left out on purpose of the measure: one mover standing on the other would be
        // far apart in 3D but near zero here, and would fail.
        var apart = Vector2.Distance(new(a.Transform.Position.X, a.Transform.Position.Z), new(b.Transform.Position.X, b.Transform.Position.Z));
        Assert.True(apart >= a.Radius + b.Radius - 0.01f, $"still overlapping, {apart} apart");
    }

    /// <summary>
    /// The offset is set to 0.3 below, so 0.28 and 0.35 test close to both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.6f, false)]
    public void Climbs_a_step_up_to_the_step_offset_and_no_higher(float stepHeight, bool climbs)
    {
        using var host = new HeadlessHost();
        Floor();
        // Centring the box at half its height puts its bottom on the floor, and its near face is
        // at 4 - 2 = 2. A blocked mover therefore stops near 2 - 0.5 = 1.5, while 80 free moves
        // would cover 4.8.
        Box("Step", new Vector3(0f, stepHeight / 2f, 4f), new Vector3(6f, stepHeight, 4f));
        var cc = Mover(new Vector3(0f, 0.1f, 0f));
        cc.StepOffset = 0.3f;
        var fall = 0f;

        Walk(cc, Vector3.Zero, 10, ref fall);
        Walk(cc, new Vector3(0f, 0f, 3f), 80, ref fall);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"walked onto the step (z={p.Z})");
            Assert.Equal(stepHeight + cc.SkinWidth, p.Y, 1);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.True(p.Z < 1.6f, $"blocked by the step (z={p.Z})");
            Assert.Equal(cc.SkinWidth, p.Y, 1);
        }
    }

    private static void Slope(float degrees)
    {
        var go = new GameObject("Slope");
        // The negative angle about X makes the ground rise towards +Z, so downhill is -Z.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        go.Transform.Position = Vector3.Zero;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 1f, 40f);
        // Lowering the box by half its thickness puts the top face through the object's origin,
        // which is also the pivot. The surface height is therefore Z times the tangent of the
        // angle.
        box.Center = new Vector3(0f, -0.5f, 0f);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, true)]
    public void Stands_on_a_slope_under_the_limit_and_slides_down_one_above_it(float degrees, bool slides)
    {
        using var host = new HeadlessHost();
        Slope(degrees);
        var cc = Mover(new Vector3(0f, 3f, 0f));
        cc.SlopeLimit = 45f;
        var fall = 0f;

        // Dropping 3 units takes about 39 moves, so 60 are enough to land before the settled
        // position is taken.
        Walk(cc, Vector3.Zero, 60, ref fall);
        var settled = cc.Transform.Position;
        Walk(cc, Vector3.Zero, 50, ref fall);
        var later = cc.Transform.Position;

        if (slides)
        {
            Assert.True(later.Y < settled.Y - 0.5f, $"slid down from {settled} to {later}");
            Assert.True(later.Z < settled.Z, "downhill is -Z");
        }
        else
        {
            Assert.True(Vector3.Distance(settled, later) < 0.02f, $"stood still: {settled} then {later}");
            Assert.True(cc.IsGrounded);
        }
    }

    [Fact]
    public void Walks_up_a_gentle_slope_but_not_a_steep_one()
    {
        foreach (var (degrees, climbs) in new[] { (25f, true), (65f, false) })
        {
            // Declared inside the loop, the host is disposed at the end of each pass, so the
            // second angle gets a world without the first slope.
            using var host = new HeadlessHost();
            Floor(top: 0f);
            Slope(degrees);
            var cc = Mover(new Vector3(0f, 0.1f, -3f));
            var fall = 0f;
            Walk(cc, Vector3.Zero, 10, ref fall);
            Walk(cc, new Vector3(0f, 0f, 4f), 100, ref fall);
            var y = cc.Transform.Position.Y;
            // The walk asks for 8 units from Z = -3, ending at 5, where a 25 degree slope is about
            // 2.3 high. The bound of 1.5 leaves room for loss on the way up.
            Assert.True(climbs ? y > 1.5f : y < 0.6f, $"{degrees} degrees: reached height {y}");
        }
    }

    [Fact]
    public void Blocks_rigid_bodies_and_rays_and_size_changes_at_run_time()
    {
        using var host = new HeadlessHost();
        Floor();
        var cc = Mover(Vector3.Zero);
        var fall = 0f;
        Walk(cc, Vector3.Zero, 5, ref fall);

        Assert.True(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(cc, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 2);

        // No step runs between the resize and the ray, so the new size must count at once: the
        // surface moves from 0.5 to 1 before the centre and the distance from 4.5 to 4.
        cc.Radius = 1f;
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out hit, 10f));
        Assert.Equal(4f, hit.Distance, 2);
        cc.Height = 1f;
        cc.Radius = 0.5f;
        // Height 1 centred at 0.5 puts the top at 1, so a ray at 1.5 must pass over it.
        cc.Center = new Vector3(0f, 0.5f, 0f);
        Assert.False(Physics.Raycast(new Vector3(0f, 1.5f, -5f), Vector3.UnitZ, 10f));

        var crate = FallingBox(new Vector3(0f, 4f, 0f), 0.5f);
        host.StepSeconds(3f);
        // On the mover's head the crate's centre is near 1.25; had it passed through to the floor
        // it would be at 0.25.
        Assert.True(crate.Transform.Position.Y > 1f, $"the crate rests on the mover (y={crate.Transform.Position.Y})");
        Assert.Equal(cc.SkinWidth, cc.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_box_placed_into_the_mover_pushes_it_out_on_the_next_move()
    {
        using var host = new HeadlessHost();
        Floor();
        var cc = Mover(Vector3.Zero);
        var fall = 0f;
        Walk(cc, Vector3.Zero, 5, ref fall);
        Box("Crate", new Vector3(0.8f, 1f, 0f), Vector3.One);
        host.Step();

        Walk(cc, Vector3.Zero, 1, ref fall);

        var x = cc.Transform.Position.X;
        // The crate's near face is at 0.8 - 0.5 = 0.3, so a mover of radius 0.5 is clear at -0.2.
        // The lower bound rejects a push much larger than needed, and a single move has to do it
        // all.
        Assert.True(x <= -0.2f + 1e-3f && x > -0.5f, $"pushed clear of the crate to x={x}");
        Assert.Equal(cc.SkinWidth, cc.Transform.Position.Y, 2);
    }

    [Fact]
    public void Reports_what_it_hits_and_ignores_an_ignored_collider()
    {
        using var host = new HeadlessHost();
        Floor();
        var wall = Box("Wall", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 1f));
        var cc = Mover(Vector3.Zero);
        var hits = cc.GameObject.AddComponent<HitRecorder>();
        var fall = 0f;
        Walk(cc, new Vector3(0f, 0f, 3f), 30, ref fall);
        Assert.Contains(hits.Colliders, c => c == wall);
        Assert.True(cc.Transform.Position.Z < 1f);

        Physics.IgnoreCollision(cc, wall);
        Walk(cc, new Vector3(0f, 0f, 3f), 60, ref fall);
        // The wall's far face is at 2.5. From about 1, the 60 moves can add 3.6, so passing 2.5
        // means the mover went through.
        Assert.True(cc.Transform.Position.Z > 2.5f, "walked through the ignored wall");
    }

    private sealed class HitRecorder : Behaviour, ICharacterHit
    {
        public List<Collider> Colliders { get; } = new();

        /// <summary>
        /// Adds an entry on each call without removing repeats, so the test asks whether the wall
        /// is in the list and not how often.
        /// </summary>
        public void OnCharacterHit(CharacterHit hit) => Colliders.Add(hit.Collider);
    }
}
