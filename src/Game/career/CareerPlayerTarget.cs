using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Career;

/// <summary>
/// Shows the career player to the soldiers: his stance and lean from the walker, his vitals, and the one entry
/// for their damage, and his weapon as they hear it and as a backstab needs it.
/// </summary>
public sealed class CareerPlayerTarget : Behaviour, IPlayerTarget
{
    private FPSPlayer? _vitals;
    private FPSRigidBodyWalker? _walker;

    public Collider? Capsule => _walker != null ? _walker.Capsule : null;

    public float CapsuleHeight => _walker != null && _walker.Capsule != null ? _walker.Capsule.Height : 2f;

    public bool Crouched => _walker != null && _walker.crouched;

    public bool Prone => _walker != null && _walker.prone;

    public bool Sprinting => _walker != null && _walker.sprintActive;

    public float LeanAmt => _walker != null ? _walker.leanAmt : 0f;

    public Transform? LeanObject => _walker != null && _walker.leanCol != null && _walker.leanCol.Enabled ? _walker.leanCol.Transform : null;

    public float DropTime => _walker != null ? _walker.dropTime : -10f;

    public float WeaponShootStartTime => CurrentWeapon != null ? CurrentWeapon.shootStartTime : -10f;

    public bool WeaponSilentShots => CurrentWeapon != null && CurrentWeapon.silentShots;

    public bool WeaponIsMelee => _vitals != null && _vitals.WeaponIsMelee;

    private WeaponBehavior? CurrentWeapon
    {
        get
        {
            var weapons = _vitals != null ? _vitals.PlayerWeaponsComponent : null;
            var w = weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
            return w != null ? w : null;
        }
    }

    protected override void OnCreated()
    {
        _vitals = GameObject.GetComponent<FPSPlayer>();
        _walker = GameObject.GetComponent<FPSRigidBodyWalker>();
    }

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        if (_vitals == null)
        {
            Log.Warning("CareerPlayerTarget: the player has no vitals; the damage is dropped.");
            return;
        }

        // The player's death starts the level's loss itself, whatever killed him.
        _vitals.ApplyDamage(damage, attacker, isMeleeAttack);
    }

    public void ActivateBulletTime(float duration)
    {
        if (_vitals != null)
        {
            _vitals.ActivateBulletTime(duration);
        }
    }
}
