/*
 * Builds the fortress from one half size that sets the curtain wall, corner towers, gate torches
 * and barricade. Build creates the geometry through a LevelKit, then returns a LevelSite that
 * holds the twenty guards and, as its Barrier, the block closing the gate. The huts, cover and
 * guard grid use fixed numbers, so shrinking the half size can put them in or beyond the wall.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>
/// Level 9: an old hill fortress by moonlight: a curtain wall with corner towers, a keep and a courtyard, the
/// gate blocked by a barricade that drops when the assault begins.
/// </summary>
public static class Level09Fortress
{
    public static readonly LevelPalette Palette = new(
        new Color(0.06f, 0.08f, 0.18f), new Color(0.22f, 0.26f, 0.40f), new Color(0.08f, 0.08f, 0.12f),
        new Color(0.14f, 0.16f, 0.26f), 0.018f, new Color(0.24f, 0.26f, 0.38f), new Color(0.62f, 0.70f, 0.96f), 0.55f, 35f, 200f,
        new Color(0.30f, 0.32f, 0.28f), new Color(0.46f, 0.44f, 0.42f), new Color(0.86f, 0.56f, 0.24f), new Color(0.40f, 0.30f, 0.20f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Fortress", Palette);
        kit.Atmosphere();
        kit.Ground(160f, 160f, "Stone");
        const float half = 28f;
        kit.Perimeter(half, 6f, 6f);
        foreach (var (x, z) in new[] { (-half, -half), (half, -half), (-half, half), (half, half) })
        {
            // Centred on the corners, the towers hide where the walls meet and rise to 9, 3 above
            // the wall.
            kit.Block("Tower", x, z, new Vector3(5f, 9f, 5f), LevelKit.Shade(Palette.Wall, 0.85f));
        }

        kit.Hut(0f, 14f, 14f, 10f, 7f, 0f, LevelKit.Shade(Palette.Wall, 0.9f));
        kit.Hut(-16f, -4f, 6f, 8f, 3f, 90f);
        kit.Hut(16f, -4f, 6f, 8f, 3f, -90f);
        kit.CrateStack(-6f, -12f);
        kit.CrateStack(7f, -16f, 20f);
        kit.Sandbags(0f, -20f, 6f);
        kit.Barrels(-22f, 20f, 6);
        kit.Barrels(20f, 20f, 3);
        var torch = new Color(1f, 0.62f, 0.28f);
        // The two gate torches hang 1 inside the wall and 1 to the side of the opening, which ends
        // at x -3 and 3.
        kit.Lamp(new Vector3(-4f, 4f, -half + 1f), torch, 12f, 1.6f);
        kit.Lamp(new Vector3(4f, 4f, -half + 1f), torch, 12f, 1.6f);
        kit.Lamp(new Vector3(0f, 4f, 6f), torch, 14f, 1.6f);
        kit.Lamp(new Vector3(-16f, 3f, 2f), torch, 10f, 1.4f);
        kit.Lamp(new Vector3(16f, 3f, 2f), torch, 10f, 1.4f);
        var site = new LevelSite("Fortress", "The warlord's fortress. Twenty guards behind the walls: breach the gate and clear the keep.", new Vector3(0f, 0f, -46f), 0f)
        {
            Barrier = kit.Block("Level9Wall", 0f, -half, new Vector3(6.4f, 4f, 1f), new Color(0.36f, 0.26f, 0.16f), 0f, "Wood"),
        };
        for (var i = 0; i < 20; i++)
        {
            // Columns run from -22 to 22 and rows from -22 to 11, inside the walls at 28. For i =
            // 17, column 2 and row 3 give (0, 11), which is inside the keep, 2 behind its door
            // wall at z 9.
            var x = -22f + ((i % 5) * 11f);
            var z = -22f + ((i / 5) * 11f);
            site.Soldier(x, z, 180f);
        }

        return site;
    }
}
