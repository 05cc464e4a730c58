/*
 * Arms a mine and runs its single detonation through two linked instances of one component. The
 * child's instance watches the trigger sphere and hands a contact to the parent's, which holds the
 * sound, the effect and the blast. Contact and damage each mark both linked instances as detonated
 * before the sequence starts, which keeps it to one run. Explode shows and sounds the explosion,
 * Blast hurts and pushes, and the object is destroyed once its sound has ended.
 */
using System.Collections;
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player.Effects;

/// <summary>
/// A mine: the mine object itself (<see cref="isRadiusCollider"/> false) and its child trigger sphere (true) both
/// carry one. Contact with the sphere or any damage to the mine sets it off once; the blast does full damage to
/// everything within 1.5 × the radius that can see the mine.
/// </summary>
public sealed class MineExplosion : Behaviour, IPropDamage, ITriggerEnter
{
    public float explosionDamage = 200f;
    public float damageDelay = 0.2f;
    public float blastForce = 15f;
    public AudioClip? explosionFX;
    public AudioClip? beepFx;
    /// <summary>
    /// Replaced at start by the trigger sphere's world radius when the mine has such a child.
    /// </summary>
    public float radius = 1f;
    public bool isRadiusCollider;
    public int blastMask = (1 << LayerNames.Default) | (1 << LayerNames.Player) | (1 << LayerNames.PlayerBody) | (1 << LayerNames.Soldier);
    public int initPosMask = 1 << LayerNames.Default;
    public bool audioPlayed;
    /// <summary>
    /// Set by contact but not by damage; Detonate picks its order of steps from it.
    /// </summary>
    public bool triggered;
    public bool detonated;
    public WeaponEffects? WeaponEffectsComponent;
    public AudioSource? aSource;

    /// <summary>The trigger sphere's component, on the mine; the mine's, on the sphere.</summary>
    public MineExplosion? mine;
    public MineExplosion? radiusTrigger;

    public int detonationCount { get; private set; }

    protected override void OnStarted()
    {
        if (isRadiusCollider)
        {
            mine = Transform.Parent != null ? Transform.Parent.GameObject.GetComponent<MineExplosion>() : null;
            return;
        }

        foreach (var child in GameObject.GetComponentsInChildren<MineExplosion>(true))
        {
            // The search also returns this component, so it is skipped. Setting the child's link
            // here as well means the pair is joined whichever of the two starts first.
            if (child != this && child.isRadiusCollider)
            {
                radiusTrigger = child;
                child.mine = this;
                var sphere = child.GameObject.GetComponent<SphereCollider>();
                if (sphere != null)
                {
                    // Local radius times X scale gives world units: a sphere of 2 scaled by 1.5
                    // gives 3, and Blast then searches 4.5. The floor keeps a zero or negative
                    // scale from giving a radius of 0 or less.
                    radius = sphere.Radius * MathF.Max(child.Transform.LossyScale.X, 1e-4f);
                }
            }
        }

        if (WeaponEffectsComponent == null)
        {
            WeaponEffectsComponent = WeaponEffects.Find();
        }

        if (aSource == null)
        {
            aSource = GameObject.GetComponent<AudioSource>();
        }

        AlignToGround();
    }

    public void AlignToGround()
    {
        // The ray follows the mine's own down, not the world's, so a mine placed on a wall settles
        // on that wall.
        var down = -Transform.Up;
        foreach (var hit in Physics.RaycastAll(Transform.Position, down, 2f, initPosMask, QueryTriggers.Ignore))
        {
            // Its own casing sits on the ray's start; the ground is the first thing that is not the mine.
            if (hit.Transform.IsChildOf(Transform))
            {
                continue;
            }

            // The smallest turn from the current up to the surface normal is applied on top of the
            // present rotation, so the mine tilts to the slope without being given a new heading.
            Transform.Rotation = Quaternion.Normalize(Quat.FromToRotation(Transform.Up, hit.Normal) * Transform.Rotation);
            Transform.Position = hit.Point;
            return;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!isRadiusCollider || detonated || other.IsTrigger)
        {
            return;
        }

        var layer = other.GameObject.Layer;
        // Outside the player and soldier layers a collider needs a rigidbody to count, so static
        // scenery inside the sphere does not set the mine off.
        if (layer != LayerNames.Player && layer != LayerNames.PlayerBody && layer != LayerNames.Soldier && other.AttachedRigidbody == null)
        {
            return;
        }

        var owner = mine;
        if (owner == null || owner.detonated)
        {
            return;
        }

        detonated = true;
        owner.triggered = true;
        owner.detonated = true;
        DisableTrigger();
        // The sequence runs on the parent, whose audio, renderers and box collider it uses. It is
        // started by name, so the string must match the method.
        owner.StartSequence("Detonate");
    }

    public void ApplyDamage(float damage)
    {
        if (isRadiusCollider || detonated)
        {
            return;
        }

        detonated = true;
        if (radiusTrigger != null)
        {
            radiusTrigger.detonated = true;
            radiusTrigger.DisableTrigger();
        }

        StartSequence("Detonate");
    }

    private void DisableTrigger()
    {
        var sphere = GameObject.GetComponent<SphereCollider>();
        if (sphere != null)
        {
            sphere.Enabled = false;
        }
    }

    private IEnumerator Detonate()
    {
        // Contact gives a beep, then the delay, then explosion and damage together. Damage to the
        // mine shows the explosion at once and hurts others after the delay, so neighbouring mines
        // go off one after another.
        if (triggered)
        {
            if (beepFx != null)
            {
                PlayAudioAtPos.PlayClipAt(beepFx, Transform.Position, 1f, 1f, 1f, 1f, 100f);
            }

            yield return Wait.Seconds(damageDelay);
            Explode();
            Blast();
        }
        else
        {
            Explode();
            yield return Wait.Seconds(damageDelay);
            Blast();
        }

        // Clean-up check every half second once the sound is over.
        while (true)
        {
            yield return Wait.Seconds(0.5f);
            if (aSource == null || !aSource.IsPlaying)
            {
                break;
            }
        }

        StuckObjects.Release(Transform);
        Destroy(GameObject);
    }

    private void Explode()
    {
        detonationCount++;
        if (WeaponEffectsComponent != null)
        {
            WeaponEffectsComponent.ExplosionEffect(Transform.Position);
        }

        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.Enabled = false;
        }

        if (aSource != null && explosionFX != null)
        {
            aSource.Clip = explosionFX;
            aSource.Pitch = GameRandom.Range(0.75f * Time.TimeScale, Time.TimeScale);
            aSource.Play();
        }

        audioPlayed = true;
    }

    private void Blast()
    {
        var origin = Transform.Position;
        // The blast needs this box: without it the sight check below rejects every target.
        var own = GameObject.GetComponent<BoxCollider>();
        foreach (var col in Physics.OverlapSphere(origin, radius * 1.5f, blastMask, QueryTriggers.Ignore))
        {
            if (col == null || col.GameObject == GameObject || !col.IsActiveAndEnabled)
            {
                continue;
            }

            // Only what sees the mine itself is hurt: the line back must reach the mine's own collider first.
            var from = col.Transform.Position;
            var ownCenter = own != null ? own.Bounds.Center : origin;
            // The line aims at the box's centre because AlignToGround puts the pivot on the ground
            // itself. The mine's own layer must be in blastMask, or the line cannot reach its box.
            if (!Physics.Linecast(from, ownCenter, out var hit, blastMask, QueryTriggers.Ignore) || own == null || hit.Collider != own)
            {
                continue;
            }

            BlastDamage.Deliver(col, explosionDamage, origin, null);
            BlastDamage.Push(col, blastForce, origin, radius);
        }

        // Switched off after the loop, since each sight check has to hit this box.
        if (own != null)
        {
            own.Enabled = false;
        }
    }
}
