using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Enemies;

/// <summary>
/// The career player as the soldiers see him: his vitals (<see cref="FPSPlayer"/>) and his walker's capsule,
/// stance and lean (<see cref="FPSRigidBodyWalker"/>). Soldiers add it to the player when they first look for him.
/// </summary>
public sealed class PlayerTargetLink : Behaviour, IPlayerTarget
{
    public FPSPlayer? FPSPlayerComponent;
    public FPSRigidBodyWalker? FPSWalker;

    /// <summary>
    /// The player the soldiers fight: a target already in the scene, else the scene's walker, linked on first use.
    /// Null when the scene has no player. The main camera plays no part: in a match it follows someone else.
    /// </summary>
    public static IPlayerTarget? Find()
    {
        var existing = GameObject.FindObjectOfType<IPlayerTarget>();
        if (existing != null)
        {
            return existing;
        }

        var walker = GameObject.FindObjectOfType<FPSRigidBodyWalker>();
        return walker != null ? Link(walker) : null;
    }

    /// <summary>The target link of this walker and its vitals, added the first time it is asked for.</summary>
    public static PlayerTargetLink Link(FPSRigidBodyWalker walker)
    {
        var link = walker.GameObject.GetComponent<PlayerTargetLink>();
        if (link == null)
        {
            link = walker.GameObject.AddComponent<PlayerTargetLink>();
        }

        link.FPSWalker = walker;
        link.FPSPlayerComponent = walker.FPSPlayerComponent != null ? walker.FPSPlayerComponent : walker.GameObject.GetComponent<FPSPlayer>();
        return link;
    }

    public Collider? Capsule => FPSWalker != null ? FPSWalker.Capsule : null;

    public float CapsuleHeight => FPSWalker != null && FPSWalker.Capsule != null ? FPSWalker.Capsule.Height : 2f;

    public bool Crouched => FPSWalker != null && FPSWalker.crouched;

    public bool Prone => FPSWalker != null && FPSWalker.prone;

    public bool Sprinting => FPSWalker != null && FPSWalker.sprintActive;

    public float LeanAmt => FPSWalker != null ? FPSWalker.leanAmt : 0f;

    public Transform? LeanObject => FPSWalker != null && FPSWalker.leanCol != null ? FPSWalker.leanCol.Transform : null;

    public float DropTime => FPSWalker != null ? FPSWalker.dropTime : -10f;

    public float WeaponShootStartTime => CurrentWeapon != null ? CurrentWeapon.shootStartTime : -10f;

    private WeaponBehavior? CurrentWeapon
    {
        get
        {
            var weapons = FPSWalker != null ? FPSWalker.GetComponent<PlayerWeapons>() : null;
            var w = weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
            return w != null ? w : null;
        }
    }

    public bool WeaponSilentShots => CurrentWeapon != null && CurrentWeapon.silentShots;

    public bool WeaponIsMelee => FPSPlayerComponent != null ? FPSPlayerComponent.WeaponIsMelee : FPSWalker != null && FPSWalker.currentWeapon != null && FPSWalker.currentWeapon.meleeActive;

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        if (FPSPlayerComponent == null)
        {
            Log.Warning("PlayerTargetLink: the player has no FPSPlayer; the hit is lost.");
            return;
        }

        FPSPlayerComponent.ApplyDamage(damage, attacker, isMeleeAttack);
    }

    public void ActivateBulletTime(float duration)
    {
        if (FPSPlayerComponent != null)
        {
            FPSPlayerComponent.ActivateBulletTime(duration);
        }
    }
}
