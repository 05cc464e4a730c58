using System.Numerics;
using Skirmish.Game.Scenes.Career.Levels;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// "Factory": a machine hall at night, lit by work lamps. Presses and tanks on the floor, shelving and a conveyor,
/// catwalks above reached by stairs and ladders, and an open casting pit in the middle. Each team holds a loading
/// bay at its end of the hall.
/// </summary>
public static class FactoryMap
{
    public static readonly LevelPalette Palette = new(
        new Color(0.05f, 0.06f, 0.10f), new Color(0.20f, 0.20f, 0.26f), new Color(0.08f, 0.08f, 0.10f),
        new Color(0.12f, 0.12f, 0.16f), 0.012f, new Color(0.30f, 0.30f, 0.36f), new Color(0.70f, 0.74f, 0.90f), 0.35f, 50f, 60f,
        new Color(0.36f, 0.36f, 0.38f), new Color(0.46f, 0.44f, 0.42f), new Color(0.90f, 0.56f, 0.14f), new Color(0.42f, 0.32f, 0.22f));

    public static MapInfo Info { get; } = new("Factory", "Factory", "A machine hall around a casting pit.", Palette, new Vector2(26f, 42f), true, Layout);

    private static void Layout(MapKit kit)
    {
        var p = kit.Palette;
        var floor = new Color(0.34f, 0.34f, 0.36f);
        var brick = new Color(0.44f, 0.26f, 0.20f);
        var steel = new Color(0.36f, 0.40f, 0.44f);
        var lamp = new Color(1f, 0.82f, 0.56f);
        // The floor round the pit, in four slabs, and the hall walls.
        kit.Block("Floor", new Vector3(0f, -0.5f, -22.5f), new Vector3(52f, 1f, 39f), floor);
        kit.Block("Floor", new Vector3(0f, -0.5f, 22.5f), new Vector3(52f, 1f, 39f), floor);
        kit.Block("Floor", new Vector3(-15.5f, -0.5f, 0f), new Vector3(21f, 1f, 6f), floor);
        kit.Block("Floor", new Vector3(15.5f, -0.5f, 0f), new Vector3(21f, 1f, 6f), floor);
        var glow = kit.Visual(PrimitiveType.Cube, "Pit Glow", new Vector3(0f, -9f, 0f), new Vector3(10f, 0.2f, 6f), new Color(0.9f, 0.36f, 0.08f), planned: true);
        if (glow != null)
        {
            glow.GetComponent<MeshRenderer>()!.Material.EmissionColor = new Color(1f, 0.4f, 0.08f);
        }

        kit.Mark(MapMarkerKind.DeathZone, 0f, 0f, size: new Vector3(10f, 4f, 6f), y: -7f);
        kit.Block("Pit Rail", new Vector3(-5.2f, 0.5f, 0f), new Vector3(0.1f, 1f, 6f), new Color(0.85f, 0.70f, 0.15f), "Metal");
        kit.Block("Pit Rail", new Vector3(5.2f, 0.5f, 0f), new Vector3(0.1f, 1f, 6f), new Color(0.85f, 0.70f, 0.15f), "Metal");
        kit.Wall(-26f, -42f, -26f, 42f, 9f, 0.8f, brick);
        kit.Wall(26f, -42f, 26f, 42f, 9f, 0.8f, brick);
        kit.Wall(-26f, -42f, 26f, -42f, 9f, 0.8f, brick);
        kit.Wall(-26f, 42f, 26f, 42f, 9f, 0.8f, brick);
        kit.Lamp(new Vector3(0f, 4f, 0f), new Color(1f, 0.5f, 0.2f), 16f, 1.6f);

        kit.Twice(() =>
        {
            // The loading bay: a low wall of pallets and a shutter frame, the team's flag inside.
            kit.Block("Bay Wall", -13f, -32f, new Vector3(18f, 3f, 0.5f), LevelKit.Shade(brick, 0.9f));
            kit.Block("Bay Wall", 17.5f, -32f, new Vector3(9f, 3f, 0.5f), LevelKit.Shade(brick, 0.9f));
            kit.Block("Bay Lintel", new Vector3(8.5f, 3.4f, -32f), new Vector3(9f, 0.8f, 0.5f), new Color(0.85f, 0.70f, 0.15f), "Metal");
            // A screen inside the bay door: the team comes out round its ends, and nobody sees in from the hall.
            kit.Block("Bay Screen", 8.5f, -35f, new Vector3(10f, 2.8f, 0.4f), LevelKit.Shade(steel, 0.9f), 0f, "Metal");
            kit.Lamp(new Vector3(-10f, 5f, -37f), lamp, 14f, 1.3f);
            kit.Lamp(new Vector3(12f, 5f, -37f), lamp, 14f, 1.3f);
            kit.Mark(MapMarkerKind.FlagBase, -14f, -38f, 0f, 1);
            for (var i = 0; i < 4; i++)
            {
                kit.Mark(MapMarkerKind.TeamSpawn, 2f + (i * 4.5f), -39.5f + ((i % 2) * 1.2f), 0f, 1, 1.2f);
            }

            kit.Crate(-21f, -40f, 1.2f);
            kit.Crate(-22.3f, -38.6f, 1.2f, 20f);
            kit.Barrels(21f, -36f, 3);

            // The floor: two presses, a tank farm corner, a shelving run and a conveyor.
            kit.Block("Press", -16f, -22f, new Vector3(4f, 4f, 3f), p.Accent, 0f, "Metal");
            kit.Block("Press Head", -16f, -22f, new Vector3(3f, 1.2f, 2.4f), steel, 0f, "Metal", 4f);
            kit.Block("Press", 16f, -14f, new Vector3(4f, 4f, 3f), p.Accent, 0f, "Metal");
            kit.Block("Press Head", 16f, -14f, new Vector3(3f, 1.2f, 2.4f), steel, 0f, "Metal", 4f);
            kit.Tank(20f, -26f, 2.2f, 6f, new Color(0.70f, 0.70f, 0.66f));
            kit.Tank(-21f, -10f, 2f, 5f, new Color(0.70f, 0.70f, 0.66f));
            kit.Block("Conveyor", 0f, -16f, new Vector3(14f, 1f, 1.4f), steel, 0f, "Metal");
            kit.Block("Conveyor Hood", 0f, -16f, new Vector3(3f, 1.4f, 1.8f), p.Accent, 0f, "Metal", 1f);
            kit.CrateStack(6f, -24f, 90f);
            kit.CrateStack(-7f, -8f);
            kit.Block("Shelving", 10f, -6f, new Vector3(1.4f, 3.6f, 7f), LevelKit.Shade(steel, 0.8f), 0f, "Metal");
            kit.Block("Control Booth", -8f, -27f, new Vector3(4f, 2.6f, 3f), new Color(0.30f, 0.42f, 0.46f), 0f, "Metal");

            // A catwalk along this half of the west wall, up the stairs at one end, a ladder at the other.
            kit.Block("Catwalk", new Vector3(-23.5f, 3.9f, -14f), new Vector3(3f, 0.2f, 20f), steel, "Metal");
            kit.Block("Catwalk Rail", new Vector3(-22.05f, 4.5f, -14f), new Vector3(0.08f, 1f, 20f), p.Accent, "Metal");
            for (var z = -22f; z <= -6f; z += 8f)
            {
                kit.Block("Catwalk Post", -22.2f, z, new Vector3(0.2f, 3.8f, 0.2f), steel, 0f, "Metal");
            }

            kit.Stairs(-23.5f, -28.6f, 0f, 20, 2.4f);
            kit.Block("Stair Landing", new Vector3(-23.5f, 3.9f, -23.3f), new Vector3(3f, 0.2f, 1.2f), steel, "Metal");
            kit.Mark(MapMarkerKind.Ladder, -22.6f, -4f + 0.0f, 90f, value: 4f);
            kit.Mark(MapMarkerKind.JumpPad, -12f, -4f, 0f, value: 9f);
            kit.Mark(MapMarkerKind.MedicalKit, -24f, -14f, y: 4f);
            kit.Mark(MapMarkerKind.AmmoKit, 12f, -30f);
            kit.Lamp(new Vector3(-16f, 6f, -16f), lamp, 16f, 1.2f);
            kit.Lamp(new Vector3(14f, 6f, -20f), lamp, 16f, 1.2f);

            // Free-for-all starts: behind the presses, by the tanks, in the bay corner and under the catwalk.
            kit.Mark(MapMarkerKind.FreeSpawn, -16f, -25f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, 23f, -30f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, -23f, -39f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, 19f, -11f, 0f, 0, 1f);
        });

        kit.Overview = (new Vector3(0f, 30f, -44f), new Vector3(0f, 0f, -2f));
    }
}
