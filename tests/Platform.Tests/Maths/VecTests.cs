/*
 * Checks the vector helpers in Vec: normalizing, clamping, projecting, measuring angles and moving
 * towards a target. Computed vectors are mostly compared through Near, which allows a small
 * distance, while exact equality is kept for results that must be the very value, such as zero or
 * the target. The recurring concern is input with no direction or an extreme length, where a
 * textbook formula would divide by zero, overflow or lose precision.
 */
using System.Numerics;

namespace Skirmish.Platform.Tests.Maths;

public sealed class VecTests
{
    [Fact]
    public void SafeNormalize_gives_zero_for_zero_and_unit_length_otherwise()
    {
        Assert.Equal(Vector3.Zero, Vec.SafeNormalize(Vector3.Zero));
        // Lengths this small count as zero, since their direction is mostly noise. NaN also gives
        // zero, so it does not spread.
        Assert.Equal(Vector3.Zero, Vec.SafeNormalize(new Vector3(1e-8f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, Vec.SafeNormalize(new Vector3(float.NaN, 0f, 0f)));
        Near(new Vector3(0.6f, 0f, 0.8f), Vec.SafeNormalize(new Vector3(3f, 0f, 4f)));
        Assert.Equal(Vector2.Zero, Vec.SafeNormalize(Vector2.Zero));
        // Squaring 1e30 overflows float to infinity, and dividing by that length would give zero
        // instead of a unit vector.
        Near(new Vector3(1f, 0f, 0f), Vec.SafeNormalize(new Vector3(1e30f, 0f, 0f)));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        // The length is 5, so a limit of 2.5 halves each component. The next vector, about 1.41
        // long, is left as it is.
        Near(new Vector3(1.5f, 2f, 0f), Vec.ClampMagnitude(new Vector3(3f, 4f, 0f), 2.5f));
        Near(new Vector3(1f, 1f, 0f), Vec.ClampMagnitude(new Vector3(1f, 1f, 0f), 2.5f));
        Assert.Equal(new Vector2(0.6f, 0.8f), Vec.ClampMagnitude(new Vector2(3f, 4f), 1f));
    }

    [Fact]
    public void Projections_accept_normals_of_any_length()
    {
        var v = new Vector3(1f, 2f, 3f);
        // The normal has length 2, so the dot product must be divided by its squared length: 4 / 4
        // times the normal removes (0, 2, 0). Without that division the result would be (1, -6,
        // 3). A zero normal removes nothing here, and gives zero in Project.
        Near(new Vector3(1f, 0f, 3f), Vec.ProjectOnPlane(v, new Vector3(0f, 2f, 0f)));
        Near(v, Vec.ProjectOnPlane(v, Vector3.Zero));
        Near(new Vector3(0f, 0f, 3f), Vec.Project(v, new Vector3(0f, 0f, 5f)));
        Near(Vector3.Zero, Vec.Project(v, Vector3.Zero));
    }

    /// <summary>
    /// The 1e-4 row is the precision check: the cosine of that angle rounds to 1 in float, so an
    /// arccosine would report 0. A zero vector has no direction, and its angle is 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 1f, 1e-4f, 0f, 0.005729578f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_is_unsigned_and_accurate_near_zero(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, Vec.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4f);
    }

    [Fact]
    public void SignedAngle_follows_the_rotation_sense_of_the_axis()
    {
        Assert.Equal(90f, Vec.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 1e-4f);
        Assert.Equal(-90f, Vec.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 1e-4f);
        // The same sense as a positive yaw.
        var turned = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, 30f, 0f));
        Assert.Equal(30f, Vec.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 1e-3f);
    }

    [Fact]
    public void Slerp_turns_the_direction_and_blends_the_length()
    {
        var half = Vec.Slerp(Vector3.UnitX, Vector3.UnitY * 2f, 0.5f);
        // Direction and length blend separately: 45 degrees round, and halfway from 1 to 2 is 1.5.
        Near(new Vector3(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0f) * 1.5f, half);

        // Opposite vectors do not define a plane to turn in, so only the length and the right
        // angle to the start are fixed, not which side it passes.
        var opposite = Vec.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f);
        Assert.Equal(1f, opposite.Length(), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(opposite, Vector3.UnitX), 1e-4f);

        Near(Vector3.UnitY, Vec.Slerp(Vector3.UnitX, Vector3.UnitY, 2f));
        Near(Vector3.UnitX, Vec.Slerp(Vector3.UnitX, Vector3.UnitY, -1f));
        // A zero end has no direction to turn from, so the blend is a straight one.
        Near(new Vector3(0.5f, 0f, 0f), Vec.Slerp(Vector3.Zero, Vector3.UnitX, 0.5f));
    }

    [Fact]
    public void MoveTowards_and_Lerp_stop_at_the_target()
    {
        Near(new Vector3(3f, 0f, 0f), Vec.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 3f));
        // Exact equality holds because a step that reaches the target returns the target itself,
        // with no rounding left over.
        Assert.Equal(new Vector3(1f, 2f, 3f), Vec.MoveTowards(Vector3.Zero, new Vector3(1f, 2f, 3f), 100f));
        // 12 * 0.2 = 2.4 is beyond 1 and is clamped, so a long frame cannot throw the value past
        // its target.
        Near(new Vector3(10f, 0f, 0f), Vec.Lerp(Vector3.Zero, new Vector3(10f, 0f, 0f), 12f * 0.2f));
    }

    [Fact]
    public void SmoothDamp_arrives_without_overshoot_within_max_speed()
    {
        var current = new Vector3(0f, 0f, 0f);
        // The target is 50 units away, at least 5 seconds at speed 10. The loop runs for 20
        // seconds, which leaves time to settle.
        var target = new Vector3(30f, -40f, 0f);
        var velocity = Vector3.Zero;
        const float dt = 1f / 60f;
        var distance = Vector3.Distance(current, target);
        for (var i = 0; i < 1200; i++)
        {
            var next = Vec.SmoothDamp(current, target, ref velocity, 0.25f, 10f, dt);
            var nextDistance = Vector3.Distance(next, target);
            Assert.True(nextDistance <= distance + 1e-5f, $"moved away at step {i}");
            Assert.True(Vector3.Distance(next, current) <= (10f * dt * 1.001f) + 1e-5f, $"too fast at step {i}");
            // The offsets to the target before and after the step point the same way until it is
            // passed, so a negative dot product means overshoot. The small slack covers rounding
            // near arrival.
            Assert.True(Vector3.Dot(target - current, target - next) >= -1e-6f, $"passed the target at step {i}");
            current = next;
            distance = nextDistance;
        }

        Near(target, current);
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
