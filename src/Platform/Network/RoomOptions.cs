using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>How a new room is made.</summary>
public sealed class RoomOptions
{
    /// <summary>0 means the service's largest room.</summary>
    public byte MaxPlayers { get; set; }

    public bool IsVisible { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    public PropertyTable CustomRoomProperties { get; set; } = new();

    /// <summary>The keys of <see cref="CustomRoomProperties"/> that the lobby lists, in order.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = Array.Empty<string>();

    /// <summary>Room keys that only the master client may write; the server refuses anyone else.</summary>
    public string[] MasterOnlyKeys { get; set; } = Array.Empty<string>();

    /// <summary>A leaving player's network objects and buffered calls are removed with it.</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;

    public bool PublishUserId { get; set; }

    /// <summary>Seconds an empty room is kept; the service closes empty rooms at once, so only 0 is meaningful.</summary>
    public int EmptyRoomTtl { get; set; }

    /// <summary>Empty for an open room. Checked by the server at join and never listed.</summary>
    public string Password { get; set; } = string.Empty;

    internal RoomOptionsData ToData() => new()
    {
        MaxPlayers = MaxPlayers,
        IsVisible = IsVisible,
        IsOpen = IsOpen,
        CleanupCacheOnLeave = CleanupCacheOnLeave,
        PublishUserId = PublishUserId,
        Properties = CustomRoomProperties ?? new PropertyTable(),
        LobbyKeys = CustomRoomPropertiesForLobby ?? Array.Empty<string>(),
        MasterOnlyKeys = MasterOnlyKeys ?? Array.Empty<string>(),
        Password = Password ?? string.Empty,
    };
}
