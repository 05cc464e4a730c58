using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.Bench.Multiplayer;

/// <summary>
/// <c>soak [--minutes N] [--bots B] [--peers P] [--round-seconds S] [--warmup M] [--mode TDM|FFA] [--map NAME] [--seed K]</c>:
/// a long match on the match host, P players (3 by default) and B bots (10) in one room of rounds, over 100 ms
/// latency, 10 % jitter and 3 % loss, for N simulated minutes (30). The players wander and shoot at random; the bots
/// fight; round after round ends and starts again. Every simulated minute it prints the rounds, kills and spawns so
/// far, the errors and warnings logged, the managed memory, the bots removed from the map but still in memory and what
/// each peer's engine and the service hold; at the end the errors
/// and warnings (count and the first distinct messages), the managed memory after warm-up and at the end (after a
/// forced collection), the speed in simulated seconds per wall second, and each client's bytes per second in and out.
/// </summary>
internal static class SoakCommand
{
    public const string Verb = "soak";
    private const int FirstMessages = 8;

    /// <summary>A UDP/IP and transport header per datagram, as the soldier-sync bench counts it.</summary>
    private const int HeaderBytes = SoldierSyncCommand.HeaderBytes;

    public static int Run(string[] args)
    {
        var minutes = SoldierSyncCommand.Int(args, "--minutes", 30);
        var bots = SoldierSyncCommand.Int(args, "--bots", 10);
        var players = SoldierSyncCommand.Int(args, "--peers", 3);
        var roundSeconds = SoldierSyncCommand.Int(args, "--round-seconds", 120);
        // The first rounds fill what is kept at a steady size: the physics world's free slots (a removed body's shapes
        // stay in one until a new body takes it, and bots' ragdolls come and go), the decal rings, the sound record.
        var warmup = SoldierSyncCommand.Int(args, "--warmup", 5);
        var seed = SoldierSyncCommand.Int(args, "--seed", 11);
        var mode = SoldierSyncCommand.Text(args, "--mode", "TDM");
        var map = SoldierSyncCommand.Text(args, "--map", "TownSquare");
        if (minutes < 1 || bots < 0 || players < 1 || bots + players > byte.MaxValue || roundSeconds < 60 || warmup < 0 || warmup >= minutes)
        {
            Console.Error.WriteLine("soak: --minutes at least 1, --peers at least 1, --round-seconds at least 60 (a room closes to joiners in its last 30 s), --warmup below --minutes.");
            return 2;
        }

        var service = new List<string>();
        var options = new MatchHostOptions
        {
            Conditions = new LinkConditions(Latency: 0.100, Jitter: 0.10, Loss: 0.03),
            Seed = seed,
            RethrowExceptions = false,
            Server = new RoomServer.ServerOptions { Log = line => { lock (service) { service.Add(line); } } },
        };
        using var match = new MatchHost.MatchHost(options);
        var tally = new Tally();
        for (var i = 1; i <= players; i++)
        {
            var peer = match.AddPeer("P" + i);
            peer.Run(() =>
            {
                GameScenes.Install();
                Log.Written += e => tally.Logged(peer, e);
            });
            peer.Client.AddCallbackTarget(new SoldierSyncCommand.HoldOnJoin(peer.Client));
            peer.Connect();
        }

        if (!match.StepUntil(() => match.Peers.All(p => p.Client.IsConnectedAndReady)))
        {
            Console.Error.WriteLine("Not every peer connected.");
            return 1;
        }

        var room = new PropertyTable
        {
            [PropertiesKeys.GameMode] = mode,
            [PropertiesKeys.TimeRoom] = roundSeconds,
            [PropertiesKeys.RoomMaxKills] = 10000,
            [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
            [PropertiesKeys.AutoTeam] = true,
            [PropertiesKeys.LevelName] = map,
            [PropertiesKeys.WithBots] = bots > 0,
        };
        var first = match.Peers[0];
        first.Client.CreateRoom("Soak", new RoomOptions
        {
            MaxPlayers = (byte)(bots + players),
            CustomRoomProperties = room,
            MasterOnlyKeys = [tk_RoundTime.StartTimeKey, PropertiesKeys.Team1Score, PropertiesKeys.Team2Score],
        });
        foreach (var p in match.Peers)
        {
            if (p != first && !p.Client.JoinRoom("Soak"))
            {
                match.StepUntil(() => false, 0.5);
                p.Client.JoinRoom("Soak");
            }

            if (!match.StepUntil(() => p.Client.InRoom, 10))
            {
                Console.Error.WriteLine($"{p} did not get into the room: {string.Join(" | ", p.Run(() => Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray()))} | {string.Join(" | ", service)}");
                return 1;
            }

            p.Run(() => p.Host.LoadScene(map));
            match.Step(2);
            p.Run(() => tally.Watch(p));
        }

        if (!match.StepUntil(() => first.Run(() => tk_AIMananger.Instance is { } m && m != null && m.Agents.Count == bots), 20))
        {
            Console.Error.WriteLine("The bots did not all spawn.");
            return 1;
        }

        var random = new Random(seed);
        var removed = match.Peers.Select(_ => new Dictionary<int, WeakReference<GameObject>>()).ToArray();
        var framesPerMinute = (int)Math.Round(60 / options.FrameTime);
        var startTraffic = match.Peers.Select(p => p.Client.Traffic).ToArray();
        var startDatagrams = match.Peers.Select(p => p.DatagramsReceived).ToArray();
        var startTime = match.Clock.Now;
        long warmMemory = 0;
        var (lowest, highest) = (long.MaxValue, 0L);
        var warmCensus = Array.Empty<Dictionary<string, int>>();
        var wall = Stopwatch.StartNew();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {players} players and {bots} bots, {mode} on {map}, rounds of {roundSeconds} s, 100 ms latency, 10 % jitter, 3 % loss, {minutes} simulated minutes; load {Load()}"));
        for (var minute = 1; minute <= minutes; minute++)
        {
            for (var f = 0; f < framesPerMinute; f++)
            {
                if (f % 45 == 0)
                {
                    for (var i = 0; i < match.Peers.Count; i++)
                    {
                        Play(match.Peers[i].Input, random);
                        Gather(match.Peers[i], removed[i]);
                    }
                }

                match.Step();
            }

            var memory = Memory();
            if (minute >= warmup)
            {
                (lowest, highest) = (Math.Min(lowest, memory), Math.Max(highest, memory));
            }

            var held = string.Join("/", removed.Select(StillHeld));
            if (minute == warmup || (warmup == 0 && minute == 1))
            {
                warmMemory = memory;
                warmCensus = match.Peers.Select(Census).ToArray();
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"min {minute,3}  wall {wall.Elapsed.TotalSeconds,7:F1} s  {tally.Line()}  managed {memory / 1048576.0:F1} MB  removed bots held {held}  {Served(match)}  {string.Join("  ", match.Peers.Select(Held))}"));
        }

        wall.Stop();
        var endMemory = Memory();
        var simulated = match.Clock.Now - startTime;
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tally.Line()}; service log lines {service.Count}"));
        tally.Report();
        for (var i = 0; i < warmCensus.Length; i++)
        {
            var now = Census(match.Peers[i]);
            var grown = now.Select(n => (n.Key, Delta: n.Value - warmCensus[i].GetValueOrDefault(n.Key))).Where(n => n.Delta != 0).OrderByDescending(n => Math.Abs(n.Delta)).Take(FirstMessages);
            Console.WriteLine($"{match.Peers[i].NickName} objects since warm-up, by root name: {string.Join(", ", grown.Select(n => $"{n.Key} {n.Delta:+0;-0}"))}");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed memory after {warmup} min warm-up {warmMemory / 1048576.0:F1} MB, at the end {endMemory / 1048576.0:F1} MB: {Growth(warmMemory, endMemory):+0.0;-0.0} % (from then on between {lowest / 1048576.0:F1} and {highest / 1048576.0:F1} MB); removed bots still held per peer {string.Join("/", removed.Select(StillHeld))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed: {simulated:F0} simulated s in {wall.Elapsed.TotalSeconds:F1} wall s = {simulated / wall.Elapsed.TotalSeconds:F2} simulated s per wall s; load {Load()}"));
        for (var i = 0; i < match.Peers.Count; i++)
        {
            var t = match.Peers[i].Client.Traffic;
            var down = (t.BytesReceived - startTraffic[i].BytesReceived) / simulated;
            var up = (t.BytesSent - startTraffic[i].BytesSent) / simulated;
            var datagrams = (match.Peers[i].DatagramsReceived - startDatagrams[i]) / simulated;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{match.Peers[i].NickName}{(match.Peers[i].Client.IsMasterClient ? " (master)" : string.Empty)}: in {down / 1024:F2} KB/s, out {up / 1024:F2} KB/s (message bytes); in {datagrams:F1} datagrams/s, {(down + (datagrams * HeaderBytes)) / 1024:F2} KB/s with {HeaderBytes}-byte headers"));
        }

        return tally.Errors == 0 ? 0 : 1;
    }

    /// <summary>Steers the soldier at random and now and then holds the trigger for a burst.</summary>
    private static void Play(ScriptedInput input, Random random)
    {
        SoldierSyncCommand.Steer(input, random);
        if (random.Next(3) == 0)
        {
            input.Hold(MouseButton.Left, 10 + random.Next(30));
        }
        else if (random.Next(12) == 0)
        {
            input.Tap(Key.R);
        }
    }

    /// <summary>What a peer's engine holds: objects, physics bodies, live bots of the bots listed, log lines and the sounds it keeps a record of.</summary>
    private static string Held(MatchPeer peer) => peer.Run(() =>
    {
        var physics = peer.Engine.GetSystem<PhysicsSystem>();
        var manager = tk_AIMananger.Instance;
        var stats = manager != null ? manager.Statistics.Bots.Count : 0;
        var live = manager != null ? manager.Agents.Values.Count(a => a != null && !a.IsDead) : 0;
        var audio = peer.Engine.GetSystem<AudioSystem>();
        var game = tk_GameManager.Instance;
        var state = game != null ? game.GameMatchState.ToString() : "-";
        var team = peer.Client.LocalPlayer is { } me ? PlayerProperties.GetPlayerTeam(me).ToString() : "-";
        return string.Create(CultureInfo.InvariantCulture, $"{peer.NickName}: {state} {team} obj {peer.Engine.ObjectCount} bodies {(physics is null ? 0 : physics.BodyCount)} bots {live}/{stats} agents {(manager != null ? manager.Agents.Count : 0)} views {peer.Client.Views.Count} log {Log.Entries.Count} sounds {(audio is null ? 0 : audio.Recorded.Count)}");
    });

    /// <summary>What the service keeps for the room: live network objects, buffered calls, and the room's and players' properties.</summary>
    private static string Served(MatchHost.MatchHost match)
    {
        var room = match.Service.GetRooms().FirstOrDefault();
        var seen = match.Peers[0].Client.CurrentRoom;
        var properties = seen is null ? 0 : seen.CustomProperties.Count + seen.PlayerList.Sum(p => p.CustomProperties.Count);
        return string.Create(CultureInfo.InvariantCulture, $"service views {room?.LiveViews ?? 0} buffered {room?.BufferedEntries ?? 0} properties {properties}");
    }

    /// <summary>The peer's top-level objects, active or not, counted by name.</summary>
    private static Dictionary<string, int> Census(MatchPeer peer) => peer.Run(() => GameObject.FindObjectsOfType<Transform>(includeInactive: true)
        .Where(t => t.Parent == null)
        .GroupBy(t => t.GameObject.Name, StringComparer.Ordinal)
        .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal));

    /// <summary>Weak handles on every bot the peer has had, by view id.</summary>
    private static void Gather(MatchPeer peer, Dictionary<int, WeakReference<GameObject>> seen) => peer.Run(() =>
    {
        if (tk_AIMananger.Instance is not { } manager || manager == null)
        {
            return;
        }

        foreach (var (view, agent) in manager.Agents)
        {
            if (agent != null && !seen.ContainsKey(view))
            {
                seen[view] = new WeakReference<GameObject>(agent.GameObject);
            }
        }
    });

    /// <summary>Bots removed from the map but still in memory (after the collection <see cref="Memory"/> forces).</summary>
    private static int StillHeld(Dictionary<int, WeakReference<GameObject>> seen)
    {
        var held = 0;
        foreach (var (view, weak) in seen.ToArray())
        {
            if (!weak.TryGetTarget(out var go))
            {
                seen.Remove(view);
            }
            else if (go.IsDestroyed)
            {
                held++;
            }
        }

        return held;
    }

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static double Growth(long from, long to) => from == 0 ? 0 : (to - from) * 100.0 / from;

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>What the soak counts: errors and warnings per peer, rounds, kills and spawns.</summary>
    private sealed class Tally
    {
        private readonly List<string> _errors = new();
        private readonly Dictionary<string, int> _warnings = new();
        private readonly Dictionary<string, string> _examples = new();
        private int _rounds;
        private int _kills;
        private int _spawns;
        private int _deaths;
        private int _botDeaths;
        private readonly HashSet<int> _botViews = new();

        public int Errors => _errors.Count;

        public void Logged(MatchPeer peer, LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                _errors.Add($"{peer.NickName}: {entry.Message}");
            }
            else if (entry.Level == LogLevel.Warning)
            {
                // Grouped by kind: the same refusal about another bot or actor is one line of the report.
                var kind = Kind(entry.Message);
                _warnings[kind] = _warnings.GetValueOrDefault(kind) + 1;
                _examples.TryAdd(kind, $"{peer.NickName}: {entry.Message}");
            }
        }

        /// <summary>
        /// Counts on the peer's own engine: its soldier's spawns and deaths; on the first peer also the rounds, the
        /// kill feed's kills (the kills of and by players) and the bots' deaths and spawns.
        /// </summary>
        public void Watch(MatchPeer peer)
        {
            if (tk_GameManager.Instance is { } manager && manager != null)
            {
                manager.LocalSpawned += _ => _spawns++;
            }

            tk_EventHandler.OnLocalPlayerDeath += () => _deaths++;

            // A kill-feed line starts on one peer only (the killer's, or the victim's for a bot's kill).
            tk_EventHandler.OnKillFeed += (_, _, _, _, _, _) => _kills++;
            if (peer.Match.Peers[0] != peer)
            {
                return;
            }

            if (tk_RoundTime.Instance is { } clock && clock != null)
            {
                clock.RoundEnded += () => _rounds++;
            }

            if (tk_AIMananger.Instance is { } bots && bots != null)
            {
                bots.StatChanged += (name, command) =>
                {
                    if (command == BotStatCommand.Death)
                    {
                        _botDeaths++;
                    }
                    else if (command == BotStatCommand.ViewId && bots.Statistics.Find(name) is { } stat)
                    {
                        // The master hears of its own spawn twice: once from the bot, once from its record.
                        _botViews.Add(stat.ViewId);
                    }
                };
            }
        }

        public string Line() => string.Create(CultureInfo.InvariantCulture, $"rounds {_rounds}  feed kills {_kills}  player spawns {_spawns} deaths {_deaths}  bot spawns {_botViews.Count} deaths {_botDeaths}  errors {_errors.Count} warnings {_warnings.Values.Sum()}");

        public void Report()
        {
            Console.WriteLine($"errors logged: {_errors.Count}");
            foreach (var e in _errors.Take(FirstMessages))
            {
                Console.WriteLine("  " + First(e));
            }

            Console.WriteLine($"warnings logged: {_warnings.Values.Sum()} ({_warnings.Count} kinds)");
            foreach (var (message, count) in _warnings.OrderByDescending(w => w.Value).Take(FirstMessages))
            {
                Console.WriteLine($"  {count} x {First(message)}, first: {First(_examples[message])}");
            }
        }

        private static string Kind(string message) => Regex.Replace(Regex.Replace(message, "'[^']*'", "'…'"), "[0-9]+", "#");

        /// <summary>The first lines of a message: an exception's stack is long.</summary>
        private static string First(string message) => string.Join(" | ", message.Split('\n').Take(6).Select(l => l.Trim()));
    }
}
