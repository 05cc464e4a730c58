using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;
using Skirmish.RoomServer;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>
/// A full room on the match host: human peers, each its own engine with the map loaded, its soldier played by a
/// <see cref="HumanDriver"/> and its view of the match kept by a <see cref="MatchLog"/>, and bots filling the other
/// places, over 100 ms latency, 10 % jitter and 3 % loss. Rounds are short, so a match of several rounds runs in
/// a couple of simulated minutes.
/// </summary>
internal sealed class WholeMatch : IDisposable
{
    public const string Map = "TownSquare";
    public const string RoomName = "Arena";
    public const int Places = 10;
    public static readonly LinkConditions Link = new(Latency: 0.100, Jitter: 0.10, Loss: 0.03);

    public WholeMatch(GameMode mode, int humans = 3, int roundSeconds = 45, int maxKills = 500, int seed = 7, RoundStyle style = RoundStyle.Rounds, ServerOptions? server = null, int places = Places)
    {
        Mode = mode;
        Match = new MatchHost.MatchHost(new MatchHostOptions
        {
            Conditions = Link,
            Seed = seed,
            Server = server,
            PeerSetup = _ => GameScenes.Install(),
        });
        Properties = new PropertyTable
        {
            [PropertiesKeys.GameMode] = mode.ToString(),
            [PropertiesKeys.TimeRoom] = roundSeconds,
            [PropertiesKeys.RoomMaxKills] = maxKills,
            [PropertiesKeys.GamePerRounds] = (int)style,
            [PropertiesKeys.AutoTeam] = true,
            [PropertiesKeys.LevelName] = Map,
            [PropertiesKeys.WithBots] = true,
        };
        var first = AddHuman("P1");
        Assert.True(Match.StepUntil(() => first.Client.IsConnectedAndReady));
        Assert.True(first.Client.CreateRoom(RoomName, new RoomOptions
        {
            MaxPlayers = (byte)places,
            CustomRoomProperties = Properties,
            MasterOnlyKeys = PropertiesKeys.MasterOnlyKeys.ToArray(),
        }));
        Assert.True(Match.StepUntil(() => first.Client.InRoom));
        LoadMap(first);
        for (var i = 2; i <= humans; i++)
        {
            Join("P" + i);
        }
    }

    public GameMode Mode { get; }

    public PropertyTable Properties { get; }

    public MatchHost.MatchHost Match { get; }

    public IReadOnlyList<MatchPeer> Peers => Match.Peers;

    /// <summary>The peers in the room now (one whose process vanished is not).</summary>
    public IEnumerable<MatchPeer> InRoom => Peers.Where(p => p.Client.InRoom && !p.Vanished);

    /// <summary>A new peer, connected to the service but in no room yet.</summary>
    public MatchPeer AddHuman(string name)
    {
        var peer = Match.AddPeer(name);
        Assert.True(peer.Connect());
        return peer;
    }

    /// <summary>A new peer joins the room the way the lobby brings him: calls held from the join until the map is loaded.</summary>
    public MatchPeer Join(string name, bool hostile = false)
    {
        var peer = AddHuman(name);
        Assert.True(Match.StepUntil(() => peer.Client.IsConnectedAndReady));
        peer.Client.AddCallbackTarget(new HoldOnJoin(peer.Client));
        Assert.True(peer.Client.JoinRoom(RoomName));
        Assert.True(Match.StepUntil(() => peer.Client.InRoom));
        LoadMap(peer, hostile);
        return peer;
    }

    private void LoadMap(MatchPeer peer, bool hostile = false)
    {
        peer.Run(() =>
        {
            peer.Host.LoadScene(Map);
            var helpers = new GameObject("Test player");
            helpers.AddComponent<HumanDriver>().Pad = peer.Input;
            helpers.AddComponent<MatchLog>();
            if (hostile)
            {
                helpers.AddComponent<HostilePeer>();
            }
        });
        Match.Step(2);
    }

    public static T On<T>(MatchPeer peer, Func<T> read) => peer.Run(read);

    public static MatchLog Log(MatchPeer peer) => On(peer, () => GameObject.FindObjectOfType<MatchLog>()!);

    public static HumanDriver Driver(MatchPeer peer) => On(peer, () => GameObject.FindObjectOfType<HumanDriver>()!);

    public static tk_RoundTime Clock(MatchPeer peer) => On(peer, () => tk_RoundTime.Instance!);

    public static tk_AIMananger Bots(MatchPeer peer) => On(peer, () => tk_AIMananger.Instance!);

    /// <summary>The scoreboard as the peer sees it now.</summary>
    public static Scoreboard Board(MatchPeer peer) => On(peer, () => Scoreboard.Read(peer.Client.CurrentRoom!, tk_AIMananger.Instance));

    /// <summary>Steps until every peer in the room has ended <paramref name="rounds"/> rounds in all.</summary>
    public bool PlayRounds(int rounds, double maxSeconds)
        => Match.StepUntil(() => InRoom.All(p => Log(p).Rounds.Count >= rounds), maxSeconds);

    public void Step(double seconds) => Match.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, double seconds = 30) => Match.StepUntil(condition, seconds);

    /// <summary>What each peer saw, for a failing assertion's message.</summary>
    public string Describe() => string.Join("\n", Peers.Select(p => $"{p.NickName} (in room {p.Client.InRoom}, master {p.Client.IsMasterClient}): " + (p.Client.InRoom ? Log(p).Describe() : string.Empty)));

    public void Dispose() => Match.Dispose();

    private sealed class HoldOnJoin(RoomClient client) : INetworkCallbacks
    {
        public void OnJoinedRoom() => client.IsMessageQueueRunning = false;
    }
}
