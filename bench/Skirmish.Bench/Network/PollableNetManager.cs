using System.Net.Sockets;
using LiteNetLib;

namespace Skirmish.Bench.Network;

/// <summary>
/// A manual-mode transport whose socket the driver can wait on: thousands of simulated clients share a few
/// threads, and each is pumped when its socket has data instead of being polled on every pass.
/// </summary>
internal sealed class PollableNetManager : NetManager
{
    public PollableNetManager(INetEventListener listener)
        : base(listener)
    {
    }

    public Socket? Socket => _udpSocketv4;
}
