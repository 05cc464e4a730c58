namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Which pages of the match menu are open.</summary>
public enum RoomMenuState
{
    Scoreboard = 0,
    Options = 1,
    Full = 2,
    Hidde = 3,
    Init = 4,
}
