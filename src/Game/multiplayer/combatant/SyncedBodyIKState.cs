using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// What a remote soldier's body IK reads, taken from its stream as it is shown: the gun's state and the body's speed
/// from the animations, the weapons-blocked pose, and the fore-grip of the third-person gun in the figure's hand.
/// </summary>
public sealed class SyncedBodyIKState(tk_PlayerSync sync, tk_PlayerAnimations animations, SoldierFigure figure) : IBodyIKState
{
    private readonly FigureGrip _grip = new(figure);

    public bool IsRunning => animations.FPState == PlayerFPState.Running;

    public bool IsReloading => animations.FPState == PlayerFPState.Reloading;

    public bool IsAiming => animations.FPState is PlayerFPState.Aiming or PlayerFPState.FireAiming;

    public Vector3 LocalVelocity => animations.localVelocity;

    public float Lowered => animations.Lowered;

    public bool WeaponsBlocked => animations.isWeaponsBlocked || sync.isWeaponBlocked;

    public Transform? LeftHandTarget
    {
        get
        {
            var gun = sync.CurrenGun;
            if (gun == null || WeaponsBlocked || gun.Type is GunType.Knife or GunType.Grenade)
            {
                // A knife or a grenade has no fore-grip: the left hand keeps the animation's pose.
                return null;
            }

            if (gun.LeftHandPosition != null)
            {
                return gun.LeftHandPosition;
            }

            return _grip.Current;
        }
    }
}
