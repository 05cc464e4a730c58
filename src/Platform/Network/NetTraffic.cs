namespace Skirmish.Platform.Network;

/// <summary>
/// A room client's traffic counted since it was made: message bytes each way (what the game wrote and read, batches
/// included, transport headers not) and the link's datagrams sent and lost where the transport knows them.
/// </summary>
public readonly record struct NetTraffic(long BytesSent, long BytesReceived, long MessagesSent, long MessagesReceived, long PacketsSent, long PacketsLost);
