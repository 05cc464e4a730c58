using Skirmish.Platform;

namespace Skirmish.Game.Player.Effects;

/// <summary>On the player's leaning head collider: hits on it are hits on the player.</summary>
public sealed class LeanColliderDamage : Behaviour, IPropDamage
{
    public FPSPlayer? FPSPlayerComponent;

    public void ApplyDamage(float damage)
    {
        var player = FPSPlayerComponent != null ? FPSPlayerComponent : GameObject.GetComponentInParent<FPSPlayer>();
        if (player == null)
        {
            Log.Warning($"Lean collider '{Name}' has no player; the hit is ignored.");
            return;
        }

        player.ApplyDamage(damage, null, false);
    }
}
