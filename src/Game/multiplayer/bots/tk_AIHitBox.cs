using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>One body part of a bot that shots can hit; a hit on the head is a head shot.</summary>
public sealed class tk_AIHitBox : Behaviour, IGunHitBox
{
    public const string BotTag = "AI";

    public tk_AIHealth? Health;
    public bool isHead;

    public IGunTarget? Target => Health == null ? null : Health;

    /// <summary>Bots take no bonus per body part: a head shot is decided by their health.</summary>
    public float Bonus => 0f;

    public bool IsHead => isHead;
}
