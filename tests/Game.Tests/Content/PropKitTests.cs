/*
 * Builds props through PropKit inside a HeadlessHost and checks them by their renderer bounds,
 * their colliders and physics raycasts. One theory runs each name in Props through Make and Place
 * for every palette, while the facts measure a building, stairs, a ramp and a badly sized crate.
 * The host has to exist before a prop is built, and the raycast tests step it before querying so
 * that the new colliders are in the physics world. Expected hit points are worked out from the
 * sizes passed to PropKit.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Content;

public class PropKitTests
{
    /// <summary>
    /// Each name serves both as the key into Make and as the expected GameObject name, so the two
    /// must stay in step.
    /// </summary>
    public static TheoryData<string> Props => new() { "Crate", "Barrel", "ExplosiveBarrel", "Wall", "Sandbags", "Stairs", "Ramp", "Container", "Building", "Pine", "Tree", "Rock", "AmmoBox", "MedKit", "Ration", "Canteen", "Mine", "Flag" };

    /// <summary>
    /// "Rock" has no arm of its own and is reached through the default. A misspelt name would
    /// therefore build a rock, which the theory's name check then exposes.
    /// </summary>
    private static GameObject Make(string name, PropPalette palette) => name switch
    {
        "Crate" => PropKit.Crate(palette),
        "Barrel" => PropKit.Barrel(palette),
        "ExplosiveBarrel" => PropKit.Barrel(palette, explosive: true),
        "Wall" => PropKit.Wall(palette),
        "Sandbags" => PropKit.Sandbags(palette),
        "Stairs" => PropKit.Stairs(palette),
        "Ramp" => PropKit.Ramp(palette),
        "Container" => PropKit.Container(palette),
        "Building" => PropKit.Building(palette),
        "Pine" => PropKit.Tree(palette, pine: true),
        "Tree" => PropKit.Tree(palette, pine: false),
        "AmmoBox" => PropKit.AmmoBox(palette),
        "MedKit" => PropKit.MedKit(palette),
        "Ration" => PropKit.Ration(palette),
        "Canteen" => PropKit.Canteen(palette),
        "Mine" => PropKit.Mine(palette),
        "Flag" => PropKit.Flag(palette, new Color(0.8f, 0.2f, 0.2f)),
        _ => PropKit.Rock(palette),
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void Every_prop_stands_on_the_ground_drawn_and_solid(string name)
    {
        using var host = new HeadlessHost();
        foreach (var palette in PropPalette.All)
        {
            // The sideways offset and the 30 degree turn leave heights unchanged, so the Y checks
            // below hold for a prop placed away from the origin.
            var prop = PropKit.Place(Make(name, palette), new Vector3(3f, 0f, 0f), 30f);
            Assert.Equal(name, prop.Name);
            var renderers = prop.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            // The union starts from a real renderer, because starting from empty bounds would pull
            // the origin into the box.
            var bounds = renderers[0].Bounds;
            foreach (var r in renderers)
            {
                Assert.True(r.Mesh != null && r.Mesh.IsValid(), $"{name} {r.Name}");
                bounds.Encapsulate(r.Bounds);
            }

            Assert.InRange(bounds.Min.Y, -0.05f, 0.05f);
            Assert.InRange(bounds.Size.Y, 0.05f, 12f);
            var colliders = prop.GetComponentsInChildren<Collider>();
            Assert.NotEmpty(colliders);
            Assert.All(colliders, c => Assert.False(c.IsTrigger));
            EngineObject.Destroy(prop);
            // The step lets the destruction take effect before the next palette's prop is placed
            // on the same spot.
            host.Step(1);
        }
    }

    [Fact]
    public void A_building_can_be_walked_into_through_its_door_and_seen_into_through_its_windows_but_not_through_its_walls()
    {
        using var host = new HeadlessHost();
        PropKit.Building(PropPalette.Urban, width: 8f, depth: 6f, floors: 2, windowsPerWall: 2);
        host.Step(2);

        // Through the door in the middle of the front wall: nothing until the back wall.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 10f), -Vector3.UnitZ, out var hit, 30f));
        // With a depth of 6 centred on the origin the back wall is near z = -3, so a hit beyond
        // -2.5 means the ray crossed the whole room.
        Assert.True(hit.Point.Z < -2.5f, $"the door ray stopped at {hit.Point} on {hit.Collider.Name}");

        // Beside the door the front wall stops the ray.
        Assert.True(Physics.Raycast(new Vector3(1.2f, 1f, 10f), -Vector3.UnitZ, out hit, 30f));
        // The front wall is near z = 3, half the depth of 6.
        Assert.InRange(hit.Point.Z, 2.6f, 3.1f);

        // The side walls' windows face each other: panes without colliders let shots and sight through both.
        Assert.False(Physics.Raycast(new Vector3(-10f, 1.5f, -1f), Vector3.UnitX, out hit, 20f), "the ray through both windows hit something");
        // At 0.5 m the ray runs below the window opening, so the same line must now stop at the
        // side wall near x = -4, half the width of 8.
        Assert.True(Physics.Raycast(new Vector3(-10f, 0.5f, -1f), Vector3.UnitX, out hit, 20f));
        Assert.InRange(hit.Point.X, -4.05f, -3.7f);

        // The upper floor has a slab to stand on.
        Assert.True(Physics.Raycast(new Vector3(0f, 5.5f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.InRange(hit.Point.Y, 3.1f, 3.3f);
    }

    [Fact]
    public void Stairs_climb_one_rise_per_step_and_a_ramp_slopes_evenly()
    {
        using var host = new HeadlessHost();
        PropKit.Stairs(PropPalette.Urban, steps: 5, width: 1.5f, rise: 0.2f, run: 0.3f);
        PropKit.Place(PropKit.Ramp(PropPalette.Urban, length: 4f, width: 2f, height: 1f), new Vector3(5f, 0f, 0f));
        host.Step(2);
        for (var i = 0; i < 5; i++)
        {
            // Each ray drops on the middle of a tread: for i = 2 it falls at z = 0.75 and must
            // land at a height of 0.6.
            Assert.True(Physics.Raycast(new Vector3(-0.3f, 3f, (i * 0.3f) + 0.15f), -Vector3.UnitY, out var hit, 5f));
            Assert.InRange(hit.Point.Y, (0.2f * (i + 1)) - 0.01f, (0.2f * (i + 1)) + 0.01f);
        }

        foreach (var z in new[] { 1f, 2f, 3f })
        {
            Assert.True(Physics.Raycast(new Vector3(5f, 3f, z), -Vector3.UnitY, out var hit, 5f));
            // The ramp rises 1 m over 4 m, so z = 2 gives a height of 0.5.
            Assert.InRange(hit.Point.Y, (z / 4f) - 0.03f, (z / 4f) + 0.03f);
        }
    }

    [Fact]
    public void A_bad_size_warns_and_falls_back()
    {
        using var host = new HeadlessHost();
        var crate = PropKit.Crate(PropPalette.Desert, -2f);
        Assert.True(Log.Contains(LogLevel.Warning, "A prop size of -2 is not usable; using 1."));
        Assert.Equal(new Vector3(1f), crate.GetComponent<BoxCollider>()!.Size);
    }
}
