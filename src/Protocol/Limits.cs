namespace Skirmish.Protocol;

/// <summary>Sizes and counts the server accepts. Anything beyond them is refused or dropped.</summary>
public static class Limits
{
    /// <summary>Bumped whenever the wire format changes; client and server must agree.</summary>
    public const int ProtocolVersion = 2;

    /// <summary>
    /// A client in a room that has sent nothing for this long says it is still there; a master client the service
    /// has not heard from for <see cref="MasterSilenceSeconds"/> is taken for gone and replaced. Eight heartbeats
    /// fit in that silence, so a link that loses one datagram in ten does not lose them all.
    /// </summary>
    public const double HeartbeatSeconds = 0.125;

    public const double MasterSilenceSeconds = 1.0;

    /// <summary>Four bytes that open a connection request ("SKRM").</summary>
    public const uint Magic = 0x4D524B53;

    public const int MaxPacketBytes = 16 * 1024;
    public const int MaxNameLength = 64;
    public const int MaxStringBytes = 4096;
    public const int MaxArrayLength = 256;
    public const int MaxArguments = 16;
    public const int MaxTableEntries = 64;
    /// <summary>Keys of one room's or player's table: no more than one message's table carries, so a join always fits.</summary>
    public const int MaxPropertiesPerObject = MaxTableEntries;

    /// <summary>Encoded bytes of one room's or player's table the server holds.</summary>
    public const int MaxPropertyBytesPerTable = 8 * 1024;
    public const int MaxStreamViews = 128;
    public const int MaxStreamBytesPerView = 1024;
    public const int MaxFriendsQuery = 64;

    /// <summary>Characters of one lobby chat line; longer lines are cut.</summary>
    public const int MaxChatLength = 200;
    public const int MaxEventActors = 64;
    public const int MaxPlayersPerRoom = 64;
    public const int MaxListedRooms = 500;

    /// <summary>View ids at or above this belong to a player: id / ViewIdRange is the owner's actor number.</summary>
    public const int ViewIdRange = 100_000;

    /// <summary>Highest actor number that still owns a valid view id range.</summary>
    public const int MaxActorNumber = (int.MaxValue / ViewIdRange) - 1;

    /// <summary>A name for rooms, players, calls and templates: printable, not blank, not too long.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A property key: a valid name.</summary>
    public static bool IsValidKey(string? key) => IsValidName(key);
}
