using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>
/// One peer's record of a match, kept in its scene: every kill-feed line as it is shown, every death it sees
/// (soldiers' copies and bots), and the scoreboard of each round near the end of its countdown, when the round's
/// last messages have long arrived and the next round has not reset anything yet.
/// </summary>
internal sealed class MatchLog : Behaviour
{
    /// <summary>Countdown seconds left when a round's scoreboard is taken.</summary>
    public const int SnapshotAt = 2;

    /// <summary>Seconds after a round's end by when the hits and kills sent before it have landed everywhere.</summary>
    public const double SettleTime = 1.5;

    public readonly List<RoundRecord> Rounds = new();

    /// <summary>The scoreboard when this log began to listen: bots may have fought for a moment before.</summary>
    public Scoreboard? Baseline;

    /// <summary>Every kill-feed line shown here, with the round it was shown in.</summary>
    public readonly List<(int Round, KillFeed Line)> Feed = new();

    /// <summary>Every death seen here: the victim's name, the round, and whether it was anyone's kill.</summary>
    public readonly List<(int Round, string Victim, bool Kill)> Deaths = new();

    private readonly HashSet<KillFeed> _seenLines = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<tk_PlayerDamageManager> _watched = new();
    private tk_RoundTime? _clock;
    private tk_AIMananger? _bots;
    private tk_GameManager? _manager;
    private bool _taken;
    private double _endedAt;
    private Scoreboard? _endBoard;

    /// <summary>The round now being played (0 for the first).</summary>
    public int Round { get; private set; }

    protected internal override void OnFrame()
    {
        var first = _clock == null;

        Watch();
        if (tk_KillFeed.Instance is { } feed)
        {
            if (first)
            {
                // Lines shown before this log began belong to no round it keeps.
                _seenLines.UnionWith(feed.Lines);
            }

            // Lines are put first: new ones are at the front, down to the first already seen.
            for (var i = feed.Lines.Count - 1; i >= 0; i--)
            {
                var line = feed.Lines[i];
                if (_seenLines.Add(line))
                {
                    Feed.Add((Round, line));
                }
            }
        }

        if (_clock != null && _clock.isFinish && _endBoard is null && RoomNetwork.Time - _endedAt >= SettleTime && RoomNetwork.CurrentRoom is { } ended)
        {
            _endBoard = Scoreboard.Read(ended, _bots);
        }

        if (_clock != null && _clock.isFinish && !_taken && _clock.m_countdown <= SnapshotAt && RoomNetwork.CurrentRoom is { } room)
        {
            _taken = true;
            var deaths = Deaths.Where(d => d.Round == Round).ToArray();
            Rounds.Add(new RoundRecord(Round, Scoreboard.Read(room, _bots), deaths.Count(d => d.Kill), KillLines(Round).Select(l => l.Killer + ">" + l.Killed).Order(StringComparer.Ordinal).ToArray(),
                deaths.GroupBy(d => d.Victim).ToDictionary(g => g.Key, g => g.Count()), _endedAt, _endBoard));
        }
    }

    private void Watch()
    {
        if (_clock == null && tk_RoundTime.Instance is { } clock)
        {
            _clock = clock;
            clock.RoundEnded += () =>
            {
                _endedAt = RoomNetwork.Time;
                _endBoard = null;
            };
            clock.RoundStarted += () =>
            {
                Round++;
                _taken = false;
            };
        }

        if (_bots == null && tk_AIMananger.Instance is { } bots)
        {
            _bots = bots;
            if (RoomNetwork.CurrentRoom is { } room)
            {
                Baseline = Scoreboard.Read(room, bots);
            }

            bots.StatChanged += (name, command) =>
            {
                if (name.Length == 0 && RoomNetwork.CurrentRoom is { } now)
                {
                    // A joiner's whole table: the counters so far are the room's, and what was seen before it is in them.
                    Baseline = Scoreboard.Read(now, bots);
                    Feed.RemoveAll(f => f.Round == Round);

                    // Lines shown before the table came, in the same frame, are not read yet: their kills are in it too.
                    if (tk_KillFeed.Instance is { } shown)
                    {
                        _seenLines.UnionWith(shown.Lines);
                    }

                    Deaths.RemoveAll(d => d.Round == Round);
                }

                if (command == BotStatCommand.Death)
                {
                    Deaths.Add((Round, name, bots.FindBot(name) is { Health: { } h } && h.KillCause == DamageCause.Bot ? h.KilledBy != name : true));
                }
            };
        }

        if (_manager == null && tk_GameManager.Instance is { } manager)
        {
            // The local soldier from the moment he spawns: he may fall before the next frame's look round.
            _manager = manager;
            manager.LocalSpawned += soldier =>
            {
                if (soldier.GetComponent<tk_PlayerDamageManager>() is { } health && health != null)
                {
                    WatchSoldier(health);
                }
            };
        }

        foreach (var soldier in GameObject.FindObjectsOfType<tk_PlayerDamageManager>())
        {
            WatchSoldier(soldier);
        }

        _watched.RemoveWhere(s => s == null);
    }

    private void WatchSoldier(tk_PlayerDamageManager soldier)
    {
        if (_watched.Add(soldier))
        {
            // Named when he falls: a soldier just made may not know his owner yet.
            soldier.Died += (killer, cause) =>
            {
                var victim = soldier.NetView != null ? soldier.NetView.OwnerActorNumber : 0;
                Deaths.Add((Round, soldier.TargetName, cause == DamageCause.Bot || (killer != 0 && killer != victim)));
            };
        }
    }

    /// <summary>Kill-feed lines of kills (not joins, leaves, flags, suicides or a bot's own grenade) shown in the round.</summary>
    public IEnumerable<KillFeed> KillLines(int round) => Feed.Where(f => f.Round == round && IsKillLine(f.Line)).Select(f => f.Line);

    public static bool IsKillLine(KillFeed line)
        => line.Killed.Length > 0 && line.HowKill.Length > 0 && line.Killer != line.Killed && line.Killed != tk_GameTexts.JoinedInMatch && line.Killed != tk_GameTexts.LeftOfMatch;

    public string Describe() => $"round {Round}, rounds {string.Join(" ; ", Rounds)}, feed {Feed.Count(f => IsKillLine(f.Line))} kills, deaths {Deaths.Count}";
}

/// <summary>
/// A round's scoreboard as one peer saw it near the end of the round's countdown, with what it saw die and the
/// kill-feed lines of the round, and its scoreboard shortly after the round ended.
/// </summary>
internal sealed record RoundRecord(int Round, Scoreboard Board, int KillsSeen, IReadOnlyList<string> KillLines, IReadOnlyDictionary<string, int> DeathsByName, double EndedAt, Scoreboard? EndBoard)
{
    /// <summary>Kill-feed lines of the round naming the killer.</summary>
    public int LinesBy(string killer) => KillLines.Count(l => l.StartsWith(killer + ">", StringComparison.Ordinal));

    public int DeathsOf(string victim) => DeathsByName.GetValueOrDefault(victim);

    public override string ToString() => $"#{Round} ended {EndedAt:F1}: {Board} (seen {DeathsByName.Values.Sum()} deaths, {KillsSeen} kills, {KillLines.Count} lines)";
}
