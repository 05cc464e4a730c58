namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Who a chat line is for.</summary>
public enum MessageTarget
{
    All = 0,
    Team = 1,
}
