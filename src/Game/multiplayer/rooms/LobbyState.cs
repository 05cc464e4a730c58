/*
 * Numbers the lobby's states separately from LobbyWindow: Host is 2 here, 3 there.
 */
namespace Skirmish.Game.Multiplayer.Rooms;

public enum LobbyState
{
    PlayerName = 0,
    MainMenu = 1,
    Host = 2,
    Join = 3,
    Settings = 4,
    ChangeServer = 5,
    Quit = 6,
}
