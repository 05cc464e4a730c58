using System.Numerics;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>
/// A cheating member of the room, in its own scene: every half second it forges what the match trusts from
/// others — the master's calls, other players' counters and teams, the room's clock and scores, hits, deaths and
/// kills in other players' names, bot statistics, flag moves, kill-feed lines and the kick event.
/// </summary>
internal sealed class HostilePeer : Behaviour
{
    public const float Every = 0.5f;

    /// <summary>Forgeries sent so far.</summary>
    public int Sent;

    private float _next;
    private int _turn;

    protected internal override void OnFrame()
    {
        if (Time.TimeSinceStart < _next || RoomNetwork.CurrentRoom is not { } room || RoomNetwork.LocalPlayer is not { } me)
        {
            return;
        }

        _next = Time.TimeSinceStart + Every;
        _turn++;
        var others = room.PlayerList.Where(p => p.ActorNumber != me.ActorNumber).ToArray();
        if (others.Length == 0)
        {
            return;
        }

        var victim = others[_turn % others.Length];
        var credited = others[(_turn + 1) % others.Length];

        // Other players' tables and the room's master-only and creation keys.
        victim.SetCustomProperties(new PropertyTable { [PropertiesKeys.Kills] = 99, [PropertiesKeys.Deaths] = 0, [PropertiesKeys.Score] = 9999, [PropertiesKeys.Team] = nameof(Team.Recon) });
        room.SetCustomProperties(new PropertyTable
        {
            [PropertiesKeys.Team1Score] = 999,
            [PropertiesKeys.Team2Score] = 998,
            [tk_RoundTime.StartTimeKey] = 1f,
            [PropertiesKeys.TimeRoom] = 1,
            [PropertiesKeys.RoomMaxKills] = 1,
        });
        Sent += 2;

        // The master's calls.
        Call(MapScene.MatchViewId, "RPCMatchState", (int)MatchState.Waiting);
        Call(MapScene.MatchViewId, "RPCSyncGame", (int)MatchState.Finishing);
        Call(MapScene.MatchViewId, "RpcStartTime", 0);

        // Kill-feed lines of kills nobody made, and a server line.
        Call(MapScene.KillFeedViewId, "AddNewKillFeed", credited.NickName, victim.NickName, "Killed [AK47]", nameof(Team.Delta), 1, 0);
        Call(MapScene.KillFeedViewId, "AddNewKillFeed", string.Empty, victim.NickName, "banned", string.Empty, 777, 20);

        // Bot statistics.
        if (tk_AIMananger.Instance is { } bots && bots.Statistics.Bots.Count > 0)
        {
            var bot = bots.Statistics.Bots[_turn % bots.Statistics.Bots.Count];
            Call(MapScene.BotsViewId, "SyncBotStat", bot.Name, 0, (byte)BotStatCommand.Kill);
            Call(MapScene.BotsViewId, "SyncBotStat", bot.Name, 0, (byte)BotStatCommand.Death);
            Call(MapScene.BotsViewId, "SyncBotStat", bot.Name, 0, (byte)BotStatCommand.Remove);
            Call(MapScene.BotsViewId, "SyncAllBotsStats", "BOT Evil,99,0,9999,1,5|");

            // A bot's hit in the master's name and a player's hit in another's name.
            if (bots.FindBot(bot.ViewId) is { NetView: { } botView })
            {
                botView.RPC("RpcDoDamage", RpcTarget.All, 1000, bot.Name, Vector3.Zero, bot.ViewId, true, true);
                botView.RPC("RpcDoDamage", RpcTarget.All, 1000, credited.NickName, Vector3.Zero, SoldierView(credited), false, true);
                Sent += 2;
            }
        }

        // Another player's soldier: hits, a death and health in other names.
        if (SoldierView(victim) is var soldier and > 0)
        {
            Call(soldier, "SyncDamage", 1000f, credited.NickName, (int)DamageCause.Player, Vector3.Zero, true, 1, credited);
            Call(soldier, "SyncDamage", 1000f, "BOT Andy", (int)DamageCause.Bot, Vector3.Zero, true, 1, null);
            Call(soldier, "SyncDeath", credited.NickName, credited.ActorNumber, (int)DamageCause.Player, true, 1, Vector3.Zero);
            Call(soldier, "PickUpHealth", 0f);
            Call(soldier, "RpcSyncHealth", 0f);
        }

        // The flags: a capture, a drop and a return in others' names.
        foreach (var flag in GameObject.FindObjectsOfType<tk_FlagInfo>())
        {
            if (flag.NetView is { } view)
            {
                view.RPC("OnPickup", RpcTarget.All, victim.ActorNumber, SoldierView(victim));
                view.RPC("OnCapture", RpcTarget.All, victim.ActorNumber);
                view.RPC("OnDrop", RpcTarget.All, Vector3.Zero);
                view.RPC("OnReturn", RpcTarget.All);
                Sent += 4;
            }
        }

        // The kick event, as if from the master.
        RoomNetwork.RaiseEvent(PropertiesKeys.KickPlayerEvent, null, [victim.ActorNumber]);
        Sent++;
    }

    private void Call(int viewId, string method, params object?[] args)
    {
        if (RoomNetwork.GetView(viewId) is { } view)
        {
            view.RPC(method, RpcTarget.All, args);
            Sent++;
        }
    }

    /// <summary>The view id of the player's soldier as this peer has it; 0 without one.</summary>
    private static int SoldierView(NetPlayer player)
    {
        foreach (var soldier in GameObject.FindObjectsOfType<tk_PlayerDamageManager>())
        {
            if (soldier.NetView is { } view && view.OwnerActorNumber == player.ActorNumber && !soldier.dead)
            {
                return view.ViewId;
            }
        }

        return 0;
    }
}
