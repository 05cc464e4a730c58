using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 1f)]
    [InlineData(2f, 0f)]
    public void Linear_keys_join_by_straight_lines(float time, float expected)
    {
        // At 0.25 the curve is a quarter of the way from 0 to 2, giving 0.5; at 1.5 it is halfway
        // back down, giving 1.
        var curve = AnimationCurve.Lines((0f, 0f), (1f, 2f), (2f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Keys_added_in_any_order_or_removed_give_the_tangents_of_the_final_keys()
    {
        var inOrder = AnimationCurve.Smooth((0f, 0f), (1f, 3f), (2f, 1f), (3f, 4f));
        var shuffled = new AnimationCurve();
        shuffled.AddKey(2f, 1f);
        shuffled.AddKey(0f, 0f);
        shuffled.AddKey(3f, 4f);
        shuffled.AddKey(0.5f, 9f);
        shuffled.AddKey(1f, 3f);
        // Read between edits, then edited again: the tangents follow the keys left.
        Assert.Equal(0f, shuffled.Evaluate(-1f));
        shuffled.RemoveKey(1);
        Assert.Equal(inOrder.Length, shuffled.Length);
        for (var i = 0; i < inOrder.Length; i++)
        {
            Assert.Equal(inOrder[i], shuffled[i]);
        }

        for (var t = 0f; t <= 3f; t += 0.125f)
        {
            Assert.Equal(inOrder.Evaluate(t), shuffled.Evaluate(t));
        }
    }

    [Fact]
    public void Ease_in_out_is_flat_at_both_ends_and_symmetric()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(1f - curve.Evaluate(0.8f), curve.Evaluate(0.2f), 4);

        // Flat ends: a tiny step from an end barely moves the value (a straight line would move 0.01).
        Assert.True(curve.Evaluate(0.01f) < 0.001f);
        Assert.True(curve.Evaluate(0.99f) > 0.999f);
    }

    [Fact]
    public void Smooth_keys_pass_through_every_key_with_a_continuous_slope()
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (1f, 1f), (2f, 0f), (3f, 1f));
        foreach (var k in curve.Keys)
        {
            Assert.Equal(k.Value, curve.Evaluate(k.Time), 4);
        }

        // Slope just left and right of an inner key agree.
        const float h = 1e-3f;
        // The key at time 1 is a peak between two zeros. Straight lines would give slopes of 1 and
        // -1 here, so agreement shows the tangent is shared.
        var left = (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h;
        var right = (curve.Evaluate(1f + h) - curve.Evaluate(1f)) / h;
        Assert.Equal(left, right, 1);
    }

    [Fact]
    public void Explicit_tangents_shape_the_segment()
    {
        // The first key leaves with slope 2 and the second is entered with slope 2, whereas a
        // straight line would have slope 1.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f, TangentMode.Free), new Keyframe(1f, 1f, 2f, 0f, TangentMode.Free));
        var slopeAtStart = (curve.Evaluate(1e-3f) - curve.Evaluate(0f)) / 1e-3f;
        Assert.Equal(2f, slopeAtStart, 1);
    }

    [Fact]
    public void Constant_keys_step()
    {
        var curve = new AnimationCurve();
        curve.AddKey(0f, 1f, TangentMode.Constant);
        curve.AddKey(1f, 5f, TangentMode.Constant);
        // A constant key holds its value right up to the next key, whose own value applies from
        // its exact time.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    /// <summary>
    /// Loop keeps the fraction, so 2.5 gives 0.5 and exactly 3 restarts at 0 instead of ending on
    /// 1. PingPong runs backwards on odd passes: 1.25 gives 0.75, and 2.25 runs forwards again.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.ClampForever, 2.5f, 1f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 3f, 0f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    public void After_the_last_key_the_curve_wraps(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// Loop counts back from the end, so -0.25 gives 0.75, while PingPong mirrors around the first
    /// key and gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.ClampForever, -0.5f, 0f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    public void Before_the_first_key_the_curve_wraps(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PreWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Degenerate_curves_do_not_throw_or_give_nan()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var one = new AnimationCurve();
        one.AddKey(2f, 7f);
        Assert.Equal(7f, one.Evaluate(-10f));
        Assert.Equal(7f, one.Evaluate(float.NaN));
        Assert.Equal(-1, one.AddKey(float.NaN, 1f));
        Assert.Equal(1, one.Length);
    }
    /// <summary>
    /// Linear keys with values that never repeat: any point answered from the wrong segment is off the line through
    /// its two neighbours. Key times: "even" at a steady 30 per second, "jitter" off the grid by up to a fifth of a
    /// step, "uneven" anywhere; "grow"/"thin" are even keys evaluated, then given an off-grid key or losing one.
    /// </summary>
    [Theory]
    [InlineData("even", 91)]
    [InlineData("even", 3)]
    [InlineData("jitter", 61)]
    [InlineData("uneven", 40)]
    [InlineData("grow", 91)]
    [InlineData("thin", 91)]
    public void Every_time_is_answered_from_the_segment_around_it(string layout, int count)
    {
        var random = new Random(count);
        var keys = new List<(float Time, float Value)>();
        var t = 0.25f;
        for (var i = 0; i < count; i++)
        {
            var time = layout switch
            {
                "jitter" => 0.25f + ((i + (((float)random.NextDouble() - 0.5f) * 0.4f)) / 30f),
                "uneven" => t += 0.005f + ((float)random.NextDouble() * 0.3f),
                _ => 0.25f + (i / 30f),
            };
            keys.Add((time, MathF.Sin(time * 7f) + (time * time)));
        }

        var curve = new AnimationCurve();
        foreach (var (time, value) in keys)
        {
            curve.AddKey(time, value, TangentMode.Linear);
        }

        if (layout is "grow" or "thin")
        {
            // First use works out how to find segments; the change must be seen after it.
            Assert.Equal(keys[10].Value, curve.Evaluate(keys[10].Time), 4);
            if (layout == "grow")
            {
                var extra = ((keys[40].Time + keys[41].Time) * 0.5f) + 0.004f;
                curve.AddKey(extra, 50f, TangentMode.Linear);
                keys.Insert(41, (extra, 50f));
            }
            else
            {
                curve.RemoveKey(40);
                keys.RemoveAt(40);
            }
        }

        foreach (var (time, value) in keys)
        {
            Assert.Equal(value, curve.Evaluate(time), 1e-4f);
        }

        for (var i = 0; i <= 500; i++)
        {
            var time = keys[0].Time + ((keys[^1].Time - keys[0].Time) * i / 500f);
            var k = Math.Clamp(keys.FindLastIndex(x => x.Time <= time), 0, keys.Count - 2);
            var (a, b) = (keys[k], keys[k + 1]);
            var expected = a.Value + ((b.Value - a.Value) * (time - a.Time) / (b.Time - a.Time));
            // A neighbouring segment's line is off by several thousandths here, even between the closest keys.
            Assert.Equal(expected, curve.Evaluate(time), 1e-3f);
        }
    }
}
