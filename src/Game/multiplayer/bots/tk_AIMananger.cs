using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// The bots of a room with "withbots" on. The master client fills the places humans leave free (half the room per
/// team in team modes), hands a team's place to a human who joins it, respawns dead bots after the respawn time and,
/// when it leaves, the next master spawns the same bots again with their statistics. Every peer keeps the statistics
/// and the live bots by view id.
/// </summary>
public sealed class tk_AIMananger : tk_KitComponent, IMatchBots, IBotFinder
{
    public const string Team1Template = "Team1AIPrefab";
    public const string Team2Template = "Team2AIPrefab";

    /// <summary>Bots are named this and a name from the bot-name table.</summary>
    public const string BotPrefix = "BOT ";

    /// <summary>Seconds a dead bot waits to come back; the game data's respawn time when it has one.</summary>
    public float RespawnTime = 5f;

    private readonly Dictionary<int, tk_AIShooterAgent> _agents = new();
    private readonly List<(string Name, float Due)> _respawnQueue = new();
    private readonly Random _random = new(11);

    /// <summary>Seconds between checks of the places and of bots missing from the map.</summary>
    public const float PlacesEvery = 0.2f;

    private float _nextPlaces;
    private readonly List<(int Actor, string Bot)> _botKillsOwed = new();
    private bool _wasMaster;

    public BotsStatistics Statistics { get; } = new();

    private static readonly EngineLocal<InstanceCache> s_instance = new(() => new InstanceCache());

    /// <summary>The scene's manager (it names itself when made); null when there is none.</summary>
    public static tk_AIMananger? Instance => s_instance.Value.Manager is { } m && m != null ? m : null;

    private sealed class InstanceCache
    {
        public tk_AIMananger? Manager;
    }

    /// <summary>Live bots on this peer, keyed by their view id.</summary>
    public IReadOnlyDictionary<int, tk_AIShooterAgent> Agents => _agents;

    public bool BotsActive => Network.CurrentRoom is { } room && room.CustomProperties.GetValueOrDefault(PropertiesKeys.WithBots) is true;

    public (string Name, int Kills)? BestBot
    {
        get
        {
            BotStat? best = null;
            foreach (var b in Statistics.Bots)
            {
                if (best is null || b.Kills > best.Kills)
                {
                    best = b;
                }
            }

            return best is null ? null : (best.Name, best.Kills);
        }
    }

    public IReadOnlyList<MatchBotRecord> Records => Statistics.Bots.Select(b => b.ToRecord()).ToArray();

    /// <summary>Raised on every peer when a bot's statistics change.</summary>
    public event Action<string, BotStatCommand>? StatChanged;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Value.Manager = this;
        RegisterCallbacks();
        var settings = GetComponent<tk_RoomSettings>();
        if (settings == null)
        {
            settings = tk_RoomSettings.Instance;
        }

        if (settings != null)
        {
            settings.Bots = this;
        }

        if (tk_UIReferences.Instance is { } ui && ui != null)
        {
            // The scoreboard lists the bots beside the players.
            ui.AIManager = this;
        }

        // Bots the room made before this scene's manager woke up.
        foreach (var agent in GameObject.FindObjectsOfType<tk_AIShooterAgent>())
        {
            if (agent.NetView != null)
            {
                Register(agent, agent.NetView.ViewId);
            }
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
        if (s_instance.Value.Manager == this)
        {
            s_instance.Value.Manager = null;
        }
    }

    /// <summary>Every peer: a bot appeared. Its record is made, or keeps its counters and takes the new view.</summary>
    internal void Register(tk_AIShooterAgent agent, int viewId)
    {
        _agents[viewId] = agent;
        if (agent.BotName.Length > 0)
        {
            Statistics.Add(agent.BotName, agent.BotTeam, viewId);
            StatChanged?.Invoke(agent.BotName, BotStatCommand.ViewId);
        }
    }

    internal void Unregister(int viewId, tk_AIShooterAgent agent)
    {
        if (_agents.TryGetValue(viewId, out var a) && a == agent)
        {
            _agents.Remove(viewId);
        }
    }

    public tk_AIShooterAgent? FindBot(int viewId) => _agents.TryGetValue(viewId, out var a) && a != null ? a : null;

    public Transform? FindBotBody(string name) => FindBot(name) is { } bot ? bot.Transform : null;

    public tk_AIShooterAgent? FindBot(string name)
    {
        foreach (var a in _agents.Values)
        {
            if (a != null && string.Equals(a.BotName, name, StringComparison.Ordinal))
            {
                return a;
            }
        }

        return null;
    }

    public override void OnUpdate()
    {
        if (!Network.IsMasterClient || !isRoomReady)
        {
            _wasMaster = false;
            return;
        }

        if (!_wasMaster)
        {
            // Just became the master: the old master's bots go with him, so each bot is spawned here again at once.
            _wasMaster = true;
            _nextPlaces = 0f;
            _respawnQueue.RemoveAll(q => Statistics.Find(q.Name) is null);
        }

        if (!BotsActive)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        for (var i = _respawnQueue.Count - 1; i >= 0; i--)
        {
            if (_respawnQueue[i].Due <= now)
            {
                var name = _respawnQueue[i].Name;
                _respawnQueue.RemoveAt(i);
                SpawnPendingBot(name);
            }
        }

        // Places and missing bots a few times a second, not every frame: players join and leave far less often.
        if (now < _nextPlaces)
        {
            return;
        }

        _nextPlaces = now + PlacesEvery;
        BalancePlaces();
        foreach (var bot in Statistics.Bots)
        {
            if (!IsAliveHere(bot.Name) && !_respawnQueue.Exists(q => q.Name == bot.Name))
            {
                SpawnPendingBot(bot.Name);
            }
        }
    }

    // The old master's copy of a bot can linger a moment after the switch: only a copy of this peer's own counts,
    // or the bot would be spawned again every frame until the old one goes.
    private bool IsAliveHere(string name)
    {
        foreach (var agent in _agents.Values)
        {
            if (agent != null && agent.NetView != null && agent.NetView.IsMine && string.Equals(agent.BotName, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Master: how many bots each team should have, from the room size and the humans in each team.</summary>
    public Dictionary<Team, int> WantedBots()
    {
        var wanted = new Dictionary<Team, int>();
        if (Network.CurrentRoom is not { } room)
        {
            return wanted;
        }

        var humans = room.PlayerCount;
        if (isOneTeamMode)
        {
            wanted[Team.None] = Math.Max(0, room.MaxPlayers - humans);
            return wanted;
        }

        var delta = GetPlayersInTeam(nameof(Team.Delta)).Count;
        var recon = GetPlayersInTeam(nameof(Team.Recon)).Count;
        var half = room.MaxPlayers / 2;
        var d = Math.Max(0, room.MaxPlayers - half - delta);
        var r = Math.Max(0, half - recon);
        // Humans still choosing a team take a place too: the fuller side gives it up.
        while (d + r > Math.Max(0, room.MaxPlayers - humans))
        {
            if (d + delta >= r + recon && d > 0)
            {
                d--;
            }
            else
            {
                r--;
            }
        }

        wanted[Team.Delta] = d;
        wanted[Team.Recon] = r;
        return wanted;
    }

    private void BalancePlaces()
    {
        foreach (var (team, count) in WantedBots())
        {
            var bots = Statistics.Bots.Where(b => b.Team == team).ToList();
            for (var n = bots.Count; n < count; n++)
            {
                AddBot(team);
            }

            for (var n = bots.Count; n > count; n--)
            {
                // A dead bot first: nobody sees him vanish.
                var leaving = bots.FirstOrDefault(b => !IsAliveHere(b.Name)) ?? bots[^1];
                bots.Remove(leaving);
                RemoveBot(leaving.Name);
            }
        }

        foreach (var stray in Statistics.Bots.Where(b => isOneTeamMode ? b.Team != Team.None : b.Team is not (Team.Delta or Team.Recon)).ToList())
        {
            RemoveBot(stray.Name);
        }
    }

    private void AddBot(Team team)
    {
        var name = FreeName();
        Statistics.Add(name, team, 0);
        SpawnPendingBot(name);
    }

    private string FreeName()
    {
        var taken = new HashSet<string>(Statistics.Bots.Select(b => b.Name), StringComparer.Ordinal);
        if (Network.CurrentRoom is { } room)
        {
            foreach (var p in room.PlayerList)
            {
                taken.Add(p.NickName);
            }
        }

        var names = tk_GameTexts.RandomNames;
        var start = _random.Next(names.Count);
        for (var i = 0; i < names.Count; i++)
        {
            var n = BotPrefix + names[(start + i) % names.Count];
            if (!taken.Contains(n))
            {
                return n;
            }
        }

        for (var i = 2; ; i++)
        {
            var n = BotPrefix + names[start] + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!taken.Contains(n))
            {
                return n;
            }
        }
    }

    /// <summary>Master: takes the bot out of the room on every peer.</summary>
    public void RemoveBot(string name)
    {
        var agent = FindBot(name);
        if (agent != null && agent.NetView != null && agent.NetView.IsMine)
        {
            Network.Destroy(agent.NetView);
        }

        _respawnQueue.RemoveAll(q => q.Name == name);
        ApplyAndSend(name, 0, BotStatCommand.Remove);
        StatChanged?.Invoke(name, BotStatCommand.Remove);
    }

    /// <summary>Master: spawns the named bot at one of its team's points.</summary>
    public void SpawnPendingBot(string name)
    {
        if (!Network.IsMasterClient || Statistics.Find(name) is not { } bot || IsAliveHere(name))
        {
            return;
        }

        var manager = tk_GameManager.Instance;
        var pose = manager == null ? null : manager.SpawnPose(bot.Team);
        var template = bot.Team == Team.Recon ? Team2Template : Team1Template;
        BotTemplates.Register();
        var position = pose is { } p ? p.Position : Vector3.Zero;
        var rotation = pose is { } q ? q.Rotation : Quaternion.Identity;
        // Each life draws its gun; it comes with the creation data, so late joiners get it with the bot.
        var spawned = Network.Instantiate(template, position, rotation, name, (int)bot.Team, tk_AIWeapon.DrawGun(_random));
        if (spawned == null || GetNetView(spawned) is not { } view)
        {
            Log.Error($"Bot '{name}' could not be spawned.");
            return;
        }

        // The others make the record from the bot itself; the new view id is told for the record all the same.
        ApplyAndSend(name, view.ViewId, BotStatCommand.ViewId);
    }

    /// <summary>Master: a bot died; it comes back after the respawn time.</summary>
    public void QueueRespawn(string name)
    {
        var data = tk_GameData.Instance;
        var wait = data.PlayerRespawnTime > 0f ? data.PlayerRespawnTime : RespawnTime;
        _respawnQueue.RemoveAll(q => q.Name == name);
        _respawnQueue.Add((name, Time.TimeSinceStart + wait));
    }

    /// <summary>
    /// Applies a statistics command here and tells the others. The master sends every command; the victim's peer
    /// sends the kill of a human by a bot.
    /// </summary>
    public void ApplyAndSend(string name, int value, BotStatCommand command)
    {
        if (!Apply(name, value, command))
        {
            return;
        }

        if (NetView != null && isRoomReady)
        {
            NetView.RPC("SyncBotStat", RpcTarget.Others, name, value, (byte)command);
        }
    }

    private bool Apply(string name, int value, BotStatCommand command)
    {
        if (!Statistics.Apply(name, value, command, tk_GameData.Instance.ScoreReward.ScorePerKill))
        {
            return false;
        }

        StatChanged?.Invoke(name, command);
        if (command == BotStatCommand.Kill && tk_RoomSettings.Instance is { } settings)
        {
            // Every peer checks the limit, so a bot that reaches it ends the round everywhere.
            settings.CheckScore();
        }

        return true;
    }

    /// <summary>
    /// Every other peer: the player's soldier fell to the bot here, so his peer's credit of that bot's kill is due,
    /// once.
    /// </summary>
    public void ExpectBotKill(int actor, string botName) => _botKillsOwed.Add((actor, botName));

    /// <summary>Whether the player's peer still owes the credit of a kill by that bot (a death of his this peer saw).</summary>
    public bool IsBotKillOwed(int actor, string botName) => _botKillsOwed.Contains((actor, botName));

    /// <summary>
    /// The victim's peer: a bot killed the local soldier. The bot gets the kill on every peer, and every peer checks
    /// the kill limit.
    /// </summary>
    public void CreditBotKill(string botName) => ApplyAndSend(botName, 0, BotStatCommand.Kill);

    [RemoteCall]
    public void SyncBotStat(string name, int value, byte command, NetMessageInfo info)
    {
        if (!Enum.IsDefined((BotStatCommand)command) || info.Sender is null)
        {
            return;
        }

        var c = (BotStatCommand)command;
        // A human's peer may only credit the bot that killed its own player, once for each such death this peer
        // saw; everything else is the master's.
        var owed = _botKillsOwed.Remove((info.Sender.ActorNumber, name));
        if (!info.Sender.IsMasterClient && (c != BotStatCommand.Kill || !owed))
        {
            Log.Warning($"SyncBotStat {c} for '{name}' from {info.Sender.NickName}, not the master nor a player that bot killed: dropped.");
            return;
        }

        Apply(name, value, c);
    }

    [RemoteCall]
    public void SyncAllBotsStats(string table, NetMessageInfo info)
    {
        if (!MatchSender.IsMaster(info, "SyncAllBotsStats"))
        {
            return;
        }

        Statistics.LoadTable(table);
        StatChanged?.Invoke(string.Empty, BotStatCommand.ViewId);
    }

    public override void OnPlayerEnteredRoom(NetPlayer player)
    {
        if (Network.IsMasterClient && NetView != null)
        {
            NetView.RPC("SyncAllBotsStats", player, Statistics.ToTable());
        }
    }
}
