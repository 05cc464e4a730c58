using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player.Effects;

/// <summary>Delivers one blast's damage to one collider by its layer, as barrels and mines share it.</summary>
public static class BlastDamage
{
    /// <summary>The world props a blast can damage, in the order they are asked.</summary>
    public static bool DamageProp(GameObject go, float amount)
    {
        var breakable = go.GetComponent<BreakableObject>();
        if (breakable != null)
        {
            breakable.ApplyDamage(amount);
            return true;
        }

        var apple = go.GetComponent<AppleFall>();
        if (apple != null)
        {
            apple.ApplyDamage(amount);
            return true;
        }

        var explosive = go.GetComponent<ExplosiveObject>();
        if (explosive != null)
        {
            explosive.ApplyDamage(amount);
            return true;
        }

        var mine = go.GetComponent<MineExplosion>();
        if (mine != null)
        {
            mine.ApplyDamage(amount);
            return true;
        }

        return false;
    }

    /// <summary>Damage to the collider's owner by layer: props, the player, soldiers' body parts.</summary>
    public static bool Deliver(Collider col, float amount, Vector3 origin, Transform? attacker)
    {
        var go = col.GameObject;
        switch (go.Layer)
        {
            case LayerNames.Default:
                DamageProp(go, amount);
                return true;
            case LayerNames.Player:
            case LayerNames.PlayerBody:
                var player = go.GetComponentInParent<FPSPlayer>();
                if (player != null)
                {
                    player.ApplyDamage(amount, null, false);
                    return true;
                }

                return false;
            case LayerNames.Soldier:
                var character = go.GetComponent<CharacterDamage>();
                if (character != null)
                {
                    character.ApplyDamage(amount, Vector3.Zero, origin, attacker, false, true, null, 0f);
                }

                var location = go.GetComponent<LocationDamage>();
                if (location != null)
                {
                    location.ApplyDamage(amount, Vector3.Zero, origin, attacker, false, true);
                }

                return character != null || location != null;
            default:
                return false;
        }
    }

    /// <summary>The push every body in the blast gets, scaled by its mass.</summary>
    public static void Push(Collider col, float blastForce, Vector3 origin, float radius)
    {
        var body = col.AttachedRigidbody;
        if (body != null && !body.IsKinematic)
        {
            body.AddExplosionForce(blastForce * body.Mass, origin, radius, 3f, ForceMode.Impulse);
        }
    }
}
