using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>Level 2: inside a long warehouse lit by hanging lamps: aisles of shelving, pallets and a loading bay.</summary>
public static class Level02Warehouse
{
    public static readonly LevelPalette Palette = new(
        new Color(0.16f, 0.18f, 0.22f), new Color(0.30f, 0.30f, 0.30f), new Color(0.12f, 0.12f, 0.12f),
        new Color(0.20f, 0.20f, 0.22f), 0.020f, new Color(0.30f, 0.30f, 0.34f), new Color(0.70f, 0.72f, 0.80f), 0.35f, 60f, 20f,
        new Color(0.42f, 0.42f, 0.44f), new Color(0.50f, 0.46f, 0.40f), new Color(0.85f, 0.62f, 0.18f), new Color(0.62f, 0.46f, 0.28f));

    public static LevelSite Build()
    {
        var kit = new LevelKit("Warehouse", Palette);
        kit.Atmosphere();
        kit.Ground(70f, 90f, "Stone");
        const float hx = 18f, hz = 30f, h = 8f;
        kit.Wall(-hx, -hz, -hx, hz, h);
        kit.Wall(hx, -hz, hx, hz, h);
        kit.Wall(-hx, hz, hx, hz, h);
        kit.Wall(-hx, -hz, -3f, -hz, h);
        kit.Wall(3f, -hz, hx, -hz, h);
        kit.Block("Roof", new Vector3(0f, h + 0.2f, 0f), new Vector3(2f * hx + 1f, 0.4f, 2f * hz + 1f), LevelKit.Shade(Palette.Wall, 0.6f));
        // Three aisles of shelving with gaps to cut across.
        foreach (var x in new[] { -9f, 0f, 9f })
        {
            kit.Block("Shelf", x, -8f, new Vector3(1.4f, 3.2f, 14f), Palette.Accent, 0f, "Metal");
            kit.Block("Shelf", x, 14f, new Vector3(1.4f, 3.2f, 14f), Palette.Accent, 0f, "Metal");
        }

        kit.CrateStack(-14f, 3f);
        kit.CrateStack(14f, -2f);
        kit.CrateStack(-4.5f, 24f);
        kit.Crate(4.5f, 3f, 1.2f, 15f);
        kit.Barrels(12f, 22f, 6);
        kit.Block("Forklift", -4.5f, -20f, new Vector3(1.3f, 2f, 2.4f), new Color(0.90f, 0.70f, 0.10f), 12f, "Metal");
        for (var z = -22f; z <= 22f; z += 11f)
        {
            kit.Lamp(new Vector3(-4.5f, h - 1f, z), new Color(1f, 0.86f, 0.62f), 16f);
            kit.Lamp(new Vector3(4.5f, h - 1f, z), new Color(1f, 0.86f, 0.62f), 16f);
        }

        var site = new LevelSite("Warehouse", "Night shift at the depot. Six guards patrol the aisles: silence every one of them.", new Vector3(0f, 0f, -26f), 0f);
        site.Soldier(-4.5f, -6f);
        site.Soldier(4.5f, -2f);
        site.Soldier(-13.5f, 10f, 150f);
        site.Soldier(13.5f, 8f, 210f);
        site.Soldier(-4.5f, 20f);
        site.Soldier(4.5f, 26f);
        return site;
    }
}
