using System.Numerics;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Demos.Player;

/// <summary>
/// A yard for trying the career player: ledges of rising height (the last too tall to step), stairs up to a
/// gallery, a gentle ramp and one too steep to climb, a low roof to crouch under, a tower to fall from, walls and
/// crates. The player starts at the origin looking along +Z.
/// </summary>
public static class PlayerTestScene
{
    public const string Name = "PlayerTest";

    public static readonly Vector3 Spawn = Vector3.Zero;

    /// <summary>Lanes along +Z, each with its feature starting at <see cref="LaneFeatureZ"/>.</summary>
    public const float LaneFeatureZ = 4f;

    public static readonly float[] LedgeHeights = [0.3f, 0.5f, 0.58f, 0.8f];

    public static float LedgeLaneX(int index) => 5f + (index * 2.5f);

    public const float StairsX = -5f;
    public const float StairRise = 0.25f;
    public const float StairRun = 0.4f;
    public const int StairCount = 10;
    public const float RampX = -10f;
    public const float RampAngle = 20f;
    public const float SteepRampX = -14f;
    public const float SteepRampAngle = 55f;

    /// <summary>The wall straight ahead of the spawn.</summary>
    public const float WallZ = 12f;

    /// <summary>Top of the tower near the spawn, for falls.</summary>
    public static readonly Vector3 TowerTop = new(-3f, 7f, -8f);

    private static readonly Color Ground = new(0.46f, 0.55f, 0.36f);
    private static readonly Color Stone = new(0.58f, 0.58f, 0.60f);
    private static readonly Color Wood = new(0.70f, 0.50f, 0.30f);
    private static readonly Color Ledge = new(0.86f, 0.55f, 0.28f);
    private static readonly Color Ramp = new(0.33f, 0.52f, 0.70f);
    private static readonly Color Steep = new(0.72f, 0.33f, 0.33f);
    private static readonly Color Metal = new(0.40f, 0.44f, 0.50f);

    public static void Build(bool withPlayer = true) => Build(withPlayer, Spawn);

    public static void Build(bool withPlayer, Vector3 spawn)
    {
        Environment();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), Ground, "Dirt");
        Walls();
        Ledges();
        Stairs();
        Ramps();
        Tower();
        Roof();
        Crates();
        if (withPlayer)
        {
            PlayerRigBuilder.Build(spawn);
        }
    }

    /// <summary>The yard with a scripted pilot at the controls, for demonstrations.</summary>
    public static void BuildDemo(bool thirdPerson)
    {
        // In front of the stairs, so the walk climbs them and looks out over the yard.
        Build(withPlayer: true, new Vector3(StairsX, 0f, 0.5f));
        new GameObject("Demo Pilot").AddComponent<DemoPilot>().thirdPerson = thirdPerson;
    }

    private static void Environment()
    {
        new SceneAtmosphere(new Color(0.22f, 0.42f, 0.78f), new Color(0.82f, 0.88f, 0.94f), new Color(0.50f, 0.55f, 0.52f), new Color(0.78f, 0.84f, 0.90f), 0.012f, new Color(0.42f, 0.46f, 0.55f), new Color(1f, 0.94f, 0.82f)).Apply();
    }

    private static void Walls()
    {
        const float half = 30f;
        Box("Wall North", new Vector3(0f, 1.5f, half), new Vector3(2 * half, 3f, 0.5f), Stone, "Stone");
        Box("Wall South", new Vector3(0f, 1.5f, -half), new Vector3(2 * half, 3f, 0.5f), Stone, "Stone");
        Box("Wall East", new Vector3(half, 1.5f, 0f), new Vector3(0.5f, 3f, 2 * half), Stone, "Stone");
        Box("Wall West", new Vector3(-half, 1.5f, 0f), new Vector3(0.5f, 3f, 2 * half), Stone, "Stone");
        Box("Wall Ahead", new Vector3(0f, 1.5f, WallZ + 0.25f), new Vector3(4f, 3f, 0.5f), Stone, "Stone");
    }

    private static void Ledges()
    {
        for (var i = 0; i < LedgeHeights.Length; i++)
        {
            var h = LedgeHeights[i];
            Box($"Ledge {h:0.00}", new Vector3(LedgeLaneX(i), h * 0.5f, LaneFeatureZ + 2f), new Vector3(1.8f, h, 4f), i == LedgeHeights.Length - 1 ? Steep : Ledge, "Wood");
        }
    }

    private static void Stairs()
    {
        for (var i = 0; i < StairCount; i++)
        {
            var top = (i + 1) * StairRise;
            Box($"Stair {i + 1}", new Vector3(StairsX, top * 0.5f, LaneFeatureZ + ((i + 0.5f) * StairRun)), new Vector3(2f, top, StairRun), Wood, "Wood");
        }

        // The gallery at the top of the stairs.
        var galleryZ = LaneFeatureZ + (StairCount * StairRun) + 2f;
        Box("Gallery", new Vector3(StairsX, StairCount * StairRise * 0.5f, galleryZ), new Vector3(2f, StairCount * StairRise, 4f), Wood, "Wood");
    }

    private static void Ramps()
    {
        Slope("Ramp", RampX, RampAngle, 6f, Ramp, "Stone");
        Slope("Steep Ramp", SteepRampX, SteepRampAngle, 3f, Steep, "Stone");
    }

    private static void Slope(string name, float x, float angle, float length, Color color, string tag)
    {
        var rad = angle * Quat.Deg2Rad;
        var rise = MathF.Sin(rad) * length;
        var run = MathF.Cos(rad) * length;
        const float thick = 0.4f;
        // A tilted slab whose upper surface starts at the ground at the feature line.
        var surfaceMid = new Vector3(x, rise * 0.5f, LaneFeatureZ + (run * 0.5f));
        var normal = new Vector3(0f, MathF.Cos(rad), -MathF.Sin(rad));
        var slab = Box(name, surfaceMid - (normal * (thick * 0.5f)), new Vector3(2f, thick, length), color, tag);
        slab.Transform.Rotation = Quat.Euler(-angle, 0f, 0f);
        Box(name + " Top", new Vector3(x, rise * 0.5f, LaneFeatureZ + run + 1.5f), new Vector3(2f, rise, 3f), color, tag);
    }

    private static void Tower()
    {
        var top = TowerTop;
        Box("Tower", new Vector3(top.X, top.Y * 0.5f, top.Z), new Vector3(3f, top.Y, 3f), Metal, "Metal");
    }

    private static void Roof()
    {
        // A roof at 1.5 m: standing players cannot pass under, crouched ones can.
        var x = 2f;
        Box("Low Roof", new Vector3(x, 1.5f + 0.15f, -6f), new Vector3(2f, 0.3f, 4f), Stone, "Stone");
        Box("Low Roof Post L", new Vector3(x - 1.1f, 0.8f, -6f), new Vector3(0.2f, 1.6f, 4f), Stone, "Stone");
        Box("Low Roof Post R", new Vector3(x + 1.1f, 0.8f, -6f), new Vector3(0.2f, 1.6f, 4f), Stone, "Stone");
    }

    private static void Crates()
    {
        (Vector3 Pos, float Size, float Yaw)[] crates =
        [
            (new(-2.2f, 0.5f, WallZ - 1f), 1f, 8f), (new(-2.0f, 1.5f, WallZ - 0.9f), 1f, -12f), (new(2.4f, 0.6f, WallZ - 1.2f), 1.2f, 20f),
            (new(9f, 0.4f, -4f), 0.8f, 35f), (new(10.2f, 0.4f, -4.6f), 0.8f, 5f), (new(-8f, 0.5f, -3f), 1f, 0f),
        ];
        foreach (var (pos, size, yaw) in crates)
        {
            var c = Box("Crate", pos, new Vector3(size), Wood, "Wood");
            c.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        }
    }

    private static GameObject Box(string name, Vector3 centre, Vector3 size, Color color, string tag)
    {
        var r = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, color);
        var go = r.GameObject;
        go.Tag = tag;
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
