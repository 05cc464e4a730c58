/*
 * Checks that RandomSource repeats from its seed, keeps to its ranges and spreads its values
 * evenly, and that the shared GameRandom restarts with a new host. The sources created here have
 * fixed seeds, so the statistical limits give the same verdict on each run. Draw turns a source
 * into a list of mixed values, which lets two sequences be compared as a whole.
 */
using System.Numerics;

namespace Skirmish.Platform.Tests.Maths;

public sealed class RandomSourceTests
{
    [Fact]
    public void A_seed_repeats_its_sequence_and_another_seed_does_not()
    {
        var a = Draw(new RandomSource(42));
        var b = Draw(new RandomSource(42));
        var c = Draw(new RandomSource(43));

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        var reseeded = new RandomSource(7);
        // One draw moves the state on first, so Reseed has to replace it completely for the
        // sequence to match a fresh source.
        reseeded.Range(0, 100);
        reseeded.Reseed(42);
        Assert.Equal(a, Draw(reseeded));
    }

    [Fact]
    public void Int_ranges_exclude_the_top_and_cover_every_value()
    {
        var random = new RandomSource(1);
        // One counter for each value from -3 to 2, shifted by 3 to index from 0. An even spread of
        // 6000 draws puts about 1000 in each.
        var seen = new int[6];
        for (var i = 0; i < 6000; i++)
        {
            var v = random.Range(-3, 3);
            Assert.InRange(v, -3, 2);
            seen[v + 3]++;
        }

        Assert.All(seen, count => Assert.InRange(count, 800, 1200));
        // An empty or reversed int range returns the first argument instead of throwing.
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(5, random.Range(5, 1));
        for (var i = 0; i < 100; i++)
        {
            // The width of this range, 2^32 - 1, does not fit in an int, so it catches a
            // subtraction that overflows.
            Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void Float_values_stay_in_their_ranges()
    {
        var random = new RandomSource(2);
        for (var i = 0; i < 10_000; i++)
        {
            // 0.99999994 is the largest float below 1, so this excludes 1 itself. Range may return
            // its top, and accepts reversed bounds.
            Assert.InRange(random.Value, 0f, 0.99999994f);
            Assert.InRange(random.Range(0.94f, 1f), 0.94f, 1f);
            Assert.InRange(random.Range(5f, 1f), 1f, 5f);
        }
    }

    [Fact]
    public void Points_and_rotations_are_on_and_inside_the_unit_shapes_and_spread_evenly()
    {
        var random = new RandomSource(3);
        var sphereMean = Vector3.Zero;
        var ballMean = Vector3.Zero;
        var ballInnerHalf = 0;
        var discInnerHalf = 0;
        var axisMean = Vector3.Zero;
        const int n = 20_000;
        for (var i = 0; i < n; i++)
        {
            var on = random.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 1e-4f);
            // Adding each sample divided by n builds the mean. For an even spread the directions
            // cancel out, so a mean far from zero reveals a bias.
            sphereMean += on / n;

            var inside = random.InsideUnitSphere;
            Assert.True(inside.Length() <= 1f + 1e-5f);
            ballMean += inside / n;
            ballInnerHalf += inside.Length() < 0.5f ? 1 : 0;

            var disc = random.InsideUnitCircle;
            Assert.True(disc.Length() <= 1f + 1e-5f);
            discInnerHalf += disc.Length() < 0.5f ? 1 : 0;

            var q = random.RotationUniform;
            Assert.Equal(1f, q.Length(), 1e-4f);
            axisMean += Vector3.Transform(Vector3.UnitZ, q) / n;
        }

        Assert.True(sphereMean.Length() < 0.03f);
        Assert.True(ballMean.Length() < 0.03f);
        Assert.True(axisMean.Length() < 0.03f);
        // Uniform by volume and area: an eighth of the ball and a quarter of the disc lie within half the radius.
        Assert.InRange(ballInnerHalf / (float)n, 0.11f, 0.14f);
        Assert.InRange(discInnerHalf / (float)n, 0.23f, 0.27f);
    }

    [Fact]
    public void The_shared_source_reseeds_and_a_new_host_restarts_it()
    {
        using (new HeadlessHost())
        {
            var first = GameRandom.Range(0, 1_000_000);
            GameRandom.Seed(99);
            Assert.Equal(new RandomSource(99).Range(0, 1_000_000), GameRandom.Range(0, 1_000_000));

            using (new HeadlessHost())
            {
                // The outer host's first draw comes back although the seed was set to 99 in
                // between, so creating a host resets the shared source.
                Assert.Equal(first, GameRandom.Range(0, 1_000_000));
            }
        }

        Assert.Same(GameRandom.Shared, GameRandom.Shared);
    }

    /// <summary>
    /// Interleaving the kinds of draw makes the order matter: if one used a different amount of
    /// state, the values after it would shift. The ints are small enough to be held exactly as
    /// floats.
    /// </summary>
    private static List<float> Draw(RandomSource random)
    {
        var values = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            values.Add(random.Value);
            values.Add(random.Range(-5, 50));
            values.Add(random.Range(-1f, 1f));
            values.Add(random.OnUnitSphere.X);
            values.Add(random.InsideUnitCircle.Y);
            values.Add(random.RotationUniform.W);
        }

        return values;
    }
}
