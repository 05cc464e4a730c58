/*
 * Gives guns Owner as their target, with no bonus or headshot.
 */
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;

namespace Skirmish.Bench.Multiplayer;

public sealed class BenchHitBox : Behaviour, IGunHitBox
{
    /// <summary>
    /// Target stays null until this is set.
    /// </summary>
    public BenchSoldier? Owner;

    public IGunTarget? Target => Owner;

    public float Bonus => 0f;

    public bool IsHead => false;
}
