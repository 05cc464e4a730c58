using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One hit box of a soldier: bullets and knives hit it, and it hands the hit to the soldier with its bonus.</summary>
public sealed class tk_BodyPart : Behaviour, IGunHitBox
{
    public const string HitBoxTag = "BodyPart";

    /// <summary>Added to the damage of a hit here.</summary>
    public float multiplier;

    public tk_PlayerDamageManager? HealtScript;

    public bool TakeHeatShot;

    public IGunTarget? Target => HealtScript == null ? null : HealtScript;

    public float Bonus => multiplier;

    public bool IsHead => TakeHeatShot;

    public void GetDamage(float damage, string from, DamageCause cause, Vector3 direction, int gunId)
    {
        if (HealtScript == null)
        {
            return;
        }

        HealtScript.GetDamage(new tk_OnDamageInfo
        {
            Damage = damage + multiplier,
            From = from,
            Cause = cause,
            Direction = direction,
            isHeadShot = TakeHeatShot,
            GunID = gunId,
        });
    }
}
