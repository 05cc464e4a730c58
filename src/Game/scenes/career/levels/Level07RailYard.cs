/*
 * Builds the rail yard on a grid: five tracks 12 apart in x, each with four wagon slots 18 apart
 * in z, some left empty. Build creates this and the surrounding structures through a LevelKit,
 * then adds sixteen soldiers to the LevelSite it returns. The soldiers' grid is worked out from
 * the same spacings, so a change to the tracks or slots has to be carried over to it.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 7: a rail yard at dusk: parallel tracks with freight wagons, a signal box and a water tower.</summary>
public static class Level07RailYard
{
    public static readonly LevelPalette Palette = new(
        new Color(0.22f, 0.20f, 0.42f), new Color(0.92f, 0.56f, 0.44f), new Color(0.30f, 0.24f, 0.30f),
        new Color(0.60f, 0.44f, 0.50f), 0.014f, new Color(0.40f, 0.34f, 0.44f), new Color(1f, 0.62f, 0.42f), 0.85f, 12f, -80f,
        new Color(0.38f, 0.34f, 0.32f), new Color(0.52f, 0.40f, 0.34f), new Color(0.46f, 0.20f, 0.16f), new Color(0.42f, 0.30f, 0.22f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Rail Yard", Palette);
        kit.Atmosphere();
        kit.Ground(140f, 150f, "Stone");
        var rail = new Color(0.30f, 0.30f, 0.32f);
        var wagon = new[] { new Color(0.46f, 0.20f, 0.16f), new Color(0.22f, 0.30f, 0.36f), new Color(0.36f, 0.34f, 0.22f) };
        for (var t = 0; t < 5; t++)
        {
            var x = -24f + (t * 12f);
            // Rails are visuals without colliders, so they do not block anyone crossing the
            // tracks.
            kit.Visual(Skirmish.Platform.Rendering.PrimitiveType.Cube, "Rail", new Vector3(x - 0.7f, 0.06f, 0f), new Vector3(0.1f, 0.12f, 130f), rail);
            kit.Visual(Skirmish.Platform.Rendering.PrimitiveType.Cube, "Rail", new Vector3(x + 0.7f, 0.06f, 0f), new Vector3(0.1f, 0.12f, 130f), rail);
            // Wagons with gaps to slip through.
            for (var w = 0; w < 4; w++)
            {
                // The empty slots shift from track to track, which opens ways across the yard.
                // Track 0 lacks slots 0 and 3, track 1 lacks slot 2 and track 2 lacks slot 1.
                if ((t + w) % 3 == 0)
                {
                    continue;
                }

                // A wagon is 12 long in an 18 slot, leaving 6 between neighbours. Its base at 0.4
                // is the height of the bogie below, so the body sits on top of it.
                kit.Block("Wagon", x, -30f + (w * 18f), new Vector3(2.8f, 3f, 12f), wagon[(t + w) % 3], 0f, "Metal", 0.4f);
                kit.Block("Bogie", x, -30f + (w * 18f), new Vector3(2f, 0.4f, 10f), rail, 0f, "Metal");
            }
        }

        kit.Hut(34f, -10f, 5f, 5f, 5f, -90f, new Color(0.50f, 0.36f, 0.28f));
        kit.Tank(-38f, 20f, 2.5f, 9f, new Color(0.36f, 0.32f, 0.30f));
        kit.CrateStack(36f, 12f);
        kit.Barrels(-40f, -20f, 6);
        // Hung above the hut's roof, whose top is at 5.3, and just past its edge at z -7.2.
        kit.Lamp(new Vector3(34f, 6f, -7f), new Color(1f, 0.80f, 0.50f), 14f);
        var site = new LevelSite("Rail Yard", "The enemy is loading a supply train. Sixteen guards in the yard: stop the shipment.", new Vector3(0f, 0f, -55f), 0f);
        for (var i = 0; i < 16; i++)
        {
            // The lanes at x -18, -6, 6 and 18 run midway between tracks, clear of the wagons.
            // Integer division gives the row: for i = 9, lane 1 and row 2 give x = -6 and z = -36
            // + 36 + 3 = 3.
            var lane = i % 4;
            var x = -18f + (lane * 12f);
            var z = -36f + ((i / 4) * 18f) + 3f;
            site.Soldier(x, z, 180f);
        }

        return site;
    }
}
