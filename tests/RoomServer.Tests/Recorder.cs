/*
 * Records what a networked object goes through, so that tests can assert on it. Remote calls land
 * in Calls or Everything, and stream reads in the position, the tick counter and the read count.
 * Creations and Mark calls also go to a journal shared by the recorders of one engine, which shows
 * their order across clients.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.RoomServer.Tests;

public enum TestTeam
{
    None = 0,
    Delta = 1,
    Recon = 2,
}

/// <summary>A networked test component: records the calls it runs and the stream values it reads.</summary>
internal sealed class Recorder : Behaviour, INetStreamObserver
{
    private static readonly EngineLocal<List<string>> s_journal = new(() => new List<string>());

    /// <summary>Everything every recorder of the current engine saw, in order, across the clients that share it.</summary>
    public static List<string> Journal => s_journal.Value;

    public List<string> Calls { get; } = new();

    public List<object?[]> Everything { get; } = new();

    public Vector3 StreamPosition { get; private set; }

    public int StreamTicks { get; set; }

    public int Reads { get; private set; }

    /// <summary>
    /// Needs a view on the same object with its client already set, because OnCreated uses it for
    /// the first journal entry.
    /// </summary>
    public string Peer => GetComponent<NetView>()!.Client!.NickName;

    protected override void OnCreated() => Journal.Add($"{Peer}:created:{GetComponent<NetView>()!.ViewId}");

    /// <summary>
    /// Callers pass only the number; the message info is supplied on delivery and names the sender.
    /// </summary>
    [RemoteCall]
    private void Mark(int n, NetMessageInfo info)
    {
        Calls.Add($"{n}@{info.Sender?.NickName}");
        Journal.Add($"{Peer}:mark:{n}");
    }

    [RemoteCall("Typed")]
    private void TakeEverything(int i, float f, bool b, string s, byte by, Vector3 v, Quaternion q, TestTeam team, int[] ints, NetPlayer player, NetMessageInfo info)
        => Everything.Add([i, f, b, s, by, v, q, team, ints, player, info.Sender]);

    public void OnSerializeNetView(NetStream stream, NetMessageInfo info)
    {
        // Both branches must handle the position first and the counter second, since the values
        // carry no names.
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position);
            stream.SendNext(++StreamTicks);
        }
        else
        {
            StreamPosition = stream.Receive(Vector3.Zero);
            StreamTicks = stream.Receive(0);
            Reads++;
        }
    }
}
