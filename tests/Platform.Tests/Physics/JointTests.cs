/*
 * Checks that hinge and character joints hold their pivot, keep within their limits and follow the
 * state of what they connect. The limit tests hang a bar from a world pivot with gravity off and
 * rewrite its angular velocity before each step, so the joint alone can stop it; they then judge
 * the final pose. The last test joins two bodies and reads IsMade after steps, as the upper body
 * and then the joint itself are switched.
 */
using System.Numerics;
using Skirmish.Platform.Physics;
using static Skirmish.Platform.Tests.PhysicsWorld.PhysicsFixture;

namespace Skirmish.Platform.Tests.PhysicsWorld;

using Physics = Skirmish.Platform.Physics.Physics;

public class JointTests
{
    /// <summary>A bar hanging from a world pivot at (0, 3, 0), its centre 0.5 m below.</summary>
    private static Rigidbody HangingBar(out Vector3 pivot)
    {
        pivot = new Vector3(0f, 3f, 0f);
        var bar = FallingBox(pivot - new Vector3(0f, 0.5f, 0f));
        ((BoxCollider)bar.GetComponent<Collider>()!).Size = new Vector3(0.1f, 1f, 0.1f);
        return bar;
    }

    [Theory]
    [InlineData(1f, 0f, 60f, 60f)] // swung the right-handed way round X: it stops at the upper limit
    [InlineData(-1f, -20f, 0f, -20f)] // and the other way, at the lower one
    [InlineData(1f, -90f, 90f, 90f)] // a wide hinge lets it reach the side before the limit
    public void A_hinge_turns_only_about_its_axis_and_stops_at_its_limits(float spin, float min, float max, float expected)
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var bar = HangingBar(out var pivot);
        var hinge = bar.GameObject.AddComponent<HingeJoint>();
        // Local (0, 0.5, 0) is the upper end of the 1 m bar: its centre at Y 2.5 plus 0.5 gives
        // the world pivot at Y 3.
        hinge.Anchor = new Vector3(0f, 0.5f, 0f);
        hinge.Axis = Vector3.UnitX;
        hinge.Min = min;
        hinge.Max = max;
        host.Step(2);
        Assert.True(hinge.IsMade);

        // A steady spin about X and a sideways one that the hinge must not allow.
        for (var i = 0; i < 150; i++)
        {
            // Written anew before each step, since a joint takes speed away at its limit; one push
            // would not keep the bar pressed there.
            bar.AngularVelocity = new Vector3(spin * 3f, 0f, 2f);
            host.Step(1);
        }

        Assert.InRange(hinge.Angle, expected - 8f, expected + 8f);
        var along = Vector3.Normalize(bar.Transform.TransformDirection(Vector3.UnitY));
        Assert.True(MathF.Abs(along.X) < 0.1f, $"the bar stays in the hinge's plane, along {along}");
        var top = bar.Transform.TransformPoint(hinge.Anchor);
        Assert.True(Vector3.Distance(top, pivot) < 0.05f, $"the pivot holds ({top})");

        // Right-handed about +X: a positive turn carries the hanging end toward -Z.
        if (expected > 30f)
        {
            // The centre hangs 0.5 below the pivot, so its Z is -0.5 * sin(angle): about -0.43 at
            // 60 degrees and -0.5 at 90.
            Assert.True(bar.Position.Z < -0.2f, $"bar centre {bar.Position}");
        }
    }

    [Fact]
    public void A_character_joint_keeps_its_axis_within_the_cone_and_its_twist_within_limits()
    {
        using var host = new HeadlessHost();
        Physics.Gravity = Vector3.Zero;
        var bar = HangingBar(out var pivot);
        var joint = bar.GameObject.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.Axis = -Vector3.UnitY;
        joint.SwingLimit = 30f;
        joint.TwistMin = -15f;
        joint.TwistMax = 15f;
        for (var i = 0; i < 150; i++)
        {
            bar.AngularVelocity = new Vector3(2f, 4f, 1.5f);
            host.Step(1);
        }

        var down = Vector3.Normalize(bar.Transform.TransformDirection(-Vector3.UnitY));
        var swing = MathF.Acos(Math.Clamp(Vector3.Dot(down, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        // The lower bound proves the bar was driven toward the 30 degree limit; a bar that never
        // moved would pass the upper one.
        Assert.InRange(swing, 20f, 36f);
        var top = bar.Transform.TransformPoint(joint.Anchor);
        Assert.True(Vector3.Distance(top, pivot) < 0.05f, $"the pivot holds ({top})");

        // Twist: the bar's forward, taken off the swing, stays within 15 degrees of where it was.
        var swingRot = FromTo(-Vector3.UnitY, down);
        var forward = Vector3.Transform(bar.Transform.TransformDirection(Vector3.UnitZ), Quaternion.Inverse(swingRot));
        var twist = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(twist), 0f, 20f);
    }

    [Fact]
    public void A_joint_to_a_body_that_goes_away_holds_nothing_and_comes_back_with_it()
    {
        using var host = new HeadlessHost();
        var upper = HangingBar(out _);
        upper.IsKinematic = true;
        var lower = FallingBox(new Vector3(0f, 1.5f, 0f), 0.3f);
        var joint = lower.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        host.Step(2);
        Assert.True(joint.IsMade);

        // Only the connected body goes; the joint component stays enabled, so IsMade must turn
        // false and later true again without the joint being added anew.
        upper.Enabled = false;
        host.Step(2);
        Assert.False(joint.IsMade);

        upper.Enabled = true;
        host.Step(2);
        Assert.True(joint.IsMade);
        joint.Enabled = false;
        host.Step(1);
        Assert.False(joint.IsMade);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        // For unit vectors the cross product has length sin(t) and 1 + dot is 1 + cos(t), which
        // normalised is the half-angle quaternion: at 90 degrees, 1 and 1 become 0.707 and 0.707.
        // Parallel vectors give no axis, hence identity; the two must not be opposite.
        var axis = Vector3.Cross(a, b);
        var dot = Vector3.Dot(a, b);
        return axis.LengthSquared() < 1e-10f ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
