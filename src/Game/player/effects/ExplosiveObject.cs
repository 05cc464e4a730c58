using System.Collections;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player.Effects;

/// <summary>
/// A barrel, or the body of a thrown grenade: goes off once on lethal damage, hurts and pushes what it can see
/// within its radius with damage falling off over distance, and is then reset into its pool or destroyed.
/// </summary>
public sealed class ExplosiveObject : Behaviour, IPropDamage, IPoolReset
{
    public float hitPoints = 100f;
    public float initialHitPoints;
    public float explosionDamage = 200f;
    public float damageDelay = 0.2f;
    public float explosionDamageAmt;
    public float blastForce = 15f;
    public float radius = 7f;
    public int blastMask = (1 << LayerNames.Default) | (1 << LayerNames.Player) | (1 << LayerNames.PlayerBody) | (1 << LayerNames.Soldier);
    public bool detonated;
    public bool audioPlayed;

    /// <summary>The pool this object came from; 0 means it is not pooled.</summary>
    public int objectPoolIndex;

    public AudioSource? aSource;
    public Collider? hitCollider;
    public Rigidbody? hitRigidbody;
    public WeaponEffects? WeaponEffectsComponent;

    /// <summary>Blasts this object has set off (it must be at most one per life).</summary>
    public int detonationCount { get; private set; }

    private bool _started;

    protected override void OnStarted()
    {
        if (WeaponEffectsComponent == null)
        {
            WeaponEffectsComponent = WeaponEffects.Find();
        }

        if (aSource == null)
        {
            aSource = GameObject.GetComponent<AudioSource>();
        }

        initialHitPoints = hitPoints;
        _started = true;
    }

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints <= 0f && !detonated)
        {
            detonated = true;
            if (!_started)
            {
                OnStarted();
            }

            StartSequence(DetonationSequence());
        }
    }

    private IEnumerator DetonationSequence()
    {
        yield return Wait.Seconds(damageDelay);
        detonationCount++;
        var origin = BlastOrigin;
        if (WeaponEffectsComponent != null)
        {
            WeaponEffectsComponent.ExplosionEffect(origin);
        }

        SetRenderers(false);
        if (aSource != null && aSource.Clip != null)
        {
            aSource.Pitch = GameRandom.Range(0.75f * Time.TimeScale, Time.TimeScale);
            aSource.Play();
        }

        audioPlayed = true;
        Blast(origin);
        if (objectPoolIndex == 0)
        {
            foreach (var own in GameObject.GetComponents<Collider>())
            {
                if (!own.IsTrigger)
                {
                    own.Enabled = false;
                }
            }
        }

        while (aSource != null && aSource.IsPlaying)
        {
            yield return Wait.Seconds(0.2f);
        }

        yield return Wait.Seconds(0.2f);
        CleanUp();
    }

    /// <summary>Where the blast starts: the middle of its own solid collider (a barrel's pivot sits on the floor).</summary>
    public System.Numerics.Vector3 BlastOrigin
    {
        get
        {
            foreach (var own in GameObject.GetComponents<Collider>())
            {
                if (!own.IsTrigger && own.IsInWorld)
                {
                    return own.Bounds.Center;
                }
            }

            return Transform.Position;
        }
    }

    /// <summary>Damage falls off linearly to nothing at the radius; only what the ray reaches first is hurt or pushed.</summary>
    public static float FalloffDamage(float explosionDamage, float distance, float radius) =>
        explosionDamage * Math.Clamp(1f - (distance / radius), 0f, 1f);

    private void Blast(System.Numerics.Vector3 origin)
    {
        foreach (var col in Physics.OverlapSphere(origin, radius, blastMask, QueryTriggers.Ignore))
        {
            if (col == null || col.GameObject == GameObject || !col.IsActiveAndEnabled)
            {
                continue;
            }

            hitCollider = col;
            var target = col.Transform.Position;
            var toTarget = target - origin;
            var dir = toTarget.LengthSquared() > 1e-8f ? System.Numerics.Vector3.Normalize(toTarget) : System.Numerics.Vector3.UnitY;
            if (!Physics.Raycast(origin, dir, out var hit, radius * 2f, Physics.AllLayers, QueryTriggers.Ignore))
            {
                continue;
            }

            explosionDamageAmt = FalloffDamage(explosionDamage, toTarget.Length(), radius);
            if (explosionDamageAmt < 1f || hit.Collider != col)
            {
                continue;
            }

            BlastDamage.Deliver(col, explosionDamageAmt, origin, Transform);
            hitRigidbody = col.AttachedRigidbody;
            BlastDamage.Push(col, blastForce, origin, radius);
        }
    }

    private void CleanUp()
    {
        // Marks and arrows stuck to it never ride along into the pool or die with it.
        StuckObjects.Release(Transform);
        if (objectPoolIndex != 0)
        {
            ResetExplosiveObject();
            var pool = OrbObjectPool.instance;
            if (pool != null)
            {
                pool.RecyclePooledObj(objectPoolIndex, GameObject);
            }
            else
            {
                GameObject.SetActive(false);
            }

            return;
        }

        Destroy(GameObject);
    }

    public void ResetExplosiveObject()
    {
        detonated = false;
        audioPlayed = false;
        if (_started)
        {
            hitPoints = initialHitPoints;
        }

        SetRenderers(true);
        foreach (var own in GameObject.GetComponents<Collider>())
        {
            own.Enabled = true;
        }
    }

    public void ResetForReuse()
    {
        StopAllSequences();
        StuckObjects.Release(Transform);
        ResetExplosiveObject();
    }

    private void SetRenderers(bool shown)
    {
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.Enabled = shown;
        }
    }
}
