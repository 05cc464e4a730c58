/*
 * Builds the refinery in bands along z: cover to the south, two pipe racks with a hut between
 * them, and a line of tanks to the north. Build creates these through a LevelKit, then adds
 * twenty-four guards in three rows to the LevelSite it returns. The racks at z -10 and 12 fall
 * between the guard rows at -20, 2 and 24, so moving either set means checking the other.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 10: an oil refinery under a smoky red sky: storage tanks, pipe racks, a control house and flares.</summary>
public static class Level10Refinery
{
    public static readonly LevelPalette Palette = new(
        new Color(0.30f, 0.16f, 0.14f), new Color(0.80f, 0.44f, 0.26f), new Color(0.26f, 0.18f, 0.16f),
        new Color(0.52f, 0.32f, 0.24f), 0.016f, new Color(0.46f, 0.34f, 0.30f), new Color(1f, 0.66f, 0.44f), 0.9f, 18f, 110f,
        new Color(0.34f, 0.32f, 0.30f), new Color(0.54f, 0.52f, 0.50f), new Color(0.84f, 0.72f, 0.20f), new Color(0.44f, 0.32f, 0.22f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Refinery", Palette);
        kit.Atmosphere();
        kit.Ground(180f, 180f, "Stone");
        var tank = new Color(0.74f, 0.74f, 0.70f);
        for (var i = 0; i < 3; i++)
        {
            // Each pass adds one tank to the west group and one to the east. Centres 12 apart with
            // a radius of 4.5 leave 3 between neighbours, and a gap of 15 stays open in the
            // middle.
            kit.Tank(-36f + (i * 12f), 36f, 4.5f, 8f, tank);
            kit.Tank(12f + (i * 12f), 36f, 4.5f, 8f, tank);
        }

        // Pipe racks: raised beams on posts, a low pipe to vault and a high one to walk under.
        var pipe = Palette.Accent;
        foreach (var z in new[] { -10f, 12f })
        {
            // The step of 8 divides the 72 span exactly, so the last post lands on x 36, near the
            // end of the pipe.
            for (var x = -36f; x <= 36f; x += 8f)
            {
                kit.Block("Rack Post", x, z, new Vector3(0.4f, 4f, 0.4f), LevelKit.Shade(Palette.Wall, 0.7f), 0f, "Metal");
            }

            // The underside is at 4.2 - 0.25 = 3.95, just below the post tops at 4, so no gap
            // shows and there is room to walk beneath.
            kit.Block("Pipe", new Vector3(0f, 4.2f, z), new Vector3(74f, 0.5f, 0.5f), pipe, "Metal");
            // The low pipe lies on the ground, 0.9 high and 1.5 north of the posts. It spans x -35
            // to -5 only, so the rest of the rack can be crossed on foot.
            kit.Block("Pipe", new Vector3(-20f, 0.45f, z + 1.5f), new Vector3(30f, 0.9f, 0.6f), LevelKit.Shade(pipe, 0.8f), "Metal");
        }

        kit.Hut(0f, 0f, 10f, 8f, 3.5f, 0f, Palette.Wall);
        kit.Block("Flare Stack", 44f, 10f, new Vector3(1.2f, 22f, 1.2f), LevelKit.Shade(Palette.Wall, 0.5f), 0f, "Metal");
        // Placed 1 above the top of the 22 high stack. Lamp also makes a glowing bulb there, and
        // the range of 40 spreads the light over much of the yard.
        kit.Lamp(new Vector3(44f, 23f, 10f), new Color(1f, 0.5f, 0.15f), 40f, 2.5f);
        kit.Barrels(-6f, -24f, 9);
        kit.Barrels(26f, -22f, 6);
        kit.CrateStack(-26f, -24f);
        kit.CrateStack(18f, 24f, 15f);
        kit.Sandbags(-10f, -32f, 6f);
        kit.Sandbags(10f, -32f, 6f);
        kit.Container(-40f, -30f, 0f, new Color(0.60f, 0.24f, 0.18f));
        kit.Container(38f, -34f, 20f, new Color(0.20f, 0.36f, 0.50f));
        var site = new LevelSite("Refinery", "The last stand: the enemy's fuel supply. Twenty-four defenders hold the refinery. End it.", new Vector3(0f, 0f, -60f), 0f);
        for (var i = 0; i < 24; i++)
        {
            // Eight columns 10 apart, with integer division choosing the row. For i = 12, column 4
            // and row 1 give (2, 2), which is inside the hut at the origin.
            var x = -38f + ((i % 8) * 10f);
            var z = -20f + ((i / 8) * 22f);
            site.Soldier(x, z, 180f);
        }

        return site;
    }
}
