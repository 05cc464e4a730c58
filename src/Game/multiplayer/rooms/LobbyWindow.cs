namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>The lobby's windows by their index in <see cref="tk_Lobby.MenusUI"/>.</summary>
public enum LobbyWindow
{
    PlayerName = 0,

    /// <summary>The bar over every window: the player, coins, the way back; window changes leave it be.</summary>
    Bar = 1,
    MainMenu = 2,
    Host = 3,
    Join = 4,
    Settings = 5,
    Region = 6,
    Quit = 7,

    /// <summary>Connecting: the bar hides under it.</summary>
    Connecting = 8,
    StaffPassword = 9,
}
