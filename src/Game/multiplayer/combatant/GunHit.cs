using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One hit from a gun, a knife or a blast, as the shooter's peer decided it.</summary>
/// <param name="Damage">Damage after any hit-box bonus.</param>
/// <param name="From">The attacker's nick name, or the bot's name: what the kill feed shows.</param>
/// <param name="Direction">Where the hit came from: the shooter, or the blast's centre.</param>
/// <param name="AttackerActor">Actor number of the player who gets the credit; 0 for a bot.</param>
/// <param name="AttackerViewId">View id of the shooting soldier or bot.</param>
/// <param name="AttackerTeam">The shooter's team (<see cref="Team.All"/> when it has none).</param>
public readonly record struct GunHit(
    float Damage,
    string From,
    DamageCause Cause,
    Vector3 Direction,
    int GunID,
    string WeaponName,
    bool IsHeadShot,
    int AttackerActor,
    int AttackerViewId,
    Team AttackerTeam,
    bool FromBot);
