using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Checks of who sent a remote call, from the sender the service stamped on it.</summary>
public static class MatchSender
{
    /// <summary>True when the call came from the room's current master client; otherwise logs and returns false.</summary>
    public static bool IsMaster(NetMessageInfo info, string call)
    {
        if (info.Sender is { } sender && sender.IsMasterClient)
        {
            return true;
        }

        Log.Warning($"'{call}' from actor {info.SenderActor} ignored: only the master client sends it.");
        return false;
    }
}
