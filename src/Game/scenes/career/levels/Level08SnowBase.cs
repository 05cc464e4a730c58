/*
 * Builds the snow base: a walled square with three huts, two tanks, a dome and scattered cover.
 * Build creates it all through a LevelKit, then fills the returned LevelSite with eighteen
 * soldiers on a grid of six columns and three rows. Buildings and soldiers have to stay inside the
 * perimeter's half size of 36, while the point given to the LevelSite lies 8 outside, in line with
 * the gate.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 8: a mountain base in snow: concrete bunkers, fuel tanks and a radar dome in white fog.</summary>
public static class Level08SnowBase
{
    public static readonly LevelPalette Palette = new(
        new Color(0.60f, 0.70f, 0.84f), new Color(0.90f, 0.92f, 0.96f), new Color(0.80f, 0.82f, 0.86f),
        new Color(0.88f, 0.90f, 0.94f), 0.022f, new Color(0.62f, 0.66f, 0.74f), new Color(0.94f, 0.96f, 1f), 0.9f, 30f, 140f,
        new Color(0.92f, 0.93f, 0.96f), new Color(0.58f, 0.60f, 0.62f), new Color(0.28f, 0.36f, 0.42f), new Color(0.46f, 0.36f, 0.28f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Snow Base", Palette) { Pines = true };
        kit.Atmosphere();
        kit.Ground(160f, 160f, "Snow");
        var concrete = Palette.Wall;
        kit.Hut(-18f, 0f, 10f, 6f, 3f, 90f, concrete);
        kit.Hut(18f, 6f, 10f, 6f, 3f, -90f, concrete);
        kit.Hut(0f, 30f, 14f, 8f, 4f, 0f, concrete);
        kit.Tank(-20f, 24f, 3f, 5f, new Color(0.70f, 0.72f, 0.70f));
        kit.Tank(22f, 26f, 3f, 5f, new Color(0.70f, 0.72f, 0.70f));
        // Centred over the large hut, whose roof top is at 4.3. As a visual it adds no collider of
        // its own.
        kit.Visual(Skirmish.Platform.Rendering.PrimitiveType.Sphere, "Radar Dome", new Vector3(0f, 6f, 30f), new Vector3(6f), new Color(0.94f, 0.94f, 0.96f));
        // The gate is an 8 wide gap in the wall at z -36, centred on x 0.
        kit.Perimeter(36f, 8f, 2.2f);
        for (var i = 0; i < 8; i++)
        {
            // Two staggered rows, at z -10 for even i and 2 for odd. For i = 3 the bags lie at
            // (-3, 2) with a yaw of 75.
            kit.Sandbags(-21f + (i * 6f), -10f + ((i % 2) * 12f), 3.5f, i * 25f);
        }

        kit.Barrels(6f, -20f, 6);
        kit.CrateStack(-6f, 14f);
        // The yaw turns each crate about its own centre, here to 30, 36 and 21 degrees; the lower
        // pair still lines up along x.
        kit.CrateStack(8f, 18f, 30f);
        var site = new LevelSite("Snow Base", "A missile crew holds the mountain base. Eighteen soldiers in the snow: take the base.", new Vector3(0f, 0f, -44f), 0f);
        for (var i = 0; i < 18; i++)
        {
            // For i = 9, column 3 and row 1 give x = 5 and z = 1, and the last argument is 180 +
            // 15 = 195.
            var x = -28f + ((i % 6) * 11f);
            var z = -16f + ((i / 6) * 17f);
            site.Soldier(x, z, 180f + ((i % 4) * 15f));
        }

        return site;
    }
}
