using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The two weapon arrows: each cycles the gun slots one way and shows the new gun's icon.</summary>
public sealed class tk_WeaponMobileSwitcher : Behaviour
{
    public Image? PreviewImage;

    public IWeaponSlots? GunManager;

    /// <summary>Wired to the arrows: right is forward.</summary>
    public void ChangeWeapon(bool forward)
    {
        if (GunManager is null || (GunManager is Component c && c == null))
        {
            return;
        }

        var slot = forward ? GunManager.SwitchNext() : GunManager.SwitchPrevious();

        // An empty slot keeps the icon that is shown.
        var id = GunManager.GunIdAt(slot);
        var info = id < 0 ? null : tk_GameData.Instance.GetWeapon(id);
        if (info is null || PreviewImage == null || info.GunIcon is null)
        {
            return;
        }

        PreviewImage.Sprite = info.GunIcon;
    }
}
