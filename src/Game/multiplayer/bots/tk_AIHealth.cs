using System.Globalization;
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// A bot's health on every peer, and its damage entry for the players' guns, bullets and blasts. Hits arrive as
/// "RpcDoDamage" to all, in the one order the service gives them, so every copy dies on the same hit; the master
/// alone credits a bot's kill, counts the death and the team score, and queues the respawn.
/// </summary>
public sealed class tk_AIHealth : NetBehaviour, IGunTarget
{
    public const float MaxDamagePerCall = 1000f;

    /// <summary>A hit on the head deals this much, whatever the weapon.</summary>
    public const int HeadShotDamage = 100;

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

    public Team TargetTeam => Agent is { } agent ? agent.BotTeam : Team.All;

    public bool IsBot => true;

    public int ActorNumber => 0;

    public string TargetName => Agent is { } agent ? agent.BotName : Name;

    public bool CanTakeHits => !Dead;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        GunTargets.Add(this);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GunTargets.Remove(this);
    }

    /// <summary>A gun's, knife's or blast's hit as the shooter's peer decided it: sent to every peer.</summary>
    public void TakeHit(GunHit hit)
    {
        if (Dead || !float.IsFinite(hit.Damage))
        {
            return;
        }

        var damage = hit.IsHeadShot ? HeadShotDamage : (int)MathF.Round(hit.Damage);
        DoDamage(damage, hit.WeaponName, hit.Direction, hit.AttackerViewId, hit.FromBot, hit.IsHeadShot, hit.AttackerTeam);
    }

    /// <summary>
    /// The shooter's peer: sends a hit on this bot to every peer. In team deathmatch a team-mate's hit does nothing.
    /// </summary>
    public void DoDamage(int damage, string weapon, Vector3 origin, int attackerView, bool fromBot, bool headShot, Team attackerTeam = Team.All)
    {
        if (Dead || NetView == null)
        {
            return;
        }

        if (attackerTeam is Team.Delta or Team.Recon && attackerTeam == TargetTeam && GetGameMode() == GameMode.TDM)
        {
            return;
        }

        // Through the service, the sender included, so every copy applies the hits in the one same order: applied at
        // once on the sender, a player's hit could kill a copy a bot's hit had already killed everywhere else.
        NetView.RPC("RpcDoDamage", RpcTarget.AllViaServer, damage, weapon, origin, attackerView, fromBot, headShot);
    }

    [RemoteCall]
    public void RpcDoDamage(int damage, string weapon, Vector3 origin, int attackerView, bool fromBot, bool headShot, NetMessageInfo info)
    {
        if (info.Sender is not { } sender || damage < 0 || damage > MaxDamagePerCall || !float.IsFinite(origin.X + origin.Y + origin.Z) || weapon is null)
        {
            return;
        }

        // A bot's hit comes from the master that runs the bots; a human's only from the owner of the shooting soldier.
        var attacker = attackerView > 0 ? Network.GetView(attackerView) : null;
        var allowed = fromBot
            ? sender.IsMasterClient
            : attacker != null && attacker.OwnerActorNumber == sender.ActorNumber && attacker.GetComponent<tk_AIShooterAgent>() == null;
        if (!allowed)
        {
            Log.Warning($"'RpcDoDamage' on bot '{Name}' from actor {info.SenderActor} ignored: not that sender's hit to deal.");
            return;
        }

        // In team deathmatch a team-mate's hit does nothing, whoever sends it.
        if (!fromBot && attacker != null && GetGameMode() == GameMode.TDM && TargetTeam is Team.Delta or Team.Recon && GetTeamEnum(attacker.Owner) == TargetTeam)
        {
            Log.Warning($"'RpcDoDamage' on bot '{Name}' from actor {info.SenderActor} ignored: a team-mate's hit.");
            return;
        }

        if (Dead)
        {
            return;
        }

        Health -= damage;
        HitsTaken++;
        Hurt = true;
        if (!fromBot && attacker != null && attacker.IsMine)
        {
            // The local soldier's hit, as applied: the crosshair's marker.
            GunSignals.LocalHitEvent();
        }

        var agent = Agent;
        if (agent != null)
        {
            agent.OnHit(origin, attacker == null ? null : attacker.Transform);
        }

        if (Health <= 0f)
        {
            Die(weapon, origin, fromBot, headShot, attacker, sender);
        }
    }

    /// <summary>Who dealt a hit: the bot's name, or the nick name of the soldier's owner; "Unknown" when gone.</summary>
    private static string KillerName(NetView? attacker, bool fromBot)
    {
        if (attacker == null)
        {
            return UnknownKiller;
        }

        if (fromBot)
        {
            var bot = attacker.GetComponent<tk_AIShooterAgent>();
            return bot != null && bot.BotName.Length > 0 ? bot.BotName : UnknownKiller;
        }

        return attacker.Owner is { } owner ? owner.NickName : UnknownKiller;
    }

    public const string UnknownKiller = "Unknown";

    private void Die(string weapon, Vector3 origin, bool fromBot, bool headShot, NetView? attacker, NetPlayer sender)
    {
        Health = 0f;
        Dead = true;
        KilledBy = KillerName(attacker, fromBot);
        KillCause = fromBot ? DamageCause.Bot : DamageCause.Player;
        var agent = Agent;
        var name = agent == null ? Name : agent.BotName;
        var team = agent == null ? Team.All : agent.BotTeam;
        if (agent != null)
        {
            agent.OnDeath(Transform.Position - origin);
        }

        ReturnDecals();
        var data = tk_GameData.Instance;
        var gunId = data.GetWeaponID(weapon);
        var line = string.Format(CultureInfo.InvariantCulture, "{0} [{1}]", headShot ? tk_GameTexts.HeadShot : tk_GameTexts.Killed, weapon);
        var rewards = data.ScoreReward;
        var score = rewards.ScorePerKill + (headShot ? rewards.ScorePerHeadShot : 0);
        if (!fromBot && Network.LocalPlayer is { } me && me.ActorNumber == sender.ActorNumber)
        {
            // The human who shot him counts his own kill and writes the feed line: only his peer does, so it shows once.
            tk_EventHandler.KillEvent(me.NickName, name, line, PlayerProperties.GetPlayerTeam(me).ToString(), gunId < 0 ? 777 : gunId, headShot ? 1 : 0);
            PlayerProperties.PostKill(me, 1);
            PlayerProperties.PostScore(me, score);
            tk_EventHandler.OnKillEvent(new LocalKillInfo(name, weapon, headShot, score));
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
            }

            // A bot's kill goes in the feed from the master alone, which every peer then shows once. The line carries
            // the killer's side, as the feed colours the killer by it. A bot caught by its own grenade killed nobody:
            // its line reads like a player's suicide, with no victim, and it gets no kill.
            if (killer != null && killer.BotName == name)
            {
                tk_EventHandler.KillEvent(name, string.Empty, tk_GameTexts.CommittedSuicide, team.ToString(), 5, 20);
            }
            else
            {
                tk_EventHandler.KillEvent(KilledBy, name, line, (killer != null ? killer.BotTeam : Team.All).ToString(), gunId < 0 ? 777 : gunId, headShot ? 1 : 0);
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

    /// <summary>
    /// The pool's decals stuck on the body go home before the body goes: one left on it would hold the removed bot
    /// in memory until the pool used it again.
    /// </summary>
    private void ReturnDecals()
    {
        if (tk_ObjectPooling.Instance is not { } pool)
        {
            return;
        }

        foreach (var decal in GetComponentsInChildren<Decal>(includeInactive: true))
        {
            decal.GameObject.SetActive(false);
            decal.Transform.SetParent(pool.Transform, false);
        }
    }

    private void RemoveBody()
    {
        if (NetView != null && NetView.IsMine)
        {
            Network.Destroy(NetView);
        }
    }

    private static Team GetTeamEnum(NetPlayer? player) => PlayerProperties.GetPlayerTeam(player);

    private GameMode GetGameMode()
    {
        var manager = tk_AIMananger.Instance;
        return manager == null ? GameMode.FFA : manager.GetGameMode();
    }
}
