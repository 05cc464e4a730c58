namespace Skirmish.RoomServer;

/// <summary>A message kept for players who join later: a live object, a buffered call or a scene object's removal.</summary>
internal sealed record BufferedEntry(int SenderActor, int ViewId, bool IsInstantiation, byte[] Packet);
