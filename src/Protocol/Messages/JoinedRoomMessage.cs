/*
 * Carries a snapshot of a room and its players through TryWrite and Read, which must keep the same
 * field order because the wire has no field tags. TryWrite puts the message type first, while Read
 * starts after it, so the type byte must already be consumed. Read returns an object even for bad
 * data; the caller has to check the reader's Failed before using it.
 */
namespace Skirmish.Protocol;

/// <summary>Sent to a player who has just created or joined a room: the whole room as it stands.</summary>
public sealed class JoinedRoomMessage
{
    public bool Created { get; set; }

    public string Name { get; set; } = string.Empty;

    public int LocalActor { get; set; }

    public int MasterActor { get; set; }

    public byte MaxPlayers { get; set; }

    public bool IsOpen { get; set; }

    public bool IsVisible { get; set; }

    public bool CleanupCacheOnLeave { get; set; }

    public bool HasPassword { get; set; }

    public string[] LobbyKeys { get; set; } = Array.Empty<string>();

    public string[] MasterOnlyKeys { get; set; } = Array.Empty<string>();

    public PropertyTable Properties { get; set; } = new();

    public List<PlayerData> Players { get; } = new();

    public bool TryWrite(PacketWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.Write(MessageType.JoinedRoom);
        w.WriteBool(Created);
        w.WriteString(Name);
        w.WriteInt(LocalActor);
        w.WriteInt(MasterActor);
        w.WriteByte(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(CleanupCacheOnLeave);
        w.WriteBool(HasPassword);
        w.WriteStringArray(LobbyKeys);
        w.WriteStringArray(MasterOnlyKeys);
        if (!ValueCodec.TryWriteTable(w, Properties))
        {
            // Nothing here rewinds the writer: on false the fields above are already in it, so the
            // packet is incomplete.
            return false;
        }

        w.WriteUShort((ushort)Players.Count);
        foreach (var p in Players)
        {
            if (!p.TryWrite(w))
            {
                return false;
            }
        }

        return true;
    }

    public static JoinedRoomMessage Read(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        // Initialisers run in textual order, so reordering these lines changes which bytes each
        // property gets.
        var m = new JoinedRoomMessage
        {
            Created = r.ReadBool(),
            Name = r.ReadName(),
            LocalActor = r.ReadInt(),
            MasterActor = r.ReadInt(),
            MaxPlayers = r.ReadByte(),
            IsOpen = r.ReadBool(),
            IsVisible = r.ReadBool(),
            CleanupCacheOnLeave = r.ReadBool(),
            HasPassword = r.ReadBool(),
            LobbyKeys = r.ReadNameArray(Limits.MaxTableEntries),
            MasterOnlyKeys = r.ReadNameArray(Limits.MaxTableEntries),
            Properties = ValueCodec.ReadTable(r),
        };
        var count = r.ReadUShort();
        // A count of 64 passes; 65 fails the reader, and the loop below then adds nobody.
        if (count > Limits.MaxPlayersPerRoom)
        {
            r.Fail();
        }

        for (var i = 0; i < count && !r.Failed; i++)
        {
            // A player whose read fails is still added, built partly from defaults, before the
            // loop stops.
            m.Players.Add(PlayerData.Read(r));
        }

        return m;
    }
}
