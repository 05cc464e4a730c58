using System.Numerics;
using Skirmish.Game.Scenes.Career.Levels;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// "ContainerPort": a container pier between two basins under an overcast sky. Stacks of containers one and two
/// high make lanes and perches, a gantry crane spans the middle, and each team holds a warehouse at its end of the
/// pier. The quay edges drop into the sea.
/// </summary>
public static class ContainerPortMap
{
    public static readonly LevelPalette Palette = new(
        new Color(0.44f, 0.52f, 0.62f), new Color(0.74f, 0.78f, 0.82f), new Color(0.28f, 0.36f, 0.44f),
        new Color(0.68f, 0.72f, 0.76f), 0.010f, new Color(0.48f, 0.52f, 0.58f), new Color(0.90f, 0.92f, 0.98f), 0.85f, 46f, 25f,
        new Color(0.44f, 0.45f, 0.47f), new Color(0.60f, 0.60f, 0.62f), new Color(0.20f, 0.40f, 0.62f), new Color(0.50f, 0.38f, 0.26f));

    public static MapInfo Info { get; } = new("ContainerPort", "Container Port", "A container pier between two basins.", Palette, new Vector2(26f, 48f), true, Layout);

    private static void Layout(MapKit kit)
    {
        var p = kit.Palette;
        var steel = new Color(0.86f, 0.62f, 0.12f);
        kit.Block("Pier", new Vector3(0f, -0.5f, 0f), new Vector3(52f, 1f, 96f), p.Ground, "Stone");
        kit.Visual(PrimitiveType.Cube, "Sea", new Vector3(0f, -2.6f, 0f), new Vector3(400f, 0.2f, 400f), new Color(0.14f, 0.27f, 0.36f));
        // Quay edges, painted, with bollards; the sea and the dock ends are out of bounds below.
        foreach (var x in new[] { -25.8f, 25.8f })
        {
            kit.Block("Quay Edge", new Vector3(x, 0.15f, 0f), new Vector3(0.4f, 0.3f, 96f), new Color(0.85f, 0.70f, 0.15f));
        }

        kit.Wall(-26f, 48f, 26f, 48f, 4f, 0.8f, LevelKit.Shade(p.Wall, 0.7f));
        kit.Wall(-26f, -48f, 26f, -48f, 4f, 0.8f, LevelKit.Shade(p.Wall, 0.7f));
        foreach (var x in new[] { -1f, 1f })
        {
            kit.Mark(MapMarkerKind.DeathZone, x * 70f, 0f, size: new Vector3(88f, 8f, 240f), y: -7f);
        }

        kit.Mark(MapMarkerKind.DeathZone, 0f, 80f, size: new Vector3(52f, 8f, 64f), y: -7f);
        kit.Mark(MapMarkerKind.DeathZone, 0f, -80f, size: new Vector3(52f, 8f, 64f), y: -7f);

        // The gantry crane over the middle, and a crane-side cabin.
        foreach (var (x, z) in new[] { (-12f, -4f), (12f, -4f), (-12f, 4f), (12f, 4f) })
        {
            kit.Block("Crane Leg", x, z, new Vector3(0.9f, 13f, 0.9f), steel, 0f, "Metal");
        }

        kit.Block("Crane Beam", new Vector3(0f, 13.5f, 0f), new Vector3(34f, 1f, 9f), steel, "Metal");
        kit.Container(0f, 0f, 90f, new Color(0.70f, 0.22f, 0.16f), 6f);
        kit.Container(-4f, 0f, 0f, new Color(0.30f, 0.52f, 0.30f));
        kit.Container(4f, 0f, 0f, new Color(0.18f, 0.42f, 0.58f));

        var colours = new[] { new Color(0.70f, 0.22f, 0.16f), new Color(0.18f, 0.42f, 0.58f), new Color(0.30f, 0.52f, 0.30f), new Color(0.78f, 0.56f, 0.16f), new Color(0.55f, 0.55f, 0.58f) };
        kit.Twice(() =>
        {
            // The warehouse at this end: side walls, a back wall, a front with two wide doors, a roof.
            var shed = new Color(0.50f, 0.55f, 0.58f);
            kit.Wall(-12f, -46f, 12f, -46f, 5f, 0.4f, shed);
            kit.Wall(-12f, -46f, -12f, -36f, 5f, 0.4f, shed);
            kit.Wall(12f, -46f, 12f, -36f, 5f, 0.4f, shed);
            kit.Wall(-12f, -36f, -8f, -36f, 5f, 0.4f, shed);
            kit.Wall(-4f, -36f, 4f, -36f, 5f, 0.4f, shed);
            kit.Wall(8f, -36f, 12f, -36f, 5f, 0.4f, shed);
            kit.Block("Warehouse Roof", new Vector3(0f, 5.15f, -41f), new Vector3(24.6f, 0.3f, 10.6f), LevelKit.Shade(shed, 0.75f), "Metal");
            kit.Lamp(new Vector3(0f, 4.4f, -41f), new Color(1f, 0.92f, 0.78f), 14f, 1f);
            for (var i = 0; i < 4; i++)
            {
                kit.Mark(MapMarkerKind.TeamSpawn, -9f + (i * 6f), -43.5f + ((i % 2) * 1.5f), 0f, 1, 1.2f);
            }

            kit.CrateStack(-8f, -39f);
            kit.CrateStack(8f, -39f, 180f);
            kit.Barrels(-1f, -45f, 3);
            // The flag waits in front of the warehouse behind a sandbag ring.
            kit.Mark(MapMarkerKind.FlagBase, 0f, -31f, 0f, 1);
            kit.Sandbags(-4f, -29f, 3f, 60f);
            kit.Sandbags(4f, -29f, 3f, -60f);

            // Container rows: lanes along the pier, some stacked two high with a ladder to the top.
            for (var col = 0; col < 4; col++)
            {
                var x = -19.5f + (col * 13f);
                for (var row = 0; row < 2; row++)
                {
                    var z = -22f + (row * 10f);
                    var colour = colours[(col + (row * 2)) % colours.Length];
                    kit.Container(x, z, 0f, colour);
                    kit.Container(x + 2.6f, z + 1.2f, 0f, colours[(col + row + 1) % colours.Length]);
                    if ((col + row) % 2 == 0)
                    {
                        kit.Container(x + 1.3f, z, 0f, colours[(col + 3) % colours.Length], 2.59f);
                    }
                }
            }

            kit.Mark(MapMarkerKind.Ladder, -18.2f, -25.8f, 0f, value: 5.2f);
            kit.Mark(MapMarkerKind.Ladder, 7.8f, -25.8f, 0f, value: 5.2f);
            kit.Mark(MapMarkerKind.JumpPad, -6.5f, -27f, 0f, value: 11f);

            // Loose cover across the open apron in the middle.
            // Pallet stacks and a container laid across the edge lanes, so no lane is one long sight line.
            kit.Block("Pallet Stack", -23.4f, -6f, new Vector3(5.2f, 2.2f, 1.2f), kit.Palette.Wood, 0f, "Wood");
            kit.Container(23f, -10f, 90f, colours[4]);
            kit.Block("Pallet Stack", -23.4f, -27.5f, new Vector3(5.2f, 2.2f, 1.2f), kit.Palette.Wood, 0f, "Wood");
            kit.Barrels(19f, -3f, 4);
            foreach (var x in new[] { -9f, -1.6f, 3.9f, 11.3f })
            {
                kit.Block("Pallet Stack", x, -16.4f, new Vector3(1f, 2.2f, 2.4f), LevelKit.Shade(kit.Palette.Wood, 0.85f), 0f, "Wood");
            }

            kit.Crate(8f, -7f, 1.3f, 20f);
            kit.Sandbags(-6f, -8f, 4f, 0f);
            for (var z = -44f; z <= -4f; z += 10f)
            {
                kit.Block("Bollard", 24.8f, z, new Vector3(0.5f, 0.7f, 0.5f), new Color(0.22f, 0.22f, 0.24f), 0f, "Metal");
            }

            kit.Mark(MapMarkerKind.MedicalKit, -23.5f, -14f);
            kit.Mark(MapMarkerKind.AmmoKit, 14f, -30f);

            // Free-for-all starts in the container lanes and the warehouse corners.
            kit.Mark(MapMarkerKind.FreeSpawn, -10f, -44.5f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, -23.5f, -30f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, 7.8f, -16.4f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, -5.2f, -16.4f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, 23.5f, -40f, 0f, 0, 1f);
        });

        kit.Overview = (new Vector3(40f, 30f, -40f), new Vector3(0f, 0f, 0f));
    }
}
