/*
 * Writes and reads one room member, for JoinedRoomMessage among others, with the property table
 * last. NickName and UserId may be empty; a false from TryWrite means the table could not be
 * written.
 */
namespace Skirmish.Protocol;

/// <summary>A member of a room as the others see it.</summary>
public sealed record PlayerData(int ActorNumber, string NickName, string UserId, PropertyTable Properties)
{
    public bool TryWrite(PacketWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteInt(ActorNumber);
        w.WriteString(NickName);
        w.WriteString(UserId);
        return ValueCodec.TryWriteTable(w, Properties);
    }

    public static PlayerData Read(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return new PlayerData(r.ReadInt(), r.ReadOptionalName(), r.ReadOptionalName(), ValueCodec.ReadTable(r));
    }
}
