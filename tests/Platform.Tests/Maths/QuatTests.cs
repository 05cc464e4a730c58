/*
 * Checks that Quat builds, reads back, compares and blends rotations consistently. Many rotations
 * have several sets of angles, and q and -q are the same rotation, so the tests compare effects:
 * SameRotation rotates the three axes, AssertAngle compares modulo 360, and Near compares vectors
 * by distance. Quat.Angle serves as a measure in several tests, so its own accuracy test underpins
 * them. The hard cases are pitch near straight up or down, opposite directions, and parallel
 * forward and up.
 */
using System.Numerics;

namespace Skirmish.Platform.Tests.Maths;

public sealed class QuatTests
{
    /// <summary>
    /// Pitch stays short of ±90 here, where the angles can be recovered one by one. They return
    /// wrapped, so -30 reads back as 330.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-30f, -45f, -10f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(-89f, 10f, 20f)]
    [InlineData(45f, 359.5f, 0.5f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-60f, 720f + 15f, -720f + 5f)]
    public void Euler_reads_back_the_same_angles_in_0_to_360(float x, float y, float z)
    {
        var back = Quat.ToEuler(Quat.Euler(x, y, z));

        AssertAngle(x, back.X);
        AssertAngle(y, back.Y);
        AssertAngle(z, back.Z);
        SameRotation(Quat.Euler(x, y, z), Quat.Euler(back));
        foreach (var a in new[] { back.X, back.Y, back.Z })
        {
            Assert.True(a >= 0f && a < 360f, $"{a} is outside [0, 360)");
        }
    }

    /// <summary>
    /// At ±90 pitch, yaw and roll turn about the same line, so only their combination can be
    /// recovered. Past it, the same rotation has another name: (120, 10, 20) equals (60, 190, 200).
    /// That is why the rebuilt rotation is compared and not the three angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(270f, 45f, 0f)]
    [InlineData(-90f, 300f, -120f)]
    [InlineData(89.95f, 10f, 20f)]
    [InlineData(89.8f, 10f, 20f)]
    [InlineData(89.75f, 0f, 45f)]
    [InlineData(-89.76f, 0f, 90f)]
    [InlineData(120f, 10f, 20f)]
    [InlineData(200f, 0f, 0f)]
    public void Euler_at_and_past_straight_up_or_down_gives_back_the_same_rotation(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.ToEuler(q);

        SameRotation(q, Quat.Euler(back));
        // DeltaAngle makes 270 count as -90. At the pole itself the split is settled by a rule:
        // roll is exactly 0 and yaw carries the whole turn.
        if (MathF.Abs(Mathx.DeltaAngle(90f, x)) < 1e-3f || MathF.Abs(Mathx.DeltaAngle(-90f, x)) < 1e-3f)
        {
            AssertAngle(x, back.X);
            Assert.Equal(0f, back.Z);
        }
    }

    [Fact]
    public void Any_rotation_reads_back_as_angles_that_rebuild_it()
    {
        // The fixed seed keeps a failure repeatable. Multiples of 3 alternate between even and
        // odd, so the near-vertical samples, within half a degree, visit both poles.
        var random = new RandomSource(11);
        for (var i = 0; i < 3000; i++)
        {
            // Every third one within a hair of straight up or down, where the read-back is hardest.
            var q = i % 3 == 0
                ? Quat.Euler(random.Range(-1f, 1f) * 0.5f + (i % 2 == 0 ? 90f : -90f), random.Range(0f, 360f), random.Range(0f, 360f))
                : random.RotationUniform;
            var back = Quat.ToEuler(q);
            SameRotation(q, Quat.Euler(back));
            // Angles come back in 0 to 360, so a pitch between -90 and 90 shows as 0 to 90 or 270
            // to 360. The 0.001 is rounding slack.
            Assert.True(back.X < 90.001f || back.X > 269.999f, $"pitch {back.X} outside [-90, 90]");
        }
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void Angle_between_rotations_is_accurate_small_and_large(float degrees)
    {
        // The angle between rotations is the shorter way round, so a turn of 270 measures 90.
        var expected = degrees > 180f ? 360f - degrees : degrees;
        // The tolerance shrinks with the angle, to 0.00011 at 0.01 degrees. An arccosine of the
        // dot product would fail there, because the cosine of so small a half angle rounds to 1 in
        // float and gives 0. The axis is not unit length, so AngleAxis has to cope with that.
        Assert.Equal(expected, Quat.Angle(Quat.Euler(10f, 20f, 30f), Quat.Euler(10f, 20f, 30f) * Quat.AngleAxis(degrees, new Vector3(1f, 2f, 3f))), expected * 1e-3f + 1e-4f);
    }

    [Fact]
    public void Euler_axes_and_order()
    {
        // Positive yaw turns right, positive pitch looks down, roll turns right into up.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, 90f, 0f)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quat.Euler(90f, 0f, 0f)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Quat.Euler(0f, 0f, 90f)));

        // Roll first, then pitch, then yaw.
        var composed = Quat.AngleAxis(40f, Vector3.UnitY) * Quat.AngleAxis(25f, Vector3.UnitX) * Quat.AngleAxis(70f, Vector3.UnitZ);
        // In a quaternion product the right-hand factor acts first, which is why roll is written
        // last. Three different angles make a swapped order show up.
        Assert.True(Quat.Angle(composed, Quat.Euler(25f, 40f, 70f)) < 1e-3f);
    }

    /// <summary>
    /// The rows include forwards that are not unit length, one almost vertical, an up that is not
    /// perpendicular to forward, and finally two where forward and up lie on one line and up gives
    /// no guidance.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(1f, 1f, 1f), Vector3.UnitY },
        { new Vector3(0.3f, -2f, 0.1f), Vector3.UnitY },
        { new Vector3(0.001f, 1f, 0f), Vector3.UnitY },
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0f, 0f, 5f), new Vector3(0f, 3f, 1f) },
        { Vector3.UnitY, Vector3.UnitY },
        { -Vector3.UnitY, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_points_forward_and_keeps_up_on_the_up_side(Vector3 forward, Vector3 up)
    {
        var q = Quat.LookRotation(forward, up);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var r = Vector3.Transform(Vector3.UnitX, q);

        Assert.Equal(1f, q.Length(), 1e-4f);
        Near(Vector3.Normalize(forward), f);
        Assert.Equal(0f, Vector3.Dot(u, f), 1e-4f);
        // Right-handed as the rest of the engine: right = up × forward.
        Near(Vector3.Cross(u, f), r);
        // When up and forward are parallel their cross product is zero. Normalizing it would give
        // NaN, and no side is the up side, so these checks are skipped.
        if (Vector3.Cross(up, forward).LengthSquared() > 1e-6f)
        {
            Assert.True(Vector3.Dot(u, up) > 0f, "up flipped");
            // The cross product is the sideways direction. Having no part along it means the
            // rotated up lies in the plane of up and forward, that is, without added roll.
            Assert.Equal(0f, Vector3.Dot(u, Vector3.Normalize(Vector3.Cross(up, forward))), 1e-4f);
        }
    }

    [Fact]
    public void LookRotation_matches_yaw_and_ignores_a_zero_forward()
    {
        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), Quat.LookRotation(Vector3.UnitX)) < 1e-3f);
        Assert.True(Quat.Angle(Quat.Euler(30f, 0f, 0f), Quat.LookRotation(Vector3.Transform(Vector3.UnitZ, Quat.Euler(30f, 0f, 0f)))) < 1e-2f);
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// The last three rows are exact opposites, where any perpendicular axis gives a valid half
    /// turn. The test therefore checks where the vector lands and how far it turned, not the axis
    /// chosen.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromTo => new()
    {
        { Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitZ, new Vector3(1f, 2f, 3f) },
        { Vector3.UnitX, Vector3.UnitX * 3f },
        { Vector3.UnitX, -Vector3.UnitX },
        { Vector3.UnitY, -Vector3.UnitY },
        { new Vector3(1f, 1f, 0f), new Vector3(-1f, -1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(FromTo))]
    public void FromToRotation_takes_from_onto_to_by_the_shortest_turn(Vector3 from, Vector3 to)
    {
        var q = Quat.FromToRotation(from, to);

        Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // Landing on the target alone would allow extra twist about it. Requiring the turn to
        // equal the angle between the vectors rules that out.
        Assert.Equal(Vec.Angle(from, to), Quat.Angle(Quaternion.Identity, q), 0.05f);
    }

    [Fact]
    public void Slerp_Lerp_and_RotateTowards_stay_between_the_ends()
    {
        var a = Quat.Euler(0f, 0f, 0f);
        var b = Quat.Euler(0f, 90f, 0f);

        // t is clamped for both blends, so 3 ends at b and -1 at a. RotateTowards likewise stops
        // at b when 200 degrees are allowed for a 90 degree turn.
        Assert.True(Quat.Angle(b, Quat.Slerp(a, b, 3f)) < 1e-3f);
        Assert.True(Quat.Angle(a, Quat.Slerp(a, b, -1f)) < 1e-3f);
        Assert.True(Quat.Angle(b, Quat.Lerp(a, b, 3f)) < 1e-3f);
        Assert.Equal(45f, Quat.Angle(a, Quat.Slerp(a, b, 0.5f)), 1e-2f);
        Assert.Equal(30f, Quat.Angle(a, Quat.RotateTowards(a, b, 30f)), 1e-2f);
        Assert.True(Quat.Angle(b, Quat.RotateTowards(a, b, 200f)) < 1e-3f);
        // The short way even when the second end is the other half of the double cover.
        Assert.Equal(45f, Quat.Angle(a, Quat.Slerp(a, Quaternion.Negate(b), 0.5f)), 1e-2f);
        Assert.Equal(0f, Quat.Angle(b, Quaternion.Negate(b)));
    }

    /// <summary>
    /// -1e-6 + 360 rounds to 360 in float, so a plain wrap would return the excluded upper end. The
    /// expected answer is 0.
    /// </summary>
    [Theory]
    [InlineData(360f, 0f)]
    [InlineData(-1e-6f, 0f)]
    [InlineData(720.5f, 0.5f)]
    [InlineData(-90f, 270f)]
    public void Wrap360_stays_in_0_to_360(float angle, float expected)
    {
        Assert.Equal(expected, Quat.Wrap360(angle), 1e-3f);
    }

    /// <summary>Same rotation, to about a hundredth of a degree, judged by where it sends the three axes.</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // Comparing components would reject q against -q. Three axes are needed because one alone
        // misses a twist about itself. A miss of 2e-4 at unit length is about 0.011 degrees.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var e = Vector3.Transform(axis, expected);
            var a = Vector3.Transform(axis, actual);
            Assert.True(Vector3.Distance(e, a) < 2e-4f, $"{axis} goes to {a}, expected {e}");
        }
    }

    /// <summary>
    /// Going through DeltaAngle lets 330 match -30, and 359.999 match 0 across the seam.
    /// </summary>
    private static void AssertAngle(float expected, float actual)
        => Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, actual)) < 0.01f, $"expected {expected} (mod 360), got {actual}");

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
