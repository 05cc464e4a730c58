namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Region codes of the room service; the member name is what the lobby stores under "vekt.lobby.region".</summary>
public enum SeverRegionCode
{
    eu = 0,
    us = 1,
    asia = 2,
    jp = 3,
    none = 4,
    au = 5,
    usw = 6,
    sa = 7,
    cae = 8,
    kr = 9,
    @in = 10,
    ru = 11,
    rue = 12,
}
