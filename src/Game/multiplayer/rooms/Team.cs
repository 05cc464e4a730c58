namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>A player's side. Travels in player properties by member name.</summary>
public enum Team
{
    None = 0,

    /// <summary>Team 1.</summary>
    Delta = 1,

    /// <summary>Team 2.</summary>
    Recon = 2,

    /// <summary>Free for all: everybody against everybody.</summary>
    All = 3,
}
