/*
 * Takes a hit on one collider of a soldier and hands it to the CharacterDamage found through
 * AIComponent, so the parts of one soldier report to one place. ApplyDamage records the struck
 * part, scales only the player's hits, and compares the dead state before and after to spot a
 * kill. A close kill can then play the head shot clip and start the player's slow motion.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Enemies;

/// <summary>A body part's collider: it scales the player's hits by the part (head shots) and passes them on.</summary>
public sealed class LocationDamage : Behaviour
{
    public AI? AIComponent;
    public float damageMultiplier = 1f;
    public float damageForce = 2.75f;
    public AudioClip? headShot;
    public bool headShotState;
    public float sloMoKillChance;
    public float sloMoTime = 0.9f;
    public Transform? myTransform;
    public Rigidbody? thisRigidBody;

    protected override void OnEnabled()
    {
        myTransform = Transform;
        thisRigidBody = GameObject.GetComponent<Rigidbody>();
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (AIComponent == null)
        {
            Log.Warning($"Body part '{Name}' has no AIComponent; the hit is ignored.");
            return;
        }

        var damageComponent = AIComponent.CharacterDamageComponent != null ? AIComponent.CharacterDamageComponent : AIComponent.GameObject.GetComponent<CharacterDamage>();
        if (damageComponent == null)
        {
            Log.Warning($"Body part '{Name}': soldier '{AIComponent.Name}' has no CharacterDamage; the hit is ignored.");
            return;
        }

        // Set before the damage is applied, so code running inside that call already sees which
        // part was struck.
        damageComponent.lastHitPart = Transform;
        if (!isPlayer)
        {
            damageComponent.ApplyDamage(damage, attackDir, attackerPos, attacker, false, isExplosion, thisRigidBody, damageForce);
            return;
        }

        var wasAlive = !damageComponent.IsDead;
        // With the head's multiplier of 3, a player hit of 20 arrives as 60; other soldiers' hits
        // take the branch above unscaled.
        damageComponent.ApplyDamage(damage * damageMultiplier, attackDir, attackerPos, attacker, true, isExplosion, thisRigidBody, damageForce);
        // The effects need a clip, a kill by this very hit, no explosion and an attacker nearer
        // than 15 m.
        if (headShotState || headShot == null || !wasAlive || !damageComponent.IsDead || isExplosion || attacker == null
            || Vector3.Distance(attacker.Position, Transform.Position) >= 15f)
        {
            return;
        }

        headShotState = true;
        AudioSource.PlayClipAtPoint(headShot, Transform.Position);
        var player = AIComponent.FPSWalker;
        if (player != null && GameRandom.Value <= sloMoKillChance)
        {
            player.ActivateBulletTime(sloMoTime);
        }
    }
}
