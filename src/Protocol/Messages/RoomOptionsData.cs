namespace Skirmish.Protocol;

/// <summary>How a room is made: its size, flags, properties, which keys the lobby lists and which only the master writes.</summary>
public sealed class RoomOptionsData
{
    public byte MaxPlayers { get; set; }

    public bool IsVisible { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    /// <summary>A leaving player's network objects and buffered calls go with it.</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;

    public bool PublishUserId { get; set; }

    public PropertyTable Properties { get; set; } = new();

    public string[] LobbyKeys { get; set; } = Array.Empty<string>();

    public string[] MasterOnlyKeys { get; set; } = Array.Empty<string>();

    /// <summary>Empty for an open room. Kept by the server, checked at join, never listed.</summary>
    public string Password { get; set; } = string.Empty;

    public bool TryWrite(PacketWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteByte(MaxPlayers);
        w.WriteBool(IsVisible);
        w.WriteBool(IsOpen);
        w.WriteBool(CleanupCacheOnLeave);
        w.WriteBool(PublishUserId);
        if (!ValueCodec.TryWriteTable(w, Properties))
        {
            return false;
        }

        w.WriteStringArray(LobbyKeys);
        w.WriteStringArray(MasterOnlyKeys);
        w.WriteString(Password);
        return true;
    }

    public static RoomOptionsData Read(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return new RoomOptionsData
        {
            MaxPlayers = r.ReadByte(),
            IsVisible = r.ReadBool(),
            IsOpen = r.ReadBool(),
            CleanupCacheOnLeave = r.ReadBool(),
            PublishUserId = r.ReadBool(),
            Properties = ValueCodec.ReadTable(r),
            LobbyKeys = r.ReadNameArray(Limits.MaxTableEntries),
            MasterOnlyKeys = r.ReadNameArray(Limits.MaxTableEntries),
            Password = r.ReadString(Limits.MaxNameLength * 4),
        };
    }
}
