using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Scenes.Career.Levels;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// Lays out a multiplayer map with the career's building blocks, and keeps a plan of it: every solid piece as a
/// footprint seen from above and every marked place (spawns, flags, ladders, pads, death zones, kits). The same
/// layout runs with or without building, so the lobby draws a map's preview from its plan without loading it.
/// Inside <see cref="Twice"/> a layout is placed once and again turned half round the centre, which makes the two
/// halves of a map, and so the two teams' chances, the same.
/// </summary>
public sealed class MapKit
{
    private readonly LevelKit? _kit;
    private readonly List<MapFootprint> _footprints = new();
    private readonly List<MapMarker> _markers = new();
    private bool _turned;

    public MapKit(string place, LevelPalette palette, Vector2 halfExtents, bool build)
    {
        Palette = palette;
        HalfExtents = halfExtents;
        _kit = build ? new LevelKit(place, palette) : null;
        if (_kit != null)
        {
            _kit.Atmosphere();
        }
    }

    public LevelPalette Palette { get; }

    /// <summary>Half the playable width (x) and length (z); the preview shows this rectangle.</summary>
    public Vector2 HalfExtents { get; }

    /// <summary>True when the pieces are made as scene objects, false when only the plan is kept.</summary>
    public bool Builds => _kit != null;

    /// <summary>Whether the pieces being placed are the turned copy of <see cref="Twice"/>.</summary>
    public bool Turned => _turned;

    public IReadOnlyList<MapFootprint> Footprints => _footprints;

    public IReadOnlyList<MapMarker> Markers => _markers;

    /// <summary>Colour the preview paints bare ground with.</summary>
    public Color GroundColor { get; private set; }

    /// <summary>Where the overview camera stands and what it looks at.</summary>
    public (Vector3 Position, Vector3 Target) Overview { get; set; } = (new Vector3(0f, 40f, -50f), Vector3.Zero);

    public LevelKit? Kit => _kit;

    /// <summary>Places what <paramref name="half"/> lays out, then the same turned half round the map's centre.</summary>
    public void Twice(Action half)
    {
        ArgumentNullException.ThrowIfNull(half);
        half();
        _turned = true;
        half();
        _turned = false;
    }

    public void Ground(float width, float depth, string surface = "Dirt", Color? color = null)
    {
        GroundColor = color ?? Palette.Ground;
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(width, 1f, depth), GroundColor, surface);
    }

    /// <summary>A solid box standing at (x, z) on <paramref name="baseY"/>.</summary>
    public void Block(string name, float x, float z, Vector3 size, Color color, float yaw = 0f, string surface = "Stone", float baseY = 0f)
        => Block(name, new Vector3(x, baseY + (size.Y * 0.5f), z), size, color, surface, yaw);

    public void Block(string name, Vector3 centre, Vector3 size, Color color, string surface = "Stone", float yaw = 0f)
    {
        var c = At(centre);
        var y = Yaw(yaw);
        Plan(new Vector2(c.X, c.Z), new Vector2(size.X, size.Z), y, c.Y - (size.Y * 0.5f), c.Y + (size.Y * 0.5f), color);
        _kit?.Block(name, c, size, color, surface, y);
    }

    /// <summary>Something to look at that nothing collides with; <paramref name="planned"/> puts it in the preview.</summary>
    public GameObject? Visual(PrimitiveType type, string name, Vector3 centre, Vector3 size, Color color, bool planned = false, float yaw = 0f)
    {
        var c = At(centre);
        var y = Yaw(yaw);
        if (planned)
        {
            Plan(new Vector2(c.X, c.Z), new Vector2(size.X, size.Z), y, c.Y - (size.Y * 0.5f), c.Y + (size.Y * 0.5f), color);
        }

        if (_kit == null)
        {
            return null;
        }

        var go = _kit.Visual(type, name, c, size, color);
        go.Transform.Rotation = Quat.Euler(0f, y, 0f);
        return go;
    }

    public void Wall(float x0, float z0, float x1, float z1, float height = 3f, float thickness = 0.5f, Color? color = null)
    {
        var a = At(new Vector3(x0, 0f, z0));
        var b = At(new Vector3(x1, 0f, z1));
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var yaw = MathF.Atan2(d.X, d.Y) * Quat.Rad2Deg;
        Plan(new Vector2((a.X + b.X) * 0.5f, (a.Z + b.Z) * 0.5f), new Vector2(thickness, d.Length()), yaw, 0f, height, color ?? Palette.Wall);
        _kit?.Wall(a.X, a.Z, b.X, b.Z, height, thickness, color);
    }

    public void Crate(float x, float z, float size = 1.2f, float yaw = 0f, float baseY = 0f)
    {
        var c = At(new Vector3(x, baseY, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(size), Yaw(yaw), baseY, baseY + size, Palette.Wood);
        _kit?.Crate(c.X, c.Z, size, Yaw(yaw), baseY);
    }

    /// <summary>Two crates with a third on top: chest-high and head-high cover.</summary>
    public void CrateStack(float x, float z, float yaw = 0f)
    {
        var c = At(new Vector3(x, 0f, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(2.5f, 1.2f), Yaw(yaw), 0f, 2.3f, Palette.Wood);
        _kit?.CrateStack(c.X, c.Z, Yaw(yaw));
    }

    public void Barrels(float x, float z, int count)
    {
        var c = At(new Vector3(x, 0f, z));
        var cols = Math.Min(count, 3);
        var rows = (count + 2) / 3;
        // Barrels run +x and +z from their corner; the turned copy runs the other way round the same corner.
        var sx = _turned ? -1f : 1f;
        Plan(new Vector2(c.X + (sx * (cols - 1) * 0.425f), c.Z + (sx * (rows - 1) * 0.425f)), new Vector2(cols * 0.85f, rows * 0.85f), 0f, 0f, 0.9f, Palette.Accent);
        if (_kit == null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            _kit.Barrel(c.X + (sx * (i % 3) * 0.85f), c.Z + (sx * (i / 3) * 0.85f));
        }
    }

    /// <summary>A line of sandbags, waist high.</summary>
    public void Sandbags(float x, float z, float length = 4f, float yaw = 0f)
    {
        var c = At(new Vector3(x, 0f, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(length, 0.5f), Yaw(yaw), 0f, 0.5f, new Color(0.62f, 0.56f, 0.42f));
        _kit?.Sandbags(c.X, c.Z, length, Yaw(yaw));
    }

    /// <summary>A shed with its door facing <paramref name="doorYaw"/> (0 = south).</summary>
    public void Hut(float x, float z, float width, float depth, float height = 3f, float doorYaw = 0f, Color? color = null, Color? roof = null)
    {
        var c = At(new Vector3(x, 0f, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(width + 0.6f, depth + 0.6f), Yaw(doorYaw), 0f, height + 0.3f, roof ?? LevelKit.Shade(color ?? Palette.Wall, 0.8f));
        _kit?.Hut(c.X, c.Z, width, depth, height, Yaw(doorYaw), color, roof);
    }

    /// <summary>A shipping container, 6 x 2.6 x 2.4 m, its length along <paramref name="yaw"/>.</summary>
    public void Container(float x, float z, float yaw, Color color, float baseY = 0f)
    {
        var c = At(new Vector3(x, baseY, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(2.44f, 6.06f), Yaw(yaw), baseY, baseY + 2.59f, color);
        _kit?.Container(c.X, c.Z, Yaw(yaw), color, baseY);
    }

    public void Tank(float x, float z, float radius, float height, Color color)
    {
        var c = At(new Vector3(x, 0f, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(radius * 2f), 45f, 0f, height, color);
        _kit?.Tank(c.X, c.Z, radius, height, color);
    }

    public void Tree(float x, float z, float height = 5f, bool pines = false)
    {
        var c = At(new Vector3(x, 0f, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(1.6f), 45f, 0f, height, LevelKit.Shade(Palette.Accent, 0.8f));
        if (_kit != null)
        {
            _kit.Pines = pines;
            _kit.Tree(c.X, c.Z, height);
        }
    }

    public void Watchtower(float x, float z, float height = 4f)
    {
        var c = At(new Vector3(x, 0f, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(2.6f), 0f, height, height + 1.1f, Palette.Wood);
        _kit?.Watchtower(c.X, c.Z, height);
    }

    /// <summary>A flat-roofed building of the prop kit, its door on the side <paramref name="yaw"/> faces.</summary>
    public void Building(float x, float z, float width, float depth, int floors, float yaw, int windows = 2)
    {
        var c = At(new Vector3(x, 0f, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(width, depth), Yaw(yaw), 0f, (floors * 3f) + 0.6f, Palette.Wall);
        if (_kit != null)
        {
            PropKit.Place(PropKit.Building(_kit.Props, width, depth, floors, windows), c, Yaw(yaw), _kit.Root).Tag = "Stone";
        }
    }

    /// <summary>A flight of steps rising towards <paramref name="yaw"/>.</summary>
    public void Stairs(float x, float z, float yaw, int steps, float width = 1.6f, float baseY = 0f)
    {
        var c = At(new Vector3(x, baseY, z));
        var y = Yaw(yaw);
        var run = steps * 0.3f;
        var mid = Vector3.Transform(new Vector3(0f, 0f, run * 0.5f), Quat.Euler(0f, y, 0f));
        Plan(new Vector2(c.X + mid.X, c.Z + mid.Z), new Vector2(width, run), y, baseY, baseY + (steps * 0.2f), new Color(0.60f, 0.60f, 0.58f));
        if (_kit != null)
        {
            PropKit.Place(PropKit.Stairs(_kit.Props, steps, width), c, y, _kit.Root).Tag = "Stone";
        }
    }

    /// <summary>A solid wedge rising towards <paramref name="yaw"/> from its foot at (x, z).</summary>
    public void Ramp(float x, float z, float yaw, float length, float width, float height, float baseY = 0f)
    {
        var c = At(new Vector3(x, baseY, z));
        var y = Yaw(yaw);
        var mid = Vector3.Transform(new Vector3(0f, 0f, length * 0.5f), Quat.Euler(0f, y, 0f));
        Plan(new Vector2(c.X + mid.X, c.Z + mid.Z), new Vector2(width, length), y, baseY, baseY + (height * 0.6f), LevelKit.Shade(Palette.Ground, 1.1f));
        if (_kit != null)
        {
            PropKit.Place(PropKit.Ramp(_kit.Props, length, width, height), c, y, _kit.Root).Tag = "Stone";
        }
    }

    public void Rock(float x, float z, float size, int seed)
    {
        var c = At(new Vector3(x, 0f, z));
        Plan(new Vector2(c.X, c.Z), new Vector2(size * 1.4f), seed * 23f, 0f, size * 0.8f, new Color(0.46f, 0.45f, 0.42f));
        if (_kit != null)
        {
            PropKit.Place(PropKit.Rock(_kit.Props, size, seed), c, seed * 23f, _kit.Root).Tag = "Stone";
        }
    }

    public void Lamp(Vector3 position, Color color, float range, float intensity = 1.2f) => _kit?.Lamp(At(position), color, range, intensity);

    /// <summary>Marks a place; a side is swapped (1 and 2) in the turned copy.</summary>
    public void Mark(MapMarkerKind kind, float x, float z, float yaw = 0f, int side = 0, float value = 0f, Vector3 size = default, float y = 0f)
    {
        var s = _turned && side is 1 or 2 ? 3 - side : side;
        _markers.Add(new MapMarker(kind, At(new Vector3(x, y, z)), Yaw(yaw), s, value, size));
    }

    /// <summary>Where a point of the layout lands: as given, or turned half round the centre.</summary>
    public Vector3 At(Vector3 p) => _turned ? new Vector3(-p.X, p.Y, -p.Z) : p;

    private float Yaw(float yaw) => _turned ? yaw + 180f : yaw;

    private void Plan(Vector2 centre, Vector2 size, float yaw, float bottom, float top, Color color)
        => _footprints.Add(new MapFootprint(centre, size, yaw, bottom, top, color));
}
