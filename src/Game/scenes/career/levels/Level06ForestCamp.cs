/*
 * Builds the logging camp: a clearing around (0, 8) with huts, log piles and fourteen soldiers,
 * and seeded trees outside it. The trees draw from the kit's Random, which is seeded from the
 * length of the place name, so the forest is the same on each load but depends on the order of the
 * draws. Build creates the scenery through the kit and returns a LevelSite with the soldiers.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 6: a logging camp deep in a misty pine forest: cabins, log piles and a sawmill shed.</summary>
public static class Level06ForestCamp
{
    public static readonly LevelPalette Palette = new(
        new Color(0.42f, 0.52f, 0.50f), new Color(0.66f, 0.74f, 0.66f), new Color(0.28f, 0.34f, 0.26f),
        new Color(0.56f, 0.64f, 0.56f), 0.030f, new Color(0.36f, 0.42f, 0.36f), new Color(0.90f, 0.94f, 0.82f), 0.75f, 45f, 10f,
        new Color(0.26f, 0.34f, 0.20f), new Color(0.46f, 0.34f, 0.22f), new Color(0.16f, 0.32f, 0.18f), new Color(0.50f, 0.36f, 0.22f));

    public static LevelSite Build()
    {
        // Pines must be set before the first Tree call, because Tree reads it as each one is made.
        // Changing the length of the name reseeds Random and so moves the trees.
        var kit = new LevelKit("Forest Camp", Palette) { Pines = true };
        kit.Atmosphere();
        kit.Ground(150f, 150f, "Dirt");
        kit.Hut(-12f, 8f, 6f, 5f, 2.8f, 90f);
        kit.Hut(12f, 12f, 6f, 5f, 2.8f, -90f);
        kit.Hut(0f, 24f, 12f, 7f, 4f, 0f, new Color(0.40f, 0.30f, 0.20f));
        var log = new Color(0.44f, 0.30f, 0.18f);
        for (var i = 0; i < 3; i++)
        {
            // The piles are 4 long in local x, and a yaw of 90 turns that along z, leaving
            // walkable gaps between them. Heights rise 0.9, 1.1, 1.3.
            kit.Block("Log Pile", -6f + (i * 6f), -3f, new Vector3(4f, 0.9f + (i * 0.2f), 1.4f), log, 90f + (i * 8f), "Wood");
        }

        kit.Block("Log Pile", -16f, -8f, new Vector3(5f, 1.2f, 1.6f), log, 20f, "Wood");
        kit.Block("Log Pile", 16f, -6f, new Vector3(5f, 1.2f, 1.6f), log, -25f, "Wood");
        var rnd = kit.Random;
        for (var i = 0; i < 70; i++)
        {
            var x = ((float)rnd.NextDouble() * 2f - 1f) * 60f;
            var z = ((float)rnd.NextDouble() * 2f - 1f) * 60f;
            // Keep the clearing and the track in from the south open.
            if (new Vector2(x, z - 8f).Length() < 24f || (MathF.Abs(x) < 4f && z < 0f))
            {
                continue;
            }

            kit.Tree(x, z, 6f + ((float)rnd.NextDouble() * 4f));
        }

        kit.Lamp(new Vector3(0f, 3f, 10f), new Color(1f, 0.70f, 0.40f), 12f, 1.5f);
        var site = new LevelSite("Forest Camp", "A militia hides in the logging camp. Fourteen fighters in the fog: hunt them down.", new Vector3(0f, 0f, -36f), 0f);
        for (var i = 0; i < 14; i++)
        {
            var a = i * (MathF.Tau / 14f);
            // Both radii stay within the 24 kept free of trees. For i = 1 the angle is about 25.7
            // degrees and the radius 17, giving roughly (15.3, 15.4).
            var r = i % 2 == 0 ? 8f : 17f;
            site.Soldier(MathF.Cos(a) * r, (MathF.Sin(a) * r) + 8f, (a * Quat.Rad2Deg) - 90f);
        }

        return site;
    }
}
