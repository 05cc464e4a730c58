using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>
/// A connection request as it travels, captured from a real client, and bare sockets that replay it: what a
/// spoofing or replaying tool sends without ever finishing the handshake.
/// </summary>
internal static class ConnectReplay
{
    /// <summary>The first datagram a client sends to connect with our hello.</summary>
    public static byte[] Capture(string nick, string app = "skirmish", string version = "1.0")
    {
        using var sink = Bound();
        sink.ReceiveTimeout = 5000;
        var client = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        client.Start();
        var w = new PacketWriter();
        new ConnectRequest(app, version, nick, nick).Write(w);
        client.Connect(new IPEndPoint(IPAddress.Loopback, ((IPEndPoint)sink.LocalEndPoint!).Port), w.Span);
        var buffer = new byte[2048];
        var n = sink.Receive(buffer);
        client.Stop(false);
        return buffer[..n];
    }

    /// <summary>The same request stamped as a later attempt of the same connection.</summary>
    public static byte[] Newer(byte[] request)
    {
        var copy = (byte[])request.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(copy.AsSpan(5), BinaryPrimitives.ReadInt64LittleEndian(copy.AsSpan(5)) + 1);
        return copy;
    }

    public static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    public static void Send(Socket socket, byte[] datagram, int port) => socket.SendTo(datagram, new IPEndPoint(IPAddress.Loopback, port));
}
