namespace Skirmish.Game.Content;

/// <summary>Every weapon the game draws. The first six are the career guns in gun-selection order.</summary>
public enum WeaponModel
{
    M1911,
    Shotgun,
    AK47,
    M4,
    MP5,
    Sniper,
    Knife,
    Grenade,
    SmokeGrenade,
    Molotov,
    Bow,
    Arrow,
}
