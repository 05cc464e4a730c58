/*
 * Carries game events from the code that raises them to whoever has subscribed. Subscribing
 * through a public event adds a handler to a delegate field in the current engine's Lists; the
 * matching raise method reads that field and hands it to Raise, which calls it if it is not null.
 * Handlers run at once on the caller's stack, in the order they subscribed. A handler stays, and
 * keeps its object alive, until it is removed or Reset is called, so each subscription needs its
 * removal.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The kit's event bus: one list per kind of game event, so the HUD, camera, guns and match hear of spawns,
/// deaths, kills and the like without holding each other. Lists belong to the engine (each peer of a match has
/// its own); listeners add themselves when enabled and remove themselves when disabled. Raising with no listener
/// does nothing.
/// </summary>
public static class tk_EventHandler
{
    /// <summary>
    /// The factory builds an empty Lists, so fields start out null, which Raise takes as no
    /// listeners.
    /// </summary>
    private static readonly EngineLocal<Lists> s_lists = new(() => new Lists());

    /// <summary>
    /// Looked up on each use and not kept, so subscribing, removing and raising work on the engine
    /// that is current at that moment. A handler has to be removed under the same engine it was
    /// added under.
    /// </summary>
    private static Lists L => s_lists.Value;

    /// <summary>
    /// Adding or removing builds a new delegate and stores it in the field. Removing a handler that
    /// was not added changes nothing.
    /// </summary>
    public static event Action<float>? OnFall { add => L.Fall += value; remove => L.Fall -= value; }

    /// <summary>Killer, victim, how, team, gun id, head-shot code.</summary>
    public static event Action<string, string, string, string, int, int>? OnKillFeed { add => L.KillFeed += value; remove => L.KillFeed -= value; }

    public static event Action<int>? OnPickUp { add => L.PickUp += value; remove => L.PickUp -= value; }

    public static event Action<Vector3, int>? OnKitAir { add => L.KitAir += value; remove => L.KitAir -= value; }

    public static event Action<int, int, int>? OnKitAmmo { add => L.KitAmmo += value; remove => L.KitAmmo -= value; }

    public static event Action<LocalKillInfo>? OnKill { add => L.Kill += value; remove => L.Kill -= value; }

    public static event Action? OnRoundEnd { add => L.RoundEnd += value; remove => L.RoundEnd -= value; }

    /// <summary>
    /// The player controller raises this on landing and near the end of a ladder exit; the weapon
    /// sway answers with a dip.
    /// </summary>
    public static event Action? OnSmallImpact { add => L.SmallImpact += value; remove => L.SmallImpact -= value; }

    public static event Action<tk_OnDamageInfo>? OnDamage { add => L.Damage += value; remove => L.Damage -= value; }

    public static event Action? OnLocalPlayerDeath { add => L.LocalDeath += value; remove => L.LocalDeath -= value; }

    public static event Action? OnLocalPlayerSpawn { add => L.LocalSpawn += value; remove => L.LocalSpawn -= value; }

    /// <summary>Amount, duration, intensity, aiming.</summary>
    public static event Action<float, float, float, bool>? OnLocalPlayerShake { add => L.Shake += value; remove => L.Shake -= value; }

    /// <summary>
    /// The five flags come in the order of SetEffectChange: chrab, anti, bloom, ssao, motionb. They
    /// share one type, so a swapped pair would still compile.
    /// </summary>
    public static event Action<bool, bool, bool, bool, bool>? OnEffectChange { add => L.Effects += value; remove => L.Effects -= value; }

    public static event Action<int>? OnChangeWeapon { add => L.ChangeWeapon += value; remove => L.ChangeWeapon -= value; }

    /// <summary>A remote soldier or a bot appeared (true) or went (false).</summary>
    public static event Action<Transform, bool>? RemoteActorsChange { add => L.Actors += value; remove => L.Actors -= value; }

    /// <summary>
    /// The field is read before Raise runs, so a handler that subscribes or unsubscribes during the
    /// call affects the next raise, not this one.
    /// </summary>
    public static void EventFall(float amount) => Raise(L.Fall, h => h(amount));

    public static void KillEvent(string killer, string killed, string how, string team, int gunId, int headShot)
        => Raise(L.KillFeed, h => h(killer, killed, how, team, gunId, headShot));

    public static void PickUpEvent(int amount) => Raise(L.PickUp, h => h(amount));

    public static void KitAirEvent(Vector3 position, int type) => Raise(L.KitAir, h => h(position, type));

    /// <summary>
    /// Three plain integers go through in this order, so listeners have to take them as bullets,
    /// clips, projectiles.
    /// </summary>
    public static void OnAmmo(int bullets, int clips, int projectiles) => Raise(L.KitAmmo, h => h(bullets, clips, projectiles));

    public static void OnKillEvent(LocalKillInfo info) => Raise(L.Kill, h => h(info));

    public static void OnRoundEndEvent() => Raise(L.RoundEnd, h => h());

    public static void OnSmallImpactEvent() => Raise(L.SmallImpact, h => h());

    public static void eDamage(tk_OnDamageInfo info) => Raise(L.Damage, h => h(info));

    public static void PlayerLocalDeathEvent() => Raise(L.LocalDeath, h => h());

    public static void PlayerLocalSpawnEvent() => Raise(L.LocalSpawn, h => h());

    public static void PlayerLocalShakeEvent(float amount, float duration, float intense, bool aim) => Raise(L.Shake, h => h(amount, duration, intense, aim));

    public static void SetEffectChange(bool chrab, bool anti, bool bloom, bool ssao, bool motionb) => Raise(L.Effects, h => h(chrab, anti, bloom, ssao, motionb));

    public static void ChangeWeaponEvent(int gunId) => Raise(L.ChangeWeapon, h => h(gunId));

    public static void OnRemoteActorChange(Transform actor, bool spawning) => Raise(L.Actors, h => h(actor, spawning));

    /// <summary>Drops every listener of this engine's bus (for a fresh start between runs).</summary>
    public static void Reset() => s_lists.Value.Clear();

    /// <summary>
    /// T is the delegate type and call supplies the arguments, so one null check serves events of
    /// different signatures.
    /// </summary>
    private static void Raise<T>(T? list, Action<T> call)
        where T : Delegate
    {
        if (list is not null)
        {
            // One invocation runs the whole chain. An exception in a handler skips those after it
            // and reaches the code that raised the event.
            call(list);
        }
    }

    /// <summary>
    /// A new event needs a field here, a public event, a raise method and a line in Clear; without
    /// that line its handlers would survive a Reset.
    /// </summary>
    private sealed class Lists
    {
        public Action<float>? Fall;
        public Action<string, string, string, string, int, int>? KillFeed;
        public Action<int>? PickUp;
        public Action<Vector3, int>? KitAir;
        public Action<int, int, int>? KitAmmo;
        public Action<LocalKillInfo>? Kill;
        public Action? RoundEnd;
        public Action? SmallImpact;
        public Action<tk_OnDamageInfo>? Damage;
        public Action? LocalDeath;
        public Action? LocalSpawn;
        public Action<float, float, float, bool>? Shake;
        public Action<bool, bool, bool, bool, bool>? Effects;
        public Action<int>? ChangeWeapon;
        public Action<Transform, bool>? Actors;

        public void Clear()
        {
            Fall = null;
            KillFeed = null;
            PickUp = null;
            KitAir = null;
            KitAmmo = null;
            Kill = null;
            RoundEnd = null;
            SmallImpact = null;
            Damage = null;
            LocalDeath = null;
            LocalSpawn = null;
            Shake = null;
            Effects = null;
            ChangeWeapon = null;
            Actors = null;
        }
    }
}
