/*
 * Writes and reads one lobby entry in a fixed field order, returning false from TryWrite when the
 * property table cannot be written.
 */
namespace Skirmish.Protocol;

/// <summary>One room as the lobby shows it: never its password, only whether it has one.</summary>
public sealed record RoomListing(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool HasPassword, PropertyTable Properties)
{
    public bool TryWrite(PacketWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteString(Name);
        // The counts travel as single bytes, so they are clamped first: 300 is sent as 255, where
        // a bare cast would give 44.
        w.WriteByte((byte)Math.Clamp(PlayerCount, 0, 255));
        w.WriteByte((byte)Math.Clamp(MaxPlayers, 0, 255));
        w.WriteBool(IsOpen);
        w.WriteBool(HasPassword);
        return ValueCodec.TryWriteTable(w, Properties);
    }

    public static RoomListing Read(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return new RoomListing(r.ReadName(), r.ReadByte(), r.ReadByte(), r.ReadBool(), r.ReadBool(), ValueCodec.ReadTable(r));
    }
}
