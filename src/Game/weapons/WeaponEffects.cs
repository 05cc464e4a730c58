/*
 * Turns a hit, a shot or a blast into something seen and heard, by moving effect objects already
 * in the scene and firing bursts from their particle systems. ImpactEffects picks object, clip
 * list and the rotateParticle flag from the surface tag, and EmitRotatedParticle then reads that
 * flag, so the flag has to be set first. BulletMarks works apart from this and attaches a pooled
 * decal to the object that was hit. Impacts and tracers share one particle buffer, which each
 * refills before editing it and writes back within the same call. Find gives other code the
 * instance to call.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>
/// Where a shot, blow, arrow or blast lands: impact particles and sounds chosen by the surface tag, bullet marks
/// taken from the pool, tracers and the explosion effect. One per player rig; weapons, soldiers and arrows call it.
/// </summary>
public sealed class WeaponEffects : Behaviour
{
    /// <summary>
    /// One object per surface, moved to each new hit instead of being spawned. Metal's also serves
    /// tags that have no case of their own.
    /// </summary>
    public GameObject? dirtImpact;
    public GameObject? metalImpact;
    public GameObject? woodImpact;
    public GameObject? stoneImpact;
    public GameObject? glassImpact;
    public GameObject? waterImpact;
    public GameObject? fleshImpact;
    public GameObject? explosion;

    // Taken over by the water volumes.
    public GameObject? waterSplash;
    public GameObject? rippleEffect;
    public GameObject? bubblesEffect;
    public GameObject? splashTrail;

    public ParticleSystem? npcTracerParticles;
    public ParticleSystem? playerTracerParticles;
    public ParticleSystem? bubbleParticles;

    public AudioClip[] defaultImpactSounds = [];
    public AudioClip[] metalImpactSounds = [];
    public AudioClip[] woodImpactSounds = [];
    public AudioClip[] stoneImpactSounds = [];
    public AudioClip[] glassImpactSounds = [];
    public AudioClip[] waterImpactSounds = [];
    public AudioClip[] fleshImpactSounds = [];
    public AudioClip[] defaultImpactSoundsMelee = [];
    public AudioClip[] metalImpactSoundsMelee = [];
    public AudioClip[] woodImpactSoundsMelee = [];
    public AudioClip[] stoneImpactSoundsMelee = [];
    public AudioClip[] fleshImpactSoundsMelee = [];
    public AudioClip? hitSound;
    /// <summary>
    /// Recomputed by HitVolume on every impact, so a value set from outside lasts only until the
    /// next hit.
    /// </summary>
    public float hitVolumeAmt = 1f;
    /// <summary>
    /// Set by each impact according to its surface: true for dirt, metal, wood and stone, false for
    /// the rest. A direct call to EmitRotatedParticle works with whatever the last impact left
    /// here.
    /// </summary>
    public bool rotateParticle;

    /// <summary>
    /// Object ids for OrbObjectPool, from which BulletMarks draws one at random. An empty list
    /// means that surface gets no mark.
    /// </summary>
    public int[] dirtMarksID = [];
    public int[] metalMarksID = [];
    public int[] woodMarksID = [];
    public int[] glassMarksID = [];
    public int[] stoneMarksID = [];
    public int[] dirtMarksMeleeID = [];
    public int[] metalMarksMeleeID = [];
    public int[] woodMarksMeleeID = [];

    public int markObjID;
    public int impactObjID;
    public GameObject? impactObj;
    public GameObject? explosionObj;
    public ParticleSystem? partSys;
    public ParticleSystem? tracerParticles;
    public Vector3 randvel;

    /// <summary>The weapon in hand, as the impact volume needs it; the weapon side keeps these current.</summary>
    public int weaponProjectileCount = 1;
    public bool weaponSemiAuto = true;
    public bool weaponIsMelee;

    /// <summary>Read for the underwater tracers and the third-person view.</summary>
    public FPSRigidBodyWalker? walker;
    public CameraControl? cameraControl;

    /// <summary>
    /// Scratch space whose contents mean nothing between calls.
    /// </summary>
    private readonly Particle[] _particles = new Particle[ParticleSystem.DefaultMaxParticles];

    /// <summary>Impact objects placed so far (scene checks and tests read it).</summary>
    public int impactCount { get; private set; }

    /// <summary>
    /// Counts calls to ExplosionEffect, even with no explosion object set, whereas impactCount
    /// rises only when an impact object was placed.
    /// </summary>
    public int explosionCount { get; private set; }

    /// <summary>Tags that never carry a bullet mark.</summary>
    public static bool TakesMarks(GameObject go) =>
        go.Layer != 9 && go.Layer != LayerNames.Soldier
        && go.Tag is not ("NoHitMark" or "PickUp" or "Flesh" or "Usable" or "Water");

    /// <summary>
    /// Returns true on every path, so the result does not tell whether anything was shown. The
    /// meleeAttack argument chooses the clip list, while the volume goes by the weaponIsMelee
    /// field.
    /// </summary>
    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool NpcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        AudioClip[] sounds;
        switch (hitcol.GameObject.Tag)
        {
            case "Dirt":
                (impactObj, rotateParticle, sounds) = (dirtImpact, true, meleeAttack ? defaultImpactSoundsMelee : defaultImpactSounds);
                break;
            case "Metal":
                (impactObj, rotateParticle, sounds) = (metalImpact, true, meleeAttack ? metalImpactSoundsMelee : metalImpactSounds);
                break;
            case "Wood":
                (impactObj, rotateParticle, sounds) = (woodImpact, true, meleeAttack ? woodImpactSoundsMelee : woodImpactSounds);
                break;
            case "Stone":
                (impactObj, rotateParticle, sounds) = (stoneImpact, true, meleeAttack ? stoneImpactSoundsMelee : stoneImpactSounds);
                break;
            case "Glass":
                (impactObj, rotateParticle, sounds) = (glassImpact, false, glassImpactSounds);
                break;
            case "Water":
                (impactObj, rotateParticle, sounds) = (waterImpact, false, waterImpactSounds);
                break;
            case "Flesh":
                (impactObj, rotateParticle, sounds) = (fleshImpact, false, meleeAttack ? fleshImpactSoundsMelee : fleshImpactSounds);
                break;
            default:
                (impactObj, rotateParticle, sounds) = (metalImpact, false, meleeAttack ? defaultImpactSoundsMelee : defaultImpactSounds);
                break;
        }

        // The length test comes first because an empty list has no first element to look at.
        // Without a first clip, hitSound stays as it was.
        if (sounds.Length > 0 && sounds[0] != null)
        {
            hitSound = sounds[GameRandom.Range(0, sounds.Length)];
        }

        if (impactObj != null)
        {
            impactObj.SetActive(true);
            impactObj.Transform.Position = hitPoint;
            foreach (var system in impactObj.GetComponentsInChildren<ParticleSystem>())
            {
                EmitRotatedParticle(system, rayNormal);
            }

            impactCount++;
        }

        // An NPC attack or a melee weapon gives 1 before the pellet count is looked at. Otherwise
        // 8 pellets play at 0.2 each, and a single projectile at 1 when semi-automatic or 0.8 when
        // automatic.
        hitVolumeAmt = HitVolume(NpcAttack, weaponIsMelee, weaponProjectileCount, weaponSemiAuto);
        PlayAudioAtPos.PlayClipAt(hitSound, hitPoint, hitVolumeAmt, 1f, 1f, 3f, 500f);
        return true;
    }

    /// <summary>Shotguns are quiet per pellet, automatic fire a little below a single shot.</summary>
    public static float HitVolume(bool npcAttack, bool meleeInUse, int projectileCount, bool semiAuto) =>
        npcAttack || meleeInUse ? 1f : projectileCount >= 2 ? 0.2f : semiAuto ? 1f : 0.8f;

    /// <summary>A burst the size of the emission rate; with <see cref="rotateParticle"/> thrown along the normal.</summary>
    public void EmitRotatedParticle(ParticleSystem system, Vector3 direction)
    {
        // Rates up to 0.5 round to 0 and emit nothing.
        var burst = (int)MathF.Round(system.EmissionRate);
        if (burst <= 0)
        {
            return;
        }

        system.Emit(burst);
        if (!rotateParticle)
        {
            return;
        }

        var count = system.GetParticles(_particles);
        var speed = system.StartSpeed;
        // Treats the last entries as the new burst, so particles from earlier hits keep their
        // course: with 30 alive and a burst of 12, entries 18 to 29 are changed. Max covers a
        // system holding fewer particles than the burst asked for.
        for (var i = Math.Max(0, count - burst); i < count; i++)
        {
            var r = GameRandom.Value;
            // One draw sets the size and a second picks a fast or a slow range, 1.25 to 1.75 or
            // 0.1 to 1 times the start speed. With a start speed of 4 and r at 0.5, the result is
            // 6 or 2.
            var s = GameRandom.Value < 0.5f ? speed * (1f + Math.Clamp(r, 0.25f, 0.75f)) : speed * Math.Clamp(r, 0.1f, 1f);
            _particles[i].Velocity = direction * s;
        }

        system.SetParticles(_particles, count);
    }

    public void BulletMarks(RaycastHit hit, bool meleeAttack)
    {
        var go = hit.GameObject;
        if (!TakesMarks(go))
        {
            return;
        }

        // Glass uses one list for both kinds of attack, and a melee blow on stone draws from the
        // dirt list.
        var list = go.Tag switch
        {
            "Metal" => meleeAttack ? metalMarksMeleeID : metalMarksID,
            "Wood" => meleeAttack ? woodMarksMeleeID : woodMarksID,
            "Glass" => glassMarksID,
            "Stone" => meleeAttack ? dirtMarksMeleeID : stoneMarksID,
            _ => meleeAttack ? dirtMarksMeleeID : dirtMarksID,
        };
        var pool = OrbObjectPool.instance;
        if (list.Length == 0 || pool == null)
        {
            return;
        }

        markObjID = list[GameRandom.Range(0, list.Length)];
        var mark = pool.SpawnPooledObj(markObjID, hit.Point + (hit.Normal * 0.025f), Quaternion.Identity);
        // The pooled object must have the decal as its first child: the parent cancels the host's
        // scale, while the child carries the mark's own turn and size.
        if (mark == null || mark.Transform.ChildCount == 0)
        {
            return;
        }

        var decalT = mark.Transform.GetChild(0);
        var fade = decalT.GameObject.GetComponent<FadeOutDecals>();

        // Keep the mark's size on scaled hosts and let it ride on moving ones.
        decalT.SetParent(null, true);
        decalT.Rotation = Quat.FromToRotation(Vector3.UnitY, hit.Normal);
        // Read while the decal has no parent, so this is its size in the world.
        var decalScale = decalT.LocalScale;
        var host = hit.Transform;
        mark.Transform.SetParent(host, true);
        mark.Transform.LocalScale = Vector3.One;
        // Lines the mark's axes up with the host's, so that the inverse scale below acts along the
        // same axes as the scale it cancels.
        mark.Transform.Rotation = host.Rotation;
        var scaleFrom = host.LocalScale;
        if (scaleFrom != Vector3.One && host.Parent != null && host.Parent != host.Root)
        {
            scaleFrom = host.Parent.LocalScale;
        }

        // A scale of (2, 1, 4) gives (0.5, 1, 0.25), and the product of the two is 1 on each axis.
        mark.Transform.LocalScale = new Vector3(1f / SafeScale(scaleFrom.X), 1f / SafeScale(scaleFrom.Y), 1f / SafeScale(scaleFrom.Z));
        decalT.SetParent(mark.Transform, true);
        // Attaching with the world placement kept can rewrite the local scale, so the remembered
        // size is put back.
        decalT.LocalScale = decalScale;
        if (!meleeAttack)
        {
            var r = GameRandom.Range(-0.25f, 0.25f);
            // Varies only the two axes lying in the surface, since Y points along the normal. A
            // decal of size 1 ends between 0.75 and 1.25.
            decalT.LocalScale = decalScale + new Vector3(r, 0f, r);
        }

        var degrees = meleeAttack ? GameRandom.Range(-70, 70) : GameRandom.Range(-50, 50);
        // The turn is about the surface normal and applied on the left, in world space, so the
        // decal spins in place and stays flat on the surface.
        decalT.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(hit.Normal, degrees * MathF.PI / 180f) * decalT.Rotation);
        decalT.Position = hit.Point + (hit.Normal * 0.025f);
        if (fade != null)
        {
            // Comes last, once the decal has its final parent, size and position.
            fade.InitializeDecal();
        }
    }

    /// <summary>
    /// Keeps a flattened axis from dividing by zero. Negative scales pass through, so -2 becomes
    /// -0.5 and still cancels.
    /// </summary>
    private static float SafeScale(float v) => MathF.Abs(v) < 1e-4f ? 1f : v;

    /// <summary>
    /// Expects a direction of unit length, because it is multiplied by both distances and by the
    /// start speed.
    /// </summary>
    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer)
    {
        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        tracerParticles = isPlayer && !thirdPerson ? playerTracerParticles : npcTracerParticles;
        if (walker != null && walker.holdingBreath)
        {
            if (bubbleParticles == null)
            {
                return;
            }

            // Bubbles start behind the given position, while the tracer in air starts ahead of it.
            bubbleParticles.Transform.Position = position - (direction * tracerDistSwim);
            bubbleParticles.Transform.Rotation = Quat.FromToRotation(Vector3.UnitZ, direction);
            // Max gives at least one particle even when the rate rounds to 0, unlike the impact
            // bursts.
            bubbleParticles.Emit(Math.Max(1, (int)MathF.Round(bubbleParticles.EmissionRate)));
            return;
        }

        if (tracerParticles == null)
        {
            return;
        }

        tracerParticles.Transform.Position = position + (direction * tracerDist);
        tracerParticles.Emit(Math.Max(1, (int)MathF.Round(tracerParticles.EmissionRate)));
        var count = tracerParticles.GetParticles(_particles);
        if (count > 0)
        {
            // Steers only the last particle in the buffer, leaving earlier tracers on their way.
            _particles[count - 1].Velocity = direction * tracerParticles.StartSpeed;
            tracerParticles.SetParticles(_particles, count);
        }
    }

    public void ExplosionEffect(Vector3 position)
    {
        explosionCount++;
        explosionObj = explosion;
        if (explosionObj == null)
        {
            return;
        }

        explosionObj.SetActive(true);
        explosionObj.Transform.Position = position;
        // Emits directly and not through EmitRotatedParticle, so the blast keeps the directions
        // its systems give it, whatever rotateParticle says.
        foreach (var system in explosionObj.GetComponentsInChildren<ParticleSystem>())
        {
            var burst = (int)MathF.Round(system.EmissionRate);
            if (burst > 0)
            {
                system.Emit(burst);
            }
        }
    }

    /// <summary>The rig's effects, reached through the main camera's player or any in the scene.</summary>
    public static WeaponEffects? Find()
    {
        var cam = Camera.Main;
        if (cam != null)
        {
            var control = cam.GameObject.GetComponent<CameraControl>();
            if (control != null && control.FPSPlayerComponent != null)
            {
                // Looks under the camera's own player first, so that with several rigs in the
                // scene the local one is preferred. Any missing link falls through to the search
                // of the whole scene.
                var own = control.FPSPlayerComponent.GameObject.GetComponentInChildren<WeaponEffects>();
                if (own != null)
                {
                    return own;
                }
            }
        }

        return GameObject.FindObjectOfType<WeaponEffects>();
    }
}
