namespace Skirmish.Game.Content;

/// <summary>The families of gunshot the synthesiser makes.</summary>
public enum GunSound
{
    Pistol,
    Rifle,
    Shotgun,
    Sniper,
    Smg,
}
