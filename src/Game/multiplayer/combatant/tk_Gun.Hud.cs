using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What the weapon HUD reads of the gun: its spread for the crosshair, its rounds for the counter.</summary>
public sealed partial class tk_Gun : ISpreadSource, IAmmoGun
{
    public float CurrentSpread => spread;

    int IAmmoGun.bulletsLeft => bulletsLeft;

    int IAmmoGun.numberOfClips => numberOfClips;

    public GunType? Kind => Info is null ? null : Info.Type;
}
