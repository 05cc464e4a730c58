/*
 * Builds the effects yard and registers it under several scene names: one to play in, one that
 * runs the whole show, and one per show part. Build places the scenery first, then the player,
 * then the effects that refer to that player, and last the EffectsDemo component if asked for. The
 * public positions are shared with EffectsDemo, which places the player relative to them, so
 * moving a prop through its constant moves the show with it.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Scenes.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Demos.Effects;

/// <summary>
/// A yard for the career effects: target walls of wood, metal and stone, a cluster of explosive barrels, a mine
/// with a crate hanging over it, glass crates that shatter, a pool of water deep enough to dive in, a ladder up a
/// tower, a patch of burning ground and a crate to carry. "EffectsTestDemo" plays every effect by itself.
/// </summary>
public static class EffectsTestScene
{
    public const string Name = "EffectsTest";
    public const string DemoName = "EffectsTestDemo";

    public static readonly Vector3 Spawn = Vector3.Zero;
    /// <summary>
    /// The centre of the volume, not its floor: 0.9 is half the 1.8 depth, so the water reaches
    /// from y = 0 to y = 1.8. A change of depth needs a matching change here.
    /// </summary>
    public static readonly Vector3 WaterCenter = new(-10f, 0.9f, 3f);
    public static readonly Vector3 WaterSize = new(6f, 1.8f, 6f);
    public static readonly Vector3 LadderFoot = new(9f, 0f, 4f);
    public static readonly Vector3 HazardCenter = new(5f, 0.5f, -4f);
    public static readonly Vector3 MinePosition = new(4.5f, 0f, 7f);
    /// <summary>
    /// The pedestal's centre; at 1.5 high, its foot is on the ground and its top at y = 1.5.
    /// </summary>
    public static readonly Vector3 DragPedestal = new(-3f, 0.75f, -4f);

    private static readonly Color Ground = new(0.44f, 0.52f, 0.34f);

    public static void Install()
    {
        SceneManager.Register(Name, _ => Build(demo: false));
        SceneManager.Register(DemoName, _ => Build(demo: true));
        foreach (var (part, at) in EffectsDemo.Parts)
        {
            // Starts half a second ahead of the part to leave time for its set-up, so
            // "EffectsTestDemoGlass" begins at 3.9 for a part at 4.4.
            SceneManager.Register(DemoName + part, _ => Build(demo: true, startAt: at - 0.5f));
        }
    }

    /// <summary>
    /// A null spawn means the yard's origin, and a null touchHud shows the touch controls in the
    /// playable scene but not in the demo.
    /// </summary>
    public static void Build(bool demo, float startAt = 0f, Vector3? spawn = null, bool? touchHud = null)
    {
        Environment();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), Ground, "Dirt");
        Box("Wood Wall", new Vector3(-3f, 1.5f, 12f), new Vector3(3f, 3f, 0.4f), new Color(0.66f, 0.47f, 0.28f), "Wood");
        Box("Metal Wall", new Vector3(0f, 1.5f, 12f), new Vector3(3f, 3f, 0.4f), new Color(0.45f, 0.48f, 0.53f), "Metal");
        Box("Stone Wall", new Vector3(3f, 1.5f, 12f), new Vector3(3f, 3f, 0.4f), new Color(0.62f, 0.61f, 0.58f), "Stone");

        // The other two barrels stand about 1.1 and 1.3 from this one, close together for the
        // chain of blasts.
        EffectsKit.Barrel(new Vector3(-4.5f, 0f, 7f));
        EffectsKit.Barrel(new Vector3(-3.6f, 0f, 7.6f));
        EffectsKit.Barrel(new Vector3(-5.1f, 0f, 8.1f));
        EffectsKit.Mine(MinePosition);
        var hanging = Box("Hanging Crate", MinePosition + new Vector3(0f, 3f, 0f), new Vector3(0.6f), new Color(0.6f, 0.45f, 0.25f), "Wood");
        var hangingBody = hanging.AddComponent<Rigidbody>();
        hangingBody.Mass = 5f;
        // Kinematic, so gravity leaves it hanging 3 above the mine until EffectsDemo.DropOnMine
        // releases it.
        hangingBody.IsKinematic = true;
        EffectsKit.Breakable(new Vector3(1.2f, 0f, 6f));
        EffectsKit.Breakable(new Vector3(2.2f, 0f, 6.3f), 0.6f);

        // A tank round the water so its edge reads; the demo drops the player in from above.
        var rim = new Color(0.55f, 0.55f, 0.52f);
        // With the centre raised by 0.05, the 1.9 high walls run from the ground to 0.1 above the
        // water.
        var h = WaterSize.Y + 0.1f;
        // The inner faces meet the water's edge: half the size plus half the 0.3 thickness. The
        // extra 0.6 of width covers the ends of the west and east walls, closing the corners.
        Box("Tank N", WaterCenter + new Vector3(0f, 0.05f, (WaterSize.Z * 0.5f) + 0.15f), new Vector3(WaterSize.X + 0.6f, h, 0.3f), rim, "Stone");
        Box("Tank S", WaterCenter + new Vector3(0f, 0.05f, -(WaterSize.Z * 0.5f) - 0.15f), new Vector3(WaterSize.X + 0.6f, h, 0.3f), rim, "Stone");
        Box("Tank W", WaterCenter + new Vector3(-(WaterSize.X * 0.5f) - 0.15f, 0.05f, 0f), new Vector3(0.3f, h, WaterSize.Z), rim, "Stone");
        Box("Tank E", WaterCenter + new Vector3((WaterSize.X * 0.5f) + 0.15f, 0.05f, 0f), new Vector3(0.3f, h, WaterSize.Z), rim, "Stone");
        EffectsKit.Water(WaterCenter, WaterSize);

        // The tower's front face is 0.2 beyond the ladder's foot, and the ladder stands at 0.15,
        // just clear of it. Both are 5 high, so the climb ends level with the roof.
        Box("Tower", LadderFoot + new Vector3(0f, 2.5f, 1.2f), new Vector3(2.4f, 5f, 2f), new Color(0.6f, 0.6f, 0.62f), "Stone");
        EffectsKit.Ladder(LadderFoot + new Vector3(0f, 0f, 0.15f), 5f);
        EffectsKit.Hazard(HazardCenter, new Vector3(3f, 1f, 3f));

        Box("Pedestal", DragPedestal, new Vector3(0.6f, 1.5f, 0.6f), new Color(0.5f, 0.5f, 0.5f), "Stone");
        var crate = PropKit.Crate(PropPalette.Temperate, 0.5f);
        crate.Name = "Drag Crate";
        crate.Tag = "Wood";
        // Puts the crate's origin 0.01 above the pedestal's top, so the two do not start out
        // overlapping.
        crate.Transform.Position = DragPedestal + new Vector3(0f, 0.76f, 0f);
        crate.AddComponent<Rigidbody>().Mass = 2f;

        var player = PlayerRigBuilder.Build(spawn ?? Spawn, 0f, touchHud: touchHud ?? !demo);
        // The armed rig brings the effects and the pool; an unarmed one gets them here.
        if (player.GetComponentInChildren<WeaponEffects>() == null)
        {
            var fx = EffectsKit.Effects(player.Transform);
            fx.walker = player.GetComponent<FPSRigidBodyWalker>();
            fx.cameraControl = GameObject.FindObjectOfType<CameraControl>();
            if (OrbObjectPool.instance is { } pool && pool != null)
            {
                // The pool may be absent, hence the check; if present, it is pointed at this
                // player's capsule.
                pool.FPSWalkerCapsule = player.GetComponent<CharacterController>();
            }
        }

        player.AddComponent<DragRigidbody>();
        var footsteps = player.GetComponent<Footsteps>();
        if (footsteps != null)
        {
            footsteps.waterLand = GameSounds.Footstep(FootstepSurface.Water, 0);
        }

        if (demo)
        {
            // The clamp matters for the Volley scene, where 0.3 - 0.5 would start the show clock
            // at -0.2.
            new GameObject("Effects Demo").AddComponent<EffectsDemo>().startAt = MathF.Max(0f, startAt);
        }
    }

    private static void Environment()
    {
        new SceneAtmosphere(new Color(0.24f, 0.44f, 0.78f), new Color(0.84f, 0.88f, 0.93f), new Color(0.5f, 0.54f, 0.5f), new Color(0.78f, 0.84f, 0.9f), 0.012f, new Color(0.42f, 0.46f, 0.55f), new Color(1f, 0.94f, 0.82f)).Apply();
    }

    /// <summary>
    /// The size is held in the transform's scale, so anything parented to one of these boxes would
    /// be scaled as well. The tag carries the surface name, such as "Wood" or "Stone".
    /// </summary>
    private static GameObject Box(string name, Vector3 center, Vector3 size, Color color, string tag)
    {
        var r = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, color);
        r.GameObject.Tag = tag;
        r.Transform.Position = center;
        r.Transform.LocalScale = size;
        r.GameObject.AddComponent<BoxCollider>();
        return r.GameObject;
    }
}
