/*
 * Supplies recipes, registered by name, that turn a GameObject into a bullet, a decal, a grenade,
 * its blast or a ground gun. Register ties each name to a builder, and the builder adds the
 * components and sets their values. Pool runs Register itself, then enters the bullet and the
 * decals in a new pool under those same names. The grenade, blast and ground gun are registered
 * but not entered in that pool. Parts refer to one another by name, so a name has to match its
 * registration.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The templates the guns need in a match scene: the bullet, the decals, the grenade, its blast and the ground gun.</summary>
public static class GunTemplates
{
    /// <summary>
    /// Taken from tk_Bullet, so the template and the pool entry keep the same name as the bullet's
    /// own constant.
    /// </summary>
    public const string Bullet = tk_Bullet.PoolName;
    public const string Grenade = "MPGrenade";
    public const string GrenadeBlast = "GrenadeBlast";

    /// <summary>Decal pools by name, with their colours.</summary>
    private static readonly (string Name, Color Color)[] Decals =
    [
        ("decal", new Color(0.08f, 0.08f, 0.08f, 0.9f)),
        ("decalc", new Color(0.25f, 0.25f, 0.25f, 0.9f)),
        ("decalm", new Color(0.6f, 0.6f, 0.62f, 0.9f)),
        ("decalw", new Color(0.25f, 0.15f, 0.08f, 0.9f)),
        ("decalwt", new Color(0.6f, 0.7f, 0.8f, 0.5f)),
        ("decals", new Color(0.2f, 0.15f, 0.1f, 0.9f)),
        ("blood", new Color(0.5f, 0.02f, 0.02f, 0.95f)),
    ];

    /// <summary>Registers the templates in the current engine (again is harmless).</summary>
    public static void Register()
    {
        Templates.Register(Bullet, BuildBullet);
        foreach (var (name, color) in Decals)
        {
            // Each pass of the loop has its own color variable, so the builder kept here still
            // paints its own decal's colour when it runs later.
            Templates.Register(name, go =>
            {
                var decal = go.AddComponent<Decal>();
                decal.Color = color;
                decal.Size = new Vector2(0.12f, 0.12f);
            });
        }

        Templates.Register(Grenade, BuildGrenade);
        Templates.Register(GrenadeBlast, BuildBlast);
        Templates.Register(tk_PickGunManager.GroundGunTemplate, BuildGroundGun);
    }

    /// <summary>The scene's pool with its bullets and decals.</summary>
    public static tk_ObjectPooling Pool(int bullets = 64, int decals = 32)
    {
        // The entries below name templates, so the templates are registered before the pool is
        // filled in.
        Register();
        var go = new GameObject("ObjectPooling");
        var pool = go.AddComponent<tk_ObjectPooling>();
        pool.RegisterObject(Bullet, Bullet, bullets);
        foreach (var (name, _) in Decals)
        {
            // The count applies to each name: with the defaults, seven decal names at 32 ask for
            // 224 decals, besides the 64 bullets.
            pool.RegisterObject(name, name, decals);
        }

        return pool;
    }

    private static void BuildBullet(GameObject go)
    {
        var bullet = go.AddComponent<tk_Bullet>();
        bullet.UseGameSounds();
        var tracer = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Tracer", new Color(1f, 0.85f, 0.4f));
        tracer.GameObject.Transform.SetParent(go.Transform, false);
        // The stretch along Z is set on the child, which leaves the bullet's own transform
        // unscaled.
        tracer.GameObject.Transform.LocalScale = new Vector3(0.02f, 0.02f, 0.6f);
        tracer.Material = ContentMaterials.Unlit("Tracer", new Color(1f, 0.85f, 0.4f));
    }

    private static void BuildGrenade(GameObject go)
    {
        go.Tag = "Projectile";
        GunModels.Build(WeaponModel.Grenade, go.Transform);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.06f;
        var body = go.AddComponent<Rigidbody>();
        // Heavy enough that the lift on its arc never beats its weight.
        body.Mass = 2f;
        var projectile = go.AddComponent<tk_Projectile>();
        // This is a template name, not an object, so the blast must be registered under it by the
        // time the grenade goes off; Register does both.
        projectile.explosion = GrenadeBlast;
        projectile.TimeToExploit = 3;
        projectile.speed = 14f;
    }

    private static void BuildBlast(GameObject go)
    {
        var blast = go.AddComponent<tk_Blast>();
        blast.explosionRadius = 8f;
        blast.explosionDamage = 100f;
        blast.DisappearIn = 3f;
        var fireball = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Fireball", new Color(1f, 0.6f, 0.2f));
        fireball.GameObject.Transform.SetParent(go.Transform, false);
        // The fireball's size is set apart from explosionRadius, so changing the reach of the
        // damage does not change what the player sees.
        fireball.GameObject.Transform.LocalScale = new Vector3(2.5f, 2.5f, 2.5f);
        fireball.Material = ContentMaterials.Unlit("Fireball", new Color(1f, 0.62f, 0.2f));
        var smoke = go.AddComponent<ParticleSystem>();
        smoke.Looping = false;
        // Smoke is emitted for 0.4 seconds and a puff lives at most 1.4, so the last is gone by
        // about 1.8, within the 3 given to DisappearIn. Keep that margin when lengthening either.
        smoke.Duration = 0.4f;
        smoke.EmissionRate = 120f;
        smoke.StartSpeedMin = 2f;
        smoke.StartSpeedMax = 6f;
        smoke.StartLifetimeMin = 0.6f;
        smoke.StartLifetimeMax = 1.4f;
        smoke.StartSizeMin = 0.4f;
        smoke.StartSizeMax = 1.1f;
        smoke.StartColor = new Color(0.35f, 0.33f, 0.3f, 0.8f);
        smoke.Shape = ParticleShape.Sphere;
        smoke.Material = ContentMaterials.Lit("BlastSmoke", new Color(0.35f, 0.33f, 0.3f));
        var source = go.AddComponent<AudioSource>();
        source.Clip = GameSounds.Explosion();
        source.SpatialBlend = 1f;
        source.MaxDistance = 120f;
    }

    private static void BuildGroundGun(GameObject go)
    {
        // Two colliders share the object: the wide trigger only detects overlap, while the smaller
        // solid box lets the body rest on the ground instead of falling through.
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 1.2f;
        trigger.IsTrigger = true;
        var solid = go.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.12f, 0.2f, 0.8f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 3f;
        go.AddComponent<tk_GunPickUp>();
        go.AddComponent<GroundGunLook>();
    }
}
