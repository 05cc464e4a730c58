/*
 * Drives four RoomEntry objects by hand over raw connections, to show that each ends up in the one
 * room even when answers are slow. On every pump a player that has its Welcome may write a
 * request, and then its new packets are fed back to its entry as a join or a failure. The entry
 * decides from these and the clock when to ask again.
 */
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;
using Skirmish.Testing;

namespace Skirmish.RoomServer.Tests;

/// <summary>The load generator's way into its rooms, on a link as slow as a loaded machine makes it.</summary>
public sealed class LoadEntryTests
{
    /// <summary>
    /// Latency counts one way, so 0.4 means about 0.8 seconds from a request to its answer.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.4)]
    public void EveryScriptedPlayerGetsInWhateverTheAnswersCost(double latency)
    {
        using var net = new NetFixture(conditions: new LinkConditions(Latency: latency));
        // ToList matters: a lazy query would open new connections on each enumeration.
        var players = Enumerable.Range(0, 4).Select(i => (Peer: net.Raw("bot" + i), Entry: new RoomEntry("load-0", i == 0, 10))).ToList();
        var w = new PacketWriter();
        // For each player, the index of the first received packet not yet handled, so no answer
        // reaches an entry twice across pumps.
        var seen = players.Select(_ => 0).ToList();
        Assert.True(net.PumpUntil(() =>
        {
            for (var i = 0; i < players.Count; i++)
            {
                var (peer, entry) = players[i];
                if (!peer.Got(MessageType.Welcome))
                {
                    continue;
                }

                // Joiners wait for the room's creator, as the load generator's do.
                if ((i == 0 || players[0].Entry.Joined) && entry.TryWriteRequest(w, net.Clock.Now))
                {
                    peer.Send(w);
                }

                var received = peer.Received.ToArray();
                for (; seen[i] < received.Length; seen[i]++)
                {
                    var p = received[seen[i]];
                    if ((MessageType)p[0] == MessageType.JoinedRoom)
                    {
                        entry.OnJoined();
                    }
                    else if ((MessageType)p[0] == MessageType.OperationFailed)
                    {
                        // Starts after the type byte. The fields must be read in this order:
                        // refused operation, error code, text.
                        var r = new PacketReader(p, 1, p.Length - 1);
                        entry.OnFailed((MessageType)r.ReadByte(), (ErrorCode)r.ReadShort(), r.ReadString(), net.Clock.Now);
                    }
                }
            }

            // A failure also ends the wait, so the asserts below report it instead of a timeout.
            return players.All(p => p.Entry.Joined || p.Entry.Failure is not null);
        }));

        // Leaves time for answers still on their way, which could yet turn a joined entry into a
        // failed one.
        net.PumpFor(TimeSpan.FromSeconds(2));
        Assert.All(players, p => Assert.Null(p.Entry.Failure));
        Assert.All(players, p => Assert.True(p.Entry.Joined));
        Assert.Equal(4, Assert.Single(net.Server.GetRooms()).Actors.Count);
        players.ForEach(p => p.Peer.Dispose());
    }
}
