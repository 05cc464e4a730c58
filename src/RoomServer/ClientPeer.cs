using Skirmish.Protocol.Transport;

namespace Skirmish.RoomServer;

/// <summary>One connected client as the service knows it.</summary>
internal sealed class ClientPeer
{
    public ClientPeer(ITransportConnection net, AppSpace app, string nickName, string userId, ServerOptions options, double now)
    {
        Net = net;
        App = app;
        NickName = nickName;
        UserId = userId;
        Messages = new TokenBucket(options.MessagesPerSecond, options.MessageBurst, now);
        Bytes = new TokenBucket(options.BytesPerSecond, options.ByteBurst, now);
        Outbound = new TokenBucket(options.OutboundBytesPerSecond, options.OutboundBurst, now);
        Passwords = new PasswordGuard(options.FreePasswordTriesPerConnection, options.PasswordLockoutSeconds);
        Address = net.Address;
        AcceptedAt = now;
        LastHeard = now;
    }

    public ITransportConnection Net { get; }

    /// <summary>The network address the client connects from, for limits per address.</summary>
    public string Address { get; }

    /// <summary>Accepted, but the client has not yet said anything after our welcome.</summary>
    public bool Pending { get; set; } = true;

    public double AcceptedAt { get; }

    /// <summary>When the service last got anything from this client.</summary>
    public double LastHeard { get; set; }

    public PasswordGuard Passwords { get; }

    /// <summary>Taken out of the service; whatever still points at it is stale.</summary>
    public bool Removed { get; set; }

    public AppSpace App { get; }

    /// <summary>
    /// Changing this does not touch AppSpace.ByName; the caller has to unindex the old name and
    /// index the new one.
    /// </summary>
    public string NickName { get; set; }

    public string UserId { get; }

    /// <summary>
    /// Separate from membership in AppSpace.Lobby, so both need setting together.
    /// </summary>
    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    public TokenBucket Messages;

    public TokenBucket Bytes;

    /// <summary>What this client may make the service send to others.</summary>
    public TokenBucket Outbound;

    /// <summary>What waits for this client's next send tick.</summary>
    public OutboundQueue Queue { get; } = new();

    /// <summary>Listed among the clients with something waiting.</summary>
    public bool HasQueued { get; set; }
}
