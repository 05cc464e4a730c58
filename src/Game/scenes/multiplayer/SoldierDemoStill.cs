using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Multiplayer;

/// <summary>
/// The soldier demo's firing and scope pictures: the second player draws his sub-machine gun and fires across the view, or
/// the local player draws a sniper rifle and aims through the scope; the frame is held still at the telling moment.
/// </summary>
public sealed class SoldierDemoStill : Behaviour
{
    public SoldierDemoShow Show;
    public GameObject? Local;
    public GameObject? Second;
    private float m_T;
    private tk_Gun? m_Gun;
    private bool m_Frozen;
    private GameObject? m_Flash;

    protected override void OnFrame()
    {
        if (m_Frozen && m_Flash != null)
        {
            // Held out for the picture: shots still on their way would put it out.
            m_Flash.SetActive(true);
        }

        if (m_Frozen || Local == null || Second == null)
        {
            return;
        }

        m_T += Time.DeltaTime;
        if (m_Gun == null)
        {
            // Not the AK47 the figure starts with, so the picture shows the gun really came over from its owner.
            m_Gun = Draw(Show == SoldierDemoShow.Fire ? Second : Local, Show == SoldierDemoShow.Fire ? "MP5" : "Sniper");
            return;
        }

        if (Show == SoldierDemoShow.Fire)
        {
            // The trigger held once the rifle is up; caught when the local player's copy shows the flash.
            m_Gun.FireDown = m_T > 1.5f;
            Freeze(m_T > 2f && RemoteFlashShows());
        }
        else
        {
            m_Gun.AimHeld = m_T > 1f;
            Freeze(m_T > 2.5f && GameObject.FindObjectOfType<ScopeOverlay>() is { Alpha: { Alpha: > 0.95f } });
        }
    }

    /// <summary>Puts the gun named <paramref name="weapon"/> in the soldier's hand, the mouse left out of it.</summary>
    private static tk_Gun? Draw(GameObject soldier, string weapon)
    {
        var manager = soldier.GetComponentInChildren<tk_GunManager>(true);
        if (manager != null && manager.Blocked)
        {
            // The demo skips the wait for more players: the guns are free at once.
            manager.ReleaseWeapons(false);
        }

        if (manager == null || !manager.CanSwich)
        {
            return null;
        }

        var gun = manager.AllGuns.Find(g => tk_GameData.Instance.GetWeapon(g.GunID) is { } info && info.Name == weapon);
        if (gun == null)
        {
            return null;
        }

        var slot = Array.IndexOf(manager.PlayerEquip, gun);
        if (slot < 0)
        {
            slot = 1;
            gun.Manager = manager;
            gun.Initialise();
            gun.Setup(true);
            manager.PlayerEquip[slot] = gun;
        }

        manager.SwitchTo(slot);
        gun.ReadDevices = false;
        return gun;
    }

    // The flash on the local player's copy of the second soldier: the one whose stream plays here.
    private bool RemoteFlashShows()
    {
        foreach (var sync in GameObject.FindObjectsOfType<tk_PlayerSync>())
        {
            if (sync.GameObject != Second && sync.CurrenGun is { MuzzleFlash: { } flash } && flash != null && flash.ActiveSelf)
            {
                m_Flash = flash;
                return true;
            }
        }

        return false;
    }

    private void Freeze(bool now)
    {
        if (now)
        {
            m_Frozen = true;
            Time.Requests.Ask(this, TimeRequest.Pause);
        }
    }
}
