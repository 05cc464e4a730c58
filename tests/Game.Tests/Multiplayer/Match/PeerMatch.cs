using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>
/// Several peers of one room on the match host, over a link with latency, jitter and loss. The peers share one
/// engine for now, so each has its own copy of a match object: a scene view of the same id bound to its client.
/// </summary>
public sealed class PeerMatch : IDisposable
{
    public static readonly LinkConditions Link = new(Latency: 0.080, Jitter: 0.10, Loss: 0.02);

    public PeerMatch(int peers, PropertyTable roomProperties, string[]? names = null, int seed = 3)
    {
        Match = new MatchHost.MatchHost(new MatchHostOptions { Conditions = Link, Seed = seed });
        for (var i = 0; i < peers; i++)
        {
            var peer = Match.AddPeer(names is null ? "P" + (i + 1) : names[i]);
            Assert.True(peer.Connect());
        }

        Assert.True(Match.StepUntil(() => Match.Peers.All(p => p.Client.IsConnectedAndReady)));
        var first = Match.Peers[0];
        Assert.True(first.Client.CreateRoom("Arena", new RoomOptions { MaxPlayers = 10, CustomRoomProperties = roomProperties, MasterOnlyKeys = [tk_RoundTime.StartTimeKey] }));
        Assert.True(Match.StepUntil(() => first.Client.InRoom));
        foreach (var p in Match.Peers.Skip(1))
        {
            Assert.True(p.Client.JoinRoom("Arena"));
            Assert.True(Match.StepUntil(() => p.Client.InRoom));
        }

        Assert.True(Match.StepUntil(() => Match.Peers.All(p => p.Client.CurrentRoom!.PlayerCount == peers)));
        new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
    }

    public MatchHost.MatchHost Match { get; }

    public IReadOnlyList<MatchPeer> Peers => Match.Peers;

    /// <summary>A component of the peer's copy of a scene object with the view id, made in the order given.</summary>
    public T Add<T>(MatchPeer peer, int viewId)
        where T : Behaviour, new()
    {
        var go = new GameObject($"{typeof(T).Name} {peer.NickName}");
        var view = go.AddComponent<NetView>();
        view.Client = peer.Client;
        view.ViewId = viewId;
        return go.AddComponent<T>();
    }

    public void Step(float seconds) => Match.Step((int)Math.Ceiling(seconds / Match.Options.FrameTime));

    public bool StepUntil(Func<bool> condition, double seconds = 30) => Match.StepUntil(condition, seconds);

    public void Dispose() => Match.Dispose();
}
