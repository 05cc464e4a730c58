using System.Numerics;
using Skirmish.Game.Scenes.Career.Levels;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// "TownSquare": a market square on a summer afternoon. A fountain in the middle, stalls and carts round it, shops
/// and a kiosk along the sides, back alleys behind them, and a town hall at each end with a walled forecourt where
/// its team starts and keeps its flag.
/// </summary>
public static class TownSquareMap
{
    public static readonly LevelPalette Palette = new(
        new Color(0.34f, 0.52f, 0.82f), new Color(0.92f, 0.86f, 0.74f), new Color(0.56f, 0.52f, 0.46f),
        new Color(0.90f, 0.84f, 0.74f), 0.009f, new Color(0.52f, 0.50f, 0.50f), new Color(1f, 0.90f, 0.72f), 1.05f, 42f, -35f,
        new Color(0.62f, 0.56f, 0.48f), new Color(0.90f, 0.82f, 0.66f), new Color(0.70f, 0.30f, 0.22f), new Color(0.50f, 0.34f, 0.22f));

    public static MapInfo Info { get; } = new("TownSquare", "Town Square", "A market square between two town halls.", Palette, new Vector2(33f, 47f), true, Layout);

    private static void Layout(MapKit kit)
    {
        var p = kit.Palette;
        var cobble = new Color(0.50f, 0.47f, 0.44f);
        kit.Ground(67f, 95f, "Stone", cobble);
        kit.Block("Square", new Vector3(0f, 0.02f, 0f), new Vector3(34f, 0.04f, 50f), new Color(0.70f, 0.64f, 0.54f));
        // The town wall: nobody leaves the square.
        var edge = LevelKit.Shade(p.Wall, 0.75f);
        kit.Wall(-33f, -47f, -33f, 47f, 6f, 0.8f, edge);
        kit.Wall(33f, -47f, 33f, 47f, 6f, 0.8f, edge);
        kit.Wall(-33f, -47f, 33f, -47f, 6f, 0.8f, edge);
        kit.Wall(-33f, 47f, 33f, 47f, 6f, 0.8f, edge);

        // The fountain: a low basin to crouch behind and a column that hides a standing man.
        kit.Tank(0f, 0f, 3.2f, 0.9f, LevelKit.Shade(p.Wall, 0.85f));
        kit.Block("Fountain Column", 0f, 0f, new Vector3(1.1f, 3.2f, 1.1f), LevelKit.Shade(p.Wall, 0.7f));
        kit.Visual(PrimitiveType.Cylinder, "Water", new Vector3(0f, 0.85f, 0f), new Vector3(6f, 0.04f, 6f), new Color(0.32f, 0.54f, 0.66f));
        var awnings = new[] { new Color(0.78f, 0.26f, 0.22f), new Color(0.22f, 0.46f, 0.70f), new Color(0.86f, 0.68f, 0.22f), new Color(0.30f, 0.56f, 0.34f) };
        var roofs = new[] { new Color(0.62f, 0.28f, 0.20f), new Color(0.46f, 0.30f, 0.24f) };
        kit.Twice(() =>
        {
            // Town hall across the end, its door on the square, a walled forecourt in front of it.
            kit.Building(0f, -41.5f, 18f, 7f, 2, 0f, 3);
            kit.Block("Hall Portico", 0f, -36.6f, new Vector3(6f, 0.3f, 2.4f), LevelKit.Shade(p.Wall, 0.8f), 0f, "Stone", 3.2f);
            kit.Wall(-12f, -30f, 12f, -30f, 2.8f, 0.6f, LevelKit.Shade(p.Wall, 0.85f));
            kit.Wall(-12f, -30f, -12f, -36f, 2.8f, 0.6f, LevelKit.Shade(p.Wall, 0.85f));
            kit.Wall(12f, -30f, 12f, -33.5f, 2.8f, 0.6f, LevelKit.Shade(p.Wall, 0.85f));
            kit.Mark(MapMarkerKind.FlagBase, 0f, -34.5f, 0f, 1);
            for (var i = 0; i < 4; i++)
            {
                kit.Mark(MapMarkerKind.TeamSpawn, -7.5f + (i * 5f), -33f + ((i % 2) * 0.8f), 0f, 1, 1.2f);
            }

            // Shops down the west side, each a two-storey building facing the square; a low kiosk with a ladder
            // to its roof and a jump pad beside it.
            kit.Building(-25f, -21f, 8f, 9f, 2, 90f, 2);
            kit.Building(-25f, -8f, 8f, 8f, 1, 90f, 2);
            kit.Hut(-16f, -25f, 5f, 4f, 3f, 90f, null, roofs[0]);
            kit.Mark(MapMarkerKind.Ladder, -16f, -27.6f, 0f, value: 3.3f);
            kit.Mark(MapMarkerKind.JumpPad, -19.5f, -28.5f, 0f, value: 9f);
            // Back alley behind the shops, broken by woodpiles so it is no shooting gallery.
            kit.CrateStack(-31f, -29f, 90f);
            kit.Block("Alley Wall", -30.6f, -14.5f, new Vector3(3.6f, 2.6f, 0.5f), edge);
            kit.Crate(-31.6f, -4f, 1.3f, 10f);
            kit.Mark(MapMarkerKind.MedicalKit, -31f, -10f);

            // Market stalls and carts: waist-high counters under awnings.
            for (var i = 0; i < 3; i++)
            {
                var x = -10f + (i * 10f);
                var z = -17f;
                kit.Block("Stall Counter", x, z, new Vector3(3.2f, 1f, 1.3f), p.Wood, 0f, "Wood");
                kit.Visual(PrimitiveType.Cube, "Awning", new Vector3(x, 2.5f, z - 0.3f), new Vector3(3.6f, 0.08f, 2.2f), awnings[(i + (kit.Turned ? 2 : 0)) % 4], planned: true);
                foreach (var dx in new[] { -1.6f, 1.6f })
                {
                    kit.Block("Stall Post", x + dx, z - 1.2f, new Vector3(0.1f, 2.5f, 0.1f), p.Wood, 0f, "Wood");
                }
            }

            kit.CrateStack(-8f, -8f, 15f);
            kit.Barrels(12f, -9f, 3);
            kit.Block("Planter", 6f, -24f, new Vector3(4f, 0.8f, 1.2f), LevelKit.Shade(p.Wall, 0.8f));
            kit.Tree(6f, -24f, 4.5f);
            kit.Block("Planter", -6f, -4f, new Vector3(1.2f, 0.8f, 4f), LevelKit.Shade(p.Wall, 0.8f));
            kit.Tree(-6f, -4f, 4f);
            kit.Sandbags(18f, -27f, 4f, 0f);
            kit.Mark(MapMarkerKind.AmmoKit, 16f, -21f);

            // East side of this half: a covered arcade of pillars and a low house at the corner.
            for (var z = -26f; z <= -10f; z += 4f)
            {
                kit.Block("Arcade Pillar", 21f, z, new Vector3(0.7f, 3.4f, 0.7f), LevelKit.Shade(p.Wall, 0.9f));
            }

            kit.Block("Arcade Roof", new Vector3(22.7f, 3.55f, -18f), new Vector3(4.2f, 0.3f, 18f), roofs[1]);
            kit.Hut(27.5f, -18f, 16f, 5f, 3.4f, -90f, null, roofs[1]);
            kit.Hut(27f, -35f, 7f, 6f, 3.2f, 0f, null, roofs[0]);
            kit.Hut(-24f, -40f, 6f, 5f, 3f, 180f, null, roofs[1]);

            // Free-for-all starts: tucked into doorways, the alley and the halls' sides, each out of the others' sight.
            kit.Mark(MapMarkerKind.FreeSpawn, -24f, -40f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, 27f, -18f, 90f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, -25f, -21f, 90f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, 27f, -35f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, 0f, -42f, 0f, 0, 1f);
        });

        kit.Overview = (new Vector3(-36f, 34f, -44f), new Vector3(0f, 0f, 2f));
    }
}
