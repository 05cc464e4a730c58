using Skirmish.Protocol;

namespace Skirmish.RoomServer;

/// <summary>Limits and rates of one room service.</summary>
public sealed class ServerOptions
{
    public int MaxPeers { get; set; } = 5000;

    /// <summary>
    /// Connections that have been accepted but not yet acknowledged our welcome. They do not count against
    /// <see cref="MaxPeers"/>; past these limits the oldest of them make way, so replayed requests that never finish
    /// the handshake cannot keep an honest client out.
    /// </summary>
    public int MaxPendingPeers { get; set; } = 256;

    public int MaxPendingPerAddress { get; set; } = 16;

    /// <summary>How long an accepted connection has to acknowledge our welcome.</summary>
    public int HandshakeTimeoutMs { get; set; } = 5000;

    /// <summary>Connection requests a second from one address, and the burst above it.</summary>
    public double ConnectRequestsPerSecondPerAddress { get; set; } = 100;

    public double ConnectRequestBurstPerAddress { get; set; } = 200;

    /// <summary>Addresses whose requests and wrong passwords are remembered at once.</summary>
    public int MaxTrackedAddresses { get; set; } = 10_000;

    /// <summary>Wrong room passwords allowed before each next try has to wait (first for <see cref="PasswordLockoutSeconds"/>, then twice as long each time).</summary>
    public int FreePasswordTriesPerConnection { get; set; } = 3;

    public int FreePasswordTriesPerAddress { get; set; } = 10;

    public double PasswordLockoutSeconds { get; set; } = 1;

    public int MaxRoomsPerApplication { get; set; } = 2000;

    /// <summary>Sustained messages a second per peer, and the burst above it.</summary>
    public double MessagesPerSecond { get; set; } = 200;

    public double MessageBurst { get; set; } = 400;

    /// <summary>Sustained bytes a second per peer, and the burst above it.</summary>
    public double BytesPerSecond { get; set; } = 256 * 1024;

    public double ByteBurst { get; set; } = 512 * 1024;

    /// <summary>Application spaces (id and version pairs) held at once; connections for another one are refused.</summary>
    public int MaxApplications { get; set; } = 64;

    /// <summary>
    /// Bytes a second (and the burst above it) that one member can make the service send to others: a message
    /// forwarded to n members costs n times its size.
    /// </summary>
    public double OutboundBytesPerSecond { get; set; } = 512 * 1024;

    public double OutboundBurst { get; set; } = 1024 * 1024;

    public int MaxBufferedEntriesPerRoom { get; set; } = 4096;

    public int MaxBufferedBytesPerRoom { get; set; } = 2 * 1024 * 1024;

    /// <summary>How often lobby members get a fresh room list (when it changed) and the counts.</summary>
    public TimeSpan LobbyRefreshInterval { get; set; } = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Milliseconds between send ticks: what the service has for a client waits for the next tick and goes out in
    /// as few datagrams as fit. 0 sends every message at once, in a datagram of its own.
    /// </summary>
    public int SendIntervalMs { get; set; } = 50;

    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>
    /// A master client the service has heard nothing from for this long (a process that died says no goodbye) is
    /// replaced by the member next in line that it has heard from; the silent one stays in the room until the
    /// transport's timeout takes it.
    /// </summary>
    public double MasterSilenceSeconds { get; set; } = Limits.MasterSilenceSeconds;

    /// <summary>Milliseconds between the transport's send passes.</summary>
    public int TransportUpdateMs { get; set; } = 1;

    /// <summary>
    /// Packets the transport keeps for reuse. Relaying to a room sends one packet per member, so a send pass that
    /// runs a few milliseconds late has thousands outstanding; past the pool they are allocated and collected.
    /// The pool only grows to what was outstanding at once.
    /// </summary>
    public int PacketPoolSize { get; set; } = 16384;

    /// <summary>
    /// Transports (each a socket with its own receive and send threads) sharing the port, with the clients spread
    /// over them by the kernel: one send thread writes every datagram of its clients in turn, so at a few thousand
    /// clients its pass, which each relayed message waits for, grows to several milliseconds. Above 1 the port is
    /// opened shareable, so a second service on the same port is not refused: keep 1 where that check matters
    /// (the embedded service).
    /// </summary>
    public int TransportShards { get; set; } = 1;

    /// <summary>Count the transport's datagrams (see <see cref="RoomService.DatagramsSent"/>); off by default, it costs a little per packet.</summary>
    public bool TransportStatistics { get; set; }

    /// <summary>Use the transport's native socket calls where the platform has them (no gain measured here, and stopping takes half a second).</summary>
    public bool NativeSockets { get; set; }

    /// <summary>Handle messages on the transport's receive thread as they arrive (under the service's lock) instead of polling for them.</summary>
    public bool HandleOnReceive { get; set; } = true;

    /// <summary>Wake the transport to send as soon as a batch of messages has been handled.</summary>
    public bool FlushAfterBatch { get; set; }

    /// <summary>Where the service writes what it does; null keeps it quiet.</summary>
    public Action<string>? Log { get; set; }
}
