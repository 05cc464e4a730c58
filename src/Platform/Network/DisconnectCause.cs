namespace Skirmish.Platform.Network;

/// <summary>Why the connection closed; its name is what the lobby shows.</summary>
public enum DisconnectCause
{
    None,

    /// <summary>This client asked for it (a region change, leaving multiplayer).</summary>
    DisconnectByClientLogic,
    ServerUnreachable,
    ServerTimeout,
    DisconnectByServer,
    InvalidVersion,
    InvalidName,
    MaxPlayersReached,
    InvalidRegion,
    Exception,
}
