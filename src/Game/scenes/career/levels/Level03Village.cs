/*
 * Lays out the village along a north-south lane, using loops for the cottages and orchards and
 * single calls for the well, walls and cover. The spawn is at the lane's southern end, and the
 * soldiers are spread along it and behind the cottages. Build returns these in a LevelSite, from
 * which the scene places the player and fills the enemy group.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 3: a hillside village at late afternoon: cottages along a lane, a well, orchards and stone walls.</summary>
public static class Level03Village
{
    public static readonly LevelPalette Palette = new(
        new Color(0.36f, 0.46f, 0.72f), new Color(0.98f, 0.80f, 0.58f), new Color(0.52f, 0.44f, 0.34f),
        new Color(0.94f, 0.78f, 0.60f), 0.012f, new Color(0.50f, 0.42f, 0.40f), new Color(1f, 0.78f, 0.52f), 1f, 24f, -60f,
        new Color(0.42f, 0.52f, 0.28f), new Color(0.86f, 0.80f, 0.68f), new Color(0.30f, 0.46f, 0.22f), new Color(0.52f, 0.34f, 0.22f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Village", Palette);
        kit.Atmosphere();
        kit.Ground(140f, 140f, "Dirt");
        var lane = new Color(0.60f, 0.54f, 0.42f);
        // Centred at half its 0.04 thickness, so the strip lies on the ground and its top rises
        // just above it.
        kit.Block("Lane", new Vector3(0f, 0.02f, 0f), new Vector3(6f, 0.04f, 90f), lane, "Dirt");
        var roofs = new[] { new Color(0.64f, 0.26f, 0.20f), new Color(0.48f, 0.30f, 0.22f), new Color(0.58f, 0.38f, 0.24f) };
        for (var i = 0; i < 4; i++)
        {
            // West cottages fall at z -18, -5, 8 and 21, and the east ones 5 further north, so the
            // two rows are staggered. The roof index is offset by one across the lane, so a pair
            // never shares a colour.
            var z = -18f + (i * 13f);
            kit.Hut(-9f, z, 7f, 6f, 3.2f, 90f, null, roofs[i % 3]);
            kit.Hut(9f, z + 5f, 6f, 6f, 3.2f, -90f, null, roofs[(i + 1) % 3]);
        }

        kit.Block("Well", 0f, 10f, new Vector3(1.8f, 1f, 1.8f), LevelKit.Shade(Palette.Wall, 0.75f));
        kit.Wall(-20f, -30f, -20f, 30f, 1.2f, 0.6f, LevelKit.Shade(Palette.Wall, 0.7f));
        kit.Wall(20f, -30f, 20f, 30f, 1.2f, 0.6f, LevelKit.Shade(Palette.Wall, 0.7f));
        for (var i = 0; i < 14; i++)
        {
            // The parity term shifts every second tree 5 outward, giving two loose rows at x -28
            // and -33, beyond the stone wall at -20.
            kit.Tree(-28f - ((i % 2) * 5f), -30f + (i * 4.5f), 4.5f);
            kit.Tree(28f + ((i % 2) * 5f), -28f + (i * 4.5f), 4f);
        }

        kit.Sandbags(0f, 20f, 5f);
        kit.CrateStack(3f, -6f, 10f);
        kit.Barrels(-3.5f, 28f, 3);
        // The text says eight, so keep it in step with the Soldier calls below.
        var site = new LevelSite("Village", "Insurgents have taken the village. Drive out all eight before they dig in.", new Vector3(0f, 0f, -38f), 0f);
        site.Soldier(-2f, -10f);
        site.Soldier(2f, 2f);
        site.Soldier(-14f, -5f, 120f);
        site.Soldier(14f, 4f, 240f);
        site.Soldier(-14f, 21f, 130f);
        site.Soldier(14f, 30f, 230f);
        site.Soldier(0f, 24f);
        site.Soldier(-3f, 33f);
        return site;
    }
}
