/*
 * Builds the desert level as rings around the point (0, 6), where the mast stands. Build has a
 * LevelKit set the atmosphere and create the ground, huts, rocks and cover, then places twelve
 * soldiers in the returned LevelSite. The + 6 on the z coordinates is that shared centre, so
 * moving the camp means changing it in each ring and at the mast.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 5: a desert outpost in hard orange light: tents, rock outcrops, a fuel dump and a radio mast.</summary>
public static class Level05Outpost
{
    public static readonly LevelPalette Palette = new(
        new Color(0.40f, 0.58f, 0.86f), new Color(0.98f, 0.86f, 0.64f), new Color(0.80f, 0.62f, 0.40f),
        new Color(0.96f, 0.84f, 0.64f), 0.011f, new Color(0.50f, 0.44f, 0.36f), new Color(1f, 0.88f, 0.66f), 1.05f, 60f, 70f,
        new Color(0.66f, 0.53f, 0.36f), new Color(0.78f, 0.66f, 0.48f), new Color(0.66f, 0.52f, 0.32f), new Color(0.56f, 0.42f, 0.26f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Outpost", Palette);
        kit.Atmosphere();
        kit.Ground(160f, 160f, "Sand");
        var canvas = new Color(0.58f, 0.54f, 0.38f);
        for (var i = 0; i < 6; i++)
        {
            var a = i * (MathF.Tau / 6f);
            // Six huts, 60 degrees apart on a radius of 16. Cos and Sin need the angle in radians,
            // while Hut takes its yaw in degrees, hence the conversion.
            kit.Hut(MathF.Cos(a) * 16f, MathF.Sin(a) * 16f + 6f, 5f, 4f, 2.4f, (a * Quat.Rad2Deg) + 90f, canvas);
        }

        kit.Block("Mast", 0f, 6f, new Vector3(0.4f, 12f, 0.4f), new Color(0.36f, 0.36f, 0.38f), 0f, "Metal");
        kit.Barrels(-6f, 2f, 6);
        kit.Barrels(4f, 10f, 3);
        var rock = new Color(0.62f, 0.46f, 0.32f);
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 0.52 come to 6.24, just under a full turn of about 6.28, so the ring
            // closes without the last rock meeting the first.
            var a = (i * 0.52f) + 0.2f;
            var r = 30f + ((i % 3) * 6f);
            // Radius and height both follow i % 3, so the outer rocks are the taller ones. For i =
            // 5 the radius is 42, the height 3.6, the width 4 and the yaw 185.
            kit.Block("Rock", MathF.Cos(a) * r, MathF.Sin(a) * r + 6f, new Vector3(3f + (i % 2), 1.6f + (i % 3), 2.6f), rock, i * 37f, "Stone");
        }

        kit.Sandbags(0f, -6f, 6f);
        kit.Sandbags(-9f, 18f, 4f, 40f);
        kit.Sandbags(9f, 18f, 4f, -40f);
        var site = new LevelSite("Outpost", "A desert outpost is calling in artillery. Twelve defenders: silence the radio and its crew.", new Vector3(0f, 0f, -40f), 0f);
        for (var i = 0; i < 12; i++)
        {
            // The half step puts soldiers at 15, 45, 75 degrees and so on, off the huts' multiples
            // of 60. Even ones stand at radius 9, inside the hut ring, and odd ones at 22, outside
            // it.
            var a = (i + 0.5f) * (MathF.Tau / 12f);
            var r = i % 2 == 0 ? 9f : 22f;
            site.Soldier(MathF.Cos(a) * r, (MathF.Sin(a) * r) + 6f, (a * Quat.Rad2Deg) + 90f);
        }

        return site;
    }
}
