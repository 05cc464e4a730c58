using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// What a bot's body IK reads, as the bot is shown on this peer: its streamed speed, its reload, its crouch and the
/// fore-grip of the gun in its figure's hands. Bots fire from the shoulder and never look down the sights.
/// </summary>
public sealed class BotBodyIKState(tk_AIShooterAgent agent, tk_AIAnimation animation, SoldierFigure figure) : IBodyIKState
{
    private readonly FigureGrip _grip = new(figure);

    public bool IsRunning => agent != null && agent.Speed > tk_AIAnimation.RunSpeed;

    public bool IsReloading => agent != null && agent.Weapon is { } weapon && weapon != null && weapon.IsReloading;

    public bool IsAiming => false;

    public Vector3 LocalVelocity => new(0f, 0f, agent != null ? agent.Speed : 0f);

    public bool WeaponsBlocked => agent == null || agent.IsDead;

    public float Lowered => animation != null ? animation.Lowered : 0f;

    public Transform? LeftHandTarget
    {
        get
        {
            if (WeaponsBlocked || agent.Weapon is not { } weapon || weapon == null || weapon.Info.Type is GunType.Knife or GunType.Grenade)
            {
                return null;
            }

            return _grip.Current;
        }
    }
}
