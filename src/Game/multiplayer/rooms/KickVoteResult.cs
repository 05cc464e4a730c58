namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Where a kick votation stands.</summary>
public enum KickVoteResult
{
    Closed,
    Open,
    Kicked,
    NotKicked,
}
