/*
 * Builds the indoor level: the shell first, then shelving, cover and lamps, and last the LevelSite
 * that the scene reads for spawn, objective and soldiers. The wall, roof and lamp positions derive
 * from the same half-width, half-length and height constants, while the shelving, cover and
 * soldier posts are literal coordinates that must be moved by hand if the hall is resized.
 * Forklift assembles one prop from parts that share a single local frame.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 2: inside a long warehouse lit by hanging lamps: aisles of shelving, pallets and a loading bay.</summary>
public static class Level02Warehouse
{
    public static readonly LevelPalette Palette = new(
        new Color(0.16f, 0.18f, 0.22f), new Color(0.30f, 0.30f, 0.30f), new Color(0.12f, 0.12f, 0.12f),
        new Color(0.20f, 0.20f, 0.22f), 0.020f, new Color(0.30f, 0.30f, 0.34f), new Color(0.70f, 0.72f, 0.80f), 0.35f, 60f, 20f,
        new Color(0.42f, 0.42f, 0.44f), new Color(0.50f, 0.46f, 0.40f), new Color(0.85f, 0.62f, 0.18f), new Color(0.62f, 0.46f, 0.28f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Warehouse", Palette);
        kit.Atmosphere();
        kit.Ground(70f, 90f, "Stone");
        const float hx = 18f, hz = 30f, h = 8f;
        kit.Wall(-hx, -hz, -hx, hz, h);
        kit.Wall(hx, -hz, hx, hz, h);
        kit.Wall(-hx, hz, hx, hz, h);
        // The south wall comes in two pieces that stop at x -3 and 3, leaving a doorway 6 wide.
        // The player spawns 4 inside it, at z -26.
        kit.Wall(-hx, -hz, -3f, -hz, h);
        kit.Wall(3f, -hz, hx, -hz, h);
        // The slab is 0.4 thick and centred 0.2 above the walls, so its underside sits exactly at
        // their top. The extra 1 in width and length gives a 0.5 overhang on each side.
        kit.Block("Roof", new Vector3(0f, h + 0.2f, 0f), new Vector3(2f * hx + 1f, 0.4f, 2f * hz + 1f), LevelKit.Shade(Palette.Wall, 0.6f));
        // Three aisles of shelving with gaps to cut across.
        foreach (var x in new[] { -9f, 0f, 9f })
        {
            // The two racks of a row are placed 22 apart and are 14 long, which leaves the 8 wide
            // cut between them.
            kit.ShelfRack(x, -8f, 14f, 3.2f, Palette.Accent);
            kit.ShelfRack(x, 14f, 14f, 3.2f, Palette.Accent);
        }

        kit.CrateStack(-14f, 3f);
        kit.CrateStack(14f, -2f);
        kit.CrateStack(-4.5f, 24f);
        kit.Crate(4.5f, 3f, 1.2f, 15f);
        kit.Barrels(12f, 22f, 6);
        Forklift(kit, -4.5f, -20f, 12f);
        // Gives five rows at z -22, -11, 0, 11 and 22. These values are exact in floating point,
        // so the <= test keeps the last row; a fractional step could lose it to rounding.
        for (var z = -22f; z <= 22f; z += 11f)
        {
            kit.Lamp(new Vector3(-4.5f, h - 1f, z), new Color(1f, 0.86f, 0.62f), 16f);
            kit.Lamp(new Vector3(4.5f, h - 1f, z), new Color(1f, 0.86f, 0.62f), 16f);
        }

        var site = new LevelSite("Warehouse", "Night shift at the depot. Six guards patrol the aisles: silence every one of them.", new Vector3(0f, 0f, -26f), 0f);
        // The posts at x 4.5 and 13.5, on either side, lie midway between neighbouring rack rows
        // or between the outer row and the wall, so guards do not start inside shelving.
        site.Soldier(-4.5f, -6f);
        site.Soldier(4.5f, -2f);
        site.Soldier(-13.5f, 10f, 150f);
        site.Soldier(13.5f, 8f, 210f);
        site.Soldier(-4.5f, 20f);
        site.Soldier(4.5f, 26f);
        return site;
    }

    /// <summary>A parked forklift: a solid body for cover, the cab's guard, the mast and the forks facing south.</summary>
    private static void Forklift(LevelKit kit, float x, float z, float yaw)
    {
        var paint = new Color(0.86f, 0.64f, 0.10f);
        var dark = new Color(0.16f, 0.16f, 0.17f);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Quat.Deg2Rad);
        // Turns a local offset about the truck's origin, then moves it into the world. With yaw
        // 12, the fork midpoint (0, 0.08, -1.35) lands near (-4.78, 0.08, -21.32).
        Vector3 At(float lx, float ly, float lz) => new Vector3(x, 0f, z) + Vector3.Transform(new Vector3(lx, ly, lz), rot);
        kit.Block("Forklift", At(0f, 0.6f, 0.3f), new Vector3(1.3f, 1.2f, 1.9f), paint, "Metal", yaw);
        kit.Block("Counterweight", At(0f, 0.55f, 1.35f), new Vector3(1.3f, 1.1f, 0.4f), dark, "Metal", yaw);
        foreach (var side in new[] { -0.58f, 0.58f })
        {
            // At only places a part's centre, so each visual also needs Rotated to face the same
            // way. The posts span 1.2 to 2.3, from the body's top up into the guard roof.
            Rotated(kit.Visual(PrimitiveType.Cube, "Guard Post", At(side, 1.75f, 0.1f), new Vector3(0.08f, 1.1f, 0.08f), dark), yaw);
            Rotated(kit.Visual(PrimitiveType.Cube, "Guard Post", At(side, 1.75f, 1.0f), new Vector3(0.08f, 1.1f, 0.08f), dark), yaw);
            Rotated(kit.Visual(PrimitiveType.Cube, "Mast", At(side * 0.7f, 1.3f, -0.75f), new Vector3(0.1f, 2.6f, 0.12f), dark), yaw);
            Rotated(kit.Visual(PrimitiveType.Cube, "Fork", At(side * 0.55f, 0.08f, -1.35f), new Vector3(0.12f, 0.06f, 1.1f), dark), yaw);
            // The 90 degree roll lays the cylinder on its side so it stands as a wheel; a centre
            // height of 0.3 is half its 0.6 diameter, so it touches the ground.
            Rotated(kit.Visual(PrimitiveType.Cylinder, "Wheel", At(side * 1.1f, 0.3f, -0.3f), new Vector3(0.6f, 0.12f, 0.6f), dark), yaw, 90f);
            Rotated(kit.Visual(PrimitiveType.Cylinder, "Wheel", At(side * 1.1f, 0.3f, 1.1f), new Vector3(0.6f, 0.12f, 0.6f), dark), yaw, 90f);
        }

        Rotated(kit.Visual(PrimitiveType.Cube, "Guard Roof", At(0f, 2.32f, 0.55f), new Vector3(1.3f, 0.06f, 1.0f), dark), yaw);
        Rotated(kit.Visual(PrimitiveType.Cube, "Seat", At(0f, 1.35f, 0.7f), new Vector3(0.6f, 0.3f, 0.5f), dark), yaw);
    }

    private static void Rotated(GameObject part, float yaw, float roll = 0f) => part.Transform.Rotation = Quat.Euler(0f, yaw, roll);
}
