namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// A room to host or join as soon as the lobby is connected, given on the command line: the lobby fills its host
/// window's choices from it and presses Create (or joins the named room), so nothing differs from doing it by hand.
/// </summary>
/// <param name="Map">The map's scene name, for hosting.</param>
/// <param name="Mode">The game mode's name, for hosting.</param>
/// <param name="Bots">How many bots fill the room besides the host (0 hosts without bots).</param>
/// <param name="JoinRoom">The room to join by name; null hosts.</param>
public sealed record QuickStart(string? Map, string? Mode, int Bots, string? JoinRoom)
{
    /// <summary>The hosted room's name; null keeps the host window's numbered one.</summary>
    public string? RoomName { get; init; }

    /// <summary>The modes that play with bots, as the host window offers its bots toggle.</summary>
    public static bool ModeHasBots(string mode) => mode is "FFA" or "TDM";
}
