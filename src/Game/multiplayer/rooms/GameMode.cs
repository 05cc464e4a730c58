namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>The mode a room plays. Travels in room properties by member name, so the names are part of the wire format.</summary>
public enum GameMode
{
    /// <summary>Team deathmatch.</summary>
    TDM = 0,

    /// <summary>Free for all.</summary>
    FFA = 1,

    /// <summary>Capture the flag.</summary>
    CTF = 2,

    DM = 3,
}
