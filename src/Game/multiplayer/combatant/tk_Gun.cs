/*
 * Holds the gun's state and runs its life: Initialise once, Setup for a fresh start, then
 * OnEnabled, OnUpdate and OnDisabled as it is drawn, used and put away. A tick reads input, moves
 * the aim, reports the posture code and adjusts the spread, in that order, since each step uses
 * what the one before it set. Presses arrive in OnFire, while a held machine gun fires from
 * HandleInput and automatic fire from AutoFireTick. CanFire, isReloading, inReloadMode and
 * nextFireTime are shared with the firing and reloading methods, and StopGunSequences has to clean
 * up whatever it cuts short.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The gun in hand, for all seven gun types: the fire schedule, bursts, pellets, the knife, the grenade throw,
/// reloads with either ammunition model, spread, aim and field of view, fire modes and the posture code. Only the
/// owner's peer runs it; every companion (clips, recoil, scope, auto fire, sync) is optional.
/// </summary>
public sealed partial class tk_Gun : tk_GunBase
{
    /// <summary>
    /// These codes are handed to Sync as plain numbers by WriteState, so changing a value changes
    /// what its receivers have to understand.
    /// </summary>
    public const int StateIdle = 0;
    public const int StateFiring = 1;
    public const int StateReloading = 2;
    public const int StateAiming = 3;
    public const int StateRunning = 4;
    public const int StateFireAiming = 9;

    // Sounds
    public AudioClip? TakeSound;
    public AudioClip? FireSound;
    public AudioClip? DryFireSound;
    public AudioClip? ReloadSound;
    public AudioClip? ReloadSound2;
    public AudioClip? ReloadSound3;
    public AudioSource? DelaySource;
    /// <summary>
    /// When true, ReloadSequence does not start ReloadSounds and PlayReloadAudio stays silent.
    /// </summary>
    public bool SoundReloadByAnim;

    // Projectile
    public string BulletName = tk_Bullet.PoolName;

    /// <summary>Template name of the thrown object.</summary>
    public string grenade = string.Empty;

    public float bulletSpeed = 200f;
    public int impactForce = 50;

    // Effects
    public ParticleSystem? muzzleFlash;
    public Transform? muzzlePoint;
    public ParticleSystem? shell;

    // Aiming
    public Vector3 AimPosition;
    /// <summary>
    /// Overwritten by Setup with the gun's local position at that moment.
    /// </summary>
    public Vector3 DefaultPos;
    /// <summary>
    /// The eased position carried from frame to frame; Aiming writes it to the Transform, so moving
    /// the Transform alone does not last.
    /// </summary>
    public Vector3 CurrentPos;
    public bool CanAim = true;
    public bool useSmooth = true;
    /// <summary>
    /// With useSmooth it is the share of the remaining way covered per second; without it, a speed
    /// in units per second.
    /// </summary>
    public float AimSmooth = 10f;

    /// <summary>How far a pad trigger goes down before it fires or aims.</summary>
    public const float TriggerPull = 0.4f;

    /// <summary>
    /// Whether the trigger was down last frame, which turns the analogue axis into a single press.
    /// </summary>
    private bool _padFireHeld;
    /// <summary>
    /// Field of view in degrees while aimed, whatever the name says; DefaultFog is the resting one,
    /// taken from the camera in Setup.
    /// </summary>
    public float AimFog = 50f;
    public float DefaultFog = 60f;
    /// <summary>
    /// The field of view being aimed for, not the eased value the camera has now.
    /// </summary>
    public float CurrentFog = 60f;

    // Shake
    public float ShakeIntense = 0.03f;

    // Fire modes
    public bool CanAuto = true;
    public bool CanSemi = true;
    public bool CanSingle = true;

    // Shotgun
    public int pelletsPerShot = 10;
    public float delayForSecondFireSound = 0.45f;

    // Burst
    public int roundsPerBurst = 3;
    public float lagBetweenShots = 0.5f;
    public bool isBursting;

    // Grenade
    public List<GameObject> OnAmmoLauncher = new();
    public float DelayFire = 0.85f;
    public bool activeGrenade = true;
    public bool grenadeFired;

    // Ammunition
    public bool AutoReload = true;
    public bool SplitReloadAnimation;
    public int bulletsPerClip = 50;
    /// <summary>
    /// Whole magazines under Clips. Under Bullets, Setup(false) turns it into loose rounds.
    /// </summary>
    public int numberOfClips = 1000;
    public int maxNumberOfClips = 10;
    public AmmunitionType AmmoType = AmmunitionType.Clips;

    // Spread
    public float baseSpread = 1f;
    /// <summary>
    /// Rewritten by Aiming each tick from DefaultMaxSpread, as baseSpread is from DefaultSpreat; a
    /// lasting change has to go to those two.
    /// </summary>
    public float maxSpread = 4f;
    /// <summary>
    /// Added per frame of firing: with the defaults the spread climbs from 1 to 4 in 15 frames, and
    /// decreaseSpreadPerSec brings it back in 6.
    /// </summary>
    public float spreadPerSecond = 0.2f;
    public float spread;
    public float decreaseSpreadPerSec = 0.5f;
    public float DefaultSpreat;
    public float DefaultMaxSpread;

    // Recoil
    public float RecoilAmount = 5f;
    public float RecoilSpeed = 2f;

    // Run-time
    public bool isReloading;
    /// <summary>
    /// When the next shot is due, on the clock of Now; a value in the past means the gun may fire.
    /// </summary>
    public float nextFireTime;
    public bool m_enable = true;
    public bool alreadyKnife;
    /// <summary>
    /// A reload was cut off by holstering; DrawComplete takes it up again.
    /// </summary>
    public bool inReloadMode;
    /// <summary>
    /// The gun's own lock, closed while it is drawn, holstered or reloading; m_CanFire adds rounds
    /// and running to it.
    /// </summary>
    public bool CanFire;
    public bool isInitialized;

    // References
    public tk_Recoil? RecoilManager;
    public tk_AutoWeaponFire? AutoFire;
    public AudioSource? Source;
    public AudioSource? FireSource;
    public Camera? PlayerCamera;
    public tk_ObjectPooling? Pooling;
    public tk_WeaponAnimation? _anim;
    public IGunSync? Sync;
    public IGunCarrier? Carrier;
    public tk_GunManager? Manager;

    /// <summary>Who the shots belong to; the local soldier unless a test or a bot says otherwise.</summary>
    public ShotOwner? OwnerOverride;

    /// <summary>The touch fire button is held (or the left mouse button).</summary>
    public bool FireDown;

    /// <summary>The aim toggle (or the right mouse button held).</summary>
    public bool AimHeld;

    /// <summary>Read the keyboard and mouse as well (the local player's gun on the desktop).</summary>
    public bool ReadDevices;

    /// <summary>Shown in the HUD: the fire mode's name.</summary>
    public string FireTypeText { get; private set; } = string.Empty;

    /// <summary>Bullets and pellets sent, for the HUD and tests.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Notices for the left-hand list ("+90 AK47 Bullets").</summary>
    public List<string> Notices { get; } = new();

    /// <summary>The posture code written to the sync this tick.</summary>
    public int StateCode { get; private set; }

    /// <summary>
    /// Kept so that Reload can see a reload still waiting in its delay, before isReloading is set.
    /// </summary>
    private Sequence? _reload;
    private bool _reloadRequested;

    /// <summary>
    /// Applies to the knife as well, which never uses up its rounds but must have at least one.
    /// </summary>
    public bool m_CanFire => bulletsLeft >= 1 && CanFire && !isReloading && (tk_GameData.Instance.CanFireWhileRunning || !Running);

    /// <summary>
    /// Measured from nextFireTime, which GrenadeFire's throw sets one FireRate ahead.
    /// </summary>
    public bool FireRatePassed => Now - nextFireTime > Info.FireRate;

    public bool m_CanReload => bulletsLeft < bulletsPerClip && numberOfClips >= 1 && !Running && !isReloading
        && (Info.Type != GunType.Knife || nextFireTime >= Now);

    public bool m_CamAim => CanAim && !Running;

    public bool Crouching => Carrier is not null && Carrier.IsCrouching;

    /// <summary>
    /// Lower limit of the spread. Aiming halves baseSpread too, so a default of 1 becomes 0.25 when
    /// crouched and aimed, except for the sniper.
    /// </summary>
    public float BaseSpread => Crouching ? baseSpread * 0.5f : baseSpread;

    /// <summary>
    /// Loose rounds as whole magazines, rounded down: 95 rounds at 30 per clip give 3. A clip size
    /// of zero gives 0 instead of a division error.
    /// </summary>
    public int GetCompactClips => bulletsPerClip == 0 ? 0 : numberOfClips / bulletsPerClip;

    private bool Running => Carrier is not null && Carrier.IsRunning;

    private static float Now => Time.TimeSinceStart;

    private ShotOwner Owner => OwnerOverride ?? LocalShooter.Current;

    protected override void OnCreated()
    {
        base.OnCreated();
        Initialise();
    }

    /// <summary>Once per gun: caches what it talks to, then a first set-up.</summary>
    public void Initialise()
    {
        // A second run would add another audio source and, under Bullets, multiply the reserve
        // again.
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        if (_anim == null)
        {
            _anim = GetComponentInChildren<tk_WeaponAnimation>(true);
        }

        Source ??= GetComponent<AudioSource>();
        if (Source == null)
        {
            Source = GameObject.AddComponent<AudioSource>();
            Source.PlayOnCreated = false;
        }

        // Shots get a source of their own, so the random pitch set in PlayFireAudio does not bend
        // the reload sounds playing on Source.
        FireSource = GameObject.AddComponent<AudioSource>();
        FireSource.PlayOnCreated = false;
        // Has to be noted before the first Aiming call, which overwrites both fields.
        DefaultSpreat = baseSpread;
        DefaultMaxSpread = maxSpread;
        // Must precede Setup, which converts the reserve according to this model.
        AmmoType = tk_GameData.Instance.AmmoType;
        Setup(false);
    }

    /// <summary>A fresh life: magazine full, rest position and field of view noted, record looked up.</summary>
    public void Setup(bool initial)
    {
        bulletsLeft = bulletsPerClip;
        // Whatever pose the gun has now becomes its rest pose, and the camera's present view its
        // resting one, so call this while the gun is not aimed.
        DefaultPos = Transform.LocalPosition;
        CurrentPos = DefaultPos;
        if (PlayerCamera != null)
        {
            DefaultFog = PlayerCamera.FieldOfView;
        }

        // Ten magazines of 30 become 300 rounds. Pass true for later set-ups, since converting
        // again would make that 9000.
        if (!initial && AmmoType == AmmunitionType.Bullets)
        {
            // The scene authors the reserve in magazines.
            numberOfClips *= bulletsPerClip;
        }

        CanAim = true;
        spread = baseSpread;
        // Copied because ChangeTypeFire alters the type. If no record is found, Info stays as it
        // was.
        if (tk_GameData.Instance.GetWeapon(GunID) is { } info)
        {
            Info = info.Copy();
        }

        // A fresh gun may fire at once, however soon after the engine started.
        nextFireTime = Now - (2f * Info.FireRate) - 1f;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Source != null && TakeSound != null)
        {
            Source.PlayOneShot(TakeSound);
        }

        // The gun stays locked until DrawComplete, which comes after the draw clip or at once when
        // there is none.
        CanFire = false;
        var draw = _anim == null ? 0f : _anim.DrawWeapon();
        if (draw > 0f)
        {
            Invoke(nameof(DrawComplete), draw);
        }
        else
        {
            DrawComplete();
        }

        // Subscribed just while enabled, so kit ammunition goes to the gun in hand; OnDisabled has
        // to mirror both lines.
        GunSignals.OnKitAmmo += OnPickUpAmmo;
        GunSignals.OnRoundEnd += OnRoundEnd;
        ShowFireType();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GunSignals.OnKitAmmo -= OnPickUpAmmo;
        GunSignals.OnRoundEnd -= OnRoundEnd;
        isAimed = false;
        if (PlayerCamera != null)
        {
            PlayerCamera.FieldOfView = DefaultFog;
        }

        StopGunSequences();
        // Stopping the sequences leaves isReloading set, and it is turned here into a reload to
        // resume. One still in its delay has not set the flag and is not remembered.
        if (isReloading)
        {
            inReloadMode = true;
            isReloading = false;
        }
    }

    public void DrawComplete()
    {
        CanFire = true;
        CanAim = true;
        // Takes up the interrupted reload; ReloadSequence sees inReloadMode and does not charge a
        // second magazine.
        if (inReloadMode && !isReloading)
        {
            Reload(0.2f);
        }
    }

    /// <summary>Before holstering: stop aiming and firing, play the holster clip, field of view back.</summary>
    public void DisableWeapon(bool isFastKill = false)
    {
        CanAim = false;
        // isReloading itself is left set here; OnDisabled clears it when the object goes inactive.
        if (isReloading)
        {
            inReloadMode = true;
        }

        CanFire = false;
        if (_anim != null)
        {
            _anim.HideWeapon();
        }

        if (Manager != null)
        {
            Manager.HeadAnimation(0, 1f);
        }

        if (PlayerCamera != null)
        {
            PlayerCamera.FieldOfView = DefaultFog;
        }

        // A fast kill leaves the running sequences and pending Invokes alone.
        if (!isFastKill)
        {
            StopGunSequences();
        }
    }

    public void OnRoundEnd() => m_enable = false;

    public override void OnUpdate()
    {
        // Applies just to a gun that reads devices. Returning here also holds the aim, the posture
        // code and the spread where they are.
        if (ReadDevices && !(Manager != null ? Manager.InputLive : Input.CursorLocked))
        {
            return;
        }

        if (!m_enable)
        {
            return;
        }

        HandleInput();
        Aiming();
        WriteState();

        // Once per frame, not per second: the designers tuned it that way.
        var crouchFactor = Crouching ? 0.5f : 1f;
        if (isFiring)
        {
            spread += spreadPerSecond * crouchFactor;
        }
        else
        {
            spread -= decreaseSpreadPerSec;
        }

        // The upper bound is raised to at least BaseSpread because Math.Clamp throws when the
        // minimum exceeds the maximum. An aimed sniper rifle has 0.01 for both when standing.
        spread = Math.Clamp(spread, BaseSpread, Math.Max(BaseSpread, maxSpread));
        if (Info.Type == GunType.Grenade)
        {
            HandGrenadeVisibility();
        }
    }

    private void HandleInput()
    {
        if (tk_GameData.Instance.isChating)
        {
            return;
        }

        if (ReadDevices)
        {
            // The pad's triggers fire and aim as the mouse buttons do.
            // In touch mode the on-screen fire button fires, and the mouse only works the controls, as a finger.
            var padFire = Input.GetGamepadAxis(GamepadAxis.RightTrigger) > TriggerPull;
            var touch = tk_FireButton.Shown;
            var held = touch is not null ? touch.Held : Input.GetMouseButton(MouseButton.Left);
            var down = touch is not null ? touch.Down : Input.GetMouseButtonDown(MouseButton.Left);
            // Set before OnFire is called, which reads it to tell a held machine gun from a single
            // press.
            FireDown = held || padFire;
            AimHeld = Input.GetMouseButton(MouseButton.Right) || Input.GetGamepadAxis(GamepadAxis.LeftTrigger) > TriggerPull;
            // The pad gives a position, not a press, so a press is the frame in which the pull
            // passes TriggerPull: 0.38 and then 0.45 fires once, and holding it does not repeat.
            if (down || (padFire && !_padFireHeld))
            {
                OnFire();
            }

            _padFireHeld = padFire;
        }

        var auto = tk_GameData.Instance.AutoWeaponFire && AutoFire != null;
        if (auto)
        {
            // Replaces the held machine gun branch below, because AutoFireTick covers manual fire
            // of that type itself.
            AutoFireTick();
        }
        else if (Info.Type == GunType.Machinegun && FireDown && m_CanFire)
        {
            MachineGunFire();
        }

        // Follows the firing above, so a shot in this frame still uses last frame's aim.
        isAimed = AimHeld && m_CamAim;
        if (ReadDevices && (Input.GetKeyDown(Key.R) || Input.GetGamepadButtonDown(GamepadButton.West)) && m_CanReload)
        {
            Reload(0.2f);
        }

        // The or joins the three types into one pattern, so the device and key tests hold for all
        // of them.
        if (ReadDevices && (Input.GetKeyDown(Key.B) || Input.GetGamepadButtonDown(GamepadButton.Back)) && Info.Type is GunType.Machinegun or GunType.Pistol or GunType.Burst)
        {
            ChangeTypeFire();
        }

        // Grenade and knife set isFiring in their own methods, and automatic fire sets it in
        // AutoFireTick; writing it here would overrule them.
        if (!auto && Info.Type is not (GunType.Grenade or GunType.Knife))
        {
            isFiring = FireDown && m_CanFire;
        }
    }

    private void AutoFireTick()
    {
        // The caller has checked that AutoFire is there. Grenades are never thrown automatically,
        // so the answer is dropped for them.
        var yes = AutoFire!.ShouldFire(this);
        if (Info.Type is GunType.Grenade)
        {
            return;
        }

        isFiring = yes || (FireDown && m_CanFire);
        if (!yes || !m_CanFire)
        {
            // Without a target a held machine gun still fires by hand; the other types depend on
            // OnFire for that.
            if (Info.Type == GunType.Machinegun && FireDown && m_CanFire)
            {
                MachineGunFire();
            }

            return;
        }

        switch (Info.Type)
        {
            case GunType.Machinegun:
            case GunType.Pistol:
                MachineGunFire();
                break;
            case GunType.Shotgun:
                ShotgunFire();
                break;
            case GunType.Sniper:
                SniperFire();
                break;
            // While a burst is running no case matches and nothing happens; alreadyKnife holds the
            // knife back in the same way.
            case GunType.Burst when !isBursting:
                StartSequence("Burst", BurstFire());
                break;
            case GunType.Knife when !alreadyKnife:
                Knife_Fire(false);
                break;
        }
    }

    /// <summary>The touch fire button went down (or the left mouse button).</summary>
    public void OnFire()
    {
        if (bulletsLeft <= 0 && !isReloading && Info.Type != GunType.Knife && DryFireSound != null && Source != null)
        {
            Source.PlayOneShot(DryFireSound);
        }

        // Needs a loaded round, so an empty gun goes on reloading. The press fires nothing until
        // FinishReload has cleared isReloading.
        if (isReloading && Info.Type is GunType.Shotgun or GunType.Sniper && bulletsLeft >= 1)
        {
            CancelReloading();
        }

        if (!m_CanFire)
        {
            return;
        }

        // Shows a single press as firing for 0.12 seconds. The older Invoke is cancelled first, or
        // it would cut the new pulse short. A held machine gun is left out because HandleInput
        // keeps its flag.
        if (!FireDown || Info.Type != GunType.Machinegun)
        {
            isFiring = true;
            CancelInvoke(nameof(CancelFiring));
            Invoke(nameof(CancelFiring), 0.12f);
        }

        switch (Info.Type)
        {
            case GunType.Shotgun:
                ShotgunFire();
                break;
            // Its shots come from the held trigger in HandleInput or from AutoFireTick, not from
            // the press.
            case GunType.Machinegun:
                break;
            case GunType.Sniper:
                SniperFire();
                break;
            case GunType.Pistol:
                MachineGunFire();
                break;
            case GunType.Burst:
                if (!isBursting)
                {
                    StartSequence("Burst", BurstFire());
                }

                break;
            case GunType.Grenade:
                if (!grenadeFired)
                {
                    GrenadeFire(false);
                }

                break;
            case GunType.Knife:
                Knife_Fire(false);
                break;
            default:
                Log.Warning("Unknown gun type");
                break;
        }
    }

    /// <summary>The touch reload button.</summary>
    public void OnReload()
    {
        if (m_CanReload && !isReloading)
        {
            Reload(0.2f);
        }
    }

    /// <summary>The touch grenade button: the gun manager's quick grenade.</summary>
    public void OnGrenadeThrow()
    {
        if (Manager != null)
        {
            Manager.OnGrenadeThrow();
        }
    }

    public void CancelFiring() => isFiring = false;

    /// <summary>Snaps the model to the aimed pose (the scope does it once as it fades out).</summary>
    public void SetToAim()
    {
        // Both are set because Aiming starts from CurrentPos and would pull the model back on its
        // next run.
        CurrentPos = AimPosition;
        Transform.LocalPosition = AimPosition;
    }

    private void Aiming()
    {
        Vector3 target;
        float fov;
        // Reloading brings the gun to rest even while aim is held, and the aimed pose returns when
        // it ends.
        if (!isAimed || isReloading)
        {
            target = DefaultPos;
            fov = DefaultFog;
            // Taken from the stored defaults on each run; halving the fields in place would shrink
            // them further every frame.
            baseSpread = DefaultSpreat;
            maxSpread = DefaultMaxSpread;
        }
        else
        {
            target = AimPosition;
            fov = AimFog;
            if (Info.Type == GunType.Sniper)
            {
                baseSpread = 0.01f;
                maxSpread = 0.01f;
            }
            else
            {
                baseSpread = DefaultSpreat * 0.5f;
                maxSpread = DefaultMaxSpread * 0.5f;
            }
        }

        var dt = Time.DeltaTime;
        if (useSmooth)
        {
            // Covers a share of the remaining way: a frame of 0.016 with AimSmooth 10 gives 16
            // percent. The limit of 1 keeps a long frame from overshooting.
            CurrentPos = Vector3.Lerp(CurrentPos, target, Math.Clamp(dt * AimSmooth, 0f, 1f));
        }
        else
        {
            var step = target - CurrentPos;
            var max = dt * AimSmooth;
            // Constant speed, landing exactly on the target once it is within reach, which also
            // avoids normalising a zero step.
            CurrentPos = step.Length() <= max ? target : CurrentPos + (Vector3.Normalize(step) * max);
        }

        Transform.LocalPosition = CurrentPos;
        CurrentFog = fov;
        if (PlayerCamera != null)
        {
            // With smoothing the view closes in three times as fast as the gun: at that same frame
            // the factor is 0.48, taking 60 towards 50 down to 55.2.
            var factor = Math.Clamp(dt * AimSmooth * (useSmooth ? 3f : 1f), 0f, 1f);
            PlayerCamera.FieldOfView += (fov - PlayerCamera.FieldOfView) * factor;
        }
    }

    private void WriteState()
    {
        // The first match wins: reloading hides both firing and aiming, and running shows when
        // none of the others apply.
        StateCode = isFiring && !isReloading ? (isAimed ? StateFireAiming : StateFiring)
            : isAimed ? (isReloading ? StateReloading : StateAiming)
            : isReloading ? StateReloading
            : Running ? StateRunning
            : StateIdle;
        Sync?.SetState(StateCode);
    }

    private void HandGrenadeVisibility()
    {
        // Acts on an empty hand alone: a reload shows the objects, otherwise they are hidden.
        // activeGrenade remembers the last state sent, so Sync hears of changes and not of each
        // frame.
        if (bulletsLeft > 0)
        {
            return;
        }

        if (isReloading)
        {
            OnAmmoLauncher.ForEach(o => o.SetActive(true));
            if (!activeGrenade)
            {
                activeGrenade = true;
                Sync?.SyncOffAmmoGrenade(true);
            }
        }
        else
        {
            OnAmmoLauncher.ForEach(o => o.SetActive(false));
            if (activeGrenade)
            {
                activeGrenade = false;
                Sync?.SyncOffAmmoGrenade(false);
            }
        }
    }

    private void StopGunSequences()
    {
        // A sequence stopped midway never reaches the lines that clear its own flags, so they are
        // cleared here; a leftover isBursting or grenadeFired would block the next shot.
        // CancelInvoke also drops a pending DrawComplete. isReloading is left for OnDisabled to
        // read.
        StopAllSequences();
        CancelInvoke();
        isBursting = false;
        grenadeFired = false;
        _reload = null;
        _reloadRequested = false;
        if (_anim != null)
        {
            _anim.StopSplitReload();
        }
    }
}
