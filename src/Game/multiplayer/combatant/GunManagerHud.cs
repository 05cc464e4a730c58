using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Joins the local soldier's gun manager to the weapon HUD: the arrows switch its slots, the counter reads the gun
/// in hand, and the crosshair follows that gun's spread and aim.
/// </summary>
public sealed class GunManagerHud : Behaviour, IWeaponSlots, IGunInHand
{
    public tk_GunManager? Manager;

    /// <summary>A gun held without a manager (a range); the manager's gun in hand wins.</summary>
    public tk_Gun? Gun;

    public tk_UCrosshair? Crosshair;

    private tk_Gun? _last;

    private int _lastRounds;

    private tk_Gun? Current => Manager != null && Manager.GetCurrentWeapon() is { } g && g != null ? g : Gun != null ? Gun : null;

    public IAmmoGun? CurrentAmmoGun => Current;

    public int SwitchNext() => Manager == null ? -1 : Manager.SwitchNext();

    public int SwitchPrevious() => Manager == null ? -1 : Manager.SwitchPrevious();

    public int GunIdAt(int slot)
    {
        if (Manager == null || slot < 0 || slot >= Manager.PlayerEquip.Length)
        {
            return -1;
        }

        var gun = Manager.PlayerEquip[slot];
        return gun == null ? -1 : gun.GunID;
    }

    protected override void OnFrame()
    {
        if (Crosshair == null)
        {
            return;
        }

        var gun = Current;
        Crosshair.Spread = gun;
        if (gun == null)
        {
            _last = null;
            return;
        }

        Crosshair.OnAim(gun.isAimed);

        // A round gone from the same gun is a shot: the crosshair kicks.
        if (ReferenceEquals(gun, _last) && gun.bulletsLeft < _lastRounds)
        {
            Crosshair.OnFire();
        }

        _last = gun;
        _lastRounds = gun.bulletsLeft;
    }
}
