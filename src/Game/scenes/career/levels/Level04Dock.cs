/*
 * Builds the harbour level in code and lists where its ten soldiers stand. Build passes the static
 * Palette to a LevelKit, whose calls set the sky and sun and create the scenery under the kit's
 * own root object. Only the LevelSite is returned, so the geometry exists as a side effect of the
 * call. Positions are literal numbers, so containers, crane and soldier rows must be kept in step
 * by hand.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 4: a harbour quay under an overcast sky: container stacks, a crane, bollards and the sea.</summary>
public static class Level04Dock
{
    public static readonly LevelPalette Palette = new(
        new Color(0.46f, 0.52f, 0.60f), new Color(0.72f, 0.76f, 0.80f), new Color(0.30f, 0.38f, 0.44f),
        new Color(0.66f, 0.70f, 0.74f), 0.016f, new Color(0.46f, 0.50f, 0.56f), new Color(0.86f, 0.90f, 0.96f), 0.8f, 40f, 30f,
        new Color(0.48f, 0.48f, 0.50f), new Color(0.56f, 0.56f, 0.58f), new Color(0.20f, 0.40f, 0.62f), new Color(0.50f, 0.38f, 0.26f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Dock", Palette);
        kit.Atmosphere();
        // The centre at y -0.5 and height of 1 put the top at y 0, the level on which the kit
        // stands blocks and props. The slab runs from z -50 to 30, off centre, which kit.Ground
        // cannot do.
        kit.Block("Quay", new Vector3(0f, -0.5f, -10f), new Vector3(90f, 1f, 80f), Palette.Ground, "Stone");
        // This starts at z 30, where the quay ends, with its top at y -1.5. It has no collider, so
        // nothing can stand on it.
        kit.Visual(Skirmish.Platform.Rendering.PrimitiveType.Cube, "Sea", new Vector3(0f, -1.6f, 70f), new Vector3(300f, 0.2f, 80f), new Color(0.16f, 0.30f, 0.40f));
        kit.Block("Quay Edge", new Vector3(0f, 0.3f, 29.8f), new Vector3(90f, 0.6f, 0.4f), new Color(0.85f, 0.70f, 0.15f));
        var colours = new[] { new Color(0.70f, 0.22f, 0.16f), new Color(0.18f, 0.42f, 0.58f), new Color(0.30f, 0.52f, 0.30f), new Color(0.78f, 0.56f, 0.16f) };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                var x = -24f + (col * 16f);
                var z = -8f + (row * 12f);
                kit.Container(x, z, 90f, colours[(row + col) % 4]);
                // Half of the twelve spots get a second container, raised by one container height
                // (2.6) and coloured with the next entry. Row 1, column 1 has entry 2 below and
                // entry 3 above.
                if ((row + col) % 2 == 0)
                {
                    kit.Container(x, z, 90f, colours[(row + col + 1) % 4], 2.6f);
                }
            }
        }

        // A gantry crane over the middle of the quay.
        foreach (var x in new[] { -6f, 6f })
        {
            kit.Block("Crane Leg", x, 20f, new Vector3(0.8f, 14f, 0.8f), new Color(0.86f, 0.62f, 0.12f), 0f, "Metal");
            kit.Block("Crane Leg", x, 28f, new Vector3(0.8f, 14f, 0.8f), new Color(0.86f, 0.62f, 0.12f), 0f, "Metal");
        }

        // The legs are 14 high and the beam's underside is 14.5 - 0.5 = 14, so it rests on them.
        kit.Block("Crane Beam", new Vector3(0f, 14.5f, 24f), new Vector3(14f, 1f, 9f), new Color(0.86f, 0.62f, 0.12f), "Metal");
        for (var x = -40f; x <= 40f; x += 10f)
        {
            kit.Block("Bollard", x, 28.6f, new Vector3(0.5f, 0.7f, 0.5f), new Color(0.22f, 0.22f, 0.24f), 0f, "Metal");
        }

        kit.Hut(-34f, -34f, 8f, 6f, 3f, 0f, new Color(0.62f, 0.62f, 0.66f));
        kit.Barrels(30f, -30f, 6);
        kit.CrateStack(18f, -22f);
        var site = new LevelSite("Dock", "Smugglers are moving arms through the harbour. Ten of them guard the quay: sink the operation.", new Vector3(0f, 0f, -42f), 0f);
        for (var i = 0; i < 10; i++)
        {
            // Five columns 16 apart, shifted by 8 from the container columns so that soldiers
            // stand beside the stacks. For i = 7, x is 0 and z is 10, between the container rows
            // at 4 and 16.
            var x = -32f + ((i % 5) * 16f);
            var z = i < 5 ? -14f : 10f;
            site.Soldier(x, z, 180f + ((i % 3) * 20f));
        }

        return site;
    }
}
