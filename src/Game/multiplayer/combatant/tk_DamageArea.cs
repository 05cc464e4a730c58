/*
 * Hurts the local soldier while he stands inside a trigger volume. Entry finds his damage manager
 * and either deals one hit or starts its repeating damage and lists it in AllHitted. Leaving the
 * volume, or disabling the area, cancels that damage and clears the entry. SetInfo has to run
 * before the soldier enters if the damage is to carry the thrower.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A fire or similar area: the local soldier inside takes damage once on entry, or every second until he leaves.</summary>
public sealed class tk_DamageArea : Behaviour, ITriggerEnter, ITriggerExit
{
    public AreaType m_Type = AreaType.Repeting;
    public int Damage = 10;
    public bool isPlayerCaused;
    public tk_OnDamageInfo? cacheInformation;
    public readonly List<tk_PlayerDamageManager> AllHitted = new();

    /// <summary>A thrown fire bomb's area: its damage is the thrower's.</summary>
    public void SetInfo(string thrower, NetPlayer? actor)
    {
        isPlayerCaused = true;
        cacheInformation = new tk_OnDamageInfo { From = thrower, Actor = actor, Cause = DamageCause.Player };
    }

    public void OnTriggerEnter(Collider other)
    {
        var pdm = LocalSoldier(other);
        // A soldier already listed is skipped, so a second collider of his coming in does not
        // start the repeating damage twice.
        if (pdm == null || AllHitted.Contains(pdm))
        {
            return;
        }

        if (m_Type == AreaType.OneTime)
        {
            // This path returns before the soldier is listed, so walking in again hurts him again.
            pdm.GetDamage(new tk_OnDamageInfo { Damage = Damage, Direction = Transform.Position, Cause = DamageCause.Fire });
            return;
        }

        if (isPlayerCaused && cacheInformation is { } info)
        {
            info.Direction = Transform.Position;
            var id = tk_GameData.Instance.GetWeaponID("Molotov");
            // An id below 1 leaves GunID as it was.
            if (id >= 1)
            {
                info.GunID = id;
            }

            pdm.DoRepetingDamage(Damage, 1, info);
        }
        else
        {
            pdm.DoRepetingDamage(Damage, 1, null);
        }

        AllHitted.Add(pdm);
    }

    public void OnTriggerExit(Collider other)
    {
        var pdm = LocalSoldier(other);
        if (pdm == null)
        {
            return;
        }

        pdm.CancelRepetingDamage();
        AllHitted.Remove(pdm);
    }

    protected override void OnDisabled()
    {
        // The damage repeats in the soldier's own manager, so it has to be cancelled here for
        // whoever is still inside.
        foreach (var pdm in AllHitted)
        {
            if (pdm != null)
            {
                pdm.CancelRepetingDamage();
            }
        }

        AllHitted.Clear();
    }

    private static tk_PlayerDamageManager? LocalSoldier(Collider other)
    {
        if (other == null || other.Transform.Root.GameObject.Tag != tk_PlayerSettings.LocalTag)
        {
            return null;
        }

        var pdm = other.Transform.Root.GameObject.GetComponent<tk_PlayerDamageManager>();
        return pdm == null ? null : pdm;
    }
}
