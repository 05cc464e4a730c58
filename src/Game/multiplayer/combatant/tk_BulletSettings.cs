using System.Numerics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What a sender fills in for one bullet or thrown object.</summary>
public sealed class tk_BulletSettings
{
    /// <summary>Weapon name shown in the kill feed.</summary>
    public string WeaponName = string.Empty;

    /// <summary>Damage per hit before the hit-box bonus.</summary>
    public float Damage;

    /// <summary>The shooter's position: the direction the victim is told the hit came from.</summary>
    public Vector3 Position;

    public float ImpactForce;

    /// <summary>Bound of the random deviation factor.</summary>
    public float MaxSpread;

    /// <summary>The weapon's current spread, which scales the deviation.</summary>
    public float Spread;

    public float Speed;

    /// <summary>Filled by senders; nothing reads it.</summary>
    public float LifeTime = 1.5f;

    public int WeaponID;

    /// <summary>A copy of another peer's shot: it flies and shows, and never hurts or pushes.</summary>
    public bool isNetwork;
}
