/*
 * Checks the maps in MapCatalog for hidden spawns, walkable ground, even flag routes, guarded
 * drops and distinct previews. The theories get scene names from Maps, load them through Load, and
 * query the static physics and navigation state that the loaded scene sets up. Marker positions
 * come from the map's Plan, not from scene objects, so these tests also tie the plan to the built
 * scene. Several tests gather failures in a list and assert once at the end, so one run reports
 * them together.
 */
using System.Numerics;
using Skirmish.Game.Scenes;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Scenes.Maps;

public sealed class MapSceneTests
{
    /// <summary>
    /// Height added to both ends of a sight line; on level ground, cover lower than this does not
    /// hide a spawn.
    /// </summary>
    private const float Eye = 1.6f;

    /// <summary>
    /// Gives one row per catalog entry, so a map added to the catalog is tested without an edit
    /// here.
    /// </summary>
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var map in MapCatalog.All)
        {
            data.Add(map.SceneName);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void SpawnsAreOutOfSightOfEachOther(string scene)
    {
        using var host = Load(scene);
        var markers = MapCatalog.Find(scene)!.Plan().Markers;
        var team1 = markers.Where(m => m.Kind == MapMarkerKind.TeamSpawn && m.Side == 1).ToList();
        var team2 = markers.Where(m => m.Kind == MapMarkerKind.TeamSpawn && m.Side == 2).ToList();
        var free = markers.Where(m => m.Kind == MapMarkerKind.FreeSpawn).ToList();
        // Checked before the sight lines, because empty spawn lists would let the loops below pass
        // without testing anything.
        Assert.True(team1.Count >= 4 && team2.Count == team1.Count, $"{team1.Count} and {team2.Count} team spawns");
        Assert.True(free.Count >= 8, $"{free.Count} free-for-all spawns");

        var seen = new List<string>();
        // Only pairs across the teams count, as teammates may see each other; four spawns a side
        // give 16 lines.
        foreach (var a in team1)
        {
            foreach (var b in team2)
            {
                if (InSight(a.Position, b.Position))
                {
                    seen.Add($"team {a.Position} sees {b.Position}");
                }
            }
        }

        for (var i = 0; i < free.Count; i++)
        {
            // Starting at i + 1 tests each pair once and never a spawn against itself; eight
            // spawns give 28 lines.
            for (var j = i + 1; j < free.Count; j++)
            {
                if (InSight(free[i].Position, free[j].Position))
                {
                    seen.Add($"free {free[i].Position} sees {free[j].Position}");
                }
            }
        }

        Assert.True(seen.Count == 0, string.Join("\n", seen));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EverySpawnAndFlagIsOnTheWalkableSurfaceAndReachesTheOtherEnd(string scene)
    {
        using var host = Load(scene);
        var markers = MapCatalog.Find(scene)!.Plan().Markers;
        Assert.True(NavSurface.Current.Area > 1000f);
        var far = new List<string>();
        foreach (var m in markers.Where(m => m.Kind is MapMarkerKind.TeamSpawn or MapMarkerKind.FreeSpawn or MapMarkerKind.FlagBase or MapMarkerKind.MedicalKit or MapMarkerKind.AmmoKit))
        {
            // A marker may lie a little off the surface, but walkable ground must be found within
            // 1.2 of it.
            if (!NavSurface.SamplePosition(m.Position, 1.2f, out _))
            {
                far.Add($"{m.Kind} at {m.Position} is off the surface");
            }
        }

        Assert.True(far.Count == 0, string.Join("\n", far));
        var a = markers.First(m => m.Kind == MapMarkerKind.TeamSpawn && m.Side == 1).Position;
        var b = markers.First(m => m.Kind == MapMarkerKind.TeamSpawn && m.Side == 2).Position;
        var path = new NavPath();
        // The status is checked as well as the result, so a path that stops short of the other
        // spawn does not count.
        Assert.True(NavSurface.CalculatePath(a, b, path) && path.Status == NavPathStatus.Complete, $"no way from {a} to {b}");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void CaptureTheFlagIsEvenForBothTeams(string scene)
    {
        var map = MapCatalog.Find(scene)!;
        var markers = map.Plan().Markers;
        var flags = markers.Where(m => m.Kind == MapMarkerKind.FlagBase).ToList();
        // A map without flags must plan no flag bases, and the test ends before loading a scene it
        // would not need.
        if (!map.HasFlags)
        {
            Assert.Empty(flags);
            return;
        }

        using var host = Load(scene);
        // Requires exactly one flag per side, in any planned order; Way relies on this when it
        // takes the flag whose side differs as the enemy's.
        Assert.Equal([1, 2], flags.Select(f => f.Side).Order());
        // Each team's way from its spawns to the other team's flag is as long as the other team's.
        float Way(int side)
        {
            var from = markers.First(m => m.Kind == MapMarkerKind.TeamSpawn && m.Side == side).Position;
            var to = flags.First(f => f.Side != side).Position;
            var path = new NavPath();
            Assert.True(NavSurface.CalculatePath(from, to, path) && path.Status == NavPathStatus.Complete);
            return path.Length;
        }

        var one = Way(1);
        var two = Way(2);
        // Allows about five percent either way: 50 against 52 gives 0.96 and passes, 50 against 54
        // gives 0.93 and fails.
        Assert.InRange(one / two, 0.95f, 1.05f);
        Assert.True(one > 40f, $"the flags are only {one} m apart");
    }

    /// <summary>
    /// Sweeps a grid with a step of 2 over the map and a margin around it. A point is reported when
    /// nothing solid lies below it, a soldier can reach its edge, and no death zone covers it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void AFallOffTheMapEndsInADeathZone(string scene)
    {
        using var host = Load(scene);
        var map = MapCatalog.Find(scene)!;
        var zones = GameObject.FindObjectsOfType<MapFeature>().Where(f => f.Kind == MapMarkerKind.DeathZone).Select(f => f.GetComponent<BoxCollider>()!).ToList();
        var open = new List<string>();
        var start = map.Plan().Markers.First(m => m.Kind == MapMarkerKind.TeamSpawn).Position;
        var path = new NavPath();
        // The Y of HalfExtents runs along world Z. Half extents of 30 by 20 give a sweep from -36
        // to 36 in x and -26 to 26 in z.
        var h = map.HalfExtents + new Vector2(6f);
        for (var x = -h.X; x <= h.X; x += 2f)
        {
            for (var z = -h.Y; z <= h.Y; z += 2f)
            {
                var top = new Vector3(x, 30f, z);
                // The ray covers heights 30 down to -30, and a hit means there is ground to land
                // on. Trigger volumes are ignored so that they cannot pass for ground.
                if (Physics.Raycast(top, -Vector3.UnitY, 60f, Physics.DefaultRaycastLayers, QueryTriggers.Ignore))
                {
                    continue;
                }

                // Only a drop a soldier can walk off matters: reachable ground next to it with no wall between.
                if (!NavSurface.SamplePosition(new Vector3(x, 0f, z), 4f, out var edge) || !NavSurface.CalculatePath(start, edge.Position, path) || path.Status != NavPathStatus.Complete
                    || Physics.Linecast(edge.Position + new Vector3(0f, 0.5f, 0f), new Vector3(x, edge.Position.Y + 0.5f, z), Physics.DefaultRaycastLayers, QueryTriggers.Ignore))
                {
                    continue;
                }

                // A zone must span height -8 at this point; one lying wholly above or below that
                // does not count.
                var below = new Vector3(x, -8f, z);
                if (!zones.Any(c => c.Bounds.Contains(below)))
                {
                    open.Add($"{x},{z}");
                }
            }
        }

        Assert.True(open.Count == 0, $"{open.Count} open drops, first {string.Join(" ", open.Take(5))}");
    }

    [Fact]
    public void TheCatalogNamesDistinctMapsWithDistinctPreviews()
    {
        using var host = new HeadlessHost();
        var maps = MapCatalog.All;
        Assert.True(maps.Count >= 4);
        Assert.Equal(maps.Count, maps.Select(m => m.SceneName).Distinct().Count());
        Assert.True(maps.Count(m => m.HasFlags) >= 2);
        Assert.Null(MapCatalog.Find("../TownSquare"));
        Assert.Null(MapCatalog.Find("townsquare"));
        var previews = maps.Select(MapCatalog.Preview).ToList();
        // Asking again must return the same texture object, not an equal copy.
        Assert.Same(previews[0], MapCatalog.Preview(maps[0]));
        for (var i = 0; i < previews.Count; i++)
        {
            for (var j = i + 1; j < previews.Count; j++)
            {
                Assert.True(Difference(previews[i], previews[j]) > 0.05f, $"{maps[i].SceneName} and {maps[j].SceneName} look alike");
            }
        }
    }

    /// <summary>
    /// Takes the catalog's scene name and loads it with the overview suffix added. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Load(string scene)
    {
        var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene(scene + MapScene.OverviewSuffix);
        host.Step(1);
        // Brings the colliders in line with the scene's transforms, so the ray and line queries
        // that follow do not meet outdated positions.
        Physics.SyncTransforms();
        return host;
    }

    /// <summary>
    /// True when nothing solid crosses the line between the two eye points; triggers do not block
    /// sight.
    /// </summary>
    private static bool InSight(Vector3 a, Vector3 b)
        => !Physics.Linecast(a + new Vector3(0f, Eye, 0f), b + new Vector3(0f, Eye, 0f), Physics.DefaultRaycastLayers, QueryTriggers.Ignore);

    /// <summary>
    /// Compares every fourth pixel in each direction, so 64 by 64 textures give 256 samples. The
    /// size comes from the first texture alone, and alpha is left out.
    /// </summary>
    private static float Difference(Texture a, Texture b)
    {
        var sum = 0f;
        var n = 0;
        for (var y = 0; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
                n++;
            }
        }

        // Averages over three channels per sample: red differing by 0.3 everywhere gives 0.1. An
        // empty first texture gives NaN, which fails the caller's greater-than check.
        return sum / (3f * n);
    }
}
