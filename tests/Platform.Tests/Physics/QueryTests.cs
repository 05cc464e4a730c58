/*
 * Checks rays, casts, overlaps and closest points against shapes set at round coordinates, so that
 * each expected distance follows from a centre and a half size. Every test makes its own
 * HeadlessHost before any object and disposes it at the end, which keeps one test's colliders
 * apart from the next. New colliders and changes to Enabled or the active state are queried at
 * once, while a destroyed object is given a step before a query must miss it.
 */
using System.Numerics;
using Skirmish.Platform.Physics;
using static Skirmish.Platform.Tests.PhysicsWorld.PhysicsFixture;

namespace Skirmish.Platform.Tests.PhysicsWorld;

// Inside Skirmish.Platform the name Physics is the namespace; the alias picks the class.
using Physics = Skirmish.Platform.Physics.Physics;

public class QueryTests
{
    [Fact]
    public void A_wall_blocks_a_ray_and_reports_the_hit()
    {
        using var host = new HeadlessHost();
        var wall = Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        var body = FallingBox(new Vector3(0f, 0f, 10f));
        body.UseGravity = false;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(wall, hit.Collider);
        // The wall is 1 thick around Z = 5, so its near face lies at 4.5, and the normal there
        // points back at the ray.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The wall has no body, so Rigidbody is null while Transform still names the collider's
        // own object.
        Assert.Null(hit.Rigidbody);
        Assert.Same(wall.Transform, hit.Transform);

        // Length decides here: 4 ends short of the face at 4.5. The line casts below do the same
        // with end points, 6 passing the face and 4 not reaching it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 6f), out var line));
        Assert.Same(wall, line.Collider);
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 4f)));
        // A zero direction is answered with a miss, not an exception.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));

        // Behind the wall: the ray hits the body and reports it.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 7f), Vector3.UnitZ, out var bodyHit, 100f));
        // The ray began at Z = 7, past the wall's far face at 5.5, so the body at 10 is the first
        // thing in its way.
        Assert.Same(body, bodyHit.Rigidbody);
    }

    [Fact]
    public void RaycastAll_returns_each_collider_once_nearest_first()
    {
        using var host = new HeadlessHost();
        // Created out of order on purpose of the check: nearest first cannot then come from the
        // order of creation.
        var far = Box("Far", new Vector3(0f, 0f, 9f), Vector3.One);
        var near = Box("Near", new Vector3(0f, 0f, 3f), Vector3.One);
        var mid = Box("Mid", new Vector3(0f, 0f, 6f), Vector3.One);

        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);

        Assert.Equal([near, mid, far], hits.Select(h => h.Collider).ToArray());
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.Distance, 3)).ToArray());
        // Near faces lie at 2.5, 5.5 and 8.5, so a ray of length 7 reaches two of the three.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 7f).Length);
    }

    [Theory]
    [InlineData(0, Physics.DefaultRaycastLayers, true)]
    [InlineData(LayerNames.IgnoreRaycast, Physics.DefaultRaycastLayers, false)]
    [InlineData(13, ~(1 << 13), false)]
    [InlineData(13, 1 << 13, true)]
    [InlineData(9, 1 << 13, false)]
    public void A_mask_excludes_layers(int layer, int mask, bool hits)
    {
        using var host = new HeadlessHost();
        var behind = Box("Behind", new Vector3(0f, 0f, 8f), Vector3.One, layer: 31);
        Box("Target", new Vector3(0f, 0f, 4f), Vector3.One, layer: layer);

        // Bit 31 is cleared so that only the target can decide the result. With layer 13 and mask
        // ~(1 << 13) the target's bit is off and nothing is hit; with layer 9 and mask 1 << 13
        // only layer 13 is let in, so it misses too.
        var hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask & ~(1 << 31));
        Assert.Equal(hits, hit);

        // With the far layer allowed, an excluded target lets the ray pass on to what lies behind.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out info, 100f, mask | (1 << 31)));
        Assert.Equal(hits ? "Target" : "Behind", info.Collider.Name);
        _ = behind;
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_ignores_it()
    {
        using var host = new HeadlessHost();
        var inside = Box("Around", Vector3.Zero, new Vector3(2f));
        var beyond = Box("Beyond", new Vector3(0f, 0f, 6f), Vector3.One);

        // The cube reaches from -1 to 1 on each axis, so a ray from the origin starts within it
        // and goes on to the next collider.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(beyond, hit.Collider);
        Assert.DoesNotContain(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f), h => h.Collider == inside);
        // From outside the same cube is solid: only the starting point made the earlier rays pass
        // it.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var outside, 100f));
        Assert.Same(inside, outside.Collider);
    }

    [Theory]
    [InlineData(QueryTriggers.Use, true)]
    [InlineData(QueryTriggers.Ignore, false)]
    [InlineData(QueryTriggers.Default, true)]
    public void Queries_follow_the_trigger_rule(QueryTriggers rule, bool hitsTrigger)
    {
        using var host = new HeadlessHost();
        Box("Zone", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        Box("Wall", new Vector3(0f, 0f, 6f), Vector3.One);

        // The trigger stands in front of the wall, so the name of the first hit tells which rule
        // was applied; Default acts as Use here.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.DefaultRaycastLayers, rule));
        Assert.Equal(hitsTrigger ? "Zone" : "Wall", hit.Collider.Name);
        // The sphere lies wholly inside the zone and far from the wall, whose near face is at 5.5,
        // so the count is 1 or 0 by the rule alone.
        Assert.Equal(hitsTrigger, Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 0.2f, Physics.AllLayers, rule).Length == 1);
    }

    [Fact]
    public void Sphere_and_capsule_casts_hit_the_nearest_surface_and_a_zero_direction_hits_nothing()
    {
        using var host = new HeadlessHost();
        Floor();
        var wall = Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 1f));

        Assert.True(Physics.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        // Distance is how far the sphere's centre travels: the face at 4.5 less the radius 0.5.
        // Point is on the surface itself, hence 4.5 below.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        Assert.Equal(4.5f, hit.Point.Z, 2);

        Assert.False(Physics.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.Zero, out _, 20f));
        Assert.False(Physics.CapsuleCast(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 1.5f, 0f), 0.5f, Vector3.Zero, 20f));

        // Down onto the floor from above: the capsule's lower cap lands first.
        Assert.True(Physics.CapsuleCast(new Vector3(0f, 3f, 0f), new Vector3(0f, 4f, 0f), 0.5f, -Vector3.UnitY, out var down, 20f));
        Assert.Equal("Floor", down.Collider.Name);
        // The lower cap's centre starts at Y 3 with radius 0.5, so its lowest point is 2.5 above
        // the floor's top at Y 0.
        Assert.Equal(2.5f, down.Distance, 2);
        Assert.Equal(1f, down.Normal.Y, 2);
    }

    [Fact]
    public void Overlaps_find_each_touching_collider_once()
    {
        using var host = new HeadlessHost();
        var a = Box("A", new Vector3(1f, 0f, 0f), Vector3.One);
        var b = Box("B", new Vector3(-1.2f, 0f, 0f), Vector3.One);
        Box("Far", new Vector3(10f, 0f, 0f), Vector3.One);
        var ball = new GameObject("Ball").AddComponent<SphereCollider>();
        ball.Transform.Position = new Vector3(0f, 1.2f, 0f);

        // A's near face is 0.5 from the origin and B's 0.7, both within 0.8, while Far begins at
        // 9.5. The sets are compared without regard to order.
        var found = Physics.OverlapSphere(Vector3.Zero, 0.8f);
        Assert.Equal(new HashSet<Collider> { a, b, ball }, found.ToHashSet());
        Assert.Equal([a], Physics.OverlapBox(new Vector3(1f, 0f, 0f), new Vector3(0.2f)));
        // Far's top is at Y 0.5: a sphere at 0.7 reaches down to 0.45 and touches it, one at 0.8
        // reaches only 0.55.
        Assert.True(Physics.CheckSphere(new Vector3(10f, 0.7f, 0f), 0.25f));
        Assert.False(Physics.CheckSphere(new Vector3(10f, 0.8f, 0f), 0.25f));
        // The capsule's end reaches 9.4 + 0.2 = 9.6, just past Far's face at 9.5; its other end
        // stays clear of A.
        Assert.True(Physics.CheckCapsule(new Vector3(5f, 0f, 0f), new Vector3(9.4f, 0f, 0f), 0.2f));
    }

    [Fact]
    public void A_destroyed_collider_is_not_kept_alive_by_the_last_overlap_that_found_it()
    {
        using var host = new HeadlessHost();
        var gone = TouchedThenDestroyed(host);
        // One more query, aimed at empty space, and one more step run before collection, so the
        // object must be free after ordinary further use of the world.
        Physics.Raycast(new Vector3(0f, 20f, 0f), Vector3.UnitZ, 1f);
        host.Step();

        // The first pass finds unreachable objects, the wait lets their finalizers run, and the
        // second pass reclaims what those finalizers still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _));
    }

    // Apart so no local of the test's own frame holds the object.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> TouchedThenDestroyed(HeadlessHost host)
    {
        var crate = Box("Crate", new Vector3(1f, 0f, 0f), Vector3.One);
        // The crate's face is 0.5 away, so all three queries touch it; a result buffer that kept
        // the collider would keep the object alive too.
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 0.8f));
        Assert.True(Physics.CheckSphere(Vector3.Zero, 0.8f));
        Assert.True(Physics.CheckCapsule(Vector3.Zero, new Vector3(0f, 0.1f, 0f), 0.8f));
        var handle = new WeakReference<GameObject>(crate.GameObject);
        EngineObject.Destroy(crate.GameObject);
        host.Step();
        return handle;
    }

    [Fact]
    public void Disabling_a_collider_or_its_object_removes_it_from_queries()
    {
        using var host = new HeadlessHost();
        var wall = Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        // No step runs between the switch and the query, so disabling and enabling must take
        // effect at once.
        wall.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));

        wall.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // Made active again first, so that the miss at the end can come only from the destruction.
        wall.GameObject.SetActive(true);
        EngineObject.Destroy(wall.GameObject);
        host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Moving_a_static_collider_moves_it_for_queries_after_the_step()
    {
        using var host = new HeadlessHost();
        var wall = Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        wall.Transform.Position = new Vector3(0f, 0f, 8f);
        host.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // The near face is now at 8 - 0.5 = 7.5; a world still holding the old place would report
        // 4.5.
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void Closest_point_bounds_and_contains_follow_the_shape()
    {
        using var host = new HeadlessHost();
        var box = Box("Box", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        // Turned 45 degrees, the box points a corner edge along Z and reaches sqrt(2), about
        // 1.414, instead of 1. So 1.3 is inside and 1.5 outside, and the world bounds widen to the
        // same figure.
        Assert.True(box.Contains(new Vector3(0f, 1.5f, 1.3f)));
        Assert.False(box.Contains(new Vector3(0f, 1.5f, 1.5f)));
        Assert.Equal(new Vector3(0f, 2f, 0f), box.ClosestPoint(new Vector3(0f, 5f, 0f)));
        Assert.Equal(2f, box.Bounds.Max.Y, 3);
        Assert.Equal(MathF.Sqrt(2f), box.Bounds.Extents.X, 3);

        var capsule = new GameObject("Cap").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(10f, 0f, 0f);
        capsule.Direction = CapsuleDirection.X;
        Assert.True(Vector3.Distance(new Vector3(11f, 0f, 0f), capsule.ClosestPoint(new Vector3(13f, 0f, 0f))) < 1e-4f);
        Assert.True(Physics.Raycast(new Vector3(10.9f, 5f, 0f), -Vector3.UnitY, out var capHit, 10f));
        // The cap's centre is at X 10.5, so the ray at 10.9 is 0.4 off it and meets the surface at
        // height sqrt(0.25 - 0.16) = 0.3. From Y 5 that is 4.7. A capsule left upright would not
        // be under this ray.
        Assert.Equal(4.5f + (0.5f - MathF.Sqrt(0.25f - 0.16f)), capHit.Distance, 3);
        Assert.Same(capsule, capHit.Collider);
    }

    [Fact]
    public void A_mesh_collider_is_hit_and_baked_for_navigation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Ramp");
        var mesh = go.AddComponent<MeshCollider>();
        // Both triangles are wound so that their right-handed normal is +Y, toward the ray that
        // comes from above.
        mesh.SetTriangles([new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)], [0, 2, 1, 0, 3, 2]);
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        host.Step();

        Assert.True(Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(4f, hit.Distance, 3);

        var vertices = new List<Vector3>();
        var indices = new List<int>();
        Assert.True(mesh.ContributesToNavigation);
        mesh.AppendNavTriangles(vertices, indices);
        Assert.Equal(6, indices.Count);
        // The mesh is flat at local Y 0 and its object stands at Y 1, so the appended vertices
        // must be in world space.
        Assert.All(vertices, v => Assert.Equal(1f, v.Y, 3));

        // With one vertex only index 0 is valid. The call is refused as a whole: it logs an error
        // and the six earlier indices stay.
        mesh.SetTriangles([Vector3.Zero], [0, 0, 1]);
        Assert.True(Log.Contains(LogLevel.Error, "Mesh collider 'Ramp': index 1 is outside its 1 vertices."));
        Assert.Equal(6, mesh.Indices.Count);
    }
}
