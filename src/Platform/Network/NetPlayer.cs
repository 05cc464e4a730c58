using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>A member of the current room. One instance per actor for as long as the room lasts, so it compares by reference.</summary>
public sealed class NetPlayer : IActorReference
{
    internal NetPlayer(RoomClient client, int actorNumber, string nickName, string userId, bool isLocal)
    {
        Client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        UserId = userId;
        IsLocal = isLocal;
    }

    internal RoomClient Client { get; }

    public int ActorNumber { get; }

    public string NickName { get; internal set; }

    public string UserId { get; }

    public bool IsLocal { get; }

    public bool IsMasterClient => Client.CurrentRoom is { } room && room.MasterClientId == ActorNumber;

    /// <summary>The player's properties as this peer knows them; write through <see cref="SetCustomProperties"/>.</summary>
    public PropertyTable CustomProperties { get; } = new();

    /// <summary>
    /// Merges <paramref name="properties"/> into this player's table (null values remove keys). Only the local player
    /// may write its own. With <paramref name="expected"/> the write happens only if those keys still hold those values.
    /// </summary>
    public bool SetCustomProperties(PropertyTable properties, PropertyTable? expected = null)
        => Client.SetPlayerProperties(this, properties, expected);

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
