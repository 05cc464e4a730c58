/*
 * Lets a test collider pass as a hit box, reporting the owner, bonus and head flag the test
 * assigns.
 */
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

public sealed class FakeHitBox : Behaviour, IGunHitBox
{
    public FakeTarget? Owner;
    public float BonusValue;
    public bool Head;

    public IGunTarget? Target => Owner;

    public float Bonus => BonusValue;

    public bool IsHead => Head;
}
