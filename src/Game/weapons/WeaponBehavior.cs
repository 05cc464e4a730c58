using System.Collections;
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>
/// One weapon of the player's arsenal. The one in the hands turns fire input into hitscan shots (pellets with
/// spread, recoil and rate of fire), delivers their damage through the physics queries, and keeps the magazine
/// and reserve with whole-magazine or shell-by-shell reloads.
/// </summary>
[RunOrder(RunOrders.WeaponLogic)]
public sealed partial class WeaponBehavior : Behaviour, IWalkerWeapon
{
    public int weaponNumber;
    public string displayName = string.Empty;
    public bool haveWeapon;
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public bool dropWillDupe;
    public bool unarmed;

    public int ammo = 150;
    public int bulletsLeft;
    public int bulletsPerClip = 30;
    public int bulletsToReload = 50;
    public int maxAmmo = 999;
    public bool doReload = true;
    public bool nonReloadWeapon;

    public int damage = 10;
    public int force = 200;
    public float range = 100f;
    public float fireRate = 0.097f;
    public int projectileCount = 1;
    public bool semiAuto;
    public bool burstFire;
    public bool burstAndAuto;
    public bool fireModeSelectable;
    public int burstShots = 3;
    public bool fireableUnderwater = true;

    public float shotSpread = 0.02f;
    public bool useRecoilIncrease;
    public int shotsBeforeRecoil = 4;
    public float aimDirRecoilIncrease = 2f;
    public float viewKickIncrease = 1.75f;
    public bool useWeaponKick = true;
    public float kickUp = 7f;
    public float kickSide = 2f;
    public float kickRoll = 15f;
    public bool useViewClimb = true;
    public float viewClimbUp = 1f;
    public float viewClimbSide = 1f;
    public float viewClimbRight = 0.75f;

    public float reloadTime = 1.75f;
    public float reloadLastTime = 1.2f;
    public float readyTime = 0.6f;
    public float recoveryTimeAmt = 0.2f;

    public bool canZoom = true;
    public bool canJumpZoom = true;
    public bool showAimingCrosshair = true;
    public bool showZoomedCrosshair;
    public int bulletMask = ~((1 << LayerNames.Player) | (1 << LayerNames.IgnoreRaycast) | (1 << LayerNames.LeanCollider) | (1 << LayerNames.PlayerBody));
    public int liquidMask = ~((1 << LayerNames.Player) | (1 << LayerNames.IgnoreRaycast) | (1 << LayerNames.LeanCollider) | (1 << LayerNames.PlayerBody) | (1 << LayerNames.Water));

    /// <summary>Weapons that reload like a pistol get the pistol camera reload.</summary>
    public bool pistolReload;

    public bool zoomIsBlock;
    public float blockDefenseAmt;
    public bool onlyBlockMelee;
    public float blockCoverage = 0.5f;
    public bool hitCancelsBlock;

    public float muzzleFlashReduction = 6.5f;
    public bool spawnShell = true;
    public float shellForce = 0.2f;
    public float shellUp = 0.75f;
    public float shellSide = 1f;
    public float shellForward = 0.1f;
    public float shellDuration = 5f;
    public Vector3 shellScale = Vector3.One;
    public float fireVol = 0.9f;
    public double schedulingTime = 0.1;
    public double firingPauseMinimumTime = 0.05;

    // Pose values read by the weapon pose: hip, aim and sprint offsets of the weapon in the view, metres.
    public float unzoomXPosition = -0.02f;
    public float unzoomYPosition = 0.0127f;
    public float unzoomZPosition;
    public float zoomXPosition = -0.07f;
    public float zoomYPosition = 0.032f;
    public float zoomZPosition;
    public float crouchXPosition = -0.005f;
    public float crouchYPosition = -0.005f;
    public float crouchWalkYPosition = -0.01f;
    public float walkYPosition = -0.008f;
    public float sprintXPosition = 0.075f;
    public float sprintYPosition = 0.0075f;
    public float sprintZPosition;

    /// <summary>Extra turn of the weapon in the lowered (sprint) pose: pitch, yaw, roll in degrees.</summary>
    public Vector3 sprintAngles = new(20f, -35f, 10f);
    public float zoomFOV = 55f;
    public float zoomSensitivity = 0.3f;
    public float idleSwayAmt = 1f;
    public float zoomIdleSwayAmt = 1f;
    public float kickBackAmtUnzoom = -0.025f;
    public float kickBackAmtZoom = -0.0175f;

    /// <summary>Greater than 0 makes this a melee weapon: seconds from the swing's start to its hit test.</summary>
    public float meleeSwingDelay
    {
        get => attack.meleeSwingDelay;
        set => attack.meleeSwingDelay = value;
    }

    /// <summary>The body-animation kind: 0 unarmed, 3 pistol, 5 shotgun, others rifles.</summary>
    public int tpWeaponAnimType = 4;

    public AudioClip? fireSnd;
    public AudioClip? reloadSnd;
    public AudioClip? reloadLastSnd;
    public AudioClip? noammoSnd;
    public AudioClip? readySnd;
    public AudioClip? blockSound;

    /// <summary>The drawn model; the muzzle lives on it.</summary>
    public Transform? weaponModel;
    public Transform? muzzle;

    /// <summary>
    /// What shows the weapon's shots (flash, cases, tracers, smoke, shade). Null runs the weapon with nothing
    /// drawn: firing, ammunition and damage do not depend on it.
    /// </summary>
    public WeaponView? view;

    /// <summary>The muzzle light's flash brightness on this renderer's scale.</summary>
    public float muzzleLightIntensity = 2f;

    /// <summary>The world object thrown when the weapon is dropped (a template name).</summary>
    public string? weaponDropObj;

    /// <summary>The body's animator (handed over by the body model).</summary>
    public Animator? PlayerModelAnim;

    /// <summary>Free aim is on: shots leave along the weapon, not the view.</summary>
    public bool dzAiming;
    public bool disableFiring;

    /// <summary>The weapon's shots are silent (soldiers do not hear them); melee blows always are.</summary>
    public bool initialSilentShots;
    public bool silentShots;

    // Run-time state.
    public bool shooting;
    public bool canShoot = true;
    public bool sprintState;
    public bool sprintAnimState;
    public float recoveryTime = -10f;
    public float startTime;
    public float readyTimeAmt;
    public float shootStartTime = -10f;
    public double lastFireTime = -10.0;
    public double nextFireTime;
    public bool semiState;
    public bool burstState;
    public int burstShotsFired;
    public int fireModeState;
    public int bulletsJustFired;
    public float shotSpreadAmt;
    public float kickUpAmt;
    public float kickSideAmt;
    public float kickRollAmt;
    public float randZkick;
    public int hitCount;
    public float damageAmt;
    public int bulletsNeeded;
    public int bulletsReloaded;
    public float reloadStartTime = -10f;
    public float reloadEndTime = -10f;
    public float reloadLastStartTime = -10f;
    public bool lastReload;
    public bool reloading;
    public bool sprintReloadState;
    public bool cantFireState;
    public bool waterFireState;
    public Vector3 direction;
    public Vector3 weaponLookDirection;
    public Vector3 lookDirection;

    /// <summary>How many shots (pull of the trigger, not pellets) this weapon has fired.</summary>
    public int shotsFired;

    /// <summary>How many empty clicks the trigger gave.</summary>
    public int dryFires;

    /// <summary>Seeded spread, so a run replays the same pattern.</summary>
    public RandomSource random = new(0x5EED);

    public PlayerWeapons? inventory;
    public FPSPlayer? player;
    public FPSRigidBodyWalker? walker;
    public InputControl? input;
    public Ironsights? ironsights;
    public CameraControl? cameraControl;
    public SmoothMouseLook? mouseLook;
    public Transform? cameraTransform;
    public ClipPlayer? cameraAnimation;

    private AudioSource? _fireSource;
    private AudioSource? _fireSource2;
    private AudioSource? _otherSource;
    private bool _alternate;
    private bool _wasLowered;
    private bool _reloadFromSprint;

    bool IWalkerWeapon.canJumpZoom => canJumpZoom;

    bool IWalkerWeapon.canZoom => canZoom;

    bool IWalkerWeapon.meleeActive => InMeleeAttack;

    /// <summary>A whole-magazine weapon reloads all at once; others load shell by shell.</summary>
    public bool MagazineReload => bulletsToReload == bulletsPerClip;

    /// <summary>Shots are taken from a magazine (otherwise straight from the reserve).</summary>
    public bool UsesMagazine => doReload && !nonReloadWeapon;

    /// <summary>The time the weapon logic runs on (game time).</summary>
    private static double Now => Time.TimeSinceStart;

    protected override void OnCreated()
    {
        _fireSource = AddSource();
        _otherSource = AddSource();
        _fireSource2 = AddSource();
    }

    private AudioSource AddSource()
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.PlayOnCreated = false;
        s.SpatialBlend = 0f;
        return s;
    }

    /// <summary>The inventory readies the weapon when it is selected.</summary>
    public void InitializeWeapon()
    {
        firingPauseMinimumTime = fireRate;
        CancelWeaponPull(false);
        var now = Time.TimeSinceStart;
        if (Time.TimeSinceLevelLoad > 2f && inventory != null && inventory.switching)
        {
            StopReload();
            startTime = now;
            ResetAngles();
            if (returningFromThrow)
            {
                // Back from an off-hand throw: quickly ready, without the ready sound or animation.
                readyTimeAmt = readyTime * offhandThrowReadyMod;
            }
            else
            {
                readyTimeAmt = readyTime;
                Play(_otherSource, readySnd);
                if (inventory == null || !inventory.offhandThrowActive)
                {
                    WeaponAnim("Ready");
                }
            }
        }
        else
        {
            startTime = now;
            readyTimeAmt = Time.TimeSinceLevelLoad > 2f ? readyTime : 0f;
        }

        returningFromThrow = false;
        bulletsJustFired = 0;
        burstState = false;
        if (view != null)
        {
            view.HideMuzzleFlash();
        }

        ApplyFlashlight();
    }

    /// <summary>Drops the kick of the last shot, so a weapon taken up again (or seen from the other view) starts at rest.</summary>
    public void ResetAngles()
    {
        randZkick = 0f;
        kickUpAmt = 0f;
        kickSideAmt = 0f;
        kickRollAmt = 0f;
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale <= 0f || inventory == null || inventory.CurrentWeaponBehaviorComponent != this)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        var cam = cameraTransform;
        if (cam != null)
        {
            var forward = weaponModel != null ? weaponModel.Forward : cam.Forward;
            var target = cam.Position + (forward * 20f);
            weaponLookDirection = Vector3.Normalize(target - cam.Position);
        }

        var alive = player == null || player.hitPoints >= 1f;
        // A thrown weapon with nothing left to throw is put away; the walker's own reasons to hide stay its own.
        if (walker != null && !unarmed && !doReload && !nonReloadWeapon && ammo <= 0)
        {
            walker.hideWeapon = true;
        }

        if (inventory.ammoText != null)
        {
            inventory.ammoText.UpdateAmmo(bulletsLeft, ammo, doReload);
            inventory.ammoText.Enabled = !unarmed && !IsMeleeWeapon;
        }

        lastReload = now - reloadLastStartTime < reloadLastTime;
        if (alive && !unarmed)
        {
            ReloadRules(now);
        }

        Posture(now);
        var fireHeld = input != null && input.fireHold;
        if (!fireHeld)
        {
            _fireUpTime = now;
            cantFireState = false;
            semiState = false;
            waterFireState = false;
        }

        // An empty gun with nothing in reserve clicks once per pull, once it has settled back to idle.
        if (fireHeld && UsesMagazine && !unarmed && !IsMeleeWeapon && !attack.meleeIfNoAmmo && bulletsLeft <= 0 && ammo <= 0
            && !cantFireState && IdleAnimPast(SettledFraction))
        {
            cantFireState = true;
            dryFires++;
            Play(_otherSource, noammoSnd);
        }

        if (input != null && (input.fireModePress || input.xboxDpadUpPress) && fireModeSelectable && canShoot && !reloading
            && IdleAnimPast(SettledFraction))
        {
            SwitchFireMode();
        }

        if (now - (float)lastFireTime > fireRate + 0.2f)
        {
            bulletsJustFired = 0;
        }

        if (now - shootStartTime > 0.2f)
        {
            shooting = false;
        }

        if (alive && input != null && !unarmed)
        {
            AttackInput(now, fireHeld);
            if (!attack.fireOnRelease && !meleeActive)
            {
                FireInput(fireHeld, input.firePress);
            }
        }

        FlashlightInput();
    }

    private void ReloadRules(float now)
    {
        var running = reloading;
        var fireHeld = input != null && input.fireHold;
        var hidden = walker != null && walker.hideWeapon;
        var switching = inventory != null && inventory.switching;
        if (UsesMagazine && bulletsLeft <= 0 && now - (float)lastFireTime > fireRate && ammo > 0 && !running && !switching && !hidden
            && now - startTime > readyTimeAmt && (canShoot || (walker != null && walker.sprintReload)))
        {
            StartReload();
        }
        else if (input != null && input.reloadPress && !running && ammo > 0 && UsesMagazine && bulletsLeft < bulletsPerClip
            && now - (float)lastFireTime > fireRate && !fireHeld)
        {
            StartReload();
        }

        if (!reloading)
        {
            return;
        }

        var sprinting = walker != null && walker.canRun && walker.moving && !fireHeld && !walker.cancelSprint && !walker.sprintReload;
        var shellCancel = !MagazineReload && fireHeld && ShellReloadInterruptible(now);
        if (sprinting || hidden || shellCancel)
        {
            CancelReload(now, allowComplete: !_reloadFromSprint);
        }
    }

    // Firing may cut a shell-by-shell reload short once two steps are in. (Waiting a whole step time since the last
    // one as well could never be met: the next step is due at that very moment and loads first.)
    private bool ShellReloadInterruptible(float now) => bulletsReloaded >= 2 * bulletsToReload && now >= reloadEndTime;

    private void Posture(float now)
    {
        var w = walker;
        var lowered = false;
        if (w != null)
        {
            var zoomedGun = player != null && player.zoomed;
            var fireHeld = input != null && input.fireHold;
            lowered = (w.canRun || (w.prone && w.moving)) && !zoomedGun && !w.cancelSprint && w.grounded && w.fallingDistance <= 0.75f && w.moving && !fireHeld;
            if (w.climbing && w.lowerGunForClimb)
            {
                lowered = true;
            }
        }

        if (lowered && !_wasLowered)
        {
            sprintState = true;
            if (inventory != null)
            {
                inventory.sprintSwitchTime = now;
            }
        }
        else if (!lowered && _wasLowered)
        {
            sprintState = false;
            recoveryTime = now;
            if (inventory != null)
            {
                inventory.sprintSwitchTime = now;
            }
        }

        _wasLowered = lowered;
        canShoot = !lowered;
    }

    private void FireInput(bool fireHeld, bool firePress)
    {
        if ((fireModeSelectable && fireModeState == 2) || (burstFire && !fireModeSelectable))
        {
            if (firePress && !burstState)
            {
                burstState = true;
                burstShotsFired = 0;
            }
        }
        else if (fireHeld)
        {
            Fire();
        }

        if (burstState)
        {
            if (!canShoot || reloading || (inventory != null && inventory.switching) || burstShotsFired >= burstShots)
            {
                burstState = false;
            }
            else
            {
                Fire();
            }
        }
    }

    private bool SemiAutomatic => semiAuto || (fireModeSelectable && fireModeState == 1);

    private void SwitchFireMode()
    {
        // 0 automatic, 1 semi-automatic, 2 burst.
        var from = fireModeState;
        fireModeState = from switch
        {
            0 => 1,
            1 => burstAndAuto ? 2 : 0,
            _ => 0,
        };
        burstState = false;
        Play(_otherSource, noammoSnd);
        muzzleFlashReduction = projectileCount > 1 ? 2f : from == 1 ? 6.5f : 3.5f;
    }

    /// <summary>Attempts one shot now; refused by ammunition, reload, posture, readiness and the rate of fire.</summary>
    public void Fire()
    {
        var now = Now;
        var melee = meleeActive || IsMeleeWeapon;
        var pending = meleeActive || attack.doReleaseFire;
        if (!melee && (UsesMagazine ? bulletsLeft < 1 : ammo < 1))
        {
            return;
        }

        // A press another action already used (a carried body thrown with fire) fires nothing until fire comes up.
        if (shootStartTime != _ownShootStamp && shootStartTime >= _fireUpTime && input != null && input.fireHold)
        {
            return;
        }

        // Once per press for semi-automatic fire; a blow is its own press.
        if (!melee && SemiAutomatic && semiState && !burstState)
        {
            return;
        }

        if (cameraControl != null && cameraControl.thirdPersonActive && (cameraControl.rotating || disableFiring))
        {
            return;
        }

        if (walker != null && walker.holdingBreath && !fireableUnderwater)
        {
            if (!waterFireState)
            {
                waterFireState = true;
                Play(_otherSource, noammoSnd);
            }

            return;
        }

        if (reloading)
        {
            if (MagazineReload || !ShellReloadInterruptible((float)now))
            {
                return;
            }
        }

        if (!pending && (!canShoot || (inventory != null && inventory.switching)))
        {
            return;
        }

        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        if (!thirdPerson && !pending && now - recoveryTime <= recoveryTimeAmt)
        {
            return;
        }

        if (now - startTime <= readyTimeAmt)
        {
            return;
        }

        if (now - lastFireTime < 0.8 * fireRate)
        {
            return;
        }

        if (now - lastFireTime > firingPauseMinimumTime)
        {
            nextFireTime = now;
        }

        if (Time.TimeScale < 1f && now - lastFireTime < fireRate)
        {
            return;
        }

        if (now + schedulingTime < nextFireTime)
        {
            return;
        }

        var pitch = random.Range(0.96f, 1f);
        var source = _alternate ? _fireSource2 : _fireSource;
        _alternate = !_alternate;
        if (melee)
        {
            Play(_fireSource, meleeSnd, pitch * Time.TimeScale);
        }
        else if (source != null && fireSnd != null)
        {
            source.Clip = fireSnd;
            source.Pitch = pitch * Time.TimeScale;
            source.Volume = fireVol;
            var delay = (float)Math.Max(0.0, nextFireTime - now);
            if (Time.TimeScale >= 1f && delay > 0f)
            {
                source.PlayDelayed(delay);
            }
            else
            {
                source.Play();
            }
        }

        silentShots = initialSilentShots || melee;
        lastFireTime = nextFireTime;
        nextFireTime += fireRate;
        if (!MagazineReload)
        {
            bulletsReloaded = 0;
        }

        if (SemiAutomatic)
        {
            semiState = true;
        }

        StopReload();
        var gun = !melee && projectilePoolIndex == 0;
        if (melee)
        {
            StopSequence("FireOneShot");
            StartSequence("FireOneShot", MeleeSwing(meleeActive && !IsMeleeWeapon));
        }
        else if (projectilePoolIndex != 0)
        {
            LaunchProjectiles();
        }
        else
        {
            FireOneShot();
        }

        if (gun)
        {
            bulletsJustFired++;
            if (view != null)
            {
                view.ShotFired();
            }
        }

        if (walker == null || !walker.holdingObject)
        {
            shootStartTime = Time.TimeSinceStart;
            _ownShootStamp = shootStartTime;
            shooting = true;
            attack.doReleaseFire = false;
        }
    }

    /// <summary>Performs one shot: a round from the magazine, the kick, and one ray per pellet.</summary>
    public void FireOneShot()
    {
        hitCount = 0;
        shotsFired++;
        if (useWeaponKick)
        {
            WeaponKick();
        }

        WeaponAnim("Fire");
        BodyAnim("Fire");
        if (ShotgunModelAnim != null && ShotgunModelAnim.HasParameter("Pump"))
        {
            ShotgunModelAnim.SetTrigger("Pump");
        }

        if (UsesMagazine)
        {
            bulletsLeft--;
        }
        else
        {
            ammo--;
        }

        if (burstState)
        {
            burstShotsFired++;
        }

        var cam = cameraTransform;
        if (cam == null)
        {
            Log.Warning($"{GameObject.Name} fired without a camera to aim from.");
            return;
        }

        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        for (var i = 0; i < projectileCount; i++)
        {
            direction = SprayDirection();
            var along = dzAiming && weaponLookDirection != Vector3.Zero ? weaponLookDirection : cam.Forward;
            var aimDir = Vector3.Normalize(along + direction);
            var aimPoint = Physics.Raycast(cam.Position, aimDir, out var aimHit, range, bulletMask, QueryTriggers.Ignore)
                ? aimHit.Point
                : cam.Position + (aimDir * 20f);
            if (player != null)
            {
                lookDirection = Vector3.Normalize(aimPoint - (player.Transform.Position + new Vector3(0f, 0.8f, 0f)));
            }

            CastPellet(cam.Position, aimDir, thirdPerson ? 1.5f : 0f);
            if (useTracers && view != null)
            {
                view.Tracer(aimPoint, thirdPerson);
            }
        }
    }

    /// <summary>
    /// Follows one pellet: the hits along its ray, nearest first, ignoring any closer than <paramref name="minDistance"/>
    /// (the third-person camera sits behind the player), go to the first solid one; a water surface lets the ray
    /// continue below it.
    /// </summary>
    private void CastPellet(Vector3 origin, Vector3 dir, float minDistance)
    {
        var hits = Physics.RaycastAll(origin, dir, range, bulletMask, QueryTriggers.Ignore);
        foreach (var hit in hits)
        {
            if (hit.Distance < minDistance)
            {
                continue;
            }

            HitObject(hit, dir, false);
            if (hit.GameObject.Tag == "Water")
            {
                var below = Physics.RaycastAll(hit.Point + (dir * 0.01f), dir, range - hit.Distance, liquidMask, QueryTriggers.Ignore);
                foreach (var under in below)
                {
                    if (under.Collider != hit.Collider)
                    {
                        HitObject(under, dir, true);
                        break;
                    }
                }
            }

            return;
        }
    }

    /// <summary>The random offset of one pellet: narrower crouched and aimed, wider in a long string with recoil growth.</summary>
    public Vector3 SprayDirection()
    {
        var crouch = walker != null && walker.crouched ? 0.75f : 1f;
        var aiming = player != null && player.zoomed;
        var selectableSemi = fireModeSelectable && fireModeState == 1;
        float spread;
        if (!aiming)
        {
            spread = selectableSemi ? shotSpread * 0.5f : shotSpread;
        }
        else
        {
            spread = shotSpread / (selectableSemi ? 5f : 3f);
        }

        shotSpreadAmt = crouch * spread;
        var k = 1f;
        if (useRecoilIncrease)
        {
            k = bulletsJustFired > shotsBeforeRecoil ? MathF.Pow(bulletsJustFired + 1 - shotsBeforeRecoil, 1.2f / aimDirRecoilIncrease) : 1.2f;
        }

        var local = new Vector3(k * shotSpreadAmt * (1f - (2f * random.Value)), k * shotSpreadAmt * (1f - (2f * random.Value)), 0f);
        var frame = cameraControl != null && cameraControl.thirdPersonActive && cameraTransform != null ? cameraTransform : weaponModel ?? cameraTransform ?? Transform;
        return Vector3.Transform(local, frame.Rotation);
    }

    /// <summary>The view's recoil: an immediate share of the kick and a lasting climb the look consumes.</summary>
    public void WeaponKick()
    {
        if (cameraControl != null && cameraControl.thirdPersonActive)
        {
            return;
        }

        var aiming = player != null && player.zoomed;
        var prone = walker != null && walker.prone;
        if (!aiming && !prone)
        {
            var mult = walker != null && walker.crouched && walker.moving ? 2.75f : 1.75f;
            kickRollAmt = kickRoll * 0.5f;
            kickUpAmt = kickUp * mult;
            kickSideAmt = kickSide * mult;
        }
        else
        {
            kickRollAmt = kickRoll * 0.5f;
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
        }

        var side = random.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        var up = random.Range(1.5f, 2f * kickUpAmt);
        var roll = random.Range(0.5f * kickRollAmt, kickRollAmt);
        randZkick = (random.Value < 0.5f ? -roll : roll) * 1.5f;
        var look = mouseLook;
        if (look == null)
        {
            return;
        }

        // A tenth of the kick at once, the rest folds back through the look's smoothing.
        look.recoilY += up * 0.1f * 0.125f;
        if (useViewClimb)
        {
            var f = 1.2f;
            if (useRecoilIncrease)
            {
                f = bulletsJustFired > shotsBeforeRecoil ? MathF.Pow(bulletsJustFired + 1 - shotsBeforeRecoil, 1.2f / viewKickIncrease) : prone ? 0.5f : 1.2f;
            }

            var pitchClimb = up * 0.125f * viewClimbUp;
            var yawClimb = (side * 0.25f * viewClimbSide) + viewClimbRight;
            if (useRecoilIncrease)
            {
                pitchClimb *= f / 6f;
                yawClimb *= f * 0.5f;
            }

            look.recoilY += pitchClimb;
            look.recoilX += yawClimb * 0.1f;
        }
    }

    /// <summary>Applies one pellet's hit: the push on a body, damage by layer, the hit marker.</summary>
    public void HitObject(RaycastHit hit, Vector3 directionArg, bool isSecondCast)
    {
        var pushed = hit.Rigidbody;
        if (pushed != null && pushed.UseGravity && !pushed.IsKinematic)
        {
            pushed.AddForceAtPosition(directionArg * (force / (Time.FixedDeltaTime * 100f)), hit.Point, ForceMode.Force);
        }

        damageAmt = _offhandHit ? attack.offhandMeleeDamage : damage;
        var go = hit.GameObject;
        var delivered = false;
        var camPos = cameraTransform != null ? cameraTransform.Position : Transform.Position;
        if (go.Layer == LayerNames.Soldier)
        {
            // A body part forwards to its soldier; the hit goes to the part when there is one, never to both.
            var part = go.GetComponent<LocationDamage>();
            var body = part == null ? go.GetComponent<CharacterDamage>() : null;
            if (part != null && part.AIComponent != null && part.AIComponent.Enabled)
            {
                part.ApplyDamage(damageAmt, directionArg, camPos, Transform, true, false);
                delivered = true;
            }
            else if (body != null && body.Enabled)
            {
                body.ApplyDamage(damageAmt, directionArg, camPos, Transform, true, false);
                delivered = true;
            }
            else if ((go.GetComponent<IShotReceiver>() ?? go.GetComponentInParent<IShotReceiver>()) is { } receiver)
            {
                receiver.ApplyDamage(damageAmt, directionArg, camPos, Transform, true, false);
                delivered = true;
            }
        }
        else if (go.Layer is LayerNames.Default or LayerNames.TransparentFX)
        {
            var prop = go.GetComponent<IPropDamage>() ?? go.GetComponentInParent<IPropDamage>();
            if (prop != null)
            {
                prop.ApplyDamage(damageAmt);
                delivered = true;
            }
        }

        if (delivered)
        {
            damageDeliveries++;
            if (player != null)
            {
                player.UpdateHitTime();
            }
        }

        if (isSecondCast)
        {
            return;
        }

        var fx = Effects;
        var meleeHit = _meleeHit;
        if (fx != null)
        {
            fx.weaponProjectileCount = projectileCount;
            fx.weaponSemiAuto = SemiAutomatic;
            fx.weaponIsMelee = IsMeleeWeapon;
        }

        if (go.Tag == "Flesh")
        {
            hitCount++;
            if (hitCount <= 3)
            {
                fleshEffects++;
                if (fx != null)
                {
                    // Set back towards the view, so the spray is not buried in the body.
                    var back = Vector3.Normalize(camPos - hit.Point) * 0.2f;
                    fx.ImpactEffects(hit.Collider, hit.Point + back, false, meleeHit, hit.Normal);
                }
            }
        }
        else
        {
            impactEffects++;
            if (fx != null)
            {
                fx.ImpactEffects(hit.Collider, hit.Point, false, meleeHit, hit.Normal);
                if (!hit.Collider.IsTrigger)
                {
                    fx.BulletMarks(hit, meleeHit);
                }
            }
        }
    }

    /// <summary>Pellet hits that reached something hurtable.</summary>
    public int damageDeliveries;

    /// <summary>Flesh effects made (at most three per shot).</summary>
    public int fleshEffects;

    /// <summary>Surface impact effects asked for.</summary>
    public int impactEffects;

    /// <summary>Starts a reload when one is possible and needed; true when it started.</summary>
    public bool CheckForReload()
    {
        if (reloading || ammo <= 0 || !UsesMagazine || bulletsLeft >= bulletsPerClip)
        {
            return false;
        }

        _reloadFromSprint = true;
        StartReload();
        return reloading;
    }

    /// <summary>Ends a draw; with <paramref name="neutralPose"/> the weapon returns to its neutral pose.</summary>
    public void CancelWeaponPull(bool neutralPose)
    {
        attack.CancelWeaponPull();
        if (_otherSource != null && _otherSource.IsPlaying)
        {
            _otherSource.Stop();
        }

        if (neutralPose && !unarmed)
        {
            WeaponAnim("Neutral");
        }
    }

    private void StartReload()
    {
        if (reloading)
        {
            return;
        }

        StartSequence(nameof(Reload), Reload());
    }

    /// <summary>The reload sequence: one wait for a magazine, or repeated steps for shells.</summary>
    public IEnumerator Reload()
    {
        if (!ReloadAllowed())
        {
            _reloadFromSprint = false;
            yield break;
        }

        if (player != null)
        {
            player.zoomed = false;
        }

        reloading = true;
        SetAimReloading(true);
        reloadStartTime = Time.TimeSinceStart;
        burstState = false;
        if (MagazineReload)
        {
            Play(_otherSource, reloadSnd);
            PlayCamera(pistolReload ? "CamReloadPistol" : weaponNumber is 5 or 6 or 7 ? "CamReloadAK47" : "CamReloadMP5");
            WeaponAnim("Reload");
            yield return Wait.Seconds(reloadTime);
            FillMagazine();
            EndReload();
            yield break;
        }

        var first = true;
        while (true)
        {
            if (!first)
            {
                yield return Wait.Seconds(reloadTime);
            }

            first = false;
            var needed = bulletsPerClip - bulletsLeft;
            var load = Math.Min(Math.Min(bulletsToReload, needed), ammo);
            if (load <= 0)
            {
                bulletsReloaded = 0;
                EndReload();
                yield break;
            }

            bulletsLeft += load;
            ammo -= load;
            bulletsReloaded += load;
            reloadEndTime = Time.TimeSinceStart;
            var more = bulletsLeft < bulletsPerClip && ammo > 0;
            if (more)
            {
                WeaponAnim("Reload");
                PlayCamera("CamReloadSingle");
                Play(_otherSource, reloadSnd, random.Range(0.95f, 1f) * Time.TimeScale);
                BodyAnim("ReloadSingle");
                continue;
            }

            Play(_otherSource, reloadLastSnd ?? reloadSnd, random.Range(0.95f, 1f) * Time.TimeScale);
            WeaponAnim("Neutral");
            BodyAnim("ReloadLast");
            if (ShotgunModelAnim != null && ShotgunModelAnim.HasParameter("Pump"))
            {
                ShotgunModelAnim.SetTrigger("Pump");
            }

            reloadLastStartTime = Time.TimeSinceStart;
            EndReload();
            yield break;
        }
    }

    private bool ReloadAllowed()
    {
        if (InMeleeAttack || (walker != null && walker.hideWeapon))
        {
            return false;
        }

        if (Time.TimeSinceLevelLoad < 2f)
        {
            return false;
        }

        if (walker != null && !walker.sprintReload && !walker.cancelSprint && walker.canRun
            && (MathF.Abs(walker.inputX) > 0.75f || MathF.Abs(walker.inputY) > 0.75f) && !_reloadFromSprint)
        {
            return false;
        }

        return ammo > 0;
    }

    private void FillMagazine()
    {
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        var moved = Math.Min(bulletsNeeded, ammo);
        bulletsLeft += moved;
        ammo -= moved;
    }

    private void EndReload()
    {
        reloading = false;
        _reloadFromSprint = false;
        SetAimReloading(false);
    }

    /// <summary>Cancels a running reload: a magazine past half its time completes at once, otherwise it is lost.</summary>
    public void CancelReload(float now, bool allowComplete)
    {
        if (!reloading)
        {
            return;
        }

        StopSequence(nameof(Reload));
        PlayCamera("CamIdle");
        if (MagazineReload)
        {
            if (allowComplete && now - reloadStartTime > reloadTime * 0.5f)
            {
                FillMagazine();
            }
            else if (_otherSource != null)
            {
                _otherSource.Stop();
            }
        }

        bulletsReloaded = 0;
        EndReload();
    }

    /// <summary>Stops a reload with no completion (firing, switching away).</summary>
    public void StopReload()
    {
        if (!reloading)
        {
            return;
        }

        StopSequence(nameof(Reload));
        if (!MagazineReload)
        {
            bulletsReloaded = 0;
        }

        EndReload();
    }

    private void SetAimReloading(bool on)
    {
        if (ironsights != null)
        {
            ironsights.reloading = on;
        }
    }

    public void PlayBlockSound() => Play(_otherSource, blockSound);

    private void PlayCamera(string clip)
    {
        if (cameraAnimation != null && cameraAnimation.HasClip(clip))
        {
            cameraAnimation.Play(clip);
        }
    }

    private void Play(AudioSource? source, AudioClip? clip, float pitch = 1f)
    {
        if (source == null || clip == null)
        {
            return;
        }

        source.Pitch = pitch;
        source.PlayOneShot(clip);
    }
}
