using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.RoomServer.Tests;

/// <summary>How much one dispatch delivers, and where it may run.</summary>
public sealed class DispatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NetFixture _net = new();

    public DispatchTests() => _net.AddPump(() => _host.Step(1));

    public void Dispose()
    {
        _net.Dispose();
        _host.Dispose();
    }

    private static Recorder SceneView(RoomClient client)
    {
        var go = new GameObject("Match " + client.NickName);
        var view = go.AddComponent<NetView>();
        view.Client = client;
        view.ViewId = 5;
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void ABurstIsDeliveredAFewMessagesAFrameInOrder()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        b.Settings.MaxMessagesPerDispatch = 4;
        var sa = SceneView(a);
        var sb = SceneView(b);
        b.IsMessageQueueRunning = false;
        for (var i = 0; i < 10; i++)
        {
            sa.GetComponent<NetView>()!.RPC("Mark", RpcTarget.Others, i);
        }

        Assert.True(_net.PumpUntil(() => b.WaitingMessages >= 10));
        b.IsMessageQueueRunning = true;
        var seen = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            b.Dispatch();
            seen.Add(sb.Calls.Count);
        }

        Assert.Equal([4, 8, 10], seen);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"{i}@Alice"), sb.Calls);
    }

    [Fact]
    public void DispatchOffTheMainThreadIsRefusedAndDeliversNothing()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var sa = SceneView(a);
        var sb = SceneView(b);
        b.IsMessageQueueRunning = false;
        sa.GetComponent<NetView>()!.RPC("Mark", RpcTarget.Others, 1);
        Assert.True(_net.PumpUntil(() => b.WaitingMessages > 0));
        b.IsMessageQueueRunning = true;

        var worker = new Thread(b.Dispatch);
        worker.Start();
        worker.Join();
        Assert.Empty(sb.Calls);
        Assert.True(Log.Contains(LogLevel.Error, "RoomClient.Dispatch was called off the main thread; refused: network callbacks run on the main thread only."));

        b.Dispatch();
        Assert.Equal(["1@Alice"], sb.Calls);
    }

    [Fact]
    public void ACallWhoseArgumentsDoNotFitRunsNothingAndSaysWhich()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var sa = SceneView(a);
        var sb = SceneView(b);
        var view = sa.GetComponent<NetView>()!;
        view.RPC("Mark", RpcTarget.Others, "not a number");
        view.RPC("Mark", RpcTarget.Others);
        view.RPC("Mark", RpcTarget.Others, (byte)3);
        Assert.True(_net.PumpUntil(() => sb.Calls.Count == 1));
        Assert.Equal(["3@Alice"], sb.Calls);
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "RemoteCall 'Mark' on 'Match Bob': the arguments do not fit Recorder.Mark."));
    }
}
