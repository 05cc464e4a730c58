using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>
/// Building blocks of the career places: ground, walls, crates, barrels, sandbags, huts, containers, tanks, trees.
/// Everything solid gets a static collider, so the walkable surface is baked from what the player sees.
/// </summary>
public sealed class LevelKit
{
    private readonly Transform _root;

    public LevelKit(string place, LevelPalette palette)
    {
        Palette = palette;
        Props = new PropPalette(
            place, palette.Wood, Shade(palette.Wood, 0.7f), new Color(0.36f, 0.38f, 0.40f), Shade(palette.Wall, 0.9f), palette.Wall,
            Shade(palette.Wall, 0.7f), Shade(palette.Wall, 0.6f), palette.Accent, palette.Accent, new Color(0.38f, 0.27f, 0.18f),
            new Color(0.50f, 0.48f, 0.45f), palette.Ground, new Color(0.55f, 0.65f, 0.72f));
        _root = new GameObject(place).Transform;
        Random = new Random(place.Length * 7919);
    }

    public LevelPalette Palette { get; }

    /// <summary>The prop kit's colours for this place.</summary>
    public PropPalette Props { get; }

    /// <summary>Conifers rather than broadleaf trees.</summary>
    public bool Pines { get; set; }

    /// <summary>Seeded per place, so a level looks the same on every load.</summary>
    public Random Random { get; }

    public Transform Root => _root;

    /// <summary>Sky, fog, ambient and the sun.</summary>
    public void Atmosphere()
    {
        var p = Palette;
        RenderSettings.Sun = new SceneAtmosphere(p.SkyTop, p.SkyHorizon, p.SkyBottom, p.Fog, p.FogDensity, p.Ambient, p.Sun, p.SunIntensity, p.SunPitch, p.SunYaw).Apply();
    }

    /// <summary>A lamp for interiors and night scenes.</summary>
    public void Lamp(Vector3 position, Color color, float range, float intensity = 1.2f)
    {
        var lamp = new GameObject("Lamp");
        lamp.Transform.SetParent(_root, false);
        lamp.Transform.Position = position;
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
        var bulb = Visual(PrimitiveType.Sphere, "Bulb", position, new Vector3(0.25f), color);
        bulb.GetComponent<MeshRenderer>()!.Material.EmissionColor = color;
    }

    public GameObject Ground(float width, float depth, string surface = "Dirt")
        => Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(width, 1f, depth), Palette.Ground, surface);

    /// <summary>A solid box standing on the ground at (x, z).</summary>
    public GameObject Block(string name, float x, float z, Vector3 size, Color color, float yaw = 0f, string surface = "Stone", float baseY = 0f)
        => Block(name, new Vector3(x, baseY + (size.Y * 0.5f), z), size, color, surface, yaw);

    public GameObject Block(string name, Vector3 centre, Vector3 size, Color color, string surface = "Stone", float yaw = 0f)
    {
        var r = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, color);
        var go = r.GameObject;
        go.Tag = surface;
        go.Transform.SetParent(_root, false);
        go.Transform.Position = centre;
        go.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A straight wall from one ground point to another.</summary>
    public GameObject Wall(float x0, float z0, float x1, float z1, float height = 3f, float thickness = 0.5f, Color? color = null)
    {
        var a = new Vector2(x0, z0);
        var b = new Vector2(x1, z1);
        var d = b - a;
        var yaw = MathF.Atan2(d.X, d.Y) * Quat.Rad2Deg;
        var mid = (a + b) * 0.5f;
        return Block("Wall", mid.X, mid.Y, new Vector3(thickness, height, d.Length()), color ?? Palette.Wall, yaw);
    }

    /// <summary>A square of walls with a gap in the south side for the gate.</summary>
    public void Perimeter(float half, float gate, float height = 3f)
    {
        Wall(-half, half, half, half, height);
        Wall(-half, -half, -half, half, height);
        Wall(half, -half, half, half, height);
        Wall(-half, -half, -gate * 0.5f, -half, height);
        Wall(gate * 0.5f, -half, half, -half, height);

        // Piers along the walls and at the gate, and a darker coping, so a long wall reads as built, not as a slab.
        var pier = Shade(Palette.Wall, 0.82f);
        var coping = Shade(Palette.Wall, 0.68f);
        var piers = new List<Vector2> { new(-gate * 0.5f, -half), new(gate * 0.5f, -half) };
        var spans = Math.Max(1, (int)MathF.Round(2f * half / 7f));
        for (var i = 0; i <= spans; i++)
        {
            var t = -half + (i * 2f * half / spans);
            piers.Add(new Vector2(t, half));
            piers.Add(new Vector2(-half, t));
            piers.Add(new Vector2(half, t));
            if (MathF.Abs(t) > (gate * 0.5f) + 1f)
            {
                piers.Add(new Vector2(t, -half));
            }
        }

        foreach (var p in piers)
        {
            Visual(PrimitiveType.Cube, "Pier", new Vector3(p.X, (height + 0.3f) * 0.5f, p.Y), new Vector3(0.8f, height + 0.3f, 0.8f), pier);
        }

        Visual(PrimitiveType.Cube, "Coping", new Vector3(0f, height + 0.06f, half), new Vector3(2f * half, 0.12f, 0.62f), coping);
        Visual(PrimitiveType.Cube, "Coping", new Vector3(-half, height + 0.06f, 0f), new Vector3(0.62f, 0.12f, 2f * half), coping);
        Visual(PrimitiveType.Cube, "Coping", new Vector3(half, height + 0.06f, 0f), new Vector3(0.62f, 0.12f, 2f * half), coping);
        var side = half - (gate * 0.5f);
        Visual(PrimitiveType.Cube, "Coping", new Vector3(-half + (side * 0.5f), height + 0.06f, -half), new Vector3(side, 0.12f, 0.62f), coping);
        Visual(PrimitiveType.Cube, "Coping", new Vector3(half - (side * 0.5f), height + 0.06f, -half), new Vector3(side, 0.12f, 0.62f), coping);
    }

    public GameObject Crate(float x, float z, float size = 1.2f, float yaw = 0f, float baseY = 0f)
        => Prop(PropKit.Crate(Props, size), new Vector3(x, baseY, z), yaw, "Wood");

    /// <summary>Two crates with a third on top: chest-high and head-high cover.</summary>
    public void CrateStack(float x, float z, float yaw = 0f)
    {
        Crate(x - 0.65f, z, 1.2f, yaw);
        Crate(x + 0.65f, z, 1.2f, yaw + 6f);
        Crate(x, z, 1.1f, yaw - 9f, 1.2f);
    }

    public GameObject Barrel(float x, float z, bool explosive = false)
        => Prop(PropKit.Barrel(Props, explosive), new Vector3(x, 0f, z), 0f, "Metal");

    public void Barrels(float x, float z, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Barrel(x + ((i % 3) * 0.85f), z + ((i / 3) * 0.85f));
        }
    }

    /// <summary>A line of sandbags, waist high.</summary>
    public void Sandbags(float x, float z, float length = 4f, float yaw = 0f)
        => Prop(PropKit.Sandbags(Props, length), new Vector3(x, 0f, z), yaw, "Dirt");

    /// <summary>A shed of four walls, a door facing <paramref name="doorYaw"/> (0 = south) and a flat roof.</summary>
    public void Hut(float x, float z, float width, float depth, float height = 3f, float doorYaw = 0f, Color? color = null, Color? roof = null)
    {
        var c = color ?? Palette.Wall;
        var hw = width * 0.5f;
        var hd = depth * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, doorYaw * Quat.Deg2Rad);
        Vector2 P(float lx, float lz)
        {
            var v = Vector3.Transform(new Vector3(lx, 0f, lz), rot);
            return new Vector2(x + v.X, z + v.Z);
        }

        void Side(Vector2 a, Vector2 b) => Wall(a.X, a.Y, b.X, b.Y, height, 0.3f, c);
        Side(P(-hw, hd), P(hw, hd));
        Side(P(-hw, -hd), P(-hw, hd));
        Side(P(hw, -hd), P(hw, hd));
        Side(P(-hw, -hd), P(-0.8f, -hd));
        Side(P(0.8f, -hd), P(hw, -hd));
        Block("Roof", new Vector3(x, height + 0.15f, z), new Vector3(width + 0.6f, 0.3f, depth + 0.6f), roof ?? Shade(c, 0.8f), "Stone", doorYaw);
    }

    /// <summary>
    /// A run of warehouse shelving along z: steel uprights, three decks and cartons on them. The bottom deck is
    /// solid to the floor, so the rack is cover and the walkable surface goes round it.
    /// </summary>
    public void ShelfRack(float x, float z, float length, float height, Color steel)
    {
        const float depth = 1.4f;
        var bays = Math.Max(1, (int)MathF.Round(length / 2.8f));
        var bay = length / bays;
        var z0 = z - (length * 0.5f);
        for (var i = 0; i <= bays; i++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Block("Upright", x + (side * (depth * 0.5f - 0.05f)), z0 + (i * bay), new Vector3(0.1f, height, 0.1f), steel, 0f, "Metal");
            }
        }

        Block("Bottom Deck", x, z, new Vector3(depth, 0.9f, length), Shade(steel, 0.55f), 0f, "Metal");
        for (var level = 1; level <= 2; level++)
        {
            var y = 0.9f + (level * (height - 0.9f) / 3f);
            Block("Deck", new Vector3(x, y, z), new Vector3(depth, 0.08f, length), steel, "Metal");
        }

        Block("Top Deck", new Vector3(x, height - 0.04f, z), new Vector3(depth, 0.08f, length), steel, "Metal");

        // Cartons: a seeded few per bay and deck, in the palette's wood and a faded card colour.
        var card = new Color(0.66f, 0.54f, 0.38f);
        for (var i = 0; i < bays; i++)
        {
            for (var level = 0; level < 3; level++)
            {
                var baseY = level == 0 ? 0.9f : 0.94f + (level * (height - 0.9f) / 3f);
                var room = (height - 0.9f) / 3f - 0.2f;
                var count = 1 + Random.Next(3);
                for (var k = 0; k < count; k++)
                {
                    var w = 0.5f + ((float)Random.NextDouble() * 0.4f);
                    var hgt = MathF.Min(room, 0.4f + ((float)Random.NextDouble() * 0.5f));
                    var cz = z0 + (i * bay) + ((k + 0.5f) * bay / count);
                    Visual(PrimitiveType.Cube, "Carton", new Vector3(x + (((float)Random.NextDouble() - 0.5f) * 0.3f), baseY + (hgt * 0.5f), cz), new Vector3(w, hgt, MathF.Min(w, (bay / count) - 0.1f)), (k + level) % 2 == 0 ? card : Shade(Palette.Wood, 1.1f));
                }
            }
        }
    }

    /// <summary>A shipping container, 6 x 2.6 x 2.4 m.</summary>
    public void Container(float x, float z, float yaw, Color color, float baseY = 0f)
        => Prop(PropKit.Container(Props, color), new Vector3(x, baseY, z), yaw, "Metal");

    /// <summary>A storage tank: a wide cylinder on the ground.</summary>
    public void Tank(float x, float z, float radius, float height, Color color)
    {
        var r = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Tank", color);
        var go = r.GameObject;
        go.Tag = "Metal";
        go.Transform.SetParent(_root, false);
        go.Transform.Position = new Vector3(x, height * 0.5f, z);
        go.Transform.LocalScale = new Vector3(radius * 2f, height * 0.5f, radius * 2f);
        // A box inside the round tank is near enough for cover and for the walkable surface.
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector3(0.85f, 2f, 0.85f);
    }

    public void Tree(float x, float z, float height = 5f)
        => Prop(PropKit.Tree(Props, Pines, height), new Vector3(x, 0f, z), (x * 37f) + z, "Wood");

    /// <summary>A watchtower on four legs with a platform and a low rail.</summary>
    public void Watchtower(float x, float z, float height = 4f)
    {
        foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            Block("Leg", x + dx, z + dz, new Vector3(0.2f, height, 0.2f), Palette.Wood, 0f, "Wood");
        }

        Block("Platform", new Vector3(x, height + 0.1f, z), new Vector3(2.6f, 0.2f, 2.6f), Palette.Wood, "Wood");
        Block("Rail", new Vector3(x, height + 0.7f, z - 1.25f), new Vector3(2.6f, 0.8f, 0.1f), Palette.Wood, "Wood");
    }

    private GameObject Prop(GameObject prop, Vector3 position, float yaw, string surface)
    {
        prop.Tag = surface;
        return PropKit.Place(prop, position, yaw, _root);
    }

    /// <summary>Geometry to look at that nothing collides with.</summary>
    public GameObject Visual(PrimitiveType type, string name, Vector3 centre, Vector3 size, Color color)
    {
        var r = MeshRenderer.CreatePrimitive(type, name, color);
        r.GameObject.Transform.SetParent(_root, false);
        r.GameObject.Transform.Position = centre;
        r.GameObject.Transform.LocalScale = size;
        return r.GameObject;
    }

    /// <summary>Scatter of small cover within a box, away from the lanes the caller keeps clear.</summary>
    public void Scatter(int count, float halfX, float halfZ, Func<float, float, bool> clear)
    {
        var placed = 0;
        for (var tries = 0; placed < count && tries < count * 20; tries++)
        {
            var x = ((float)Random.NextDouble() * 2f - 1f) * halfX;
            var z = ((float)Random.NextDouble() * 2f - 1f) * halfZ;
            if (!clear(x, z))
            {
                continue;
            }

            switch (Random.Next(3))
            {
                case 0: Crate(x, z, 1f + ((float)Random.NextDouble() * 0.4f), Random.Next(90)); break;
                case 1: Barrel(x, z); break;
                default: Sandbags(x, z, 3f, Random.Next(180)); break;
            }

            placed++;
        }
    }

    /// <summary>The colour darkened (k below 1) or lightened, opacity kept.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
