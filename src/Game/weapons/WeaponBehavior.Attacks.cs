using System.Collections;
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>The attacks that are not plain shots: melee swings, the off-hand blow, drawn weapons and projectiles.</summary>
public sealed partial class WeaponBehavior
{
    /// <summary>The timing of blows and draws.</summary>
    public WeaponAttackTiming attack = new();

    /// <summary>0: the weapon casts rays; otherwise the pool its projectiles come from.</summary>
    public int projectilePoolIndex;
    public float projSpawnForward = 0.5f;
    public float projectileForce = 3f;
    public bool pullProjectileForce;
    public float minimumProjForce = 1.5f;
    public float projRotUp;
    public float projRotSide;

    /// <summary>Held upright (lowered further when put away).</summary>
    public bool verticalWeapon;

    /// <summary>A bow: its body animations are the bow's, its projectile an arrow.</summary>
    public bool isBow;

    /// <summary>The weapon is on screen only for an off-hand throw.</summary>
    public bool isOffhandThrow;

    /// <summary>Selected again after an off-hand throw (its ready time is shortened).</summary>
    public bool returningFromThrow;
    public float offhandThrowReadyMod = 0.4f;

    public bool doCamPullAnim1;
    public float CamPullAnim1speed = 1f;
    public bool doCamPullAnim2;
    public float CamPullAnim2speed = 1f;
    public bool doCamReleaseAnim1;
    public float CamReleaseAnim1speed = 1f;
    public bool doCamReleaseAnim2;
    public float CamReleaseAnim2speed = 1f;

    public AudioClip? meleeSnd;
    public AudioClip? pullSnd;

    /// <summary>Blows and swings that reached something.</summary>
    public int meleeHits;

    /// <summary>Swings begun (off-hand blows included).</summary>
    public int meleeSwings;

    /// <summary>Projectiles launched.</summary>
    public int projectilesLaunched;

    /// <summary>The object hit by the last blow or swing.</summary>
    public GameObject? lastMeleeTarget;

    /// <summary>The last projectile launched.</summary>
    public GameObject? lastProjectile;

    private bool _offhandHit;
    private bool _meleeHit;
    private bool _swingRunning;
    private bool _offhandDrawStarted;
    private float _fireUpTime;
    private float _ownShootStamp = -10f;

    /// <summary>An off-hand blow is in progress.</summary>
    public bool meleeActive => attack.meleeActive;

    /// <summary>A melee weapon swings instead of shooting.</summary>
    public bool IsMeleeWeapon => attack.IsMeleeWeapon;

    /// <summary>A blow or swing is under way (soldiers read it for the backstab).</summary>
    public bool InMeleeAttack => attack.meleeActive || _swingRunning;

    private bool IsReady(float now) => now - startTime > readyTimeAmt;

    private bool OffhandGrenadeThrow => inventory != null && inventory.offhandThrowActive && inventory.GrenadeWeaponBehaviorComponent == this;

    /// <summary>The off-hand blow, and the draw and release of bows and thrown weapons.</summary>
    private void AttackInput(float now, bool fireHeld)
    {
        var i = input!;
        attack.UpdateMelee(now);
        var hidden = walker != null && walker.hideWeapon;
        var holding = walker != null && walker.holdingObject;
        var rotating = cameraControl != null && cameraControl.thirdPersonActive && cameraControl.rotating;
        if (attack.offhandMeleeAttack && !holding && !hidden && !rotating && (attack.allowDownwardMelee || !LookingSteeplyDown()))
        {
            var empty = UsesMagazine && bulletsLeft <= 0 && ammo <= 0;
            var trigger = i.meleePress || (attack.meleeIfNoAmmo && empty && i.firePress);
            var throwing = inventory != null && (inventory.offhandThrowActive || inventory.pullGrenadeState);
            var proneCrawl = walker != null && walker.prone && walker.moving;
            if (trigger && attack.TryStartOffhandBlow(now, (float)lastFireTime, fireRate, IsReady(now), throwing, proneCrawl, burstState))
            {
                nextFireTime = now;
                StopReload();
                Fire();
            }
        }

        if (!attack.fireOnRelease)
        {
            return;
        }

        var hasAmmo = UsesMagazine ? bulletsLeft > 0 : ammo > 0;
        var displaying = inventory != null && inventory.displayingGrenade;
        if (meleeActive || displaying || holding || hidden || (!hasAmmo && !attack.doReleaseFire && !attack.fireOnReleaseState))
        {
            // An off-hand throw that cannot happen (the hands went to a ladder, a swim, a carried body) gives up,
            // or the inventory would wait for it for good.
            if (OffhandGrenadeThrow && (hidden || holding || !hasAmmo))
            {
                CancelWeaponPull(true);
                inventory!.grenadeThrownState = true;
            }

            return;
        }

        var held = fireHeld;
        if (OffhandGrenadeThrow)
        {
            if (!i.grenadeHold && inventory!.pullGrenadeState)
            {
                inventory.pullGrenadeState = false;
            }

            // A tap of the throw button still throws: the draw runs at least its minimum time.
            held = i.grenadeHold || !_offhandDrawStarted || (attack.fireOnReleaseState && now - attack.pullTimer < attack.pullTime);
        }

        switch (attack.UpdateDraw(held, now, Time.DeltaTime, (float)lastFireTime, fireRate, IsReady(now)))
        {
            case WeaponAttackTiming.DrawEvent.PullStarted:
                _offhandDrawStarted = true;
                WeaponAnim("Pull");
                if (isBow)
                {
                    BodyAnim("BowPull");
                }

                if (doCamPullAnim1)
                {
                    PlayCamera("CamMeleeSwingRight", CamPullAnim1speed);
                }

                if (doCamPullAnim2)
                {
                    PlayCamera("CamSwitch", CamPullAnim2speed);
                }

                // The draw sound is the source's own clip, so a release can cut it and a pause can hold it.
                if (_otherSource != null && pullSnd != null)
                {
                    _otherSource.Clip = pullSnd;
                    _otherSource.Pitch = 1f;
                    _otherSource.Play();
                }

                break;
            case WeaponAttackTiming.DrawEvent.ReleaseStarted:
                WeaponAnim("Fire");
                BodyAnim(isBow ? "Release" : "Throw");
                if (doCamReleaseAnim1)
                {
                    PlayCamera("CamMeleeSwingRight", CamReleaseAnim1speed);
                }

                if (doCamReleaseAnim2)
                {
                    PlayCamera("CamSwitch", CamReleaseAnim2speed);
                }

                break;
            case WeaponAttackTiming.DrawEvent.Fire:
                if (_otherSource != null && _otherSource.IsPlaying)
                {
                    _otherSource.Stop();
                }

                var offhand = OffhandGrenadeThrow;
                Fire();
                attack.doReleaseFire = false;
                if (offhand)
                {
                    inventory!.grenadeThrownState = true;
                }

                break;
        }
    }

    private bool LookingSteeplyDown()
    {
        var cam = cameraTransform;
        return cam != null && Vector3.Dot(cam.Forward, -Vector3.UnitY) > MathF.Cos(20f * MathF.PI / 180f);
    }

    /// <summary>One swing: its side and animations, the wait to the hit, then a sphere sweep (a ray when that misses).</summary>
    private IEnumerator MeleeSwing(bool offhand)
    {
        _swingRunning = true;
        meleeSwings++;
        if (offhand && walker != null && walker.canRun)
        {
            yield return Wait.Seconds(0.15f);
        }

        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        if (offhand)
        {
            PlayCamera("CamMeleeSwingRight", 1.7f);
            WeaponAnim("Melee");
            BodyAnim("OffhandMelee");
        }
        else if (attack.NextSwingRight(CanBackstab()))
        {
            PlayCamera("CamMeleeSwingRight", 1.7f);
            WeaponAnim("MeleeSwingRight");
            BodyAnim("SwingRight");
        }
        else
        {
            PlayCamera("CamMeleeSwingLeft", 1.6f);
            WeaponAnim("MeleeSwingLeft");
            BodyAnim("SwingLeft");
        }

        var delay = attack.SwingDelay(offhand, thirdPerson);
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }

        var cam = cameraTransform;
        if (cam == null)
        {
            Log.Warning($"{GameObject.Name} swung without a camera to aim from.");
            _swingRunning = false;
            yield break;
        }

        var reach = offhand ? attack.offhandMeleeRange : range;
        Vector3 dir;
        float sweep;
        if (thirdPerson)
        {
            dir = cam.Forward;
            sweep = reach + (cameraControl != null ? cameraControl.zoomDistance : 0f);
        }
        else
        {
            var look = weaponLookDirection != Vector3.Zero ? weaponLookDirection : cam.Forward;
            dir = Vector3.Normalize(look + SprayDirection());
            sweep = reach + (reach * (walker != null ? walker.playerHeightMod : 0f) * 0.5f);
        }

        var capsule = walker != null ? walker.Capsule : null;
        var radius = 0.3f * (capsule != null ? capsule.Radius : 0.4f);
        if (Physics.SphereCast(cam.Position, radius, dir, out var hit, sweep, bulletMask, QueryTriggers.Ignore)
            || Physics.Raycast(cam.Position, dir, out hit, reach, bulletMask, QueryTriggers.Ignore))
        {
            _meleeHit = true;
            _offhandHit = offhand;
            hitCount = 0;
            meleeHits++;
            lastMeleeTarget = hit.GameObject;
            HitObject(hit, dir, false);
            _meleeHit = false;
            _offhandHit = false;
        }

        _swingRunning = false;
    }

    /// <summary>A soldier close ahead that is alive and has the player behind him: the swing always goes right.</summary>
    private bool CanBackstab()
    {
        // The player's use ray already judges the soldier in front every frame; ask it when there is one.
        if (player != null)
        {
            return player.canBackstab;
        }

        var cam = cameraTransform;
        if (cam == null)
        {
            return false;
        }

        var reach = player != null ? player.reachDistance : 2.1f;
        if (!Physics.Raycast(cam.Position, cam.Forward, out var hit, reach, bulletMask, QueryTriggers.Ignore) || hit.GameObject.Layer != LayerNames.Soldier)
        {
            return false;
        }

        var part = hit.GameObject.GetComponent<LocationDamage>();
        var body = hit.GameObject.GetComponentInParent<CharacterDamage>();
        var ai = part != null && part.AIComponent != null ? part.AIComponent : body != null ? body.AIComponent : null;
        return ai != null && ai.Enabled && ai.playerIsBehind && (body == null || body.hitPoints > 0f);
    }

    /// <summary>Launches this shot's projectiles from the view with the draw strength.</summary>
    private void LaunchProjectiles()
    {
        var cam = cameraTransform;
        if (cam == null)
        {
            Log.Warning($"{GameObject.Name} fired without a camera to aim from.");
            return;
        }

        if (UsesMagazine)
        {
            bulletsLeft--;
        }
        else
        {
            ammo--;
        }

        shotsFired++;
        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        var camera = cam.GameObject.GetComponent<Camera>();
        var visibleDelay = camera != null && camera.NearClipPlane < 0.1f && !thirdPerson && !dzAiming ? 0.2f : 0f;
        var strength = attack.fireHoldMult;
        for (var p = 0; p < projectileCount; p++)
        {
            direction = SprayDirection();
            var along = dzAiming && weaponLookDirection != Vector3.Zero ? weaponLookDirection : cam.Forward;
            var dir = thirdPerson ? cam.Forward : Vector3.Normalize(along + direction);
            var obj = ProjectileLaunch.Launch(projectilePoolIndex, cam.Position, cam.Rotation, dir, projectileForce, strength, pullProjectileForce,
                minimumProjForce, dzAiming ? 0.5f : projSpawnForward, projRotUp, projRotSide, attack.fuseTime, visibleDelay);
            if (obj != null)
            {
                projectilesLaunched++;
                lastProjectile = obj;
            }
        }

        attack.ShotFired();
    }
}
