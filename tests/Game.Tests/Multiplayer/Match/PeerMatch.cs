using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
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

    public PeerMatch(int peers, PropertyTable roomProperties, string[]? names = null, int seed = 3, Action<MatchPeer>? setup = null, int maxPlayers = 10)
    {
        Match = new MatchHost.MatchHost(new MatchHostOptions
        {
            Conditions = Link,
            Seed = seed,
            PeerSetup = peer =>
            {
                GameScenes.Install();
                new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
                setup?.Invoke(peer);
            },
        });
        for (var i = 0; i < peers; i++)
        {
            var peer = Match.AddPeer(names is null ? "P" + (i + 1) : names[i]);
            Assert.True(peer.Connect());
        }

        Assert.True(Match.StepUntil(() => Match.Peers.All(p => p.Client.IsConnectedAndReady)));
        var first = Match.Peers[0];
        Assert.True(first.Client.CreateRoom("Arena", new RoomOptions { MaxPlayers = (byte)maxPlayers, CustomRoomProperties = roomProperties, MasterOnlyKeys = [tk_RoundTime.StartTimeKey] }));
        Assert.True(Match.StepUntil(() => first.Client.InRoom));
        foreach (var p in Match.Peers.Skip(1))
        {
            Assert.True(p.Client.JoinRoom("Arena"));
            Assert.True(Match.StepUntil(() => p.Client.InRoom));
        }

        Assert.True(Match.StepUntil(() => Match.Peers.All(p => p.Client.CurrentRoom!.PlayerCount == peers)));
    }

    public MatchHost.MatchHost Match { get; }

    public IReadOnlyList<MatchPeer> Peers => Match.Peers;

    /// <summary>A component of the peer's copy of a scene object with the view id, made in the peer's engine.</summary>
    public static T Add<T>(MatchPeer peer, int viewId)
        where T : Behaviour, new()
    {
        using var scope = peer.MakeCurrent();
        if (GameObject.FindObjectOfType<tk_UpdateManager>() == null)
        {
            new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        }

        var go = new GameObject($"{typeof(T).Name} {peer.NickName}");
        var view = go.AddComponent<NetView>();
        view.Client = peer.Client;
        view.ViewId = viewId;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// A match whose first peer creates the room and loads the map, and whose others join one by one the way the
    /// lobby brings them: dispatch paused until the map's match takes over, then the map loaded.
    /// </summary>
    public static PeerMatch InMap(int peers, PropertyTable roomProperties, string map, Action<MatchPeer>? setup = null, string[]? names = null, int maxPlayers = 10)
    {
        var match = new PeerMatch(1, roomProperties, names is null ? null : [names[0]], setup: setup, maxPlayers: maxPlayers);
        match.LoadOnEveryPeer(map);
        match.Step(0.5f);
        for (var i = 2; i <= peers; i++)
        {
            match.JoinInMap(names is null ? "P" + i : names[i - 1], map);
        }

        return match;
    }

    public MatchPeer JoinInMap(string name, string map)
    {
        var peer = Match.AddPeer(name);
        Assert.True(peer.Connect());
        Assert.True(StepUntil(() => peer.Client.IsConnectedAndReady));
        peer.Client.IsMessageQueueRunning = true;
        using (peer.MakeCurrent())
        {
            // Paused in the join's own callback, as the lobby does: the room's buffered objects wait for the map.
            var pause = new GameObject("PauseOnJoin").AddComponent<PauseOnJoin>();
            pause.Client = peer.Client;
            peer.Client.AddCallbackTarget(pause);
        }

        Assert.True(peer.Client.JoinRoom("Arena"));
        Assert.True(StepUntil(() => peer.Client.InRoom));
        peer.Client.IsMessageQueueRunning = false;
        using (peer.MakeCurrent())
        {
            peer.Host.LoadScene(map);
        }

        Step(0.5f);
        return peer;
    }

    /// <summary>Loads the scene on every peer, each in its own engine.</summary>
    public void LoadOnEveryPeer(string scene)
    {
        foreach (var p in Peers)
        {
            using var scope = p.MakeCurrent();
            p.Host.LoadScene(scene);
        }
    }

    /// <summary>Reads something of a peer in its own engine.</summary>
    public static T On<T>(MatchPeer peer, Func<T> read) => peer.Run(read);

    public void Step(float seconds) => Match.Step((int)Math.Ceiling(seconds / Match.Options.FrameTime));

    public bool StepUntil(Func<bool> condition, double seconds = 30) => Match.StepUntil(condition, seconds);

    public void Dispose() => Match.Dispose();

    private sealed class PauseOnJoin : NetBehaviour
    {
        public RoomClient? Client;

        public override void OnJoinedRoom()
        {
            if (Client is not null)
            {
                Client.IsMessageQueueRunning = false;
                Client.RemoveCallbackTarget(this);
            }
        }
    }
}
