using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// What the guns tell the rest of the soldier on this peer: camera shakes, the gun in hand, ground guns taken.
/// Per engine, so each peer of a match hears only its own.
/// </summary>
public static class GunSignals
{
    private static readonly EngineLocal<Listeners> s_listeners = new(() => new Listeners());

    /// <summary>Amount, duration, intensity, aimed.</summary>
    public static event Action<float, float, float, bool>? OnLocalPlayerShake
    {
        add => s_listeners.Value.Shake += value;
        remove => s_listeners.Value.Shake -= value;
    }

    /// <summary>The gun id now in hand.</summary>
    public static event Action<int>? OnChangeWeapon
    {
        add => s_listeners.Value.ChangeWeapon += value;
        remove => s_listeners.Value.ChangeWeapon -= value;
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
        add => s_listeners.Value.KitAmmo += value;
        remove => s_listeners.Value.KitAmmo -= value;
    }

    public static event Action? OnRoundEnd
    {
        add => s_listeners.Value.RoundEnd += value;
        remove => s_listeners.Value.RoundEnd -= value;
    }

    public static void PlayerLocalShakeEvent(float amount, float duration, float intensity, bool aim) => s_listeners.Value.Shake?.Invoke(amount, duration, intensity, aim);

    public static void ChangeWeaponEvent(int gunId) => s_listeners.Value.ChangeWeapon?.Invoke(gunId);

    public static void PickUpGunEvent(tk_OnPickUpInfo info) => s_listeners.Value.PickUpGun?.Invoke(info);

    public static void KitAmmoEvent(int bullets, int clips, int projectiles) => s_listeners.Value.KitAmmo?.Invoke(bullets, clips, projectiles);

    public static void RoundEndEvent() => s_listeners.Value.RoundEnd?.Invoke();

    private sealed class Listeners
    {
        public Action<float, float, float, bool>? Shake;
        public Action<int>? ChangeWeapon;
        public Action<tk_OnPickUpInfo>? PickUpGun;
        public Action<int, int, int>? KitAmmo;
        public Action? RoundEnd;
    }
}
