/*
 * Sits on an object that shots can strike and tallies the damage calls it receives, for tests to
 * read afterwards.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Player;

/// <summary>Counts the damage a shot target receives.</summary>
internal sealed class ShotTarget : Behaviour, IShotReceiver
{
    public int hits;
    public float total;
    public bool fromPlayer = true;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        hits++;
        total += damage;
        // One hit from elsewhere makes this false for good; with no hits it stays true.
        fromPlayer &= isPlayer;
    }
}
