/*
 * Pins down the scalar helpers in Mathx: smoothing, angles, rounding, wrapping, interpolation and
 * clamping. Most rules are tables of inputs and expected results, where the edge rows matter most:
 * half turns, ties, NaN, empty ranges and values that round up onto a limit. The smoothing tests
 * instead run a loop, feeding each result and the ref velocity into the next call, because their
 * promises concern the whole path and not one step. Only the default frame time test needs a
 * HeadlessHost; the others pass their time step or need none.
 */
namespace Skirmish.Platform.Tests.Maths;

public sealed class MathxTests
{
    /// <summary>
    /// The rows cover rising and falling moves, a frame longer than the smooth time (0.5 against
    /// 0.1), a tiny distance, and speed limits low enough to govern nearly the whole trip.
    /// </summary>
    public static TheoryData<float, float, float, float, float> SmoothDampCases => new()
    {
        // current, target, smooth time, max speed, frame time
        { 0f, 10f, 0.3f, float.PositiveInfinity, 1f / 60f },
        { 10f, -10f, 0.3f, float.PositiveInfinity, 1f / 60f },
        { 0f, 10f, 0.1f, float.PositiveInfinity, 0.5f },
        { 0f, 1e-4f, 0.2f, float.PositiveInfinity, 1f / 144f },
        { -5f, 5f, 1f, 2f, 1f / 60f },
        { 0f, 100f, 0.2f, 5f, 1f / 30f },
        { 1000f, 0f, 0.05f, 50f, 0.02f },
    };

    [Theory]
    [MemberData(nameof(SmoothDampCases))]
    public void SmoothDamp_reaches_the_target_without_overshoot_and_within_max_speed(
        float start, float target, float smoothTime, float maxSpeed, float dt)
    {
        var current = start;
        var velocity = 0f;
        // The sign lets the same two assertions serve both directions: progress and remaining
        // distance are both non-negative when multiplied by it.
        var direction = MathF.Sign(target - start);
        // The budget is 20 smooth times to settle plus, under a speed limit, twice the time the
        // trip takes at top speed. For 0 to 100 at speed 5 with smooth time 0.2 that is 4 + 40 =
        // 44 seconds, about 1320 steps of 1/30.
        var seconds = (20f * smoothTime) + (float.IsFinite(maxSpeed) ? 2f * MathF.Abs(target - start) / maxSpeed : 0f);
        var steps = (int)MathF.Ceiling(seconds / dt);

        for (var i = 0; i < steps; i++)
        {
            var next = Mathx.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, dt);
            Assert.True(direction * (next - current) >= 0f, $"moved away at step {i}: {current} -> {next}");
            Assert.True(direction * (target - next) >= 0f, $"overshot at step {i}: {next}");
            if (float.IsFinite(maxSpeed))
            {
                // The 0.1 percent and the 1e-5 allow for float rounding in the subtraction, which
                // grows with the size of the position.
                Assert.True(MathF.Abs(next - current) <= (maxSpeed * dt * 1.001f) + 1e-5f, $"too fast at step {i}: {(next - current) / dt}");
            }

            current = next;
        }

        Assert.Equal(target, current, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_with_a_speed_limit_actually_reaches_that_speed()
    {
        var current = 0f;
        var velocity = 0f;
        var step = 0f;
        for (var i = 0; i < 120; i++)
        {
            var next = Mathx.SmoothDamp(current, 1000f, ref velocity, 0.2f, 5f, 1f / 60f);
            // Only the last step is judged. After 120 frames, 2 seconds, at most 10 of the 1000
            // units are covered, so the motion is still cruising and not braking. The lower bound
            // of 4.5 catches a limiter that holds the speed too far down.
            step = next - current;
            current = next;
        }

        Assert.InRange(step * 60f, 4.5f, 5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void SmoothDamp_over_no_time_changes_nothing(float dt)
    {
        // A non-zero starting velocity makes any write to it visible. Dividing by a zero or NaN
        // time step would otherwise leak NaN into the caller's state.
        var velocity = 3f;
        Assert.Equal(4f, Mathx.SmoothDamp(4f, 4f, ref velocity, 0.3f, float.PositiveInfinity, dt));
        Assert.Equal(3f, velocity);
        Assert.Equal(2f, Mathx.SmoothDamp(2f, 8f, ref velocity, 0.3f, float.PositiveInfinity, dt));
    }

    [Fact]
    public void SmoothDamp_by_default_uses_the_frame_time()
    {
        using var host = new HeadlessHost();
        // One frame of 0.05 seconds is run so that the short overload has a known frame time to
        // pick up. Each call gets its own velocity because both write to it.
        host.Step(1, 0.05f);
        float v1 = 0f, v2 = 0f;

        Assert.Equal(Mathx.SmoothDamp(0f, 10f, ref v1, 0.3f, float.PositiveInfinity, 0.05f), Mathx.SmoothDamp(0f, 10f, ref v2, 0.3f));
        Assert.NotEqual(0f, v2);
    }

    /// <summary>
    /// A half turn is ambiguous and comes out as +180 from either side, as in 0 to -180 and 180 to
    /// 0. Whole windings drop out: 30 - 720 = -690, which is the same turn as 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, -10f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(359.5f, 0.5f, 1f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(90f, 90f, 0f)]
    public void DeltaAngle_is_the_shortest_turn_in_minus_180_to_180(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), 1e-3f);
    }

    /// <summary>
    /// The result continues from a and is not wrapped, so halfway from 350 to 10 is 350 + 20 * 0.5
    /// = 360. t is clamped, so 2 gives 370. From 0 to 190 the short way is -170, and half of that
    /// is -85.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.25f, 355f)]
    [InlineData(350f, 10f, 2f, 370f)]
    [InlineData(350f, 10f, -1f, 350f)]
    [InlineData(0f, 190f, 0.5f, -85f)]
    public void LerpAngle_goes_the_short_way_across_the_seam(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathx.LerpAngle(a, b, t), 1e-3f);
    }

    /// <summary>
    /// Unlike LerpAngle, arriving returns the target as it was given: 350 towards 10 with a step of
    /// 30 gives 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 180f, 10f, 10f)]
    public void MoveTowardsAngle_steps_the_short_way_and_lands_on_the_target(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Mathx.MoveTowardsAngle(current, target, step), 1e-3f);
    }

    [Fact]
    public void SmoothDampAngle_crosses_the_seam_and_settles_on_the_target()
    {
        var angle = 350f;
        var velocity = 0f;
        for (var i = 0; i < 300; i++)
        {
            angle = Mathx.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            // The angle runs on past 360 towards 370 without wrapping, so this range catches both
            // a trip the long way round and an overshoot.
            Assert.InRange(angle, 350f, 370f);
        }

        Assert.Equal(0f, Mathx.DeltaAngle(angle, 10f), 1e-3f);
    }

    /// <summary>
    /// Ties go to the even neighbour, so 1.5 and 2.5 both give 2. 0.49999997 is the trap for adding
    /// a half and flooring, since that sum rounds to 1 in float. Values beyond the int range stick
    /// at its ends, and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.5f, 2)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.49999997f, 0)]
    [InlineData(1.4f, 1)]
    [InlineData(-1.6f, -2)]
    [InlineData(1e10f, int.MaxValue)]
    [InlineData(-1e10f, int.MinValue)]
    [InlineData(float.NaN, 0)]
    public void RoundToInt_rounds_half_to_even_and_saturates(float value, int expected)
    {
        Assert.Equal(expected, Mathx.RoundToInt(value));
    }

    /// <summary>
    /// -1e-7 + 360 rounds to exactly 360 in float, which lies outside the half-open range, so it
    /// has to come back as 0. A length of 0 gives 0 instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-1e-7f, 360f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(3f, 0f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        var r = Mathx.Repeat(t, length);
        Assert.Equal(expected, r, 1e-4f);
        Assert.True(r >= 0f && (r < length || length <= 0f));
    }

    /// <summary>
    /// With length 3 the pattern repeats after 6: 4 is one past the top and gives 2, and 7 is one
    /// into the next round and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 3f)]
    [InlineData(4f, 2f)]
    [InlineData(6f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected)
    {
        Assert.Equal(expected, Mathx.PingPong(t, 3f), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f, 2.5f)]
    [InlineData(0f, 10f, 1.5f, 10f, 15f)]
    [InlineData(0f, 10f, -1f, 0f, -10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f, 7.5f)]
    public void Lerp_clamps_t_and_LerpUnclamped_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Mathx.Lerp(a, b, t), 1e-5f);
        Assert.Equal(unclamped, Mathx.LerpUnclamped(a, b, t), 1e-5f);
    }

    /// <summary>
    /// Reversed ends work too: (2.5 - 10) / (0 - 10) = 0.75. Equal ends would be 0 / 0, and the
    /// rule there is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 50f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_is_clamped_and_safe_for_an_empty_range(float a, float b, float v, float expected)
    {
        Assert.Equal(expected, Mathx.InverseLerp(a, b, v), 1e-5f);
    }

    /// <summary>
    /// A negative step moves away from the target, so 0 towards 10 by -3 gives -3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(0f, 10f, -3f, -3f)]
    public void MoveTowards_steps_by_at_most_max_delta(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Mathx.MoveTowards(current, target, step), 1e-5f);
    }

    /// <summary>
    /// The tolerance scales with the operands: a gap of 0.5 passes at a million, while 1e-10 fails
    /// against 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-10f, false)]
    public void Approximately_is_relative(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathx.Approximately(a, b));
    }

    /// <summary>
    /// Worked through for -800 within ±360: the remainder is -80, already in range, while a single
    /// wrap gives -440, which is then clamped to -360. For 1090 the remainder is 10, but one wrap
    /// leaves 730, clamped to 360.
    /// </summary>
    [Theory]
    // The examples the look code and the kit both depend on.
    [InlineData(-370f, -90f, 90f, -10f, -10f)]
    [InlineData(400f, 0f, 30f, 30f, 30f)]
    [InlineData(45f, -60f, 60f, 45f, 45f)]
    // Where the two forms part: the remainder keeps any winding inside ±360, one wrap does not.
    [InlineData(-800f, -360f, 360f, -80f, -360f)]
    [InlineData(720f, -360f, 360f, 0f, 360f)]
    [InlineData(-360f, -360f, 360f, 0f, -360f)]
    [InlineData(1090f, -360f, 360f, 10f, 360f)]
    public void ClampAngle_forms(float angle, float min, float max, float remainderForm, float wrapOnceForm)
    {
        Assert.Equal(remainderForm, Mathx.ClampAngle(angle, min, max), 1e-4f);
        Assert.Equal(wrapOnceForm, Mathx.ClampAngleWrapOnce(angle, min, max), 1e-4f);
    }

    [Fact]
    public void Clamp_with_reversed_bounds_does_not_throw()
    {
        // Math.Clamp throws when the minimum exceeds the maximum. Here a value below the first
        // bound returns that bound, and one above the second returns the second.
        Assert.Equal(5f, Mathx.Clamp(0f, 5f, 1f));
        Assert.Equal(1f, Mathx.Clamp(9f, 5f, 1f));
        Assert.Equal(3, Mathx.Clamp(7, 0, 3));
    }
}
