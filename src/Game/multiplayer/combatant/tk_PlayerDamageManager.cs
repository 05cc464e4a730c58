using System.Collections;
using System.Numerics;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A soldier's health. Damage is decided where the hit happens and broadcast through the soldier's view as
/// "SyncDamage" (buffered, so later joiners replay it); every copy applies the same sequence, and at zero every
/// copy runs the death. Who dealt a hit is the sender the service stamped on the call, never an argument.
/// </summary>
public sealed class tk_PlayerDamageManager : tk_KitComponent, IMatchSoldier, IGunTarget
{
    public const string FallMethod = "FallDown";

    /// <summary>Most damage one call may carry (a suicide is 500).</summary>
    public const float MaxDamagePerCall = 1000f;

    public bool DamageEnabled = true;
    public float health = 100f;
    public float maxHealth = 100f;
    public float StartRegenerateIn = 4f;
    public float RegenerationSpeed = 3f;
    public int SpawnProtectedTime = 3;
    public float DeathIconShowTime = 5f;
    public Color PaintFlashColor = new(0.8f, 0.05f, 0.05f, 1f);
    public float m_alpha;
    public float m_FadeSpeed = 3f;
    public float m_UIIntensity = 0.2f;
    public float ShakeTime = 0.07f;
    public float ShakeAmount = 2.5f;
    public AudioClip[] HitsSound = [];
    public AudioClip[] InjuredSounds = [];
    public bool dead;
    public string m_LastShot = string.Empty;

    /// <summary>Actor number of the last attacker; 0 for none (a bot, the map).</summary>
    public int m_LastShotActor;

    public bool HealthRegeneration;
    public float TimeToRegenerate = 4f;
    public int protecTime;
    public int m_RepetingDamage = 1;
    public tk_OnDamageInfo? RepetingDamageInfo;
    public float nextHealthSend;

    /// <summary>The health read-out of the HUD, "75<size=12>/100</size>" in the health colour.</summary>
    public string HealthText = string.Empty;
    public Color CurColor = Color.White;

    /// <summary>The last direction damage came from, for the HUD's damage indicator.</summary>
    public Vector3 LastDamageDirection;

    /// <summary>The body left on the ground after death (a fall, until the ragdoll comes).</summary>
    public GameObject? Corpse { get; private set; }

    /// <summary>Raised on every copy as it dies: killer actor, cause.</summary>
    public event Action<int, DamageCause>? Died;

    private tk_PlayerSync? m_Sync;
    private readonly Random m_Random = new(5);

    public bool isProtectionEnable => protecTime > 0;

    /// <summary>Whether a hit sent at network time <paramref name="sentTime"/> falls in this soldier's spawn protection.</summary>
    public bool IsProtectedAt(double sentTime)
        => NetView != null && NetView.CreationServerTime > 0 && sentTime < NetView.CreationServerTime + SpawnProtectedTime;

    private bool IsOwner => NetView == null || NetView.IsMine;

    protected override void OnCreated()
    {
        base.OnCreated();

        // Protected from the frame he appears in: a shot landing before his first step must not kill him at spawn.
        protecTime = SpawnProtectedTime;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        GunTargets.Add(this);
        if (IsOwner)
        {
            tk_EventHandler.OnPickUp += OnPickUp;
            tk_EventHandler.OnRoundEnd += OnRoundEnd;
            tk_EventHandler.OnDamage += GetDamage;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GunTargets.Remove(this);
        tk_EventHandler.OnPickUp -= OnPickUp;
        tk_EventHandler.OnRoundEnd -= OnRoundEnd;
        tk_EventHandler.OnDamage -= GetDamage;
    }

    protected override void OnStarted()
    {
        RegisterCallbacks();
        m_Sync = GetComponent<tk_PlayerSync>();
        protecTime = SpawnProtectedTime;
        HealthRegeneration = tk_GameData.Instance.HealthRegeneration;
        health = maxHealth;
        if (IsOwner)
        {
            tk_GameManager.isAlive = true;
        }

        if (protecTime > 0)
        {
            InvokeRepeating(OnProtectCount, 1f, 1f, nameof(OnProtectCount));
        }

        ShowProtection();
    }

    private void ShowProtection()
    {
        if (IsOwner && tk_UIReferences.Instance is { } ui && ui != null)
        {
            ui.OnSpawnCount(protecTime);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
    }

    private void OnProtectCount()
    {
        protecTime--;
        ShowProtection();
        if (protecTime <= 0)
        {
            protecTime = 0;
            CancelInvoke(nameof(OnProtectCount));
        }
    }

    private bool MatchWaiting => tk_GameManager.Instance is { } m && m != null && m.GameMatchState == MatchState.Waiting;

    /// <summary>Asks for damage on this soldier: decided here, applied on every copy through "SyncDamage".</summary>
    public void GetDamage(tk_OnDamageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!DamageEnabled || protecTime > 0 || (!IsOwner && IsProtectedAt(Network.Time)) || MatchWaiting || dead)
        {
            if (!IsOwner && m_Sync != null)
            {
                m_Sync.OnGetHit();
            }

            return;
        }

        if (NetView == null || !isRoomReady)
        {
            ApplyDamage(info.Damage, info.From, info.Cause, info.Direction, info.isHeadShot, info.GunID, Network.LocalPlayer);
            return;
        }

        NetView.RPC(nameof(SyncDamage), RpcTarget.AllBuffered, info.Damage, info.From, (int)info.Cause, info.Direction, info.isHeadShot, info.GunID, Network.LocalPlayer);
    }

    public Team TargetTeam => NetView == null ? PlayerProperties.GetPlayerTeam(Network.LocalPlayer) : PlayerProperties.GetPlayerTeam(NetView.Owner);

    public bool IsBot => false;

    public int ActorNumber => NetView == null ? 0 : NetView.OwnerActorNumber;

    public string TargetName => NetView != null && NetView.Owner is { } owner ? owner.NickName : GameObject.Name;

    public bool CanTakeHits => !dead;

    /// <summary>A gun's hit, as the shooter's peer decided it: the damage entry.</summary>
    public void TakeHit(GunHit hit) => GetDamage(new tk_OnDamageInfo
    {
        Damage = hit.Damage,
        From = hit.From,
        Cause = hit.Cause,
        Direction = hit.Direction,
        isHeadShot = hit.IsHeadShot,
        GunID = hit.GunID,
        Actor = Network.CurrentRoom is { } room ? room.GetPlayer(hit.AttackerActor) : null,
    });

    /// <summary>Damage by falling, on the owner.</summary>
    public void GetFallDamage(float damage)
    {
        if (!IsOwner || protecTime > 0 || MatchWaiting || dead || NetView == null)
        {
            return;
        }

        var direction = Transform.Position - Transform.TransformDirection(new Vector3(0f, 5f, 1f));
        NetView.RPC(nameof(SyncDamage), RpcTarget.AllBuffered, damage, LocalName, (int)DamageCause.FallDamage, direction, false, 103, Network.LocalPlayer);
    }

    /// <summary>The room menu's and death zones' way out: 500 from oneself, which spawn protection holds off.</summary>
    public void Suicide()
    {
        if (!IsOwner || dead)
        {
            return;
        }

        GetDamage(new tk_OnDamageInfo { Damage = 500f, From = LocalName, Direction = Transform.Position, Cause = DamageCause.Player });
    }

    [RemoteCall]
    public void SyncDamage(float damage, string from, int cause, Vector3 direction, bool headShot, int gunId, NetPlayer? claimedSender, NetMessageInfo info)
    {
        _ = claimedSender;
        if (info.Sender is not { } sender || !Enum.IsDefined((DamageCause)cause) || !float.IsFinite(damage) || damage < 0f || damage > MaxDamagePerCall)
        {
            Log.Warning($"'SyncDamage' on '{Name}' from actor {info.SenderActor} ignored: not a usable hit.");
            return;
        }

        var c = (DamageCause)cause;
        var owner = NetView == null ? null : NetView.Owner;
        var fromOwner = owner is not null && owner.ActorNumber == sender.ActorNumber;
        var allowed = fromOwner
            || (c == DamageCause.Bot && sender.IsMasterClient)
            || (c is DamageCause.Player or DamageCause.Explosion && string.Equals(from, sender.NickName, StringComparison.Ordinal));
        if (!allowed)
        {
            Log.Warning($"'SyncDamage' on '{Name}' from actor {info.SenderActor} ignored: {c} damage in the name of '{from}' is not that sender's to deal.");
            return;
        }

        // Spawn protection holds alike on every copy: the owner by its own count, the others by when the hit was
        // sent against when the soldier appeared, both stamped on the network clock (a late joiner has the same
        // stamps, so its replay of the buffered hits ends where everyone else is).
        if (IsOwner ? protecTime > 0 : IsProtectedAt(info.SentServerTime))
        {
            return;
        }

        ApplyDamage(damage, from, c, direction, headShot, gunId, c == DamageCause.Bot ? null : sender);
    }

    private void ApplyDamage(float damage, string from, DamageCause cause, Vector3 direction, bool headShot, int gunId, NetPlayer? attacker)
    {
        if (dead)
        {
            return;
        }

        if (DamageEnabled && health > 0f)
        {
            if (IsOwner)
            {
                m_alpha += m_UIIntensity * damage;
                tk_EventHandler.PlayerLocalShakeEvent(ShakeAmount, ShakeTime, 0.25f, false);
                LastDamageDirection = direction;
                TimeToRegenerate = StartRegenerateIn;
            }

            var clips = cause is DamageCause.FallDamage or DamageCause.Fire ? InjuredSounds : HitsSound;
            if (clips.Length > 0)
            {
                AudioSource.PlayClipAtPoint(clips[m_Random.Next(clips.Length)], Transform.Position);
            }
        }

        if (health > 0f)
        {
            m_LastShot = from;
            m_LastShotActor = attacker is null ? 0 : attacker.ActorNumber;
            health -= damage;
            if (!IsOwner && m_Sync != null)
            {
                m_Sync.OnGetHit();
            }
        }

        if (health <= 0f)
        {
            health = 0f;

            // Copies can disagree on the health left (the owner's regeneration reaches the others a second late,
            // and each shooter's peer applies its own hit first), so only the owner's copy decides the death and
            // who made the kill; the others follow its word.
            if (!IsOwner)
            {
                return;
            }

            tk_GameManager.isAlive = false;
            if (NetView != null && isRoomReady)
            {
                NetView.RPC(nameof(SyncDeath), RpcTarget.Others, m_LastShot, m_LastShotActor, (int)cause, headShot, gunId, direction);
            }

            Die(headShot, cause, gunId, direction);
            tk_EventHandler.PlayerLocalDeathEvent();
        }
    }

    /// <summary>The owner's word that his soldier died, by whose hit: every other copy dies the same death.</summary>
    [RemoteCall]
    public void SyncDeath(string from, int killerActor, int cause, bool headShot, int gunId, Vector3 direction, NetMessageInfo info)
    {
        if (!FromOwner(info, nameof(SyncDeath)) || !Enum.IsDefined((DamageCause)cause) || dead)
        {
            return;
        }

        m_LastShot = from ?? string.Empty;
        m_LastShotActor = killerActor;
        health = 0f;
        Die(headShot, (DamageCause)cause, gunId, direction);
    }

    /// <summary>Health from the owner (regeneration, a medical kit). Only the owner's word counts.</summary>
    [RemoteCall]
    public void PickUpHealth(float value, NetMessageInfo info)
    {
        if (!FromOwner(info, nameof(PickUpHealth)) || !float.IsFinite(value) || dead)
        {
            return;
        }

        health = Math.Min(value, maxHealth);
    }

    /// <summary>The owner's health for a player who just came in, after the buffered damage was replayed.</summary>
    [RemoteCall]
    public void RpcSyncHealth(float value, NetMessageInfo info)
    {
        if (!FromOwner(info, nameof(RpcSyncHealth)) || !float.IsFinite(value) || dead)
        {
            return;
        }

        health = Math.Clamp(value, 0f, maxHealth);
    }

    private bool FromOwner(NetMessageInfo info, string call)
    {
        if (NetView != null && info.Sender is { } s && NetView.Owner is { } owner && owner.ActorNumber == s.ActorNumber)
        {
            return true;
        }

        Log.Warning($"'{call}' on '{Name}' from actor {info.SenderActor} ignored: only the soldier's owner sends it.");
        return false;
    }

    public override void OnPlayerEnteredRoom(NetPlayer player)
    {
        if (IsOwner && !dead && NetView != null)
        {
            NetView.RPC(nameof(RpcSyncHealth), player, health);
        }
    }

    public void OnPickUp(int amount)
    {
        if (dead || NetView == null)
        {
            return;
        }

        health = Math.Min(health + amount, maxHealth);
        NetView.RPC(nameof(PickUpHealth), RpcTarget.OthersBuffered, health);
    }

    public void OnRoundEnd() => DamageEnabled = false;

    public override void OnUpdate()
    {
        if (!IsOwner || dead)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (HealthRegeneration && health < maxHealth)
        {
            if (TimeToRegenerate > 0f)
            {
                TimeToRegenerate -= 1.15f * dt;
            }
            else
            {
                health += RegenerationSpeed * dt;
                if (Time.TimeSinceStart - nextHealthSend > 1f && NetView != null && isRoomReady)
                {
                    nextHealthSend = Time.TimeSinceStart + 1f;
                    NetView.RPC(nameof(PickUpHealth), RpcTarget.Others, health);
                }
            }
        }

        m_alpha += (0f - m_alpha) * Math.Clamp(dt * m_FadeSpeed, 0f, 1f);
        CurColor = HealthColor(health * 0.01f);
        HealthText = $"<color=#{Hex(CurColor)}>{(int)health}<size=12>/{maxHealth}</size></color>";
    }

    /// <summary>Red when low, through yellow, to white when full.</summary>
    public static Color HealthColor(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        return fraction < 0.5f ? new Color(1f, fraction * 2f, 0f) : new Color(1f, 1f, (fraction - 0.5f) * 2f);
    }

    private static string Hex(Color c) => $"{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";

    public void DoRepetingDamage(int damage, int each, tk_OnDamageInfo? info)
    {
        m_RepetingDamage = damage;
        RepetingDamageInfo = info;
        CancelInvoke(nameof(MakeDamageRepeting));
        InvokeRepeating(MakeDamageRepeting, 0f, Math.Max(each, 1), nameof(MakeDamageRepeting));
    }

    public void CancelRepetingDamage() => CancelInvoke(nameof(MakeDamageRepeting));

    private void MakeDamageRepeting()
    {
        if (RepetingDamageInfo is { } info)
        {
            info.Damage = m_RepetingDamage;
            GetDamage(info);
        }
        else
        {
            GetDamage(new tk_OnDamageInfo { Damage = m_RepetingDamage, Cause = DamageCause.Map, Direction = Vector3.Zero });
        }
    }

    private void Die(bool headShot, DamageCause cause, int gunId, Vector3 direction)
    {
        _ = direction;
        dead = true;
        CancelRepetingDamage();
        if (GetComponent<CharacterController>() is { } mover && mover != null)
        {
            mover.Enabled = false;
        }

        var weaponName = cause is DamageCause.Player or DamageCause.Bot or DamageCause.Explosion
            ? tk_GameData.Instance.GetWeapon(gunId) is { } w ? w.Name : cause.ToString()
            : cause.ToString();
        Corpse = DropBody();
        var local = Network.LocalPlayer;
        var myActor = local is null ? -1 : local.ActorNumber;
        var victimName = GameObject.Name;
        var victimTeam = NetView == null ? Team.None : PlayerProperties.GetPlayerTeam(NetView.Owner);
        if (!IsOwner)
        {
            if (cause == DamageCause.Bot && NetView != null && tk_AIMananger.Instance is { } botsHere)
            {
                botsHere.ExpectBotKill(NetView.OwnerActorNumber, m_LastShot);
            }

            // The kill is the peer's whose player dealt the last hit, by actor: nick names need not be unique.
            if (m_LastShotActor != 0 && m_LastShotActor == myActor)
            {
                AddKill(headShot, weaponName, gunId, victimName);
            }

            if (!isOneTeamMode && local is not null && victimTeam != Team.None && victimTeam == PlayerProperties.GetPlayerTeam(local) && Corpse != null)
            {
                var marker = new GameObject("deathicon");
                marker.Transform.Position = Corpse.Transform.Position;
                marker.AddComponent<tk_ClampIcon>().SetTempIcon(null, DeathIconShowTime, 20f);
            }
        }
        else
        {
            if (local is not null)
            {
                PlayerProperties.PostDeaths(local, 1);
            }

            if (tk_UIReferences.Instance is { } ui && ui != null)
            {
                ui.OnKillCam(true, m_LastShot, gunId);
            }

            LocalKillCamera.Open(this, cause);
            if (Corpse != null)
            {
                Corpse.Name = "YOU";
                Corpse.AddComponent<tk_Respawner>().Begin(PlayerProperties.GetPlayerTeam(local));
            }

            if (m_LastShotActor == myActor || m_LastShotActor == 0 && cause is not DamageCause.Bot)
            {
                var text = cause == DamageCause.FallDamage ? tk_GameTexts.DeathByFall : tk_GameTexts.CommittedSuicide;
                tk_EventHandler.KillEvent(LocalName, string.Empty, text, victimTeam.ToString(), 5, 20);
            }

            if (cause == DamageCause.Bot)
            {
                // The line names the bot as killer, so it carries the bot's side: in teams, the other one.
                var botTeam = victimTeam switch { Team.Delta => Team.Recon, Team.Recon => Team.Delta, _ => Team.All };
                tk_EventHandler.KillEvent(m_LastShot, victimName, weaponName, botTeam.ToString(), 5, 20);
                if (tk_AIMananger.Instance is { } bots)
                {
                    bots.CreditBotKill(m_LastShot);
                }
            }

            if (tk_GameData.Instance.DropGunOnDeath && m_Sync != null && m_Sync.GManager is { } guns)
            {
                guns.ThrowCurrentGun();
            }

            Invoke(DestroyNetworked, 0.15f, nameof(DestroyNetworked));
        }

        // The master alone keeps the team scores: it counts each kill as it applies it, so none is lost.
        if (Network.IsMasterClient && Network.CurrentRoom is { } room && GetGameMode() == GameMode.TDM && m_LastShotActor != 0)
        {
            var killer = room.GetPlayer(m_LastShotActor);
            var owner = NetView == null ? null : NetView.Owner;
            if (killer is not null && (owner is null || owner.ActorNumber != killer.ActorNumber))
            {
                PlayerProperties.SetTeamScore(room, PlayerProperties.GetPlayerTeam(killer));
            }
        }
        else if (Network.IsMasterClient && Network.CurrentRoom is { } botRoom && GetGameMode() == GameMode.TDM && cause == DamageCause.Bot
            && tk_AIMananger.Instance is { } botManager && botManager.Statistics.Find(m_LastShot) is { } bot && bot.Team != victimTeam)
        {
            PlayerProperties.SetTeamScore(botRoom, bot.Team);
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
        }

        Died?.Invoke(m_LastShotActor, cause);
    }

    private void DestroyNetworked()
    {
        if (NetView != null && NetView.IsMine && isRoomReady)
        {
            Network.Destroy(GameObject);
        }
    }

    // The body falls where the soldier stood and lies there; the soldier's own object goes away on every peer.
    private GameObject? DropBody()
    {
        var model = Transform.Find(ToonSoldiers.ModelName);
        var corpse = new GameObject(GameObject.Name + " (dead)");
        corpse.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        if (model != null && model.GameObject.ActiveSelf)
        {
            model.SetParent(corpse.Transform, worldPositionStays: true);

            // A ragdoll builds its bodies from the hit boxes (and then turns them off); without one they just go.
            var ragdoll = model.GameObject.GetComponent<Ragdoll>() != null;
            foreach (var c in model.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                c.Enabled = ragdoll;
            }

            // The owner's own body was not drawn while he lived; fallen, he sees it too.
            foreach (var r in model.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                r.Enabled = true;
            }
        }

        var fall = corpse.AddComponent<tk_DeadBody>();
        fall.Velocity = m_Sync != null && !IsOwner ? m_Sync.velocity : GetComponent<tk_FirstPersonController>() is { } fpc && fpc != null ? fpc.Velocity : Vector3.Zero;
        fall.RemoveAfter = IsOwner ? 0f : 10f;
        return corpse;
    }

    /// <summary>The local player's kill: feed line, counters, local-kill display.</summary>
    private void AddKill(bool headShot, string weaponName, int gunId, string victimName)
    {
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} [{1}]", headShot ? tk_GameTexts.HeadShot : tk_GameTexts.Killed, weaponName);
        if (headShot && tk_GameManager.Instance is { } manager && manager != null)
        {
            manager.Headshots++;
        }

        var me = Network.LocalPlayer!;
        tk_EventHandler.KillEvent(LocalName, victimName, text, PlayerProperties.GetPlayerTeam(me).ToString(), gunId, 30);
        var rewards = tk_GameData.Instance.ScoreReward;
        PlayerProperties.PostKill(me, 1);
        PlayerProperties.PostScore(me, rewards.ScorePerKill + (headShot ? rewards.ScorePerHeadShot : 0));
        tk_EventHandler.OnKillEvent(new LocalKillInfo(victimName, weaponName, headShot, rewards.ScorePerKill));
    }
}
