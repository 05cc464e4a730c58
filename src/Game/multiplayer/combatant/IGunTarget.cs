using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A soldier or a bot that weapons can hurt: its damage entry. Guns, bullets and blasts talk to targets only
/// through this, so that players and bots take hits the same way.
/// </summary>
public interface IGunTarget
{
    /// <summary>The target's root; blasts measure their distance to it.</summary>
    Transform Transform { get; }

    Team TargetTeam { get; }

    bool IsBot { get; }

    /// <summary>The player's actor number; 0 for a bot.</summary>
    int ActorNumber { get; }

    /// <summary>Nick name or bot name.</summary>
    string TargetName { get; }

    /// <summary>False while dead: nothing more can hurt it.</summary>
    bool CanTakeHits { get; }

    void TakeHit(GunHit hit);
}
