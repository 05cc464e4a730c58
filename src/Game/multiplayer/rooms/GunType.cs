namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>How a multiplayer gun fires.</summary>
public enum GunType
{
    Shotgun = 0,
    Machinegun = 1,
    Sniper = 2,
    Pistol = 3,
    Burst = 4,
    Grenade = 5,
    Knife = 6,
}
