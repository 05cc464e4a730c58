using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>
/// Peers of one room on the match host, each its own engine with the map scene loaded and its own soldier,
/// over a link with 100 ms latency, 10 % jitter and 3 % loss.
/// </summary>
public sealed class SoldierMatch : IDisposable
{
    public const string Map = "TownSquare";
    public static readonly LinkConditions Link = new(Latency: 0.100, Jitter: 0.10, Loss: 0.03);

    public SoldierMatch(int peers, GameMode mode = GameMode.TDM, int seed = 5, LinkConditions? link = null, int join = -1, string map = Map)
    {
        Mode = mode;
        MapName = map;
        Match = new MatchHost.MatchHost(new MatchHostOptions { Conditions = link ?? Link, Seed = seed });
        for (var i = 0; i < peers; i++)
        {
            AddPeer();
        }

        Assert.True(Match.StepUntil(() => Match.Peers.All(p => p.Client.IsConnectedAndReady)));
        var first = Match.Peers[0];
        var properties = new PropertyTable
        {
            [PropertiesKeys.GameMode] = mode.ToString(),
            [PropertiesKeys.TimeRoom] = 600,
            [PropertiesKeys.RoomMaxKills] = 50,
            [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
            [PropertiesKeys.LevelName] = map,
        };
        Assert.True(first.Client.CreateRoom("Arena", new RoomOptions
        {
            MaxPlayers = 10,
            CustomRoomProperties = properties,
            MasterOnlyKeys = [tk_RoundTime.StartTimeKey, PropertiesKeys.Team1Score, PropertiesKeys.Team2Score],
        }));
        Assert.True(Match.StepUntil(() => first.Client.InRoom));
        Load(first);
        foreach (var p in Match.Peers.Skip(1).Take(join < 0 ? peers : join - 1))
        {
            Join(p);
        }
    }

    public GameMode Mode { get; }

    /// <summary>The map the room plays.</summary>
    public string MapName { get; }

    public MatchHost.MatchHost Match { get; }

    public IReadOnlyList<MatchPeer> Peers => Match.Peers;

    public MatchPeer AddPeer()
    {
        var peer = Match.AddPeer("P" + (Match.Peers.Count + 1));
        peer.Run(GameScenes.Install);
        peer.Client.AddCallbackTarget(new QueueHolder(peer.Client));
        Assert.True(peer.Connect());
        return peer;
    }

    /// <summary>Into the room, the map loaded (calls held meanwhile, as the lobby does), as the next actor.</summary>
    public void Join(MatchPeer peer)
    {
        Assert.True(Match.StepUntil(() => peer.Client.IsConnectedAndReady));
        Assert.True(peer.Client.JoinRoom("Arena"));
        Assert.True(Match.StepUntil(() => peer.Client.InRoom));
        Load(peer);
    }

    private void Load(MatchPeer peer)
    {
        peer.Run(() => peer.Host.LoadScene(MapName));
        Match.Step(2);
    }

    /// <summary>Spawns the peer's soldier in the team and steps until every peer in the room has a copy.</summary>
    public GameObject Spawn(MatchPeer peer, Team team)
    {
        GameObject? soldier = null;
        peer.Run(() =>
        {
            var manager = tk_GameManager.Instance!;
            manager.SpawnPlayer(team);
            soldier = manager.OurPlayer;
        });
        Assert.True(soldier != null);
        var actor = peer.Client.LocalPlayer!.ActorNumber;
        Assert.True(Match.StepUntil(() => InRoom.All(p => SoldierOf(p, actor) is not null), 5), Describe(actor));
        return soldier!;
    }

    /// <summary>The gun in the soldier's hand on its owner's peer, and where its eye is and looks.</summary>
    public (tk_Gun Gun, Vector3 Eye, Vector3 Forward) GunInHand(MatchPeer owner, GameObject soldier) => owner.Run(() =>
    {
        var gun = soldier.GetComponentInChildren<tk_GunManager>(true)!.GetCurrentWeapon()!;
        var head = gun.PlayerCamera!.Transform;
        return (gun, head.Position, head.Forward);
    });

    /// <summary>Moves the victim's soldier, on its own peer, <paramref name="distance"/> metres in front of an eye.</summary>
    public static void StandInSights(MatchPeer victim, GameObject theirs, GameObject mine, Vector3 eye, Vector3 forward, float distance) => victim.Run(() =>
    {
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        theirs.Transform.Position = new Vector3(eye.X, mine.Transform.Position.Y, eye.Z) + (flat * distance);
        return 0;
    });

    private string Describe(int actor) => string.Join(" | ", InRoom.Select(p => p.NickName + ":" + (SoldierOf(p, actor) is not null) + ":" + p.Client.IsMessageQueueRunning + ":" + p.Run(() => string.Join(";", GameObject.FindObjectsOfType<tk_PlayerDamageManager>(true).Select(d => d.Name + "/" + d.dead + "/" + d.health + "/" + (d.NetView == null ? "noview" : d.NetView.OwnerActorNumber + "," + d.NetView.ViewId)))) + ":"
        + string.Join(",", p.Run(() => Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).Take(6).ToArray()))));

    public IEnumerable<MatchPeer> InRoom => Peers.Where(p => p.Client.InRoom);

    /// <summary>The peer's copy of the soldier the actor owns (the live one), or null.</summary>
    public tk_PlayerDamageManager? SoldierOf(MatchPeer peer, int actor) => peer.Run(() =>
    {
        foreach (var pdm in GameObject.FindObjectsOfType<tk_PlayerDamageManager>())
        {
            if (pdm.NetView is { } view && view.OwnerActorNumber == actor && !pdm.dead)
            {
                return pdm;
            }
        }

        return null;
    });

    public tk_PlayerDamageManager? SoldierOf(MatchPeer peer, MatchPeer owner) => SoldierOf(peer, owner.Client.LocalPlayer!.ActorNumber);

    /// <summary>On <paramref name="shooter"/>'s peer, a hit on its copy of <paramref name="victim"/>'s soldier, as a bullet delivers it.</summary>
    public void Hit(MatchPeer shooter, MatchPeer victim, float damage, int gunId = 0, bool headShot = false)
    {
        var copy = SoldierOf(shooter, victim) ?? throw new InvalidOperationException($"{shooter} has no copy of {victim}'s soldier.");
        shooter.Run(() => copy.GetDamage(new tk_OnDamageInfo
        {
            Damage = damage,
            From = shooter.NickName,
            Cause = DamageCause.Player,
            Direction = copy.Transform.Position + Vector3.UnitZ,
            isHeadShot = headShot,
            GunID = gunId,
            Actor = shooter.Client.LocalPlayer,
        }));
    }

    /// <summary>The victim's soldier steps 2.5 m in front of the shooter's sights, and every peer sees it there.</summary>
    public void IntoSights(MatchPeer victim, GameObject theirs, GameObject mine, Vector3 eye, Vector3 forward)
    {
        victim.Run(() =>
        {
            var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            theirs.Transform.Position = new Vector3(eye.X, mine.Transform.Position.Y, eye.Z) + (flat * 2.5f);
            return 0;
        });
        Step(1.5f);
    }

    /// <summary>One spread-free shot of the gun at the chest of the shooter's copy of the victim's soldier.</summary>
    public void FireAtChest(MatchPeer shooter, MatchPeer victim, tk_Gun gun) => shooter.Run(() =>
    {
        gun.baseSpread = gun.maxSpread = gun.DefaultSpreat = gun.DefaultMaxSpread = gun.spread = 0f;
        var target = SoldierOf(shooter, victim)!.Transform.Position + new Vector3(0f, 1.25f, 0f);
        gun.PlayerCamera!.Transform.Rotation = Quat.LookRotation(target - gun.PlayerCamera.Transform.Position);
        gun.OnFire();
        return 0;
    });

    public int Counter(MatchPeer viewer, MatchPeer of, string key)
        => viewer.Run(() => PropertiesKeys.ReadInt(viewer.Client.CurrentRoom!.GetPlayer(of.Client.LocalPlayer!.ActorNumber)!.CustomProperties.GetValueOrDefault(key)));

    public int RoomCounter(MatchPeer viewer, string key)
        => PropertiesKeys.ReadInt(viewer.Client.CurrentRoom!.CustomProperties.GetValueOrDefault(key));

    public void Step(float seconds) => Match.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, double seconds = 30) => Match.StepUntil(condition, seconds);

    public void Dispose() => Match.Dispose();
}
