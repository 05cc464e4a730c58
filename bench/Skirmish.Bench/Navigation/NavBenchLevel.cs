/*
 * Generates repeatable input for navigation benchmarks: Build lays out the boxes, and Pairs picks
 * distant start and end points on a mesh baked from them. Both create their Random from the seed
 * argument, so adding or reordering draws shifts everything placed or picked afterwards.
 */
using System.Numerics;
using Skirmish.Platform.Navigation;

namespace Skirmish.Bench.Navigation;

/// <summary>
/// A 100 m × 100 m level: a floor, 24 long walls and 400 crates and pillars of mixed sizes (some low enough
/// to step onto), placed from a fixed seed.
/// </summary>
internal static class NavBenchLevel
{
    public const float Size = 100f;

    public static NavGeometry Build(int seed = 1234)
    {
        var random = new Random(seed);
        var g = new NavGeometry();
        // Centred half a metre down and 1 m thick, so the floor's top is at y = 0, where the walls
        // and crates stand.
        g.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(Size, 1f, Size));
        for (var i = 0; i < 24; i++)
        {
            var length = 8f + (random.NextSingle() * 20f);
            var alongX = (i & 1) == 0;
            var centre = RandomPoint(random, 40f);
            var size = alongX ? new Vector3(length, 3f, 0.5f) : new Vector3(0.5f, 3f, length);
            g.AddBox(new Vector3(centre.X, 1.5f, centre.Y), size);
        }

        for (var i = 0; i < 400; i++)
        {
            var centre = RandomPoint(random, 48f);
            // About one crate in five is 0.3 m high; the others range from 0.8 m to just under 3.3
            // m.
            var height = random.NextSingle() < 0.2f ? 0.3f : 0.8f + (random.NextSingle() * 2.5f);
            var size = new Vector3(0.5f + (random.NextSingle() * 3f), height, 0.5f + (random.NextSingle() * 3f));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
            g.AddBox(new Vector3(centre.X, height / 2f, centre.Y), size, turn);
        }

        return g;
    }

    /// <summary>Pairs of walkable points at least <paramref name="minApart"/> metres apart.</summary>
    public static (Vector3 From, Vector3 To)[] Pairs(NavMeshData mesh, int count, float minApart, int seed = 99)
    {
        var random = new Random(seed);
        var pairs = new List<(Vector3, Vector3)>(count);
        // Rejected draws are retried without limit, so minApart must be reachable: points within
        // 48 m of the centre on each axis are at most about 135 m apart.
        while (pairs.Count < count)
        {
            var a = RandomPoint(random, 48f);
            var b = RandomPoint(random, 48f);
            if (Vector2.Distance(a, b) < minApart)
            {
                continue;
            }

            if (mesh.SamplePosition(new Vector3(a.X, 0f, a.Y), 2f, out var from) && mesh.SamplePosition(new Vector3(b.X, 0f, b.Y), 2f, out var to))
            {
                pairs.Add((from.Position, to.Position));
            }
        }

        return pairs.ToArray();
    }

    /// <summary>
    /// Maps each draw from 0..1 to -half..half, so 0.75 with half 48 gives 24. Callers use the
    /// result's Y as world Z.
    /// </summary>
    private static Vector2 RandomPoint(Random random, float half)
        => new((random.NextSingle() * 2f * half) - half, (random.NextSingle() * 2f * half) - half);
}
