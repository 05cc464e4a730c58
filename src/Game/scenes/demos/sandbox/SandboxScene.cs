/*
 * Builds the renderer's sandbox world in code, in one pass through Build. Environment sets the
 * sky, fog, cameras, music and sun; later steps add the ground, camp, shapes, trees, markers and a
 * small panel, and the stress variant adds a field of boxes last. The steps are linked by little:
 * the panel needs the music source that Environment creates, and the weapon view hangs from the
 * main camera. Scattered content comes from random generators with fixed seeds, one per method, so
 * changing the draws in one method leaves the others' layout alone. After the build, movement
 * comes from components such as the Orbiter on the lantern and the particle systems.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Demos.Sandbox;

/// <summary>
/// A demonstration of the renderer: a faceted meadow under a sky gradient with fog, crates, a few shapes, trees,
/// a light circling the camp fire, sparks and smoke, a rope and scorch marks. The stress variant adds 2,000 lit
/// boxes for frame-rate checks. Two markers sit either side of the view: red on the right (+X), blue on the left.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string StressName = "SandboxStress";
    /// <summary>
    /// Used for both the box loop and the number in the panel's title, so the two agree. BoxField
    /// sets 50 to a row, which makes 40 full rows; a count that is not a multiple of 50 leaves the
    /// last row short.
    /// </summary>
    public const int StressBoxes = 2000;

    /// <summary>The layer only the weapon camera draws.</summary>
    public const int WeaponLayer = 8;

    /// <summary>
    /// Trees keeps a strip around this point clear with its own literal bounds, so moving the
    /// camera means checking the skip test there too.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 4.5f, -13f);
    public static readonly Vector3 CameraTarget = new(0f, 1.2f, 4f);
    /// <summary>
    /// The two markers mirror each other across X = 0 at the same height and depth, which makes a
    /// flipped picture easy to spot. Their centre height of 1 is half the 2-unit height given in
    /// Markers, so they stand on the ground.
    /// </summary>
    public static readonly Vector3 RightMarker = new(5.5f, 1f, 3f);
    public static readonly Vector3 LeftMarker = new(-5.5f, 1f, 3f);

    /// <summary>
    /// Shapes picks entries by fixed index, 1 to 5, while BoxField draws from the whole array.
    /// Reordering recolours the shapes, and fewer than six entries would make index 5 throw.
    /// </summary>
    private static readonly Color[] s_palette =
    [
        new(0.80f, 0.42f, 0.27f), // terracotta
        new(0.22f, 0.55f, 0.56f), // teal
        new(0.90f, 0.72f, 0.30f), // mustard
        new(0.42f, 0.47f, 0.58f), // slate
        new(0.62f, 0.36f, 0.52f), // plum
        new(0.85f, 0.82f, 0.74f), // bone
    ];

    /// <summary>
    /// Environment has to run before Hud, because the music source is looked up by name in the
    /// scene rather than passed along.
    /// </summary>
    public static void Build(bool stress)
    {
        Environment();
        Ground();
        Camp();
        Shapes();
        Trees();
        Markers();
        // The name must match the one given in Environment. The ! marks only quiet the compiler:
        // if the object or its AudioSource were missing, the build would fail here.
        Hud(music: GameObject.Find("Music")!.GetComponent<AudioSource>()!, stress);
        if (stress)
        {
            BoxField();
        }
    }

    private static void Environment()
    {
        // The reset comes before the assignments, so the values set below are the ones that stay.
        RenderSettings.Reset();
        RenderSettings.SkyTop = new Color(0.24f, 0.46f, 0.80f);
        RenderSettings.SkyHorizon = new Color(0.80f, 0.87f, 0.93f);
        RenderSettings.SkyBottom = new Color(0.55f, 0.60f, 0.58f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = new Color(0.76f, 0.83f, 0.89f);
        // By the usual exponential-squared formula, exp(-(density * distance)^2), this leaves
        // about 44% of an object's own colour at 50 units and about 4% at 100. The far hills
        // therefore melt into the fog colour well inside the 400-unit clip distance.
        RenderSettings.FogDensity = 0.018f;
        RenderSettings.AmbientLight = new Color(0.40f, 0.45f, 0.55f);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 400f;
        // 1 << 8 is the single bit 256, and its complement keeps every other layer. Without this
        // the gun would also be drawn by the main camera, with the wider field of view.
        cam.CullingMask = ~(1 << WeaponLayer);
        camera.AddComponent<AudioListener>();
        // Called once the camera is placed, and the weapon camera becomes its child, so both share
        // one viewpoint and later moves carry the gun along.
        WeaponView(camera.Transform);

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Volume = 0.25f;
        music.Loop = true;
        music.Clip = GameSounds.MusicLoop();
        music.Play();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.93f, 0.80f);
        light.Intensity = 0.95f;
        light.Shadows = LightShadows.Soft;
    }

    /// <summary>A second camera that draws the held gun over the world after clearing depth, as first-person views do.</summary>
    private static void WeaponView(Transform mainCamera)
    {
        // Parenting with false keeps the local values, so the untouched local pose puts this
        // camera exactly on the main one.
        var go = new GameObject("Weapon Camera");
        go.Transform.SetParent(mainCamera, false);
        var cam = go.AddComponent<Camera>();
        cam.Depth = 1f;
        // Clearing only depth keeps the world's picture but forgets its distances, so a wall
        // closer than the gun cannot cut into it. The depth value of 1 orders this camera after
        // one with a lower value.
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.CullingMask = 1 << WeaponLayer;
        cam.FieldOfView = 50f;
        // The gun sits about half a unit ahead, so the near plane must be very close, and 10 units
        // is ample for the far one.
        cam.NearClipPlane = 0.03f;
        cam.FarClipPlane = 10f;

        var gun = new GameObject("Gun") { Layer = WeaponLayer };
        gun.Transform.SetParent(go.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.2f, -0.19f, 0.55f);
        gun.Transform.LocalRotation = Quat.Euler(1f, -3f, 0f);
        gun.Transform.LocalScale = new Vector3(0.7f);
        var metal = Material.Lit(new Color(0.22f, 0.23f, 0.25f), "Gun Metal");
        var accent = Material.Lit(new Color(0.25f, 0.55f, 0.55f), "Gun Accent");
        (PrimitiveType Type, Vector3 Pos, Vector3 Scale, Vector3 Euler, Material Material)[] parts =
        [
            (PrimitiveType.Cube, new(0f, 0f, 0f), new(0.07f, 0.09f, 0.42f), Vector3.Zero, metal),
            (PrimitiveType.Cylinder, new(0f, 0.015f, 0.3f), new(0.028f, 0.12f, 0.028f), new(90f, 0f, 0f), metal),
            (PrimitiveType.Cube, new(0f, -0.1f, 0.06f), new(0.05f, 0.14f, 0.07f), new(12f, 0f, 0f), accent),
            (PrimitiveType.Cube, new(0f, -0.09f, -0.12f), new(0.05f, 0.12f, 0.06f), new(-15f, 0f, 0f), metal),
            (PrimitiveType.Cube, new(0f, 0.06f, -0.02f), new(0.03f, 0.03f, 0.12f), Vector3.Zero, accent),
        ];
        foreach (var (type, pos, scale, euler, material) in parts)
        {
            var r = MeshRenderer.CreatePrimitive(type, "Gun Part", Color.White);
            // The cameras choose by layer, so each part needs it on its own object; setting it on
            // the parent "Gun" is not relied on. A part left off this layer would fall outside the
            // weapon camera's mask.
            r.GameObject.Layer = WeaponLayer;
            r.SharedMaterial = material;
            r.Transform.SetParent(gun.Transform, false);
            r.Transform.LocalPosition = pos;
            r.Transform.LocalRotation = Quat.Euler(euler);
            r.Transform.LocalScale = scale;
        }
    }

    private static void Ground()
    {
        // Cells of slightly varied greens give the faceted meadow its texture.
        var random = new Random(7);
        var builder = new MeshBuilder();
        const int cells = 40;
        const float cell = 6f;
        // Heights belong to cell corners, so 40 cells need 41 values each way. The whole grid is
        // filled before any triangle is made, because a cell reads the corners of its neighbours
        // at x + 1 and z + 1.
        var heights = new float[cells + 1, cells + 1];
        for (var x = 0; x <= cells; x++)
        {
            for (var z = 0; z <= cells; z++)
            {
                // Centres the grid on the origin: index 0 gives -120, 20 gives 0 and 40 gives 120.
                var wx = (x - (cells / 2)) * cell;
                var wz = (z - (cells / 2)) * cell;
                // The larger of the two axis distances, not the straight-line one, so the flat
                // area is a square reaching 24 units each way.
                var edge = MathF.Max(MathF.Abs(wx), MathF.Abs(wz));
                // Flat round the camp, rolling hills further out.
                var hill = MathF.Max(edge - 24f, 0f) * 0.12f;
                // Up to 24 units out hill is 0 and so is the height, which lets the camp use y = 0
                // as ground. Beyond that the wave factor runs from 0 to 1 and scales hill, while
                // the random bump fades in with it. At 30 units hill is 0.72, so the height lies
                // between 0 and 0.72 plus a bump of up to 0.36; at the border, 120 units out, hill
                // reaches 11.52.
                heights[x, z] = ((float)random.NextDouble() * 0.5f * MathF.Min(hill, 1f)) + (hill * (0.5f + (0.5f * MathF.Sin(wx * 0.05f) * MathF.Cos(wz * 0.04f))));
            }
        }

        for (var x = 0; x < cells; x++)
        {
            for (var z = 0; z < cells; z++)
            {
                // Turns a corner index into a position with the same centring as the height loop.
                // Adjacent cells get identical positions for shared corners, so the surface has no
                // gaps.
                Vector3 P(int i, int k) => new((i - (cells / 2)) * cell, heights[i, k], (k - (cells / 2)) * cell);
                // One brightness from 0.9 to 1.1 for the cell; the two slightly different greens
                // then set its two triangles apart.
                var shade = 0.9f + ((float)random.NextDouble() * 0.2f);
                var green = new Color(0.42f * shade, 0.60f * shade, 0.33f * shade);
                var green2 = new Color(0.45f * shade, 0.62f * shade, 0.34f * shade);
                // Both triangles share the diagonal from (x, z) to (x + 1, z + 1) and list their
                // corners in the same turning direction. Swapping two corners in one of them would
                // reverse its facing.
                builder.AddTriangle(P(x, z), P(x, z + 1), P(x + 1, z + 1), green, Vector3.UnitY);
                builder.AddTriangle(P(x, z), P(x + 1, z + 1), P(x + 1, z), green2, Vector3.UnitY);
            }
        }

        var ground = new GameObject("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        // Nothing lies under the ground for it to shade, and it would fill the whole shadow map.
        r.ShadowMode = ShadowMode.Off;
        r.Mesh = builder.ToMesh("Meadow");
        r.SharedMaterial = Material.Lit(Color.White, "Meadow");

        // A packed-earth clearing under the camp.
        var clearing = new GameObject("Clearing");
        // Raised by 0.02 so that it does not flicker against the flat ground at height 0. The
        // scorch mark in Camp lies at 0.03, just above it, so the three heights must keep this
        // order.
        clearing.Transform.Position = new Vector3(0f, 0.02f, 2f);
        var cr = clearing.AddComponent<MeshRenderer>();
        cr.ShadowMode = ShadowMode.Off;
        var disc = new MeshBuilder();
        // The profile pairs are height, then radius: from the centre out to 7 at constant height,
        // which turns into a flat ten-sided disc.
        disc.AddLathe(Vector3.Zero, [(0f, 0f), (0f, 7f)], 10, new Color(0.62f, 0.52f, 0.38f));
        cr.Mesh = disc.ToMesh("Clearing");
        cr.SharedMaterial = Material.Lit(Color.White, "Earth");
    }

    private static void Camp()
    {
        var crateMaterial = Material.Lit(new Color(0.72f, 0.50f, 0.30f), "Crate");
        (Vector3 Pos, float Size, float Yaw)[] crates =
        [
            (new(-3.2f, 0.6f, 5f), 1.2f, 10f), (new(-1.9f, 0.6f, 5.4f), 1.2f, -8f), (new(-2.6f, 1.8f, 5.2f), 1.2f, 30f),
            (new(3.6f, 0.5f, 7f), 1f, 20f), (new(2.2f, 0.4f, 8.5f), 0.8f, 45f),
        ];
        var target = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Target", Color.White);
        target.SharedMaterial = new Material("Target") { MainTexture = Texture.Checker(64, 4, new Color(0.95f, 0.93f, 0.88f), new Color(0.78f, 0.25f, 0.2f)) };
        target.Transform.Position = new Vector3(-4.6f, 0.45f, 8.2f);
        target.Transform.Rotation = Quat.Euler(0f, -25f, 0f);
        target.Transform.LocalScale = new Vector3(0.9f);
        // Centre heights are half the size, so the crates rest on the ground. The third is
        // stacked: 1.2 for the crate below plus its own half of 0.6 gives 1.8.
        foreach (var (pos, size, yaw) in crates)
        {
            var c = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Crate", Color.White);
            c.SharedMaterial = crateMaterial;
            c.Transform.Position = pos;
            c.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
            c.Transform.LocalScale = new Vector3(size);
        }

        // The fire: a ring of stones, sparks and smoke, and a lantern light circling it.
        var fire = new GameObject("Camp Fire");
        // Stones, embers, sparks and smoke are children and follow this position. The lantern
        // copies it once as its orbit centre, and the scorch mark repeats the coordinates as
        // literals, so that one must be changed by hand when the fire moves.
        fire.Transform.Position = new Vector3(0.5f, 0f, 3f);
        var stone = Material.Lit(new Color(0.5f, 0.5f, 0.52f), "Stone");
        for (var i = 0; i < 8; i++)
        {
            // Eight stones at 45-degree steps; i = 2, for example, is a quarter turn and lands at
            // X = 0, Z = 0.8 from the fire.
            var a = MathF.Tau * i / 8f;
            var s = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Stone", Color.White);
            s.SharedMaterial = stone;
            s.Transform.SetParent(fire.Transform, false);
            s.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.8f, 0.1f, MathF.Sin(a) * 0.8f);
            s.Transform.LocalScale = new Vector3(0.45f, 0.3f, 0.4f);
        }

        var embers = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Embers", Color.White);
        embers.SharedMaterial = new Material("Embers") { Color = new Color(0.3f, 0.08f, 0.02f), EmissionColor = new Color(0.9f, 0.3f, 0.05f) };
        embers.Transform.SetParent(fire.Transform, false);
        embers.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        embers.Transform.LocalScale = new Vector3(1.1f, 0.05f, 1.1f);

        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(fire.Transform, false);
        sparks.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        // A turn of -90 degrees about X points the local +Z axis straight up, so the cone opens to
        // the sky. The smoke uses the same turn.
        sparks.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Seed = 3;
        ps.EmissionRate = 45f;
        ps.ConeAngle = 18f;
        ps.ShapeRadius = 0.35f;
        ps.StartSpeedMin = 1.2f;
        ps.StartSpeedMax = 3.2f;
        ps.StartLifetimeMin = 0.8f;
        ps.StartLifetimeMax = 1.6f;
        ps.StartSizeMin = 0.12f;
        ps.StartSizeMax = 0.3f;
        ps.StartColorMin = new Color(1f, 0.55f, 0.1f);
        ps.StartColorMax = new Color(1f, 0.85f, 0.35f);
        // Negative, so the sparks are drawn gently upwards instead of falling.
        ps.GravityModifier = -0.05f;
        ps.EndAlpha = 0f;
        ps.EndSizeScale = 0.4f;
        // Runs the system ahead so the first frame already shows a burning fire. It comes after
        // the settings so that they shape these particles: 1.5 seconds at 45 per second emits
        // about 67.
        ps.Simulate(1.5f);

        var smoke = new GameObject("Smoke");
        smoke.Transform.SetParent(fire.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        smoke.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        var sm = smoke.AddComponent<ParticleSystem>();
        sm.Seed = 4;
        sm.EmissionRate = 8f;
        sm.ConeAngle = 12f;
        sm.StartSpeedMin = 0.6f;
        sm.StartSpeedMax = 1.0f;
        sm.StartLifetime = 4f;
        sm.StartSizeMin = 0.6f;
        sm.StartSizeMax = 0.9f;
        // Puffs start at 0.6 to 0.9 and end three times as large, 1.8 to 2.7, while their alpha
        // falls to 0, so they thin out rather than vanish at full strength.
        sm.EndSizeScale = 3f;
        sm.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.45f);
        sm.EndAlpha = 0f;
        sm.Material = new Material("Smoke") { Blend = BlendMode.Transparent };
        // As long as one puff lives, so the column is at its full count from the start: 8 per
        // second for 4 seconds is about 32.
        sm.Simulate(4f);

        var lantern = new GameObject("Lantern");
        var orbit = lantern.AddComponent<Orbiter>();
        orbit.Center = fire.Transform.Position;
        orbit.Radius = 3.2f;
        orbit.Height = 1.6f;
        // Degrees, the starting point of the circle. Orbiter's speed is left at 40 degrees per
        // second, so a round takes 9 seconds, and its bobbing moves the lamp between 1.2 and 2.0
        // high.
        orbit.Angle = 200f;
        var lamp = lantern.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.62f, 0.28f);
        lamp.Intensity = 2.2f;
        lamp.Range = 7f;
        var bulb = lantern.AddComponent<MeshRenderer>();
        bulb.Mesh = Mesh.CreateSphere(0.18f, 6, 8);
        // The light is inside it: a glowing bulb throws no shadow of its own.
        bulb.ShadowMode = ShadowMode.Off;
        bulb.SharedMaterial = new Material("Lantern") { Color = new Color(1f, 0.8f, 0.5f), EmissionColor = new Color(1f, 0.7f, 0.4f), Unlit = true };
        var trail = lantern.AddComponent<TrailRenderer>();
        // In 0.6 seconds the lantern turns 24 degrees, which at radius 3.2 leaves a tail of about
        // 1.3 units.
        trail.Time = 0.6f;
        trail.StartWidth = 0.12f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 0.75f, 0.4f, 0.8f);
        trail.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
        trail.SharedMaterial = new Material("Trail") { Blend = BlendMode.Additive };

        // A rope between two posts.
        var postMaterial = Material.Lit(new Color(0.45f, 0.32f, 0.22f), "Post");
        // These X values are also the rope's ends below, which spell them out as -6 and -6 + 4.5;
        // move a post and the rope together.
        foreach (var x in (ReadOnlySpan<float>)[-6f, -1.5f])
        {
            var post = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Post", Color.White);
            post.SharedMaterial = postMaterial;
            post.Transform.Position = new Vector3(x, 1f, 9f);
            post.Transform.LocalScale = new Vector3(0.2f, 1f, 0.2f);
        }

        var rope = new GameObject("Rope").AddComponent<LineRenderer>();
        var points = new Vector3[12];
        for (var i = 0; i < points.Length; i++)
        {
            // The float 1f matters: integer division would give 0 for all but the last point. With
            // 12 points t runs from 0 to 1 in steps of 1/11.
            var t = i / (points.Length - 1f);
            // The sine is 0 at both ends and 1 in the middle, so the rope hangs from 1.9 near the
            // post tops and sags by up to 0.5.
            points[i] = new Vector3(-6f + (4.5f * t), 1.9f - (0.5f * MathF.Sin(t * MathF.PI)), 9f);
        }

        rope.SetPositions(points);
        rope.StartWidth = rope.EndWidth = 0.05f;
        rope.StartColor = rope.EndColor = new Color(0.85f, 0.78f, 0.6f);

        // Scorch marks.
        var scorch = new GameObject("Scorch").AddComponent<Decal>();
        scorch.Place(new Vector3(0.5f, 0.03f, 3f), Vector3.UnitY);
        scorch.Size = new Vector2(2.6f, 2.6f);
        scorch.Color = new Color(0.12f, 0.09f, 0.07f, 0.8f);
        var mark = new GameObject("Bullet Mark").AddComponent<Decal>();
        // Fixed to the second crate at Z = 5.4: half its 1.2 size plus 0.01 puts the mark just in
        // front of the face towards the camera. It is not parented, so it stays behind if that
        // crate is moved.
        mark.Place(new Vector3(-1.9f, 0.7f, 5.4f - 0.61f), -Vector3.UnitZ);
        mark.Size = new Vector2(0.3f, 0.3f);
    }

    private static void Shapes()
    {
        (PrimitiveType Type, Vector3 Pos, Color Color, Vector3 Scale)[] shapes =
        [
            (PrimitiveType.Sphere, new(-7.5f, 1f, 12f), s_palette[4], new(2f)),
            (PrimitiveType.Capsule, new(7.5f, 1f, 13f), s_palette[1], new(1f)),
            (PrimitiveType.Cylinder, new(10f, 1.5f, 18f), s_palette[2], new(1.6f, 1.5f, 1.6f)),
            (PrimitiveType.Cube, new(-11f, 2f, 20f), s_palette[3], new(4f)),
            (PrimitiveType.Cube, new(12f, 3f, 26f), s_palette[5], new(3f, 6f, 3f)),
        ];
        // Each Y is half the shape's height, so it stands at ground level. Spheres and cubes are 1
        // unit tall at scale 1, but capsules and cylinders are 2, which is why the cylinder has
        // both Y and vertical scale at 1.5.
        foreach (var (type, pos, color, scale) in shapes)
        {
            var r = MeshRenderer.CreatePrimitive(type, type.ToString(), color);
            r.Transform.Position = pos;
            r.Transform.LocalScale = scale;
            // Yaw derived from the position gives varied angles without a random draw: X = 12
            // turns the tall box by 84 degrees.
            r.Transform.Rotation = Quat.Euler(0f, pos.X * 7f, 0f);
        }
    }

    private static void Trees()
    {
        var trunk = Material.Lit(new Color(0.42f, 0.30f, 0.2f), "Trunk");
        var leaves = Material.Lit(new Color(0.24f, 0.45f, 0.27f), "Leaves");
        var builder = new MeshBuilder();
        // Height and radius pairs from the tip downwards. The profile steps back up from 1.2 to
        // 1.6 before widening again, which makes two overlapping tiers, and the last pair closes
        // the underside.
        builder.AddLathe(Vector3.Zero, [(3.6f, 0f), (1.2f, 1.3f), (1.6f, 0.9f), (0.6f, 1.5f), (0.6f, 0f)], 7, Color.White);
        // Built once and shared by the trees; size and turn vary through each tree's transform, so
        // editing this mesh changes all of them.
        var crown = builder.ToMesh("Crown");
        var random = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            // From 18 to just under 73 units, which keeps trunks out of the camp. The distance is
            // drawn evenly, so trees stand thicker near the inner edge than far out.
            var distance = 18f + ((float)random.NextDouble() * 55f);
            var pos = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            // Drops trees around and behind the camera at Z = -13, where they could block the
            // view. A drop is not redrawn, so 40 is the upper limit of the tree count, not the
            // exact number.
            if (pos.Z < -8f && MathF.Abs(pos.X) < 12f)
            {
                continue;
            }

            var scale = 0.8f + ((float)random.NextDouble() * 0.8f);
            var tree = new GameObject("Tree");
            tree.Transform.Position = pos;
            tree.Transform.LocalScale = new Vector3(scale);
            tree.Transform.Rotation = Quat.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            var t = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Trunk", Color.White);
            t.SharedMaterial = trunk;
            t.Transform.SetParent(tree.Transform, false);
            t.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            t.Transform.LocalScale = new Vector3(0.35f, 0.6f, 0.35f);
            var c = new GameObject("Crown");
            c.Transform.SetParent(tree.Transform, false);
            c.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
            var cr = c.AddComponent<MeshRenderer>();
            cr.Mesh = crown;
            cr.SharedMaterial = leaves;
        }
    }

    private static void Markers()
    {
        var right = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Right Marker", new Color(0.9f, 0.12f, 0.1f));
        right.Transform.Position = RightMarker;
        right.Transform.LocalScale = new Vector3(1.4f, 2f, 1.4f);
        var left = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Left Marker", new Color(0.12f, 0.3f, 0.92f));
        left.Transform.Position = LeftMarker;
        left.Transform.LocalScale = new Vector3(1.4f, 2f, 1.4f);
    }

    /// <summary>A small panel in the lower left: the scene's name, the host's keys and a working music switch.</summary>
    private static void Hud(AudioSource music, bool stress)
    {
        var canvas = UiBuilder.CreateCanvas("Sandbox HUD");
        var panel = UiBuilder.CreateImage(canvas.Transform, "Panel", new Color(0.05f, 0.07f, 0.1f, 0.55f), Sprite.Rounded(10f));
        // Height budget from the top: the title takes 8 to 38 and the hint 38 to 60, while the
        // switch fills 8 to 42 from the bottom. Together that just fits in 104, so another row
        // needs a taller panel.
        panel.Rect.Place(Vector2.Zero, new Vector2(16f, 16f), new Vector2(330f, 104f));
        var title = UiBuilder.CreateText(panel.Transform, "Title", stress ? $"<b>Sandbox</b>  {StressBoxes:N0} boxes" : "<b>Sandbox</b>", 24f);
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(14f, -8f), new Vector2(300f, 30f));
        var hint = UiBuilder.CreateText(panel.Transform, "Keys", "F3 frame rate   F11 full screen", 16f);
        hint.Rect.Place(new Vector2(0f, 1f), new Vector2(14f, -38f), new Vector2(300f, 22f));
        hint.Color = new Color(0.8f, 0.84f, 0.9f);
        // Starts on because Environment has already started the music unmuted; a different value
        // here would show the wrong state until the first press.
        var toggle = UiBuilder.CreateToggle(panel.Transform, "Music", "Music", isOn: true);
        toggle.GetComponent<UiRect>()!.Place(new Vector2(0f, 0f), new Vector2(14f, 8f), new Vector2(200f, 34f));
        toggle.OnValueChanged.AddListener(on =>
        {
            // The click gets its own short-lived source, since one played through the music's
            // source would be silenced by the mute. Its object is destroyed after 0.2 seconds, so
            // repeated presses do not pile up objects.
            var click = new GameObject("Click").AddComponent<AudioSource>();
            click.PlayOneShot(GameSounds.UiClick(), 0.6f);
            EngineObject.Destroy(click.GameObject, 0.2f);
            music.Mute = !on;
        });
    }

    private static void BoxField()
    {
        // One material per palette colour, made before the loop, so 2,000 boxes share six
        // materials and a single mesh instead of each having its own.
        var materials = Array.ConvertAll(s_palette, c => Material.Lit(c, "Box"));
        var box = Mesh.Primitive(PrimitiveType.Cube);
        var random = new Random(5);
        const int perRow = 50;
        for (var i = 0; i < StressBoxes; i++)
        {
            // Row and column come from the running index: box 137 is row 2, column 37, which
            // places it at X = 26.4 and Z = 18.4.
            var row = i / perRow;
            var col = i % perRow;
            var go = new GameObject("Box");
            // The 2.2 spacing leaves room for any turn: the largest box is under 1.4 wide, so its
            // diagonal stays below 1.98 and neighbours do not touch. Larger boxes would need wider
            // spacing.
            go.Transform.Position = new Vector3((col - (perRow / 2)) * 2.2f, 0.5f + ((float)random.NextDouble() * 0.3f), 14f + (row * 2.2f));
            go.Transform.Rotation = Quat.Euler(0f, (float)random.NextDouble() * 90f, 0f);
            go.Transform.LocalScale = new Vector3(0.8f + ((float)random.NextDouble() * 0.6f));
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = box;
            // The upper bound of Next is exclusive, so the index stays within the array. The draws
            // run in the order height, yaw, size, colour; adding or moving one changes the whole
            // field.
            r.SharedMaterial = materials[random.Next(materials.Length)];
        }
    }
}
