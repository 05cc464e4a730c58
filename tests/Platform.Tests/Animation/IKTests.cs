/*
 * Tests IKSolver directly on bare transforms, without an Animator or rig. Chain supplies a
 * two-bone limb, the solver moves it in place, and the tests read the joint positions back at
 * once, with no host step between. They cover reachable, unreachable and degenerate targets,
 * partial weights, and the angle limit of LookAt.
 */
using System.Numerics;
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

public class IKTests
{
    /// <summary>
    /// Two bones of length 1 hang straight down from the origin, so the end starts at (0, -2, 0)
    /// and the greatest reach is 2.
    /// </summary>
    private static (Transform Upper, Transform Lower, Transform End) Chain()
    {
        var upper = new GameObject("Upper").Transform;
        var lower = new GameObject("Lower").Transform;
        var end = new GameObject("End").Transform;
        lower.SetParent(upper, false);
        end.SetParent(lower, false);
        lower.LocalPosition = new Vector3(0f, -1f, 0f);
        end.LocalPosition = new Vector3(0f, -1f, 0f);
        return (upper, lower, end);
    }

    private static void AssertFinite(Vector3 v)
    {
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"not finite: {v}");
    }

    /// <summary>
    /// The distances from the root are about 1.41, 1.53, 1.0 and 0.2, each between 0 and the full
    /// reach of 2.
    /// </summary>
    public static TheoryData<Vector3> Reachable => new()
    {
        new Vector3(1f, -1f, 0f),
        new Vector3(0f, -1.5f, 0.3f),
        new Vector3(0.4f, 0.2f, 0.9f),
        new Vector3(0f, -0.2f, 0f),
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void Two_bone_IK_reaches_a_reachable_target_keeping_bone_lengths(Vector3 target)
    {
        using var host = new HeadlessHost();
        var (upper, lower, end) = Chain();
        IKSolver.SolveTwoBone(upper, lower, end, target, 1f, Quaternion.Identity, 0f, Vector3.UnitZ);

        Assert.True(Vector3.Distance(end.Position, target) < 1e-3f, $"end at {end.Position}");
        Assert.Equal(1f, Vector3.Distance(upper.Position, lower.Position), 4);
        Assert.Equal(1f, Vector3.Distance(lower.Position, end.Position), 4);
    }

    /// <summary>
    /// The first two targets lie about 5.8 and 10 away. The third is exactly 2 away, the boundary
    /// where the limb is straight and rounding could push an arccosine out of range.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 3f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, -2f, 0f)]
    public void Two_bone_IK_straightens_toward_an_unreachable_target_without_nan(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var (upper, lower, end) = Chain();
        var target = new Vector3(x, y, z);
        IKSolver.SolveTwoBone(upper, lower, end, target, 1f, Quaternion.Identity, 0f, Vector3.UnitZ);

        AssertFinite(lower.Position);
        AssertFinite(end.Position);
        var toTarget = Vector3.Normalize(target - upper.Position);
        var toEnd = Vector3.Normalize(end.Position - upper.Position);
        Assert.True(Vector3.Dot(toTarget, toEnd) > 0.9999f);
        Assert.Equal(2f, Vector3.Distance(upper.Position, end.Position), 2);
    }

    [Fact]
    public void A_target_on_the_root_or_a_zero_length_limb_gives_no_nan()
    {
        using var host = new HeadlessHost();
        var (upper, lower, end) = Chain();
        // With the target on the root there is no direction to aim along, and normalizing a zero
        // vector would give NaN.
        IKSolver.SolveTwoBone(upper, lower, end, upper.Position, 1f, Quaternion.Identity, 1f, Vector3.UnitZ);
        AssertFinite(end.Position);

        end.LocalPosition = Vector3.Zero;
        // Three bad inputs at once: a lower bone of zero length, a rotation containing NaN and a
        // zero bend direction. The end's transform must still be finite.
        IKSolver.SolveTwoBone(upper, lower, end, new Vector3(1f, 1f, 1f), 1f, new Quaternion(float.NaN, 0f, 0f, 1f), 1f, Vector3.Zero);
        AssertFinite(end.Position);
        Assert.True(float.IsFinite(end.Rotation.W));
    }

    [Fact]
    public void A_straight_limb_folds_toward_the_bend_direction_and_weights_blend()
    {
        using var host = new HeadlessHost();
        var (upper, lower, end) = Chain();
        // At distance 1.5 the joint sits √(1 - 0.75²), about 0.66, off the root-to-target line.
        // The limb starts straight, so only the bend direction can decide that this offset goes
        // toward +Z.
        IKSolver.SolveTwoBone(upper, lower, end, new Vector3(0f, -1.5f, 0f), 1f, Quaternion.Identity, 0f, Vector3.UnitZ);
        Assert.True(lower.Position.Z > 0.3f, $"knee at {lower.Position}");

        var (u2, l2, e2) = Chain();
        u2.Position = new Vector3(5f, 0f, 0f);
        var goal = new Vector3(6f, -1f, 0f);
        var start = e2.Position;
        // Half weight must put the end midway between (5, -2, 0) and (6, -1, 0), that is at (5.5,
        // -1.5, 0).
        IKSolver.SolveTwoBone(u2, l2, e2, goal, 0.5f, Quaternion.Identity, 0f, Vector3.UnitZ);
        Assert.True(Vector3.Distance(e2.Position, Vector3.Lerp(start, goal, 0.5f)) < 1e-3f);

        var rotation = Quat.Euler(0f, 90f, 0f);
        // Position weight 0 with rotation weight 1 shows that the two weights work independently.
        IKSolver.SolveTwoBone(u2, l2, e2, goal, 0f, rotation, 1f, Vector3.UnitZ);
        Assert.True(Quat.Angle(e2.Rotation, rotation) < 0.1f);
    }

    [Fact]
    public void Look_at_clamp_limits_the_turn()
    {
        using var host = new HeadlessHost();
        var head = new GameObject("Head").Transform;
        // The point is directly behind, a 180° turn cut to 90°. Only the angle is checked, because
        // either side is an equally short way round.
        IKSolver.LookAt(head, new Vector3(0f, 0f, -10f), 1f, Vector3.UnitZ, 90f);
        Assert.Equal(90f, Quat.Angle(head.Rotation, Quaternion.Identity), 1);
    }
}
