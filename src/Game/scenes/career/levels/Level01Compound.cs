/*
 * Lays out the first career level through a LevelKit and returns a LevelSite with the objective,
 * player spawn and soldier posts. The scene bakes the walkable surface right after Build returns,
 * so cover and walls have to be placed in here to be counted.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 1: a walled compound in dry scrub at midday: two huts, a watchtower, sandbag lines.</summary>
public static class Level01Compound
{
    public static readonly LevelPalette Palette = new(
        new Color(0.28f, 0.50f, 0.82f), new Color(0.86f, 0.88f, 0.86f), new Color(0.55f, 0.52f, 0.42f),
        new Color(0.84f, 0.84f, 0.80f), 0.010f, new Color(0.46f, 0.46f, 0.50f), new Color(1f, 0.95f, 0.84f), 1.05f, 52f, -30f,
        new Color(0.62f, 0.56f, 0.40f), new Color(0.72f, 0.66f, 0.54f), new Color(0.45f, 0.50f, 0.30f), new Color(0.60f, 0.44f, 0.26f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Compound", Palette);
        kit.Atmosphere();
        kit.Ground(120f, 120f);
        kit.Perimeter(22f, 6f);
        kit.Hut(-12f, 10f, 8f, 6f, 3f, 90f);
        kit.Hut(11f, 12f, 7f, 5f, 3f, -90f);
        kit.Watchtower(15f, -14f);
        kit.Sandbags(-4f, -8f, 5f);
        kit.Sandbags(5f, -3f, 4f, 20f);
        kit.Sandbags(0f, 6f, 6f);
        kit.CrateStack(-8f, -2f);
        kit.CrateStack(6f, 16f, 12f);
        kit.Barrels(-17f, -16f, 5);
        // Scrub outside the walls.
        for (var i = 0; i < 10; i++)
        {
            // Steps of 0.63 radians are about 36 degrees, so ten trees close a full ring at radius
            // 34. The third argument cycles through 3.5, 4.5 and 5.5.
            var a = i * 0.63f;
            kit.Tree(MathF.Cos(a) * 34f, MathF.Sin(a) * 34f, 3.5f + (i % 3));
        }

        var site = new LevelSite("Compound", "Clear the compound. Four guards hold it: take them all out before time runs out.", new Vector3(0f, 0f, -30f), 0f);
        site.Soldier(-4f, -6f);
        site.Soldier(0f, 8f);
        // This post and the next share their huts' centre coordinates, so moving a hut means
        // moving its guard too.
        site.Soldier(-12f, 10f, 90f);
        site.Soldier(11f, 12f, 270f);
        return site;
    }
}
