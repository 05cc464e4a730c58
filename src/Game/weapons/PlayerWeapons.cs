using System.Collections;
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The career player's arsenal: which weapons he owns, which one is in his hands, the timed switch between them,
/// dropping, and the gun he chose for the mission put in his hands at the start.
/// </summary>
[RunOrder(RunOrders.WeaponLogic - 10)]
public sealed class PlayerWeapons : Behaviour
{
    /// <summary>Weapon numbers of the arsenal: 0 empty hands, 1 backup, then the career guns.</summary>
    public const int Unarmed = 0;
    public const int Backup = 1;
    public const int M1911 = 2;
    public const int Shotgun = 3;
    public const int MP5 = 4;
    public const int AK47 = 5;
    public const int M4 = 6;
    public const int Sniper = 7;
    public const int Grenade = 8;
    public const int Bow = 9;

    public const float SwitchDuration = 0.87f;
    public const float SprintSwitchDuration = 0.44f;

    /// <summary>The weapon number for each career gun index (1 M1911 … 6 Sniper); 0 is unused.</summary>
    public static readonly int[] GunIndexWeapons = [Unarmed, M1911, Shotgun, AK47, M4, MP5, Sniper];

    /// <summary>The ordered weapons; the index is the weapon number.</summary>
    public List<WeaponBehavior> weaponOrder = new();
    public int firstWeapon;
    public int maxWeapons = 10;
    public int backupWeapon = Backup;
    public int totalWeapons;
    public int currentWeapon;
    public WeaponBehavior? CurrentWeaponBehaviorComponent;
    public float switchTime = -10f;
    public bool switching;
    public float sprintSwitchTime = -10f;
    public bool sprintSwitching;
    public bool dropWeapon;
    public bool deadDropped;
    public AudioClip? changesnd;

    /// <summary>The throwable weapons in cycling order (they are in <see cref="weaponOrder"/> too).</summary>
    public List<WeaponBehavior> grenadeOrder = new();
    public int currentGrenade;
    public int grenadeWeapon = -1;
    public WeaponBehavior? GrenadeWeaponBehaviorComponent;
    public bool displayingGrenade;
    public float grenDisplayTime = -10f;
    public int prevWepToGrenIndex;
    public bool pullGrenadeState;
    public bool grenadeThrownState;
    public bool offhandThrowActive;

    /// <summary>Every weapon under the weapon root, found at start.</summary>
    public List<WeaponBehavior> weaponBehaviors = new();

    /// <summary>The tint of the weapon models in shade (white is full light).</summary>
    public Color shadeColor = new(0.45f, 0.45f, 0.5f);

    /// <summary>The muzzle flash colour under water.</summary>
    public Color waterMuzzleFlashColor = new(0.55f, 0.8f, 1f);

    /// <summary>The sun the weapon models test their shade against: the first active directional light at start.</summary>
    public Light? sunLightObj;

    /// <summary>How long ejected cases stay with the weapon: normally, while free-aiming, in slow motion.</summary>
    public float shellParentTime = 0.5f;
    public float shellDzParentTime = 0.1f;
    public float shellBtParentTime = 0.2f;

    /// <summary>The camera changed mode: the weapon in hand is selected again.</summary>
    public bool cameraToggleState;

    /// <summary>The HUD's ammunition display the weapon in hand keeps up to date.</summary>
    public AmmoText? ammoText;

    /// <summary>Take the career gun choice at start (off for test yards that pick their own weapon).</summary>
    public bool useCareerGun = true;

    public InputControl? input;
    public FPSPlayer? player;
    public FPSRigidBodyWalker? walker;
    public Ironsights? ironsights;
    public CameraControl? cameraControl;

    /// <summary>Called when a dropped weapon should appear in the world (weapon, throw force).</summary>
    public Action<WeaponBehavior, float>? onDropped;

    private AudioSource? _source;
    private bool _wasThirdPerson;
    private bool _soundPaused;

    protected override void OnCreated()
    {
        _source = GameObject.AddComponent<AudioSource>();
        _source.PlayOnCreated = false;
        _source.SpatialBlend = 0f;
    }

    protected override void OnStarted()
    {
        for (var i = 0; i < weaponOrder.Count; i++)
        {
            weaponOrder[i].weaponNumber = i;
            weaponOrder[i].inventory = this;
        }

        var start = firstWeapon;
        if (useCareerGun)
        {
            start = WeaponForGunIndex(GunSelectionScript.gunIndex);
        }

        if (backupWeapon > 0 && backupWeapon < weaponOrder.Count)
        {
            weaponOrder[backupWeapon].droppable = false;
            weaponOrder[backupWeapon].addsToTotalWeaps = false;
        }

        // The chosen gun must be owned, or the selection below refuses it and the player starts empty-handed.
        if (start > 0 && start < weaponOrder.Count)
        {
            weaponOrder[start].haveWeapon = true;
        }

        currentGrenade = 0;
        if (grenadeOrder.Count > 0)
        {
            GrenadeWeaponBehaviorComponent = grenadeOrder[0];
            grenadeWeapon = grenadeOrder[0].weaponNumber;
        }

        UpdateTotalWeapons();
        sunLightObj = Light.FirstDirectional();
        weaponBehaviors.Clear();
        if (weaponRoot != null)
        {
            weaponBehaviors.AddRange(weaponRoot.GameObject.GetComponentsInChildren<WeaponBehavior>(includeInactive: true));
        }

        foreach (var w in weaponOrder)
        {
            w.GameObject.SetActive(false);
        }

        StartSequence(nameof(SelectWeapon), SelectWeapon(start));
    }

    /// <summary>The weapon number for a gun-selection index; an unknown index warns and gives the M1911.</summary>
    public static int WeaponForGunIndex(int gunIndex)
    {
        if (gunIndex < 1 || gunIndex >= GunIndexWeapons.Length)
        {
            Log.Warning($"Gun index {gunIndex} names no career gun; starting with the M1911.");
            return M1911;
        }

        return GunIndexWeapons[gunIndex];
    }

    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        switching = now - switchTime < SwitchDuration;
        sprintSwitching = now - sprintSwitchTime < SprintSwitchDuration;
        if (displayingGrenade && now - grenDisplayTime > 2f)
        {
            displayingGrenade = false;
        }

        // A change of camera mode asks for the weapon in hand again (its models and pose differ per view).
        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        if (thirdPerson != _wasThirdPerson)
        {
            _wasThirdPerson = thirdPerson;
            cameraToggleState = true;
        }

        if (cameraToggleState)
        {
            cameraToggleState = false;
            ReselectAfterCameraToggle();
        }

        if (grenadeThrownState)
        {
            grenadeThrownState = false;
            pullGrenadeState = false;
            offhandThrowActive = false;
            StartSequence(nameof(SelectWeapon), SelectWeapon(prevWepToGrenIndex, false, true));
        }

        PauseWeaponSound();
        if (Time.TimeScale <= 0f || input == null || Time.TimeSinceLevelLoad < 2f)
        {
            return;
        }

        var w = walker;
        var current = CurrentWeaponBehaviorComponent;
        var alive = player == null || player.hitPoints >= 1f;
        if (!alive)
        {
            if (!deadDropped && current != null && currentWeapon != Unarmed)
            {
                current.droppable = true;
                deadDropped = true;
                DropWeapon(currentWeapon);
            }

            return;
        }

        if ((w != null && !w.grounded && w.canRun) || switching || input.toggleCameraHold || (current != null && current.shooting) || (w != null && w.holdingObject))
        {
            return;
        }

        if (offhandThrowActive || pullGrenadeState)
        {
            return;
        }

        var rotating = cameraControl != null && cameraControl.thirdPersonActive && cameraControl.rotating;
        var grenade = GrenadeWeaponBehaviorComponent;
        if (input.grenadeHold && grenade != null && grenade != current && grenade.haveWeapon && grenade.ammo > 0 && !displayingGrenade && !rotating
            && (w == null || !w.hideWeapon))
        {
            if (current != null)
            {
                current.CancelWeaponPull(false);
            }

            offhandThrowActive = true;
            prevWepToGrenIndex = currentWeapon;
            StartSequence(nameof(SelectWeapon), SelectWeapon(grenadeWeapon, true, false));
            pullGrenadeState = true;
            return;
        }

        if (input.selectGrenPress && !displayingGrenade)
        {
            CycleGrenade(now);
            return;
        }

        if (sprintSwitching)
        {
            return;
        }

        if ((input.dropPress || input.xboxDpadDownPress) && currentWeapon != Unarmed && current != null && current.droppable && !current.dropWillDupe
            && (w == null || !w.canRun))
        {
            DropWeapon(currentWeapon);
            return;
        }

        if (input.mouseWheel < 0f || input.selectPrevPress || input.xboxDpadLeftPress)
        {
            SelectStep(-1);
        }
        else if ((input.mouseWheel > 0f && (cameraControl == null || !cameraControl.rotating)) || input.selectNextPress || input.xboxDpadRightPress || (dropWeapon && totalWeapons > 0))
        {
            SelectStep(1);
        }
        else if (input.holsterPress)
        {
            if (currentWeapon != Unarmed)
            {
                StartSequence(nameof(SelectWeapon), SelectWeapon(Unarmed));
            }
        }
        else
        {
            var slot = DirectSlot();
            if (slot > 0 && slot < weaponOrder.Count && slot != currentWeapon)
            {
                StartSequence(nameof(SelectWeapon), SelectWeapon(slot));
            }
        }
    }

    private int DirectSlot()
    {
        var i = input!;
        bool[] presses = [false, i.selectWeap1Press, i.selectWeap2Press, i.selectWeap3Press, i.selectWeap4Press, i.selectWeap5Press, i.selectWeap6Press, i.selectWeap7Press, i.selectWeap8Press, i.selectWeap9Press];
        for (var n = 1; n < presses.Length; n++)
        {
            if (presses[n])
            {
                return n;
            }
        }

        return -1;
    }

    /// <summary>
    /// The next (or previous) weapon that is owned, reachable by cycling and not current, searched once round the
    /// arsenal; with none, nothing happens (a wrapping search with no end would hang the game).
    /// </summary>
    public int FindStep(int step)
    {
        var n = weaponOrder.Count;
        if (n == 0)
        {
            return -1;
        }

        var i = currentWeapon;
        for (var tries = 0; tries < n - 1; tries++)
        {
            i = ((i + step) % n + n) % n;
            var w = weaponOrder[i];
            if (w.haveWeapon && w.cycleSelect && i != currentWeapon && !(dropWeapon && i == backupWeapon))
            {
                return i;
            }
        }

        return -1;
    }

    private void SelectStep(int step)
    {
        var target = FindStep(step);
        if (target >= 0)
        {
            StartSequence(nameof(SelectWeapon), SelectWeapon(target));
        }
        else
        {
            dropWeapon = false;
        }
    }

    /// <summary>While time stands still the weapon's sound waits with it.</summary>
    private void PauseWeaponSound()
    {
        var stopped = Time.TimeScale <= 0f;
        if (stopped == _soundPaused)
        {
            return;
        }

        _soundPaused = stopped;
        var source = CurrentWeaponBehaviorComponent != null ? CurrentWeaponBehaviorComponent.EffectsSource : null;
        if (source == null)
        {
            return;
        }

        if (stopped)
        {
            source.Pause();
        }
        else
        {
            source.UnPause();
        }
    }

    /// <summary>
    /// The next grenade type after the current one that is owned and has ammunition (searched once round), shown
    /// in the hands for a moment before the weapon comes back.
    /// </summary>
    public bool CycleGrenade(float now)
    {
        var n = grenadeOrder.Count;
        if (n == 0)
        {
            return false;
        }

        for (var step = 1; step <= n; step++)
        {
            var i = (currentGrenade + step) % n;
            var g = grenadeOrder[i];
            if (!g.haveWeapon || g.ammo <= 0)
            {
                continue;
            }

            currentGrenade = i;
            GrenadeWeaponBehaviorComponent = g;
            grenadeWeapon = g.weaponNumber;
            if (CurrentWeaponBehaviorComponent == null || !grenadeOrder.Contains(CurrentWeaponBehaviorComponent))
            {
                prevWepToGrenIndex = currentWeapon;
            }

            displayingGrenade = true;
            grenDisplayTime = now;
            StartSequence(nameof(SelectWeapon), SelectWeapon(grenadeWeapon, true, false));
            StartSequence(nameof(DisplayGrenadeSwitch), DisplayGrenadeSwitch());
            return true;
        }

        return false;
    }

    /// <summary>After showing a grenade type for a second, the weapon from before comes back.</summary>
    public IEnumerator DisplayGrenadeSwitch()
    {
        yield return Wait.Seconds(1f);
        StartSequence(nameof(SelectWeapon), SelectWeapon(prevWepToGrenIndex, false, true));
    }

    private void ReselectAfterCameraToggle()
    {
        var current = CurrentWeaponBehaviorComponent;
        if (current == null)
        {
            return;
        }

        StartSequence(nameof(SelectWeapon), SelectWeapon(currentWeapon));
        current.WeaponAnim("IdleForward");
        ResetAnimationAngles(current);
        if (currentWeapon != Unarmed && current.MagazineReload)
        {
            current.WeaponAnim("Neutral");
        }

        if (cameraControl != null && cameraControl.cameraAnimation != null && cameraControl.cameraAnimation.HasClip("CamIdle"))
        {
            cameraControl.cameraAnimation.Play("CamIdle");
        }
    }

    // A kick or swing half played in one view must not carry over into the other.
    private void ResetAnimationAngles(WeaponBehavior current)
    {
        current.ResetAngles();
        if (cameraControl == null)
        {
            return;
        }

        cameraControl.CameraAnglesAnim = Vector3.Zero;
        if (cameraControl.camAndWeapAnims is { } anims && anims != null)
        {
            anims.camAngleAnim = Vector3.Zero;
            anims.weapAngleAnim = Vector3.Zero;
        }
    }

    /// <summary>Switches to weapon <paramref name="index"/>: lower the old weapon, wait, raise the new one.</summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow = false, bool endOffhandThrow = false)
    {
        if (index < 0 || index >= weaponOrder.Count)
        {
            Log.Warning($"No weapon number {index} in the arsenal.");
            yield break;
        }

        var target = weaponOrder[index];
        if ((!target.haveWeapon && index != Unarmed) || (!target.cycleSelect && index != Unarmed && !isOffhandThrow)
            || (walker != null && walker.hideWeapon && index != Unarmed) || (pullGrenadeState && !isOffhandThrow))
        {
            yield break;
        }

        dropWeapon = false;
        if (index != Unarmed && weaponOrder.Count > 0)
        {
            weaponOrder[Unarmed].haveWeapon = false;
        }

        if (player != null)
        {
            player.zoomed = false;
        }

        var old = CurrentWeaponBehaviorComponent;
        if (old != null)
        {
            old.FlashlightOff();
            if (old.reloading && !old.MagazineReload)
            {
                old.WeaponAnim("Neutral");
                old.bulletsReloaded = 0;
            }

            old.StopReload();
        }

        if (ironsights != null)
        {
            ironsights.reloading = false;
        }

        switchTime = Time.TimeSinceStart;
        switching = true;
        var early = Time.TimeSinceLevelLoad < 2f;
        if (Time.TimeSinceLevelLoad > 1f && _source != null && changesnd != null && !isOffhandThrow && !displayingGrenade)
        {
            _source.PlayOneShot(changesnd);
        }

        if (Time.TimeSinceLevelLoad > 1f && cameraControl != null && cameraControl.cameraAnimation is { } camAnim && camAnim != null && camAnim["CamSwitch"] is { } camSwitch)
        {
            camSwitch.Speed = 1f;
            camAnim.Play("CamSwitch", fromStart: true);
        }

        if (old != null && old.GameObject.ActiveSelf && !early)
        {
            var running = walker != null && (walker.canRun || (walker.prone && walker.moving));
            old.sprintAnimState = running;
            old.WeaponAnim(running ? "SprintBack" : "Switch");
            if (ironsights != null)
            {
                ironsights.switchMove = old.verticalWeapon && !isOffhandThrow ? -1.2f : -0.4f;
            }

            yield return Wait.Seconds(0.2f);
        }

        for (var i = 0; i < weaponOrder.Count; i++)
        {
            var w = weaponOrder[i];
            if (i == index)
            {
                w.GameObject.SetActive(true);
                CurrentWeaponBehaviorComponent = w;
                currentWeapon = index;
                w.isOffhandThrow = isOffhandThrow;
                if (walker != null)
                {
                    walker.currentWeapon = w;
                }

                if (endOffhandThrow)
                {
                    w.returningFromThrow = true;
                    switchTime = Time.TimeSinceStart - 0.5f;
                    switching = true;
                }

                w.InitializeWeapon();
                if (ironsights != null)
                {
                    ironsights.switchMove = 0f;
                    ironsights.RaiseFrom(-0.3f);
                }

                if (early)
                {
                    w.WeaponAnim("IdleForward");
                }
                else
                {
                    var running = walker != null && (walker.canRun || (walker.prone && walker.moving));
                    w.sprintAnimState = running;
                    w.WeaponAnim(running ? "SprintBack" : "SwitchReverse");
                }
            }
            else
            {
                w.sprintState = true;
                w.GameObject.SetActive(false);
            }
        }

        weaponSelections++;
    }

    /// <summary>How many switches completed (for tests and the HUD).</summary>
    public int weaponSelections;

    public void UpdateTotalWeapons()
    {
        totalWeapons = 0;
        for (var i = 1; i < weaponOrder.Count; i++)
        {
            if (weaponOrder[i].haveWeapon && weaponOrder[i].addsToTotalWeaps)
            {
                totalWeapons++;
            }
        }
    }

    /// <summary>Every weapon owned with a full reserve.</summary>
    public void GiveAllWeaponsAndAmmo()
    {
        for (var i = 1; i < weaponOrder.Count; i++)
        {
            weaponOrder[i].haveWeapon = true;
            weaponOrder[i].ammo = weaponOrder[i].maxAmmo;
        }

        UpdateTotalWeapons();
    }

    /// <summary>Takes a weapon out of the inventory and throws its world model ahead of the player.</summary>
    public void DropWeapon(int weapon)
    {
        if (weapon < 0 || weapon >= weaponOrder.Count || !weaponOrder[weapon].haveWeapon)
        {
            return;
        }

        var w = weaponOrder[weapon];
        w.haveWeapon = false;
        var alive = player == null || player.hitPoints >= 1f;
        var forward = walker != null && walker.inputY > 0f;
        var backward = walker != null && walker.inputY < 0f;
        var throwForce = alive ? (forward ? 8f : backward ? 2f : 4f) : (forward ? 4f : 2f);
        if ((currentWeapon != Unarmed && currentWeapon != backupWeapon) || !alive)
        {
            dropWeapon = true;
        }

        UpdateTotalWeapons();
        onDropped?.Invoke(w, throwForce);
        droppedCount++;
        if (!alive)
        {
            StartSequence(nameof(SelectWeapon), SelectWeapon(Unarmed));
        }
        else if (totalWeapons == 0 && currentWeapon != Unarmed && currentWeapon != backupWeapon && backupWeapon < weaponOrder.Count && weaponOrder[backupWeapon].haveWeapon)
        {
            StartSequence(nameof(SelectWeapon), SelectWeapon(backupWeapon));
        }
        else if (FindStep(1) is var next and >= 0)
        {
            StartSequence(nameof(SelectWeapon), SelectWeapon(next));
        }
        else
        {
            weaponOrder[Unarmed].haveWeapon = true;
            StartSequence(nameof(SelectWeapon), SelectWeapon(Unarmed));
        }
    }

    /// <summary>How many weapons were dropped.</summary>
    public int droppedCount;

    /// <summary>
    /// The weapon given up when a pickup arrives with the inventory full: the current one when droppable, else the
    /// first droppable owned weapon after it, searched once round; -1 when none can go (the pickup is refused).
    /// </summary>
    public int WeaponToGiveUp()
    {
        if (CurrentWeaponBehaviorComponent != null && CurrentWeaponBehaviorComponent.droppable && currentWeapon != Unarmed)
        {
            return currentWeapon;
        }

        var n = weaponOrder.Count;
        var i = currentWeapon;
        for (var tries = 0; tries < n - 1; tries++)
        {
            i = (i + 1) % n;
            if (i != Unarmed && weaponOrder[i].haveWeapon && weaponOrder[i].droppable)
            {
                return i;
            }
        }

        return -1;
    }

    protected override void OnAfterFrame()
    {
        // The weapon root follows the camera once everything has moved.
        if (cameraControl != null && weaponRoot != null)
        {
            weaponRoot.Position = cameraControl.Transform.Position;
        }
    }

    /// <summary>The object that holds the weapons and follows the camera.</summary>
    public Transform? weaponRoot;
}
