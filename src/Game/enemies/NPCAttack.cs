/*
 * Fires a soldier's bursts and deals the damage of each shot. Fire takes the first shot and opens
 * the burst; OnFrame then calls it again while a live target remains, until shotsFired reaches the
 * burst length. FireOneShot aims from the AI's last sight of its target, casts a ray and passes
 * the nearest foreign hit to HitSomething. The time in shootStartTime ties it together: it paces
 * the shots and tells OnAfterFrame how long to show the flash.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Enemies;

/// <summary>
/// A soldier's gun: bursts of hitscan shots with spread at the soldier's last sight of its target, damaging
/// whatever the shot meets first, with sound and a muzzle flash.
/// </summary>
public sealed class NPCAttack : Behaviour
{
    public AI? AIComponent;
    public IPlayerTarget? FPSWalker;
    public GameObject? playerObj;
    public Transform? myTransform;
    public Vector3 targetPos;
    public float range = 100f;
    public float inaccuracy = 0.5f;
    public float fireRate = 0.097f;
    public int burstShots;
    public int randomShots;
    public float force = 20f;
    public float damage = 10f;
    public bool isMeleeAttack;
    public float damageAmt;
    /// <summary>
    /// False from the first shot of a burst until OnFrame has counted its last; while true, OnFrame
    /// fires nothing by itself.
    /// </summary>
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    /// <summary>
    /// Extra shots added to burstShots, drawn once per burst; randBurstState marks the draw as
    /// made.
    /// </summary>
    public int randShotsAmt;
    public bool shooting;
    public bool reloading;
    public bool mFlashState;
    public Vector3 rayOrigin;
    public Vector3 targetDir;
    public List<RaycastHit> hits = new();
    public GameObject? hitObject;
    public Renderer? muzzleFlash;
    public Transform? muzzleFlashTransform;
    public AudioClip? firesnd;
    public float fireFxRandPitch = 0.86f;
    public AudioSource? aSource;
    public float shootStartTime;

    private static readonly Comparison<RaycastHit> s_nearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Shots fired since the component was enabled (for the HUD's and tests' eyes).</summary>
    public int totalShots { get; private set; }

    protected override void OnEnabled()
    {
        myTransform = Transform;
        // EnemySoldier.Build assigns the flash while the soldier is still inactive, so it is
        // already there when this runs.
        if (muzzleFlash != null)
        {
            muzzleFlashTransform = muzzleFlash.Transform;
        }

        AIComponent = GameObject.GetComponent<AI>();
        FPSWalker = PlayerTargetLink.Find();
        playerObj = FPSWalker != null ? FPSWalker.GameObject : null;
        // Enabling the component again keeps the existing source instead of stacking a second one
        // on the object.
        if (aSource == null)
        {
            // The gun's own source: the soldier's others carry its voice and footsteps.
            aSource = GameObject.AddComponent<AudioSource>();
            aSource.PlayOnCreated = false;
            aSource.SpatialBlend = 1f;
            aSource.DopplerLevel = 0f;
            aSource.Rolloff = AudioRolloff.Linear;
            aSource.MaxDistance = 120f;
        }
        // Places the last shot two intervals in the past, so at time zero the gun is ready and the
        // flash stays dark.
        shootStartTime = -2f * fireRate;
    }

    /// <summary>Starts a burst, or fires its next shot once the fire rate allows.</summary>
    public void Fire()
    {
        if (reloading)
        {
            shooting = false;
            return;
        }

        if (!shooting)
        {
            FireOneShot();
            shootStartTime = Time.TimeSinceStart;
            shooting = true;
            doneShooting = false;
        }
        else if (Time.TimeSinceStart - shootStartTime > fireRate)
        {
            // This call only clears the flag; the shot itself falls to the next call. OnFrame
            // clears it beforehand, so its own call can shoot at once.
            shooting = false;
        }
    }

    protected override void OnFrame()
    {
        // The interval must be exceeded: at 60 frames a second, 0.097 s passes on the sixth frame
        // (0.1 s), giving about ten shots a second.
        if (Time.TimeSinceStart - shootStartTime > fireRate)
        {
            shooting = false;
        }

        // With burstShots 4 and randShotsAmt 2, the burst closes once six shots are counted. The
        // counter restarts here, ready for the next call to Fire.
        if (doneShooting || shotsFired >= burstShots + randShotsAmt)
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
            return;
        }

        // Without a live target the burst pauses rather than ends: shotsFired and doneShooting
        // keep their values, and firing resumes when a target is back.
        if (HasLiveTarget())
        {
            Fire();
            if (!randBurstState)
            {
                randShotsAmt = randomShots > 0 ? GameRandom.Range(0, randomShots) : 0;
                randBurstState = true;
            }
        }
    }

    protected override void OnAfterFrame()
    {
        if (muzzleFlash != null)
        {
            // At the default fire rate the flash shows for about 0.032 s after a shot.
            muzzleFlash.Enabled = Time.TimeSinceStart - shootStartTime < fireRate * 0.33f;
        }
    }

    /// <summary>
    /// Darkens the flash at once; if this component keeps running, OnAfterFrame decides again from
    /// the shot time.
    /// </summary>
    public void HideFlash()
    {
        if (muzzleFlash != null)
        {
            muzzleFlash.Enabled = false;
        }
    }

    public void FireOneShot()
    {
        var ai = AIComponent;
        if (ai == null)
        {
            Log.Warning($"Soldier gun '{Name}' has no AI on its object; it cannot aim.");
            return;
        }

        // Looks again for a player who could not be found when the gun was enabled.
        if (FPSWalker == null)
        {
            FPSWalker = PlayerTargetLink.Find();
        }

        var last = ai.lastVisibleTargetPosition;
        var shooter = Transform;
        // False when the target is the player's lean object, so no eye height is added to that aim
        // point.
        var targetIsPlayer = ai.target != null && ai.playerTransform != null && ai.target == ai.playerTransform;
        // Within 2.5 m the shot goes exactly to the last seen position, with no spread.
        if (Vector3.Distance(shooter.Position, last) <= 2.5f)
        {
            targetPos = last;
        }
        else
        {
            // The offset is in metres on each axis, whatever the distance, so the angular error
            // shrinks with range: 0.5 m is about 5.7 degrees at 5 m but 0.57 at 50 m.
            var spread = new Vector3(Spread(), Spread(), Spread());
            var standing = FPSWalker != null && !FPSWalker.Crouched && !FPSWalker.Prone;
            targetPos = targetIsPlayer && standing && ai.target != null
                ? last + spread + (ai.target.Up * ai.targetEyeHeight)
                : last + spread;
        }

        rayOrigin = shooter.Position + (Vector3.UnitY * ai.eyeHeight);
        var toAim = targetPos - rayOrigin;
        var length = toAim.Length();
        // An aim point on top of the muzzle origin has no direction, so the soldier's forward
        // replaces a division by zero.
        targetDir = length > 1e-6f ? toAim / length : shooter.Forward;

        // The ray ends at the aim point, so things behind it are not struck.
        Physics.RaycastAll(rayOrigin, targetDir, hits, length, ai.searchMask);
        // Nearest first, whatever order the query keeps: the shot stops at the first thing in its way.
        hits.Sort(s_nearestFirst);
        foreach (var hit in hits)
        {
            // The soldier's own body parts hang below its transform and may lie on the ray;
            // skipping them keeps it from shooting itself.
            if (hit.Transform.IsChildOf(shooter))
            {
                continue;
            }

            HitSomething(hit);
            break;
        }

        if (aSource != null && firesnd != null)
        {
            aSource.Pitch = GameRandom.Range(fireFxRandPitch, 1f);
            aSource.PlayOneShot(firesnd, 0.8f);
        }

        shotsFired++;
        totalShots++;
        mFlashState = true;
    }

    private void HitSomething(RaycastHit hit)
    {
        hitObject = hit.GameObject;
        if (hit.Rigidbody != null)
        {
            // With a fixed step of 0.02 s the divisor is 2, so a force of 20 pushes with 10.
            hit.Rigidbody.AddForceAtPosition(targetDir * force / (Time.FixedDeltaTime * 100f), hit.Point);
        }

        // Each hit draws between one and two times the base damage, 10 to 20 by default.
        damageAmt = GameRandom.Range(damage, 2f * damage);
        switch (hitObject.Layer)
        {
            case LayerNames.PlayerBody:
            case LayerNames.LeanCollider:
                // One call only: the lean collider would forward the same hit to the player a second time.
                if (FPSWalker != null)
                {
                    FPSWalker.ApplyDamage(damageAmt, Transform, isMeleeAttack);
                }

                break;
            // EnemySoldier.Build puts CharacterDamage on the root and LocationDamage on the body
            // parts, so a hit on either kind of object finds its receiver. Both get false for
            // isPlayer, which leaves the part multiplier out.
            case LayerNames.Soldier:
                var character = hitObject.GetComponent<CharacterDamage>();
                if (character != null)
                {
                    character.ApplyDamage(damageAmt, Vector3.Zero, Transform.Position, Transform, false, false, null, 0f);
                }

                var part = hitObject.GetComponent<LocationDamage>();
                if (part != null)
                {
                    part.ApplyDamage(damageAmt, Vector3.Zero, Transform.Position, Transform, false, false);
                }

                break;
        }

    }

    private bool HasLiveTarget()
    {
        var ai = AIComponent;
        if (ai == null || ai.target == null)
        {
            return false;
        }

        if (ai.playerTransform != null && ai.target == ai.playerTransform)
        {
            return true;
        }

        // While the player leans, the target can be his lean object instead of his transform, and
        // it must count as him.
        if (FPSWalker != null && FPSWalker.LeanObject != null && ai.target == FPSWalker.LeanObject)
        {
            return true;
        }

        // Reached for soldier targets only after the player checks, because NPCRegistry clears
        // TargetAIComponent when it picks the player.
        return ai.TargetAIComponent != null && ai.TargetAIComponent.Enabled;
    }

    private float Spread() => GameRandom.Range(-inaccuracy, inaccuracy);
}
