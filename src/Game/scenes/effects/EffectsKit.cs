/*
 * Builds, entirely in code, the effect objects and placeable props a level needs, assembling each
 * from game objects, components, particle settings and generated materials. Effects is the central
 * entry: it fills a WeaponEffects component with particles, sounds and mark lists, then builds an
 * OrbObjectPool whose entries are found by position. The index constants tie these together, since
 * the mark lists, the grenade and the pooled barrel carry numbers that must equal the order in
 * which templates join the registry. The other public builders stand alone, each creating new
 * objects per call and returning the component or object a scene works with. The class keeps no
 * mutable state of its own.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Effects;

/// <summary>
/// The effects content of a career level: the player's <see cref="WeaponEffects"/> with its impact, explosion,
/// water and tracer particles and sound lists, the object pool (marks, arrows, grenades, pooled barrels), and the
/// destructible props, water, ladders and hazards scenes place.
/// </summary>
public static class EffectsKit
{
    // Pool indices; 0 stays empty because it means "not pooled".
    public const int DirtMarks = 1;
    public const int MetalMarks = 2;
    public const int WoodMarks = 3;
    public const int GlassMarks = 4;
    public const int MeleeMarks = 5;
    public const int Arrows = 6;
    public const int Grenades = 7;
    public const int PooledBarrels = 8;

    /// <summary>
    /// Creates two separate top-level pieces, the effects root and the object pool, but returns
    /// just the effects component. Only the effects root goes under parent, so removing or moving
    /// the parent leaves the pool where it is. Each call builds a further pool object as well as
    /// further effects.
    /// </summary>
    public static WeaponEffects Effects(Transform? parent = null, int markPoolSize = 24, int arrowPoolSize = 8, int barrelPoolSize = 2)
    {
        var root = new GameObject("Weapon Effects");
        if (parent != null)
        {
            // Passing false keeps the local transform as it is, so the effects root sits at the
            // parent's origin. With a null parent it stays at the top level.
            root.Transform.SetParent(parent, false);
        }

        var fx = root.AddComponent<WeaponEffects>();
        fx.dirtImpact = Impact(root.Transform, "Dirt Impact", new Color(0.45f, 0.36f, 0.24f));
        fx.metalImpact = Impact(root.Transform, "Metal Impact", new Color(1f, 0.85f, 0.45f), emissive: true);
        fx.woodImpact = Impact(root.Transform, "Wood Impact", new Color(0.62f, 0.45f, 0.26f));
        fx.stoneImpact = Impact(root.Transform, "Stone Impact", new Color(0.7f, 0.7f, 0.68f));
        fx.glassImpact = Impact(root.Transform, "Glass Impact", new Color(0.75f, 0.9f, 1f, 0.8f));
        fx.waterImpact = Impact(root.Transform, "Water Impact", new Color(0.8f, 0.9f, 1f, 0.8f), up: 3f);
        fx.fleshImpact = Impact(root.Transform, "Flesh Impact", new Color(0.55f, 0.05f, 0.05f));
        fx.explosion = Explosion(root.Transform);
        fx.waterSplash = Impact(root.Transform, "Water Splash", new Color(0.85f, 0.93f, 1f, 0.85f), up: 4f, rate: 40f);
        fx.rippleEffect = Impact(root.Transform, "Ripples", new Color(0.9f, 0.95f, 1f, 0.5f), up: 0.2f, rate: 4f);
        fx.splashTrail = Impact(root.Transform, "Splash Trail", new Color(0.9f, 0.95f, 1f, 0.7f), up: 1.2f, rate: 6f);
        fx.bubblesEffect = Impact(root.Transform, "Bubbles", new Color(0.85f, 0.95f, 1f, 0.6f), up: 0.8f, rate: 1f);
        // The bubbles start inactive as a whole object, unlike the other impacts, which stay
        // active but silent. Whatever uses them has to activate the object first.
        fx.bubblesEffect.SetActive(false);
        fx.playerTracerParticles = Tracer(root.Transform, "Player Tracers");
        fx.npcTracerParticles = Tracer(root.Transform, "Enemy Tracers");
        fx.bubbleParticles = Tracer(root.Transform, "Tracer Bubbles");
        // Overrides the 45 set by Tracer. With the shared 0.22 lifetime a bubble drifts about 0.44
        // units, where a tracer covers about 9.9.
        fx.bubbleParticles.StartSpeed = 2f;

        // One array instance is shared by the flesh list and all the melee lists assigned below.
        // Changing an element through one of those fields changes it for the rest, so give a
        // surface its own array before varying its sound.
        var hit = new[] { GameSounds.Hit(0), GameSounds.Hit(1) };
        fx.defaultImpactSounds = [GameSounds.Footstep(FootstepSurface.Dirt, 0), GameSounds.Footstep(FootstepSurface.Dirt, 1)];
        fx.metalImpactSounds = [GameSounds.Footstep(FootstepSurface.Metal, 0), GameSounds.Footstep(FootstepSurface.Metal, 1)];
        fx.woodImpactSounds = [GameSounds.Footstep(FootstepSurface.Wood, 0), GameSounds.Footstep(FootstepSurface.Wood, 1)];
        fx.stoneImpactSounds = [GameSounds.Footstep(FootstepSurface.Concrete, 0), GameSounds.Footstep(FootstepSurface.Concrete, 1)];
        // Glass borrows a metal footstep clip and has a single entry, so code that picks from
        // these lists must cope with a length of one.
        fx.glassImpactSounds = [GameSounds.Footstep(FootstepSurface.Metal, 2)];
        fx.waterImpactSounds = [GameSounds.Footstep(FootstepSurface.Water, 0), GameSounds.Footstep(FootstepSurface.Water, 1)];
        fx.fleshImpactSounds = hit;
        fx.defaultImpactSoundsMelee = hit;
        fx.metalImpactSoundsMelee = hit;
        fx.woodImpactSoundsMelee = hit;
        fx.stoneImpactSoundsMelee = hit;
        fx.fleshImpactSoundsMelee = hit;

        fx.dirtMarksID = [DirtMarks];
        // Stone has no pool of its own and reuses the dirt marks. Giving it a distinct look takes
        // a new index constant, a registry entry at that position and a change here.
        fx.stoneMarksID = [DirtMarks];
        fx.metalMarksID = [MetalMarks];
        fx.woodMarksID = [WoodMarks];
        fx.glassMarksID = [GlassMarks];
        fx.dirtMarksMeleeID = [MeleeMarks];
        fx.metalMarksMeleeID = [MeleeMarks];
        fx.woodMarksMeleeID = [MeleeMarks];

        var poolObj = new GameObject("Object Pool");
        poolObj.Transform.Position = new Vector3(0f, -50f, 0f);
        var pool = poolObj.AddComponent<OrbObjectPool>();
        // An empty record fills position 0, so that index can go on meaning "not pooled". The
        // entries after it must be added in the order of the constants: dirt lands at 1, arrows at
        // 6, barrels at 8. Inserting or removing one in the middle shifts those behind it, and the
        // IDs would then fetch the wrong kind of object.
        pool.objRegistry.Add(new MultiDimensionalPool());
        pool.objRegistry.Add(Record(Mark("Dirt Mark", new Color(0.07f, 0.06f, 0.05f, 0.9f), 0.12f), markPoolSize));
        pool.objRegistry.Add(Record(Mark("Metal Mark", new Color(0.2f, 0.2f, 0.22f, 0.9f), 0.08f), markPoolSize));
        pool.objRegistry.Add(Record(Mark("Wood Mark", new Color(0.15f, 0.09f, 0.04f, 0.9f), 0.1f), markPoolSize));
        pool.objRegistry.Add(Record(Mark("Glass Mark", new Color(0.9f, 0.95f, 1f, 0.8f), 0.15f), markPoolSize));
        pool.objRegistry.Add(Record(Mark("Melee Mark", new Color(0.12f, 0.1f, 0.08f, 0.75f), 0.12f), markPoolSize));
        pool.objRegistry.Add(Record(Arrow(), arrowPoolSize, ignorePlayer: true));
        // The grenade count is fixed at 4, while marks, arrows and barrels take their sizes from
        // the parameters.
        pool.objRegistry.Add(Record(Grenade(), 4, ignorePlayer: true));
        // The template is told its own pool index, which must match this position in the registry.
        // Its location does not matter, because Record deactivates it.
        pool.objRegistry.Add(Record(Barrel(Vector3.Zero, PooledBarrels), barrelPoolSize));
        return fx;
    }

    /// <summary>
    /// Wraps a finished template as a pool entry. The template is switched off first so that it
    /// does not itself act in the scene as a stray mark, arrow or live barrel; objects taken from
    /// the pool therefore come from an inactive source.
    /// </summary>
    private static MultiDimensionalPool Record(GameObject template, int size, bool ignorePlayer = false)
    {
        template.SetActive(false);
        return new MultiDimensionalPool { obj = template, poolSize = size, ignorePlayerCollision = ignorePlayer };
    }

    /// <summary>
    /// Builds a one-shot particle puff that waits to be played. The up value is the top start speed
    /// and half of it is the lowest, so up 3 gives speeds from 1.5 to 3. It sets speed alone: the
    /// sphere shape sends particles out in all directions.
    /// </summary>
    private static GameObject Impact(Transform parent, string name, Color color, bool emissive = false, float up = 2f, float rate = 16f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnCreated = false;
        // Clears anything the system may have begun when the component was added, since
        // PlayOnCreated can be turned off only after that. Burst, Tracer and the crate's shards
        // follow the same order.
        ps.Stop(clear: true);
        ps.Looping = false;
        ps.EmissionRate = rate;
        ps.StartSpeedMin = up * 0.5f;
        ps.StartSpeedMax = up;
        ps.StartLifetimeMin = 0.4f;
        ps.StartLifetimeMax = 0.9f;
        ps.StartSizeMin = 0.09f;
        ps.StartSizeMax = 0.2f;
        ps.StartColor = color;
        ps.GravityModifier = 0.8f;
        ps.EndSizeScale = 0.4f;
        ps.Shape = ParticleShape.Sphere;
        // Emissive impacts use an unlit material, so sparks keep their full colour in dark places;
        // the rest are shaded by the scene's light.
        ps.Material = emissive ? ContentMaterials.Unlit(name, color) : ContentMaterials.Lit(name, color);
        return go;
    }

    /// <summary>
    /// Groups three bursts under one object. The particle systems sit on the children and the group
    /// itself has none, so playing the explosion means reaching all three children.
    /// </summary>
    private static GameObject Explosion(Transform parent)
    {
        var go = new GameObject("Explosion");
        go.Transform.SetParent(parent, false);
        Burst(go.Transform, "Fireball", new Color(1f, 0.75f, 0.3f), 70f, 3f, 7f, 0.4f, 0.8f, 0.5f, 1.3f, unlit: true);
        // The negative gravity makes the smoke rise slowly. The fireball keeps the default of 0
        // and just spreads, while the debris gets full gravity and falls.
        Burst(go.Transform, "Smoke", new Color(0.55f, 0.53f, 0.5f, 0.6f), 24f, 1f, 2.5f, 1.2f, 2.6f, 0.8f, 1.8f, unlit: false, gravity: -0.1f);
        Burst(go.Transform, "Debris", new Color(0.2f, 0.16f, 0.12f), 30f, 5f, 11f, 0.8f, 1.6f, 0.06f, 0.15f, unlit: false, gravity: 1f);
        return go;
    }

    /// <summary>
    /// Makes one layer of the explosion. It differs from Impact in taking separate ranges for
    /// speed, lifetime and size, and in adding drag so the cloud slows as it spreads.
    /// </summary>
    private static void Burst(Transform parent, string name, Color color, float rate, float speedMin, float speedMax, float lifeMin, float lifeMax, float sizeMin, float sizeMax, bool unlit, float gravity = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnCreated = false;
        ps.Stop(clear: true);
        ps.Looping = false;
        ps.MaxParticles = 256;
        ps.EmissionRate = rate;
        ps.StartSpeedMin = speedMin;
        ps.StartSpeedMax = speedMax;
        ps.StartLifetimeMin = lifeMin;
        ps.StartLifetimeMax = lifeMax;
        ps.StartSizeMin = sizeMin;
        ps.StartSizeMax = sizeMax;
        ps.StartColor = color;
        ps.GravityModifier = gravity;
        ps.Drag = 1.5f;
        // Particles swell as they age, where those from Impact shrink to 0.4 of their size. The
        // largest fireball particle starts at 1.3 and ends at about 2.34.
        ps.EndSizeScale = 1.8f;
        ps.Shape = ParticleShape.Sphere;
        ps.Material = unlit ? ContentMaterials.Unlit(name, color) : ContentMaterials.Lit(name, color);
    }

    /// <summary>
    /// Returns the particle system rather than its object, because the caller stores it directly
    /// and adjusts it, as Effects does for the bubbles.
    /// </summary>
    private static ParticleSystem Tracer(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnCreated = false;
        ps.Stop(clear: true);
        ps.Looping = false;
        ps.EmissionRate = 1f;
        // Speed times lifetime sets how far a streak travels: 45 x 0.22 is about 9.9 units. Change
        // the two together to keep that reach.
        ps.StartSpeed = 45f;
        ps.StartLifetime = 0.22f;
        ps.StartSize = 0.16f;
        ps.EndAlpha = 1f;
        ps.StartColor = new Color(1f, 0.95f, 0.6f);
        ps.Shape = ParticleShape.Cone;
        // A cone with no opening angle sends each particle straight along the emitter's axis, so
        // the emitter has to be turned to the line of fire.
        ps.ConeAngle = 0f;
        ps.Material = ContentMaterials.Unlit(name, new Color(1f, 0.9f, 0.5f));
        return ps;
    }

    /// <summary>A pooled bullet mark: the carrier object with the decal and its fade on its first child.</summary>
    private static GameObject Mark(string name, Color color, float size)
    {
        var mark = new GameObject(name);
        var decalObj = new GameObject("Decal");
        decalObj.Transform.SetParent(mark.Transform, false);
        var decal = decalObj.AddComponent<Decal>();
        decal.Size = new Vector2(size, size);
        decal.Color = color;
        decal.Lifetime = 0f;
        // The fade component is handed its decal here. Both sit on the child, so the carrier can
        // be placed by the pool's user while the child keeps its own local transform.
        decalObj.AddComponent<FadeOutDecals>().decal = decal;
        return mark;
    }

    private static GameObject Arrow()
    {
        var root = new GameObject("Arrow");
        var model = GunModels.Build(WeaponModel.Arrow, root.Transform);
        // Replaces whatever rotation Build left on the model, so that it lines up with the root.
        // The collider below is longest along Z, and the model has to point the same way.
        model.Transform.LocalRotation = Quaternion.Identity;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 0.05f, 0.7f);
        // As a trigger the box reports overlaps without pushing against what it meets, so the
        // arrow does not bounce off on contact.
        box.IsTrigger = true;
        var arrow = root.AddComponent<ArrowObject>();

        // Stuck, the arrow is one arrow for the bow; flying it cannot be picked up.
        var pickup = root.AddComponent<AmmoPickup>();
        pickup.weaponNumber = PlayerWeapons.Bow;
        pickup.ammoToAdd = 1;
        pickup.pickupSound = GameSounds.Reload(ReloadPart.Bolt, 3);
        pickup.Enabled = false;
        // Hands the disabled pickup to ArrowObject so that it can be enabled later; until then the
        // arrow gives no ammunition.
        arrow.ammoPickup = pickup;
        return root;
    }

    private static GameObject Grenade()
    {
        var root = new GameObject("Grenade");
        GunModels.Build(WeaponModel.Grenade, root.Transform);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        root.AddComponent<SphereCollider>().Radius = 0.06f;
        var exp = root.AddComponent<ExplosiveObject>();
        // Must equal the grenade's position in the registry built by Effects, since this is how
        // the explosive knows which pool it belongs to.
        exp.objectPoolIndex = Grenades;
        exp.radius = 6f;
        exp.damageDelay = 0f;
        root.AddComponent<AudioSource>().Clip = GameSounds.Explosion(1);
        // The lookup cannot return null because the source was added on the line above. Turning
        // this off keeps the explosion clip from sounding as soon as a grenade appears.
        root.GetComponent<AudioSource>()!.PlayOnCreated = false;
        root.AddComponent<GrenadeObject>();
        return root;
    }

    /// <summary>A red explosive barrel on a physics body; <paramref name="poolIndex"/> 0 for one placed in the level.</summary>
    public static GameObject Barrel(Vector3 position, int poolIndex = 0)
    {
        var root = PropKit.Barrel(PropPalette.Industrial, explosive: true);
        root.Transform.Position = position;
        root.Tag = "Metal";
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 20f;
        var source = root.AddComponent<AudioSource>();
        source.Clip = GameSounds.Explosion(0);
        source.PlayOnCreated = false;
        source.SpatialBlend = 1f;
        source.MaxDistance = 500f;
        var exp = root.AddComponent<ExplosiveObject>();
        // Effects passes PooledBarrels here for its template, while a barrel placed by a scene
        // keeps 0 and so counts as not pooled.
        exp.objectPoolIndex = poolIndex;
        return root;
    }

    /// <summary>A mine with its trigger sphere of <paramref name="radius"/>.</summary>
    public static MineExplosion Mine(Vector3 position, float radius = 1.2f)
    {
        var root = PropKit.Mine(PropPalette.Temperate);
        // Raises the root half a unit above the given point. The trigger is centred on the root,
        // so with the default radius of 1.2 it reaches from 0.7 below that point to 1.7 above it.
        root.Transform.Position = position + new Vector3(0f, 0.5f, 0f);
        var source = root.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        var mine = root.AddComponent<MineExplosion>();
        mine.explosionFX = GameSounds.Explosion(2);
        mine.beepFx = GameSounds.UiClick();
        var sphereObj = new GameObject("Trigger");
        sphereObj.Transform.SetParent(root.Transform, false);
        var sphere = sphereObj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        // A mine carries two MineExplosion components, told apart by this flag. The one on the
        // child marks the trigger sphere, while the one on the root holds the sounds and is
        // returned to the caller.
        sphereObj.AddComponent<MineExplosion>().isRadiusCollider = true;
        return mine;
    }

    /// <summary>A glass-fronted crate that shatters.</summary>
    public static BreakableObject Breakable(Vector3 position, float size = 0.8f)
    {
        var root = new GameObject("Breakable") { Tag = "Glass" };
        // The given position is the point on the floor. Lifting the root by half the size rests
        // the cube on it: a 0.8 crate has its centre at 0.4.
        root.Transform.Position = position + new Vector3(0f, size * 0.5f, 0f);
        var cube = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Pane", new Color(0.6f, 0.8f, 0.9f));
        cube.Transform.SetParent(root.Transform, false);
        cube.Transform.LocalScale = new Vector3(size);
        // The scale is on the pane child and not on the root, so the collider takes the full size
        // in its own right. Scaling the root as well would enlarge both.
        root.AddComponent<BoxCollider>().Size = new Vector3(size);
        var shardsObj = new GameObject("Shards");
        shardsObj.Transform.SetParent(root.Transform, false);
        var shards = shardsObj.AddComponent<ParticleSystem>();
        shards.PlayOnCreated = false;
        shards.Stop(clear: true);
        shards.Looping = false;
        shards.EmissionRate = 40f;
        shards.StartSpeedMin = 1.5f;
        shards.StartSpeedMax = 4f;
        shards.StartLifetimeMin = 0.8f;
        shards.StartLifetimeMax = 1.4f;
        shards.StartSizeMin = 0.04f;
        shards.StartSizeMax = 0.12f;
        shards.GravityModifier = 1f;
        shards.Shape = ParticleShape.Box;
        // Shards start from anywhere within the crate's own volume, so the burst fits whatever
        // size was asked for.
        shards.BoxSize = new Vector3(size);
        shards.StartColor = new Color(0.7f, 0.88f, 1f);
        shards.Material = ContentMaterials.Lit("Shards", new Color(0.7f, 0.88f, 1f));
        var breakable = root.AddComponent<BreakableObject>();
        breakable.breakParticles = shards;
        var source = root.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        source.Clip = GameSounds.Footstep(FootstepSurface.Metal, 3);
        breakable.aSource = source;
        return breakable;
    }

    /// <summary>A body of water: the trigger volume with its surface seen from above and from below.</summary>
    public static WaterZone Water(Vector3 center, Vector3 size)
    {
        var root = new GameObject("Water") { Tag = "Water", Layer = LayerNames.Water };
        // The centre is that of the whole volume, so the surface lies size.Y / 2 above it. To put
        // the surface at a known height, subtract half the depth from that height.
        root.Transform.Position = center;
        var volume = root.AddComponent<BoxCollider>();
        volume.Size = size;
        volume.IsTrigger = true;
        var zone = root.AddComponent<WaterZone>();
        var top = MeshRenderer.CreatePrimitive(PrimitiveType.Plane, "Water Surface", new Color(0.18f, 0.42f, 0.55f, 0.75f));
        top.Transform.SetParent(root.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        // Dividing by 10 fits a plane primitive that is 10 units across: water 30 wide gets a
        // scale of 3. The height scale stays 1 because the plane is flat.
        top.Transform.LocalScale = new Vector3(size.X / 10f, 1f, size.Z / 10f);
        top.SharedMaterial = Transparent("Water Top", new Color(0.18f, 0.42f, 0.55f, 0.7f));
        var under = MeshRenderer.CreatePrimitive(PrimitiveType.Plane, "Water Underside", new Color(0.3f, 0.55f, 0.65f, 0.8f));
        under.Transform.SetParent(root.Transform, false);
        // Sits 0.01 below the top plane so that the two do not share the same depth and flicker.
        // The half turn about X makes it face downwards.
        under.Transform.LocalPosition = new Vector3(0f, (size.Y * 0.5f) - 0.01f, 0f);
        under.Transform.LocalRotation = Quat.Euler(180f, 0f, 0f);
        under.Transform.LocalScale = new Vector3(size.X / 10f, 1f, size.Z / 10f);
        under.SharedMaterial = Transparent("Water Under", new Color(0.3f, 0.55f, 0.65f, 0.8f));
        // The field names do not mirror each other: waterPlaneTop is the side seen from above, and
        // waterPlane is the underside.
        zone.waterPlaneTop = top.GameObject;
        zone.waterPlane = under.GameObject;
        zone.underwaterSound = GameSounds.Footstep(FootstepSurface.Water, 2);
        zone.changeSunlightColor = true;

        // Light rippling over the bottom, seen from under the surface.
        var causticsObj = new GameObject("Caustics Light");
        causticsObj.Transform.SetParent(root.Transform, false);
        causticsObj.Transform.LocalPosition = new Vector3(0f, (size.Y * 0.5f) - 0.2f, 0f);
        causticsObj.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var caustics = causticsObj.AddComponent<Light>();
        caustics.Type = LightType.Spot;
        caustics.SpotAngle = 120f;
        caustics.Color = new Color(0.55f, 0.85f, 0.9f);
        // The range follows the longer horizontal side and ignores depth, so a 20 x 4 x 30 pool
        // gets 30.
        caustics.Range = MathF.Max(size.X, size.Z);
        caustics.Intensity = 1.5f;
        zone.causticsLight = caustics;
        zone.useCausticsLight = true;
        // Draws 16 new images of 64 x 64 for each body of water, which is 65,536 pixel evaluations
        // per call. Scenes with many pools pay this each time.
        zone.frames = CausticsFrames(16, 64);
        return zone;
    }

    /// <summary>A looping run of caustics images: interfering ripples drifting one step per frame.</summary>
    public static Texture[] CausticsFrames(int count, int size)
    {
        var frames = new Texture[count];
        for (var f = 0; f < count; f++)
        {
            // The phase stops one step short of a full turn, so going from the last frame back to
            // the first is the same step as any other. With 16 frames the step is a sixteenth of a
            // turn. A count of 0 skips the loop and gives an empty array.
            var phase = MathF.Tau * f / count;
            var t = new Texture(size, size, $"Caustics {f}");
            t.Fill((x, y) =>
            {
                // The coordinates run through one full turn across the image. Together with the
                // whole-number factors in the waves below, this makes opposite edges meet, so the
                // texture tiles without a seam.
                var u = MathF.Tau * x / size;
                var v = MathF.Tau * y / size;
                // The phase multipliers must also stay whole numbers, or the animation would jump
                // when it loops. The sum lies between -3 and 3.
                var w = MathF.Sin((2f * u) + phase) + MathF.Sin((3f * v) - phase) + MathF.Sin((2f * (u + v)) + (2f * phase));
                // Light gathers where the waves cancel. A sum of 0 gives 1, 0.75 gives 0.5 cubed
                // or 0.125, and 1.5 or more in either direction gives black, which leaves thin
                // bright lines. The last factor pulses the whole frame between 0.5 and 1: the
                // pixel at 0, 0 is 0.75 in frame 0 and 1 in frame 4 of 16.
                var glow = MathF.Pow(Math.Clamp(1f - MathF.Abs(w) / 1.5f, 0f, 1f), 3f) * (0.75f + (0.25f * MathF.Sin(phase)));
                return new Color(glow, glow, glow);
            });
            t.Apply();
            frames[f] = t;
        }

        return frames;
    }

    /// <summary>
    /// Takes a lit material and alters it in place to blend with what lies behind. Both faces are
    /// drawn, so a water plane shows from either side.
    /// </summary>
    private static Material Transparent(string name, Color color)
    {
        var m = ContentMaterials.Lit(name, color);
        m.Blend = BlendMode.Transparent;
        m.DoubleSided = true;
        return m;
    }

    /// <summary>A ladder against a wall: rails and rungs, with its climbing volume in front.</summary>
    public static Ladder Ladder(Vector3 foot, float height, float yaw = 0f)
    {
        var root = new GameObject("Ladder");
        root.Transform.SetPositionAndRotation(foot, Quat.Euler(0f, yaw, 0f));
        // One material serves both rails and all rungs, replacing the white each primitive is
        // created with.
        var wood = ContentMaterials.Lit("Ladder", new Color(0.55f, 0.38f, 0.22f));
        foreach (var x in new[] { -0.25f, 0.25f })
        {
            var rail = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Rail", Color.White);
            rail.SharedMaterial = wood;
            rail.Transform.SetParent(root.Transform, false);
            rail.Transform.LocalPosition = new Vector3(x, height * 0.5f, 0f);
            rail.Transform.LocalScale = new Vector3(0.06f, height, 0.06f);
        }

        // Rungs start at 0.3 and stay below the top: a height of 3 gives eight, the last at about
        // 2.75. A height of 0.3 or less gives none.
        for (var y = 0.3f; y < height; y += 0.35f)
        {
            var rung = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Rung", Color.White);
            rung.SharedMaterial = wood;
            rung.Transform.SetParent(root.Transform, false);
            rung.Transform.LocalPosition = new Vector3(0f, y, 0f);
            rung.Transform.LocalScale = new Vector3(0.5f, 0.04f, 0.04f);
        }

        // Triggers on the world layer: shots and the use ray pass through triggers, and the player meets them.
        var volumeObj = new GameObject("Climb Volume") { Layer = LayerNames.Default };
        volumeObj.Transform.SetParent(root.Transform, false);
        // The volume starts at the foot and ends 1.2 above the top, leaving room to climb off: a
        // height of 3 gives a centre of 2.1, a size of 4.2 and a span from 0 to 4.2. In depth it
        // runs from -0.85 to -0.05, so the climbing side is local -Z and yaw must turn that side
        // away from the wall.
        volumeObj.Transform.LocalPosition = new Vector3(0f, (height * 0.5f) + 0.6f, -0.45f);
        var volume = volumeObj.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1f, height + 1.2f, 0.8f);
        volume.IsTrigger = true;
        // The returned component sits on the climbing volume, not on the ladder's root. Moving its
        // own transform would shift the volume away from the rails, so move its parent instead.
        return volumeObj.AddComponent<Ladder>();
    }

    /// <summary>A patch of burning ground that hurts whoever stands in it.</summary>
    public static DamageZone Hazard(Vector3 center, Vector3 size)
    {
        var root = new GameObject("Hazard") { Layer = LayerNames.Default };
        root.Transform.Position = center;
        var volume = root.AddComponent<BoxCollider>();
        volume.Size = size;
        volume.IsTrigger = true;
        var glow = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Embers", Color.White);
        glow.Transform.SetParent(root.Transform, false);
        // Lays the 0.04 thick slab flush with the floor of the volume. With a height of 2 its
        // centre is at -0.98 and it fills -1 to -0.96.
        glow.Transform.LocalPosition = new Vector3(0f, (-size.Y * 0.5f) + 0.02f, 0f);
        glow.Transform.LocalScale = new Vector3(size.X, 0.04f, size.Z);
        glow.SharedMaterial = ContentMaterials.Lit("Embers", new Color(0.5f, 0.12f, 0.04f), new Color(0.9f, 0.3f, 0.05f));
        var flames = root.AddComponent<ParticleSystem>();
        // The fire burns continuously, so it loops and leaves PlayOnCreated alone, where the other
        // particle systems here are one-shots that wait to be played.
        flames.Looping = true;
        flames.EmissionRate = 30f;
        flames.Shape = ParticleShape.Box;
        flames.BoxSize = new Vector3(size.X, 0.1f, size.Z);
        flames.StartSpeedMin = 0.5f;
        flames.StartSpeedMax = 1.5f;
        flames.StartLifetimeMin = 0.5f;
        flames.StartLifetimeMax = 1f;
        flames.StartSizeMin = 0.1f;
        flames.StartSizeMax = 0.25f;
        flames.GravityModifier = -0.2f;
        flames.StartColor = new Color(1f, 0.5f, 0.1f);
        flames.Material = ContentMaterials.Unlit("Flames", new Color(1f, 0.5f, 0.1f));
        root.Transform.Rotation = Quaternion.Identity;
        return root.AddComponent<DamageZone>();
    }
}
