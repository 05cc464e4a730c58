using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// A bot's health on every peer. Hits arrive as "RpcDoDamage" to all, in the one order the service gives them, so
/// every copy dies on the same hit; the master alone credits the kill, counts the death and the team score, and
/// queues the respawn.
/// </summary>
public sealed class tk_AIHealth : NetBehaviour
{
    public const float MaxDamagePerCall = 1000f;

    public float Health = 100f;
    public float MaxHealth = 100f;

    /// <summary>Seconds the body lies before it is taken out of the room.</summary>
    public float BodyTime = 4f;

    /// <summary>Hit since the agent last looked; it clears this when it takes cover.</summary>
    public bool Hurt;

    public bool Dead { get; private set; }

    /// <summary>Hits applied to this copy.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>Name of whoever dealt the killing hit.</summary>
    public string KilledBy { get; private set; } = string.Empty;

    public DamageCause KillCause { get; private set; }

    private tk_AIShooterAgent? Agent => GetComponent<tk_AIShooterAgent>();

    /// <summary>Owner only: sends a hit on this bot to every peer.</summary>
    public void DoDamage(int damage, string from, Vector3 origin, int attackerView, bool fromBot, bool headShot)
    {
        if (Dead || NetView == null)
        {
            return;
        }

        NetView.RPC("RpcDoDamage", RpcTarget.All, damage, from, origin, attackerView, fromBot, headShot);
    }

    [RemoteCall]
    public void RpcDoDamage(int damage, string from, Vector3 origin, int attackerView, bool fromBot, bool headShot, NetMessageInfo info)
    {
        if (info.Sender is not { } sender || damage < 0 || damage > MaxDamagePerCall || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return;
        }

        // A bot's hit comes from the master that runs the bots; a human's only from the owner of the shooting soldier.
        var attacker = attackerView > 0 ? Network.GetView(attackerView) : null;
        var allowed = fromBot
            ? sender.IsMasterClient
            : attacker != null && attacker.OwnerActorNumber == sender.ActorNumber && string.Equals(from, sender.NickName, StringComparison.Ordinal);
        if (!allowed)
        {
            Log.Warning($"'RpcDoDamage' on bot '{Name}' from actor {info.SenderActor} ignored: not that sender's hit to deal.");
            return;
        }

        if (Dead)
        {
            return;
        }

        Health -= damage;
        HitsTaken++;
        Hurt = true;
        var agent = Agent;
        if (agent != null)
        {
            agent.OnHit(origin, attacker == null ? null : attacker.Transform);
        }

        if (Health <= 0f)
        {
            Die(from, origin, fromBot, headShot, attacker, sender);
        }
    }

    private void Die(string from, Vector3 origin, bool fromBot, bool headShot, NetView? attacker, NetPlayer sender)
    {
        Health = 0f;
        Dead = true;
        KilledBy = from;
        KillCause = fromBot ? DamageCause.Bot : DamageCause.Player;
        var agent = Agent;
        var name = agent == null ? Name : agent.BotName;
        var team = agent == null ? Team.All : agent.BotTeam;
        if (agent != null)
        {
            agent.OnDeath(Transform.Position - origin);
        }

        var rewards = tk_GameData.Instance.ScoreReward;
        var score = rewards.ScorePerKill + (headShot ? rewards.ScorePerHeadShot : 0);
        if (!fromBot && Network.LocalPlayer is { } me && me.ActorNumber == sender.ActorNumber && !string.Equals(from, name, StringComparison.Ordinal))
        {
            // The human who shot him counts his own kill: only a player's own peer writes his counters, and only
            // that peer tells the kill feed, so the line shows once everywhere.
            var gun = LocalGun();
            var weapon = gun == null ? tk_GameTexts.Killed : gun.Info.Name;
            tk_EventHandler.KillEvent(me.NickName, name, weapon, PlayerProperties.GetPlayerTeam(me).ToString(), gun == null ? 0 : gun.GunID, headShot ? 1 : 0);
            tk_EventHandler.OnKillEvent(new LocalKillInfo(name, weapon, headShot, rewards.ScorePerKill));
            PlayerProperties.PostKill(me, 1);
            PlayerProperties.PostScore(me, score);
        }

        if (!Network.IsMasterClient || tk_AIMananger.Instance is not { } manager)
        {
            return;
        }

        manager.ApplyAndSend(name, 0, BotStatCommand.Death);
        var killerTeam = Team.None;
        if (fromBot)
        {
            var killer = attacker == null ? null : attacker.GetComponent<tk_AIShooterAgent>();
            if (killer != null && killer.BotName != name)
            {
                manager.ApplyAndSend(killer.BotName, 0, BotStatCommand.Kill);
                killerTeam = killer.BotTeam;

                // A bot's kill of a bot is the master's to tell.
                var gunId = killer.Weapon == null ? 0 : killer.Weapon.GunID;
                var weapon = tk_GameData.Instance.GetWeapon(gunId) is { } info ? info.Name : tk_GameTexts.Killed;
                tk_EventHandler.KillEvent(killer.BotName, name, weapon, team.ToString(), gunId, headShot ? 1 : 0);
            }
        }
        else if (attacker != null)
        {
            killerTeam = GetTeamEnum(attacker.Owner);
        }

        // The master alone adds to team scores, so kills that land together lose no points.
        if (GetGameMode() == GameMode.TDM && killerTeam is Team.Delta or Team.Recon && killerTeam != team && Network.CurrentRoom is { } room)
        {
            PlayerProperties.SetTeamScore(room, killerTeam);
        }

        manager.QueueRespawn(name);
        Invoke(RemoveBody, BodyTime, nameof(RemoveBody));
    }

    private void RemoveBody()
    {
        if (NetView != null && NetView.IsMine)
        {
            Network.Destroy(NetView);
        }
    }

    /// <summary>The gun in the local soldier's hand, or null.</summary>
    private static tk_Gun? LocalGun()
    {
        var manager = tk_GameManager.Instance;
        var soldier = manager == null ? null : manager.OurPlayer;
        var guns = soldier == null ? null : soldier.GetComponentInChildren<tk_GunManager>(true);
        return guns == null ? null : guns.GetCurrentWeapon();
    }

    private static Team GetTeamEnum(NetPlayer? player) => PlayerProperties.GetPlayerTeam(player);

    private GameMode GetGameMode()
    {
        var manager = tk_AIMananger.Instance;
        return manager == null ? GameMode.FFA : manager.GetGameMode();
    }
}
