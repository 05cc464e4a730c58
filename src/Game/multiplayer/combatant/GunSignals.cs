using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// What the guns tell and hear on this peer. Shakes, weapon changes, ammunition kits and the round's end travel on
/// the kit's event bus; ground guns taken are the guns' own. Per engine, so each peer hears only its own.
/// </summary>
public static class GunSignals
{
    private static readonly EngineLocal<Listeners> s_listeners = new(() => new Listeners());

    /// <summary>Amount, duration, intensity, aimed.</summary>
    public static event Action<float, float, float, bool>? OnLocalPlayerShake
    {
        add => tk_EventHandler.OnLocalPlayerShake += value;
        remove => tk_EventHandler.OnLocalPlayerShake -= value;
    }

    /// <summary>The gun id now in hand.</summary>
    public static event Action<int>? OnChangeWeapon
    {
        add => tk_EventHandler.OnChangeWeapon += value;
        remove => tk_EventHandler.OnChangeWeapon -= value;
    }

    /// <summary>The local player took a gun from the ground.</summary>
    public static event Action<tk_OnPickUpInfo>? OnPickUpGun
    {
        add => s_listeners.Value.PickUpGun += value;
        remove => s_listeners.Value.PickUpGun -= value;
    }

    /// <summary>Bullets, clips and projectiles of an ammunition kit.</summary>
    public static event Action<int, int, int>? OnKitAmmo
    {
        add => tk_EventHandler.OnKitAmmo += value;
        remove => tk_EventHandler.OnKitAmmo -= value;
    }

    /// <summary>A shot, stab or blast of the local soldier hurt someone: the crosshair's hit marker.</summary>
    public static event Action? OnLocalHit
    {
        add => s_listeners.Value.LocalHit += value;
        remove => s_listeners.Value.LocalHit -= value;
    }

    /// <summary>The local soldier was hurt, from this place (the shooter, or a blast's centre): the damage arrow.</summary>
    public static event Action<System.Numerics.Vector3>? OnLocalHurt
    {
        add => s_listeners.Value.LocalHurt += value;
        remove => s_listeners.Value.LocalHurt -= value;
    }

    public static event Action? OnRoundEnd
    {
        add => tk_EventHandler.OnRoundEnd += value;
        remove => tk_EventHandler.OnRoundEnd -= value;
    }

    public static void PlayerLocalShakeEvent(float amount, float duration, float intensity, bool aim) => tk_EventHandler.PlayerLocalShakeEvent(amount, duration, intensity, aim);

    public static void ChangeWeaponEvent(int gunId) => tk_EventHandler.ChangeWeaponEvent(gunId);

    public static void PickUpGunEvent(tk_OnPickUpInfo info) => s_listeners.Value.PickUpGun?.Invoke(info);

    public static void LocalHitEvent() => s_listeners.Value.LocalHit?.Invoke();

    public static void LocalHurtEvent(System.Numerics.Vector3 from) => s_listeners.Value.LocalHurt?.Invoke(from);

    private sealed class Listeners
    {
        public Action<tk_OnPickUpInfo>? PickUpGun;
        public Action? LocalHit;
        public Action<System.Numerics.Vector3>? LocalHurt;
    }
}
