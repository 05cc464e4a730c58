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
    }

    public ITransportConnection Net { get; }

    public AppSpace App { get; }

    public string NickName { get; set; }

    public string UserId { get; }

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    public TokenBucket Messages;

    public TokenBucket Bytes;
}
