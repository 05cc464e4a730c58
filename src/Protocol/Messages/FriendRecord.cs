/*
 * Writes and reads one friend-query answer in a fixed field order; Room may be empty, but an empty
 * or invalid Name marks the reader as failed.
 */
namespace Skirmish.Protocol;

/// <summary>The answer for one name of a friend query.</summary>
public sealed record FriendRecord(string Name, bool IsOnline, bool IsInRoom, string Room)
{
    public void Write(PacketWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteString(Name);
        w.WriteBool(IsOnline);
        w.WriteBool(IsInRoom);
        w.WriteString(Room);
    }

    public static FriendRecord Read(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return new FriendRecord(r.ReadName(), r.ReadBool(), r.ReadBool(), r.ReadOptionalName());
    }
}
