using System.Numerics;
using Skirmish.Platform.Navigation;

namespace Skirmish.Platform.Tests.Navigation;

/// <summary>What the bake makes walkable, from raw triangles (no scene, no physics).</summary>
public sealed class NavMeshBakeTests
{
    [Theory]
    [InlineData(0.3f, NavPathStatus.Complete)]
    [InlineData(0.6f, NavPathStatus.Partial)]
    public void A_step_is_climbed_only_up_to_the_max_step(float height, NavPathStatus expected)
    {
        var level = TestLevels.Floor();
        level.AddBox(new Vector3(5f, height / 2f, 0f), new Vector3(4f, height, 4f));
        var mesh = TestLevels.Bake(level);

        // The top is flat, so it is walkable either way; only the climb onto it can be refused.
        Assert.True(mesh.SamplePosition(new Vector3(5f, height, 0f), 0.05f, out var top));
        Assert.Equal(height, top.Position.Y, 0.1f);

        var path = new NavPath();
        Assert.True(mesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, height, 0f), path));
        Assert.Equal(expected, path.Status);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(55f, false)]
    public void Ground_steeper_than_the_max_slope_is_not_walkable(float degrees, bool walkable)
    {
        var rise = 4f * MathF.Tan(degrees * MathF.PI / 180f);
        var level = TestLevels.Floor();
        level.AddQuad(new Vector3(2f, 0f, -3f), new Vector3(2f, 0f, 3f), new Vector3(6f, rise, 3f), new Vector3(6f, rise, -3f));
        var mesh = TestLevels.Bake(level);

        var middle = new Vector3(4f, rise / 2f, 0f);
        Assert.Equal(walkable, mesh.SamplePosition(middle, 0.2f, out var hit));
        if (walkable)
        {
            Assert.Equal(middle.Y, hit.Position.Y, 0.15f);
        }
    }

    [Theory]
    [InlineData(0.9f, NavPathStatus.Partial)]
    [InlineData(1.5f, NavPathStatus.Complete)]
    [InlineData(3f, NavPathStatus.Complete)]
    public void A_gap_narrower_than_the_agent_is_not_passable(float gap, NavPathStatus expected)
    {
        // A wall across the whole floor at z = 0 with one gap centred on x = 0.
        var level = TestLevels.Floor();
        var half = gap / 2f;
        var side = 10f - half;
        level.AddBox(new Vector3(-half - (side / 2f), 1.5f, 0f), new Vector3(side, 3f, 1f));
        level.AddBox(new Vector3(half + (side / 2f), 1.5f, 0f), new Vector3(side, 3f, 1f));
        var mesh = TestLevels.Bake(level);

        var path = new NavPath();
        Assert.True(mesh.CalculatePath(new Vector3(3f, 0f, -5f), new Vector3(-3f, 0f, 5f), path));
        Assert.Equal(expected, path.Status);
        if (expected == NavPathStatus.Complete)
        {
            // Through the gap: where the path crosses the wall's line it is inside the gap.
            var crossing = CrossingX(path.Corners);
            Assert.True(MathF.Abs(crossing) <= half - 0.5f + 0.01f, $"crossed the wall line at x = {crossing}");
        }
        else
        {
            Assert.True(path.End.Z < -0.5f, $"a partial path stays on its own side, ended at {path.End}");
        }
    }

    [Fact]
    public void A_path_round_a_wall_keeps_the_agent_radius_and_is_close_to_shortest()
    {
        var mesh = TestLevels.Bake(TestLevels.FloorWithWall());
        var path = new NavPath();
        var from = new Vector3(-5f, 0f, 1f);
        var to = new Vector3(5f, 0f, -1f);

        Assert.True(mesh.CalculatePath(from, to, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(Vector3.Distance(from, path.Corners[0]) < 0.01f);
        Assert.True(Vector3.Distance(to, path.End) < 0.01f);
        AssertClearOfBox(path.Corners, new Vector2(-0.5f, -4f), new Vector2(0.5f, 4f), 0.5f - 0.01f);

        // Round the nearer end (z = +4) with 0.5 m of clearance: about 13.6 m. A longer way round shows at once.
        var shortest = Vector2.Distance(new(-5f, 1f), new(-0.5f, 4.5f)) + 1f + Vector2.Distance(new(0.5f, 4.5f), new(5f, -1f));
        Assert.InRange(path.Length, shortest - 0.05f, shortest * 1.06f);
    }

    [Fact]
    public void Stacked_floors_are_both_walkable_and_paths_keep_to_their_layer()
    {
        var mesh = TestLevels.Bake(TestLevels.Bridge());
        var path = new NavPath();

        Assert.True(mesh.SamplePosition(new Vector3(0f, 0.2f, 0f), 0.5f, out var under));
        Assert.Equal(0f, under.Position.Y, 0.01f);
        Assert.True(mesh.SamplePosition(new Vector3(0f, 3.2f, 0f), 0.5f, out var on));
        Assert.Equal(3f, on.Position.Y, 0.01f);

        // Straight under the deck, on the floor.
        Assert.True(mesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.All(path.Corners, c => Assert.Equal(0f, c.Y, 0.01f));
        Assert.Equal(16f, path.Length, 0.01f);

        // From the floor onto the deck: the only way up is a ramp, at an end.
        Assert.True(mesh.CalculatePath(new Vector3(0f, 0f, -8f), new Vector3(0f, 3f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(3f, path.End.Y, 0.01f);
        Assert.True(path.Length > 20f, $"the path must go round by a ramp, it is {path.Length} m");
        Assert.True(path.Corners.Any(c => MathF.Abs(c.X) >= 10.5f), string.Join(" ", path.Corners));
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // A closed room (walls 0.5 m thick, inside from x, z = 2 to 6) in the corner of the floor.
        var level = TestLevels.Floor();
        level.AddBox(new Vector3(4f, 1.5f, 1.75f), new Vector3(5f, 3f, 0.5f));
        level.AddBox(new Vector3(4f, 1.5f, 6.25f), new Vector3(5f, 3f, 0.5f));
        level.AddBox(new Vector3(1.75f, 1.5f, 4f), new Vector3(0.5f, 3f, 4f));
        level.AddBox(new Vector3(6.25f, 1.5f, 4f), new Vector3(0.5f, 3f, 4f));
        var mesh = TestLevels.Bake(level);
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(4f, 0f, -5f), new Vector3(4f, 0f, 3f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        // Nearest reachable point: just outside the south wall (z = 1.5), less the agent radius.
        Assert.Equal(4f, path.End.X, 0.01f);
        Assert.Equal(1f, path.End.Z, 0.01f);

        // A goal far off any surface is partial too; a start off the surface gives no path.
        Assert.True(mesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -40f), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(-9.5f, path.End.Z, 0.01f);
        Assert.False(mesh.CalculatePath(new Vector3(0f, 30f, 0f), new Vector3(0f, 0f, 0f), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    public static TheoryData<Vector3, float, bool, Vector3> SampleCases => new()
    {
        // Inside a 4 × 4 pillar at the origin: out to its face, plus the agent radius.
        { new Vector3(0f, 0f, 0f), 3f, true, new Vector3(0f, 0f, -2.5f) },
        { new Vector3(0f, 0f, 0f), 2f, false, default },
        // Beside the pillar, within the radius band: pushed out to it.
        { new Vector3(2.25f, 0f, 0f), 1f, true, new Vector3(2.5f, 0f, 0f) },
        // Above open floor: straight down.
        { new Vector3(6f, 1.5f, 5f), 2f, true, new Vector3(6f, 0f, 5f) },
        // Off the edge of the level: back to the floor's edge less the radius.
        { new Vector3(12f, 0f, 3f), 3f, true, new Vector3(9.5f, 0f, 3f) },
        { new Vector3(12f, 0f, 3f), 2f, false, default },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void A_point_off_the_surface_is_sampled_to_the_nearest_walkable_point(Vector3 point, float maxDistance, bool found, Vector3 expected)
    {
        var level = TestLevels.Floor();
        level.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f));
        var mesh = TestLevels.Bake(level);

        Assert.Equal(found, mesh.SamplePosition(point, maxDistance, out var hit));
        Assert.Equal(found, hit.Hit);
        if (found)
        {
            // The pillar's four faces are equally near from its centre: any of them will do.
            if (point == Vector3.Zero)
            {
                Assert.Equal(2.5f, hit.Distance, 0.01f);
                Assert.Equal(2.5f, MathF.Max(MathF.Abs(hit.Position.X), MathF.Abs(hit.Position.Z)), 0.01f);
            }
            else
            {
                Assert.True(Vector3.Distance(expected, hit.Position) < 0.01f, $"expected {expected}, got {hit.Position}");
                Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 0.001f);
            }
        }
    }

    [Fact]
    public void Bad_input_is_reported_and_gives_an_empty_surface()
    {
        Log.Clear();
        var bad = NavMeshBuilder.Build(TestLevels.Floor(), TestLevels.Settings with { CellSize = 0f });
        Assert.True(bad.IsEmpty);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cell size", StringComparison.Ordinal));

        // A stray far-away triangle would make a huge grid: refused, not allocated.
        var stray = TestLevels.Floor();
        stray.AddTriangle(new Vector3(1e6f, 0f, 1e6f), new Vector3(1e6f + 1f, 0f, 1e6f), new Vector3(1e6f, 0f, 1e6f + 1f));
        Assert.True(NavMeshBuilder.Build(stray, TestLevels.Settings).IsEmpty);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("too large", StringComparison.Ordinal));

        // Non-numbers and missing vertices are skipped; the rest still bakes.
        var vertices = new List<Vector3>(TestLevels.Floor().Vertices) { new(float.NaN, 0f, 0f) };
        var indices = new List<int>(TestLevels.Floor().Indices) { vertices.Count - 1, 0, 1, 0, 1, 999 };
        var mesh = NavMeshBuilder.Build(vertices, indices, TestLevels.Settings);
        Assert.Equal(19f * 19f, mesh.Area, 0.01f);

        var path = new NavPath();
        Assert.False(NavMeshData_Empty().CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.False(NavMeshData_Empty().SamplePosition(Vector3.Zero, 100f, out _));
    }

    private static NavMeshData NavMeshData_Empty() => NavMeshBuilder.Build(new NavGeometry(), TestLevels.Settings);

    private static float CrossingX(IReadOnlyList<Vector3> corners)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            var (a, b) = (corners[i - 1], corners[i]);
            if ((a.Z <= 0f) != (b.Z <= 0f))
            {
                return a.X + ((b.X - a.X) * (0f - a.Z) / (b.Z - a.Z));
            }
        }

        return float.NaN;
    }

    /// <summary>Every point of the path stays at least <paramref name="clearance"/> from the box (from above).</summary>
    internal static void AssertClearOfBox(IReadOnlyList<Vector3> corners, Vector2 min, Vector2 max, float clearance)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                var q = new Vector2(p.X, p.Z);
                var nearest = Vector2.Clamp(q, min, max);
                Assert.True(Vector2.Distance(q, nearest) >= clearance, $"the path passes {Vector2.Distance(q, nearest):0.###} m from the obstacle at {p}");
            }
        }
    }
}
