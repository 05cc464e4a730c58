using System.Numerics;
using Skirmish.Game.Scenes.Career.Levels;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// "HillFort": an old fort on a ridge at sunset. The walls crown a hilltop reached by ramps and steps; each team
/// camps on a terrace below it among tents, sandbags and a watchtower. Pines cover the slopes, and the ridge falls
/// away into ravines on both sides.
/// </summary>
public static class HillFortMap
{
    public static readonly LevelPalette Palette = new(
        new Color(0.30f, 0.34f, 0.58f), new Color(0.98f, 0.66f, 0.42f), new Color(0.36f, 0.30f, 0.28f),
        new Color(0.88f, 0.62f, 0.46f), 0.011f, new Color(0.46f, 0.38f, 0.40f), new Color(1f, 0.70f, 0.46f), 1f, 16f, -80f,
        new Color(0.40f, 0.46f, 0.26f), new Color(0.66f, 0.60f, 0.50f), new Color(0.34f, 0.48f, 0.24f), new Color(0.46f, 0.32f, 0.20f));

    public static MapInfo Info { get; } = new("HillFort", "Hillside Fort", "A fort on a ridge between two camps.", Palette, new Vector2(28f, 46f), false, Layout);

    private static void Layout(MapKit kit)
    {
        var p = kit.Palette;
        var stone = LevelKit.Shade(p.Wall, 0.9f);
        var rock = new Color(0.46f, 0.42f, 0.36f);
        kit.Block("Ridge", new Vector3(0f, -0.5f, 0f), new Vector3(56f, 1f, 92f), p.Ground, "Dirt");
        kit.Block("Ravine Floor", new Vector3(0f, -14f, 0f), new Vector3(220f, 1f, 260f), LevelKit.Shade(p.Ground, 0.5f), "Dirt");
        foreach (var x in new[] { -1f, 1f })
        {
            kit.Block("Cliff", new Vector3(x * 28.6f, -7f, 0f), new Vector3(1.2f, 14f, 92f), rock);
            kit.Mark(MapMarkerKind.DeathZone, x * 70f, 0f, size: new Vector3(84f, 6f, 260f), y: -11f);
        }

        kit.Mark(MapMarkerKind.DeathZone, 0f, 90f, size: new Vector3(56f, 6f, 88f), y: -11f);
        kit.Mark(MapMarkerKind.DeathZone, 0f, -90f, size: new Vector3(56f, 6f, 88f), y: -11f);

        // The hilltop and the fort on it, 3 m above the ridge.
        const float top = 3f;
        kit.Block("Hilltop", new Vector3(0f, top * 0.5f, 0f), new Vector3(30f, top, 26f), LevelKit.Shade(p.Ground, 0.92f), "Dirt");
        kit.Block("Keep", 0f, 0f, new Vector3(6f, 5f, 6f), LevelKit.Shade(stone, 0.85f), 0f, "Stone", top);
        kit.Block("Keep Roof", 0f, 0f, new Vector3(6.8f, 0.4f, 6.8f), LevelKit.Shade(stone, 0.7f), 0f, "Stone", top + 5f);

        kit.Twice(() =>
        {
            // Fort walls on this half of the hilltop, with a gate in the middle and a tower at the corner.
            kit.Block("Fort Wall", -8.5f, -12f, new Vector3(9f, 2.4f, 0.8f), stone, 0f, "Stone", top);
            kit.Block("Fort Wall", 8.5f, -12f, new Vector3(9f, 2.4f, 0.8f), stone, 0f, "Stone", top);
            kit.Block("Fort Wall", -14f, -6f, new Vector3(0.8f, 2.4f, 12f), stone, 0f, "Stone", top);
            kit.Block("Tower", -13.5f, -11.5f, new Vector3(3f, 5.5f, 3f), LevelKit.Shade(stone, 0.8f), 0f, "Stone", top);
            kit.Mark(MapMarkerKind.Ladder, -11.6f, -11.5f, -90f, value: 5.5f, y: top);
            kit.Block("Battlement", 4f, -3f, new Vector3(4f, 1.1f, 0.6f), stone, 0f, "Stone", top);
            kit.Sandbags(-5f, -6f, 3f, 30f);
            kit.Crate(9f, -8f, 1.2f, 15f, top);
            kit.Mark(MapMarkerKind.AmmoKit, -3f, -9f, y: top);

            // The way up: a ramp on one side of the gate, steps on the other.
            kit.Ramp(-6f, -23f, 0f, 10f, 4f, top);
            kit.Stairs(7f, -17.5f, 0f, 15, 2.2f);
            kit.Mark(MapMarkerKind.JumpPad, 12.5f, -15f, 0f, value: 10f);

            // The camp terrace: tents, a watchtower with its ladder, sandbags, a supply dump.
            var canvas = new Color(0.58f, 0.54f, 0.40f);
            kit.Hut(-14f, -40f, 6f, 4f, 2.4f, -90f, canvas, LevelKit.Shade(canvas, 0.85f));
            kit.Hut(14f, -40f, 6f, 4f, 2.4f, 90f, canvas, LevelKit.Shade(canvas, 0.85f));
            kit.Watchtower(-22f, -32f, 4f);
            kit.Mark(MapMarkerKind.Ladder, -22f, -33.3f, 0f, value: 4.2f);
            kit.Sandbags(0f, -32f, 6f, 0f);
            kit.Sandbags(-9f, -29f, 4f, 20f);
            kit.Sandbags(9f, -29f, 4f, -20f);
            kit.CrateStack(0f, -40f, 90f);
            kit.Barrels(-5f, -43f, 3);
            kit.Mark(MapMarkerKind.MedicalKit, 2f, -42f);
            kit.Block("Camp Wall", 0f, -36f, new Vector3(12f, 2.2f, 0.6f), LevelKit.Shade(stone, 0.8f), 0f, "Stone");
            for (var i = 0; i < 4; i++)
            {
                kit.Mark(MapMarkerKind.TeamSpawn, -6f + (i * 4f), -41f - ((i % 2) * 1.5f), 0f, 1, 1.2f);
            }

            // Pines and rocks down the slopes.
            var trees = new (float X, float Z, float H)[] { (-24f, -20f, 6f), (-20f, -15f, 5f), (-25f, -8f, 6.5f), (22f, -22f, 5.5f), (25f, -14f, 6f), (19f, -6f, 5f), (-17f, -26f, 5f), (24f, -34f, 6f), (-25f, -44f, 5.5f) };
            foreach (var (x, z, h) in trees)
            {
                kit.Tree(x, z, h, pines: true);
            }

            kit.Rock(-21f, -2f, 1.8f, 3);
            kit.Rock(18f, -28f, 1.5f, 5);
            kit.Rock(-10f, -18f, 1.3f, 7);

            // Free-for-all starts: in the tents, behind the tower, under the pines and by the keep.
            kit.Mark(MapMarkerKind.FreeSpawn, -14f, -40f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, 14f, -40f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, -2f, -4f, 0f, 0, 1f, y: top);
            kit.Mark(MapMarkerKind.FreeSpawn, 25f, -4f, 0f, 0, 1f);
            kit.Mark(MapMarkerKind.FreeSpawn, -25f, -26f, 0f, 0, 1f);
        });

        kit.Overview = (new Vector3(-44f, 26f, -34f), new Vector3(0f, 2f, 0f));
    }
}
