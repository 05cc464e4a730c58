/*
 * Checks which scene objects feed the navigation bake and what is logged when their triangles are
 * bad or there are none. Geometry comes from components such as BoxGeometry and
 * BrokenGeometrySource, which NavSurface gathers when it bakes, on request or when Current is
 * first read. Flags and active state must therefore be set before that point.
 */
using System.Numerics;
using Skirmish.Platform.Navigation;

namespace Skirmish.Platform.Tests.Navigation;

/// <summary>Which scene geometry the bake reads, and what it does with a source that hands it bad triangles.</summary>
public sealed class NavSurfaceTests
{
    [Fact]
    public void The_bake_reads_active_contributing_sources_and_drops_bad_triangles()
    {
        using var host = new HeadlessHost();
        NavSurface.DefaultSettings = TestLevels.Settings;
        TestLevels.AddToScene(TestLevels.Floor());

        // A moving crate says it does not shape the surface; an inactive one is not there.
        var moving = new GameObject("Moving crate").AddComponent<BoxGeometry>();
        moving.Geometry.AddBox(new Vector3(-5f, 1f, 0f), new Vector3(2f, 2f, 2f));
        moving.ContributesToNavigation = false;
        var hidden = new GameObject("Hidden crate").AddComponent<BoxGeometry>();
        hidden.Geometry.AddBox(new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f));
        hidden.GameObject.SetActive(false);
        new GameObject("Broken").AddComponent<BrokenGeometrySource>();

        Log.Clear();
        var surface = NavSurface.Bake();

        // The 20 m floor loses the 0.5 m radius on each side, leaving 19 by 19. The broken
        // source's one good triangle is too small for that radius and adds nothing.
        Assert.Equal(19f * 19f, surface.Area, 0.01f);
        // Had a crate been baked, its centre would be 1.5 m from walkable ground, far outside this
        // 1 cm reach.
        Assert.True(surface.SamplePosition(new Vector3(-5f, 0f, 0f), 0.01f, out _));
        Assert.True(surface.SamplePosition(new Vector3(5f, 0f, 0f), 0.01f, out _));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("indexes a missing vertex", StringComparison.Ordinal));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("incomplete triangle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_without_geometry_gets_an_empty_surface_and_says_so()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Void", _ => { });
        host.LoadScene("Void");
        Log.Clear();

        // The log was cleared after loading, so the warning found next comes from this first read,
        // which bakes the surface.
        Assert.True(NavSurface.Current.IsEmpty);
        Assert.True(Log.Contains(LogLevel.Warning, "Scene 'Void' has no navigation geometry; its walkable surface is empty."));
        Assert.False(NavSurface.SamplePosition(Vector3.Zero, 10f, out var hit));
        Assert.False(hit.Hit);

        var go = new GameObject("Stranded");
        var agent = go.AddComponent<NavAgent>();
        // An empty surface still counts as baked, so the request is refused at once rather than
        // kept pending.
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.One));
    }
}
