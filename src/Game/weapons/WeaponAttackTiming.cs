using Skirmish.Platform;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The timing of the attacks that are not plain shots, kept by the weapon: the quick off-hand blow, melee swing
/// sides, and draw-and-release (bows, thrown grenades) whose strength grows with the time fire is held.
/// </summary>
[CopiedWithOwner]
public sealed class WeaponAttackTiming
{
    public float meleeSwingDelay;
    public float tpMeleeSwingDelay = 1f;
    public bool offhandMeleeAttack;
    public float meleeAttackTime = 0.3f;
    public float offhandMeleeDelay = 0.15f;
    public float offhandMeleeRange = 1.5f;
    public float offhandMeleeDamage = 100f;
    public bool allowDownwardMelee = true;
    public bool meleeIfNoAmmo;
    public bool meleeActive;
    public float lastMeleeTime = -10f;
    public bool meleeBlendState;

    /// <summary>The side of the last swing: false left, true right.</summary>
    public bool swingSide = true;

    public bool fireOnRelease;
    public float pullTime = 0.5f;
    public float releaseTime = 0.5f;
    public float maxHoldTime = 3f;
    public float fireHoldTimer;
    public float fireHoldMult;
    public float pullTimer;
    public float releaseTimer;
    public bool pullAnimState;
    public bool releaseAnimState;
    public bool fireOnReleaseState;
    public bool doReleaseFire;
    public float fuseTime = 2f;

    private bool _releasePending;

    public bool IsMeleeWeapon => meleeSwingDelay > 0f;

    /// <summary>
    /// Starts an off-hand blow when one may start now: none in progress, the gun's fire interval and the blow's own
    /// length both over, and nothing else (a throw, a draw, a burst, a prone crawl, an unready weapon) in the way.
    /// </summary>
    public bool TryStartOffhandBlow(float now, float lastShotTime, float fireRate, bool weaponReady, bool throwing = false, bool proneCrawl = false, bool burst = false)
    {
        UpdateMelee(now);
        if (meleeActive || now - lastShotTime <= fireRate || now - lastMeleeTime <= meleeAttackTime
            || throwing || fireHoldMult > 0f || !weaponReady || proneCrawl || burst)
        {
            return false;
        }

        meleeActive = true;
        lastMeleeTime = now;
        return true;
    }

    /// <summary>Ends a blow <see cref="meleeAttackTime"/> after it began.</summary>
    public void UpdateMelee(float now)
    {
        if (meleeActive && now - lastMeleeTime >= meleeAttackTime)
        {
            meleeActive = false;
        }
    }

    /// <summary>The side of the next melee swing: alternating from the left, always right while a backstab is possible.</summary>
    public bool NextSwingRight(bool canBackstab)
    {
        swingSide = canBackstab || !swingSide;
        return swingSide;
    }

    /// <summary>Seconds from the swing's start to its hit test.</summary>
    public float SwingDelay(bool offhand, bool thirdPerson) => offhand ? offhandMeleeDelay : thirdPerson ? tpMeleeSwingDelay : meleeSwingDelay;

    /// <summary>What a frame of draw-and-release did.</summary>
    public enum DrawEvent
    {
        None,
        PullStarted,
        ReleaseStarted,
        Fire,
    }

    /// <summary>
    /// One frame of a draw: holding grows the strength to 1 over <see cref="maxHoldTime"/>; letting go after at least
    /// <see cref="pullTime"/> of drawing starts the release, and <see cref="releaseTime"/> later the shot is due.
    /// A release that comes too early just ends the draw.
    /// </summary>
    public DrawEvent UpdateDraw(bool held, float now, float dt, float lastShotTime = -10f, float fireRate = 0f, bool weaponReady = true)
    {
        if (_releasePending)
        {
            if (now - releaseTimer >= releaseTime)
            {
                _releasePending = false;
                doReleaseFire = true;
                return DrawEvent.Fire;
            }

            return DrawEvent.None;
        }

        if (held && !meleeActive)
        {
            fireHoldTimer = MathF.Min(fireHoldTimer + dt, maxHoldTime);
            fireHoldMult = fireHoldTimer / maxHoldTime;
            if (!fireOnReleaseState)
            {
                pullTimer = now;
                pullAnimState = true;
                releaseAnimState = true;
                fireOnReleaseState = true;
                return DrawEvent.PullStarted;
            }

            return DrawEvent.None;
        }

        if (!fireOnReleaseState || now - lastShotTime <= fireRate)
        {
            return DrawEvent.None;
        }

        if (now - pullTimer >= pullTime && weaponReady)
        {
            releaseTimer = now;
            fireOnReleaseState = false;
            pullAnimState = false;
            _releasePending = true;
            return DrawEvent.ReleaseStarted;
        }

        CancelWeaponPull();
        return DrawEvent.None;
    }

    /// <summary>The shot that a release asked for has been fired: the draw starts from nothing again.</summary>
    public void ShotFired()
    {
        doReleaseFire = false;
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
        releaseAnimState = false;
    }

    public void CancelWeaponPull()
    {
        fireOnReleaseState = false;
        pullAnimState = false;
        releaseAnimState = false;
        _releasePending = false;
        doReleaseFire = false;
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
    }

    /// <summary>A grenade's fuse after a draw: a fully cooked one goes 0.2 s after it leaves the hand.</summary>
    public float GrenadeFuse(float strength) => (fuseTime * (1f - strength)) + 0.2f;
}
