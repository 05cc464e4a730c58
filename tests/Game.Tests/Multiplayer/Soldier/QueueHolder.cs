using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>Holds a client's incoming calls from the moment it joins a room until its map is loaded, as the lobby does.</summary>
internal sealed class QueueHolder(RoomClient client) : INetworkCallbacks
{
    public void OnJoinedRoom() => client.IsMessageQueueRunning = false;
}
