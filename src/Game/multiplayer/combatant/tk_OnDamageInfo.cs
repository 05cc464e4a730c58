using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One hit on a soldier: how much, from whom, by what and from where. Made per hit by whatever hits.</summary>
public sealed class tk_OnDamageInfo
{
    public float Damage = 10f;

    /// <summary>The attacker's nick name (a bot's name for bots): what the kill feed shows.</summary>
    public string From = string.Empty;

    public DamageCause Cause = DamageCause.Player;

    /// <summary>Where the damage came from: the attacker, a blast centre or an area.</summary>
    public Vector3 Direction;

    public bool isHeadShot;

    /// <summary>Index of the weapon in the settings' weapon list.</summary>
    public int GunID;

    /// <summary>The attacking player; who gets the kill.</summary>
    public NetPlayer? Actor;
}
