using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>A room as the lobby lists it: never its password, only whether it has one.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(RoomListing listing)
    {
        Name = listing.Name;
        PlayerCount = listing.PlayerCount;
        MaxPlayers = listing.MaxPlayers;
        IsOpen = listing.IsOpen;
        HasPassword = listing.HasPassword;
        CustomProperties = listing.Properties;
    }

    public string Name { get; }

    public int PlayerCount { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool HasPassword { get; }

    /// <summary>The lobby-listed properties only.</summary>
    public PropertyTable CustomProperties { get; }

    public override string ToString() => $"{Name} ({PlayerCount}/{MaxPlayers})";
}
