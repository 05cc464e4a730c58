using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// A bot's mind, run only by its owner (the master client): picks the nearest enemy it can really see (a ray to
/// him that no wall stops), follows him, shoots from range, strafes when hit, and runs to cover when hurt. Other
/// peers' copies only follow the stream; their nav agent never moves the body.
/// </summary>
public sealed class tk_AIShooterAgent : tk_KitComponent, INetStreamObserver
{
    public const float EyeHeight = 1.6f;
    public const float ChestHeight = 1.25f;

    public float FollowRange = 10f;
    public float LookRange = 25f;
    public float PatrolRadius = 20f;
    public float LosseRange = 50f;
    public float RotationLerp = 6f;
    public float UpdatePlayerEach = 5f;
    public float RunSpeed = 4.2f;
    public float WalkSpeed = 2.4f;
    public float CoverHealth = 45f;
    public float CoverTime = 3f;
    public float StrafeTime = 4f;

    /// <summary>Layers that hide one soldier from another.</summary>
    public int ObstaclesLayer = 1 << LayerNames.Default;

    public AIAgentState State = AIAgentState.Patrol;
    public string BotName = string.Empty;
    public Team BotTeam = Team.All;

    private readonly NetTransformSync _sync = new() { SendInterval = 0.1f };
    private readonly List<Transform> _enemies = new();
    private Random _random = new(1);
    private int _targetView = -1;
    private Transform? _target;
    private float _nextEnemyList;
    private float _nextSight;
    private float _lastSeen = -100f;
    private Vector3 _lastSeenAt;
    private float _stateUntil;
    private float _strafeUntil;
    private float _nextStrafeLeg;
    private float _nextFootstep;
    private float _streamSpeed;
    private Vector3 _lastPosition;
    private tk_AICoverPoint? _cover;
    private tk_AIAnimation? _animation;

    public NavAgent? Agent { get; private set; }

    public tk_AIWeapon? Weapon { get; private set; }

    public tk_AIHealth? Health { get; private set; }

    /// <summary>The figure's animation; looked up when first needed, as the figure is built after this component.</summary>
    public tk_AIAnimation? Animation
    {
        get
        {
            if (_animation == null)
            {
                _animation = GetComponentInChildren<tk_AIAnimation>();
            }

            return _animation == null ? null : _animation;
        }
    }

    /// <summary>The enemy being fought, or null.</summary>
    public Transform? Target => _target == null ? null : _target;

    public int TargetView => _targetView;

    public bool SeesTarget { get; private set; }

    /// <summary>Ground speed, measured on the owner and streamed to the copies.</summary>
    public float Speed => _streamSpeed;

    public bool IsStrafing => Time.TimeSinceStart < _strafeUntil;

    public tk_AICoverPoint? CoverPoint => _cover;

    public bool IsDead => State == AIAgentState.Dead;

    /// <summary>The owner's bot stands where it is and neither moves, turns nor fires (a scripted scene's hold).</summary>
    public bool Holding;

    /// <summary>Crouched behind low cover: the owner decides, the stream tells the copies.</summary>
    public bool Crouching { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Agent = GetComponent<NavAgent>();
        Weapon = GetComponent<tk_AIWeapon>();
        Health = GetComponent<tk_AIHealth>();
        var view = NetView;
        if (view != null && view.InstantiationData.Count >= 2 && view.InstantiationData[0] is string name && view.InstantiationData[1] is int team && Enum.IsDefined((Team)team))
        {
            BotName = name;
            BotTeam = (Team)team;
        }

        if (Weapon != null)
        {
            Weapon.Equip(view != null && view.InstantiationData.Count >= 3 && view.InstantiationData[2] is int gun ? gun : tk_AIWeapon.DrawGun(new Random(view == null ? 1 : view.ViewId)));
        }

        // Named at once, before the registry sees it: the registry is keyed by view id, the name is what the feed shows.
        GameObject.Name = BotName.Length > 0 ? BotName : GameObject.Name;
        _random = new Random(view == null ? 1 : view.ViewId);
        _lastPosition = Transform.Position;
        if (view != null && tk_AIMananger.Instance is { } manager)
        {
            manager.Register(this, view.ViewId);
        }

        ApplyOwnership();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (NetView != null && tk_AIMananger.Instance is { } manager)
        {
            manager.Unregister(NetView.ViewId, this);
        }

        // A removed bot lets go of whom it fought: otherwise each dead bot holds the ones it knew, and they the
        // ones they knew, and a long match keeps every bot that ever lived.
        _enemies.Clear();
        _target = null;
        _cover = null;
    }

    /// <summary>Only the owner's nav agent moves the body; the copies are placed by the stream.</summary>
    private void ApplyOwnership()
    {
        if (Agent != null)
        {
            Agent.Enabled = isMine && !IsDead;
            Agent.Speed = RunSpeed;
            Agent.StoppingDistance = 0.5f;
        }
    }

    public override void OnUpdate()
    {
        var now = Time.TimeSinceStart;
        if (!isMine)
        {
            if (Agent != null && Agent.Enabled)
            {
                Agent.Enabled = false;
            }

            if (!IsDead)
            {
                _sync.Apply(Transform, Time.DeltaTime);
            }

            Footsteps(now);
            return;
        }

        var dt = Time.DeltaTime;
        _streamSpeed = dt > 0f ? Vector3.Distance(_lastPosition, Transform.Position) / dt : 0f;
        _lastPosition = Transform.Position;
        if (IsDead || Agent == null)
        {
            return;
        }

        if (!Agent.Enabled)
        {
            Agent.Enabled = true;
        }

        // Between rounds the scores are frozen: the bots hold their fire and stand until the next round.
        if (tk_RoundTime.Instance is { } round && round.isFinish)
        {
            Agent.Stop();
            Footsteps(now);
            return;
        }

        if (Agent.IsStopped)
        {
            Agent.Resume();
        }

        if (now >= _nextEnemyList)
        {
            _nextEnemyList = now + Math.Min(UpdatePlayerEach, 1f);
            UpdateList();
        }

        if (now >= _nextSight)
        {
            _nextSight = now + 0.2f;
            LookForTarget(now);
        }

        if (Holding)
        {
            // Still, but watching: it keeps its enemy and streams where it stands.
            if (Agent.HasPath)
            {
                Agent.ResetPath();
            }
        }
        else
        {
            Think(now);
        }

        Footsteps(now);
    }

    /// <summary>The enemies in the room: bots of the other team (all others in free-for-all) and human soldiers.</summary>
    public void UpdateList()
    {
        _enemies.Clear();
        if (tk_AIMananger.Instance is { } manager)
        {
            foreach (var a in manager.Agents.Values)
            {
                if (a != null && a != this && !a.IsDead && IsEnemyTeam(a.BotTeam))
                {
                    _enemies.Add(a.Transform);
                }
            }
        }

        foreach (var view in Network.Views)
        {
            if (view == null || view.IsSceneView || view.GetComponent<tk_PlayerDamageManager>() == null)
            {
                continue;
            }

            if (IsEnemyTeam(GetTeamEnum(view.Owner)))
            {
                _enemies.Add(view.Transform);
            }
        }
    }

    private bool IsEnemyTeam(Team other) => BotTeam is Team.All or Team.None || other != BotTeam;

    /// <summary>True when a ray from this bot's eyes to the point meets no obstacle.</summary>
    public bool CanSee(Vector3 point)
    {
        var eye = Transform.Position + new Vector3(0f, EyeHeight, 0f);
        return !Physics.Linecast(eye, point, ObstaclesLayer, QueryTriggers.Ignore);
    }

    /// <summary>Sees the enemy: in look range, and the first thing the ray meets is him or nothing.</summary>
    public bool CanSee(Transform enemy)
    {
        if (Vector3.Distance(enemy.Position, Transform.Position) > LookRange)
        {
            return false;
        }

        var eye = Transform.Position + new Vector3(0f, EyeHeight, 0f);
        var chest = enemy.Position + new Vector3(0f, ChestHeight, 0f);
        return !Physics.Linecast(eye, chest, out var hit, ObstaclesLayer, QueryTriggers.Ignore) || hit.Transform.IsChildOf(enemy);
    }

    private void LookForTarget(float now)
    {
        Transform? best = null;
        var bestDistance = float.MaxValue;

        // Enemies taken out of the match since the list was made go at once, not at its next refresh: the list
        // would otherwise hold a removed soldier or bot in memory for up to a second.
        _enemies.RemoveAll(e => e == null);
        if (_target != null && IsAlive(_target) && CanSee(_target))
        {
            best = _target;
            bestDistance = Vector3.Distance(_target.Position, Transform.Position) * 0.8f;
        }

        foreach (var e in _enemies)
        {
            if (e == null || e == best || !IsAlive(e))
            {
                continue;
            }

            var d = Vector3.Distance(e.Position, Transform.Position);
            if (d < bestDistance && CanSee(e))
            {
                best = e;
                bestDistance = d;
            }
        }

        SeesTarget = best != null;
        if (best != null)
        {
            _lastSeen = now;
            _lastSeenAt = best.Position;
            SetTarget(best);
        }
        else if (!ReferenceEquals(_target, null) && (_target == null || !IsAlive(_target) || now - _lastSeen > 6f || Vector3.Distance(_target.Position, Transform.Position) > LosseRange))
        {
            // A target removed from the match tests empty but is still referenced here: let go of it too.
            SetTarget(null);
        }
    }

    private static bool IsAlive(Transform t)
    {
        var agent = t.GetComponent<tk_AIShooterAgent>();
        if (agent != null)
        {
            return !agent.IsDead;
        }

        var human = t.GetComponent<tk_PlayerDamageManager>();
        return human == null || !human.dead;
    }

    private void SetTarget(Transform? target)
    {
        // By reference: a removed target compares equal to null, and must still be let go of.
        if (ReferenceEquals(target, _target))
        {
            return;
        }

        _target = target;
        var view = target == null ? null : target.GetComponent<NetView>();
        _targetView = view == null ? -1 : view.ViewId;
        // Only the owner tells the others; a copy clears its target when the bot dies, as every peer does.
        if (NetView != null && isRoomReady && isMine)
        {
            NetView.RPC("SyncTargetAI", RpcTarget.Others, _targetView);
        }
    }

    private void Think(float now)
    {
        var agent = Agent!;
        var health = Health;
        switch (State)
        {
            case AIAgentState.Cover:
                agent.Speed = RunSpeed;
                if (_cover == null || (agent.Arrived && now >= _stateUntil))
                {
                    ReleaseCover();
                    State = _target != null ? AIAgentState.Follow : AIAgentState.Patrol;
                }
                else if (agent.Arrived && SeesTarget)
                {
                    // Caught in cover: up from it to shoot back.
                    Crouching = false;
                    Aim(now);
                }
                else
                {
                    // Down behind a low cover while hiding there.
                    Crouching = agent.Arrived && _cover.Crouch;
                }

                break;
            default:
                Crouching = false;
                if (health != null && health.Health < CoverHealth && health.Hurt && TryTakeCover(now))
                {
                    break;
                }

                if (_target == null)
                {
                    State = AIAgentState.Patrol;
                    Patrol();
                }
                else if (SeesTarget && Vector3.Distance(_target.Position, Transform.Position) <= LookRange)
                {
                    State = AIAgentState.Attack;
                    Attack(now);
                }
                else
                {
                    State = AIAgentState.Follow;
                    agent.Speed = RunSpeed;
                    agent.UpdateRotation = true;
                    agent.SetDestination(_lastSeenAt);
                }

                break;
        }
    }

    private void Patrol()
    {
        var agent = Agent!;
        agent.UpdateRotation = true;
        agent.Speed = WalkSpeed + 0.8f;
        if (agent.HasPath && !agent.Arrived)
        {
            return;
        }

        // Half the time one of the map's spawn areas, so patrols cross the map and meet; else somewhere near.
        if (tk_GameManager.Instance is { } game && _random.Next(2) == 0)
        {
            var points = game.AllSpawnPoints.Concat(game.DeltaSpawnPoint).Concat(game.ReconSpawnPoint).Where(t => t != null).ToArray();
            if (points.Length > 0 && NavSurface.HasSurface && NavSurface.SamplePosition(points[_random.Next(points.Length)].Position, 4f, out var spawn) && agent.SetDestination(spawn.Position))
            {
                return;
            }
        }

        for (var i = 0; i < 8; i++)
        {
            var angle = _random.NextDouble() * Math.PI * 2d;
            var r = PatrolRadius * (0.6f + (0.8f * (float)_random.NextDouble()));
            var p = Transform.Position + new Vector3((float)Math.Cos(angle) * r, 0f, (float)Math.Sin(angle) * r);
            if (NavSurface.HasSurface && NavSurface.SamplePosition(p, 4f, out var hit) && agent.SetDestination(hit.Position))
            {
                return;
            }
        }
    }

    private void Attack(float now)
    {
        var agent = Agent!;
        var distance = Vector3.Distance(_target!.Position, Transform.Position);
        if (IsStrafing)
        {
            if (now >= _nextStrafeLeg || agent.Arrived)
            {
                Strafe(now);
            }
        }
        else if (distance > FollowRange)
        {
            // Walk in while shooting, slower than a run: shots on the move go wider.
            agent.Speed = WalkSpeed;
            agent.SetDestination(_target.Position);
        }
        else if (agent.HasPath)
        {
            agent.ResetPath();
        }

        Aim(now);
    }

    private void Aim(float now)
    {
        if (_target == null)
        {
            return;
        }

        var agent = Agent!;
        agent.UpdateRotation = false;
        var to = _target.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f)
        {
            var want = Quat.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Clamp(RotationLerp * Time.DeltaTime, 0f, 1f));
        }

        if (Weapon != null)
        {
            Weapon.Fire(_target, now);
        }
    }

    /// <summary>A hit: turn to where it came from, and in a fight dodge sideways for a while.</summary>
    public void OnHit(Vector3 from, Transform? attacker)
    {
        if (Animation != null)
        {
            Animation.Hit(from - Transform.Position);
        }

        if (!isMine || IsDead)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        if (attacker != null && (_target == null || !SeesTarget) && IsEnemyAttacker(attacker))
        {
            _lastSeen = now;
            _lastSeenAt = attacker.Position;
            SetTarget(attacker);
        }

        if (State != AIAgentState.Cover && !IsStrafing)
        {
            _strafeUntil = now + StrafeTime;
            Strafe(now);
        }
    }

    private bool IsEnemyAttacker(Transform attacker)
    {
        var bot = attacker.GetComponent<tk_AIShooterAgent>();
        if (bot != null)
        {
            return IsEnemyTeam(bot.BotTeam);
        }

        var view = attacker.GetComponent<NetView>();
        return view != null && IsEnemyTeam(GetTeamEnum(view.Owner));
    }

    private void Strafe(float now)
    {
        var agent = Agent!;
        _nextStrafeLeg = now + 0.6f + (0.6f * (float)_random.NextDouble());
        var side = Transform.Right * (_random.Next(2) == 0 ? -1f : 1f) * (2f + (2f * (float)_random.NextDouble()));
        agent.Speed = RunSpeed;
        if (NavSurface.HasSurface && NavSurface.SamplePosition(Transform.Position + side, 2f, out var hit))
        {
            agent.SetDestination(hit.Position);
        }
    }

    private bool TryTakeCover(float now)
    {
        var covers = tk_AICovertPointManager.Instance;
        if (covers == null)
        {
            return false;
        }

        var threat = _target != null ? _target.Position : _lastSeenAt;
        var cover = covers.GetCloseCover(this, threat);
        return cover != null && TakeCoverAt(cover, now);
    }

    /// <summary>Owner: runs to that cover point and holds it a while.</summary>
    public bool TakeCoverAt(tk_AICoverPoint cover, float now)
    {
        if (!isMine || IsDead || Agent == null || !cover.Take(this))
        {
            return false;
        }

        if (!Agent.SetDestination(cover.Transform.Position))
        {
            if (_cover != cover)
            {
                cover.Release(this);
            }

            return false;
        }

        if (_cover != null && _cover != cover)
        {
            _cover.Release(this);
        }

        _cover = cover;
        _strafeUntil = 0f;
        State = AIAgentState.Cover;
        _stateUntil = now + CoverTime;
        Agent.UpdateRotation = true;
        if (Health != null)
        {
            Health.Hurt = false;
        }

        return true;
    }

    private void ReleaseCover()
    {
        if (_cover != null)
        {
            _cover.Release(this);
        }

        _cover = null;
    }

    private void Footsteps(float now)
    {
        if (Animation == null || IsDead)
        {
            return;
        }

        var speed = Speed;
        Animation.SetCrouch(Crouching);
        Animation.Locomotion(speed, State == AIAgentState.Attack && speed < 0.5f);
        if (speed > 0.8f && now >= _nextFootstep)
        {
            _nextFootstep = now + (speed > 3f ? 0.33f : 0.5f);
            Animation.Footstep();
        }
    }

    /// <summary>Every peer: the bot is dead; its mind and nav agent stop, its figure falls.</summary>
    public void OnDeath(Vector3 direction)
    {
        State = AIAgentState.Dead;
        Crouching = false;
        ReleaseCover();
        SetTarget(null);
        if (Agent != null)
        {
            Agent.Enabled = false;
        }

        if (Animation != null)
        {
            Animation.Ragdoll(direction);
        }
    }

    public void OnSerializeNetView(NetStream stream, NetMessageInfo info)
    {
        if (stream.IsWriting)
        {
            _sync.Write(stream, Transform);
            stream.SendNext(_streamSpeed);
            stream.SendNext((int)State);
            stream.SendNext(Crouching);
        }
        else
        {
            _sync.Read(stream);
            var speed = stream.Receive(0f);
            _streamSpeed = float.IsFinite(speed) ? Math.Clamp(speed, 0f, 20f) : 0f;
            var state = stream.Receive(0);
            if (!IsDead && Enum.IsDefined((AIAgentState)state) && (AIAgentState)state != AIAgentState.Dead)
            {
                State = (AIAgentState)state;
            }

            Crouching = stream.Receive(false) && !IsDead;
        }
    }

    [RemoteCall]
    public void SyncTargetAI(int viewId, NetMessageInfo info)
    {
        if (!FromOwner(info, "SyncTargetAI"))
        {
            return;
        }

        _targetView = viewId;
        var view = viewId < 0 ? null : Network.GetView(viewId);
        _target = view == null ? null : view.Transform;
    }

    /// <summary>The call came from this bot's owner; anything else is logged and dropped.</summary>
    public bool FromOwner(NetMessageInfo info, string call)
    {
        var owner = NetView == null ? -1 : NetView.OwnerActorNumber;
        if (info.Sender is { } sender && sender.ActorNumber == owner && sender.IsMasterClient)
        {
            return true;
        }

        Log.Warning($"'{call}' on bot '{BotName}' from actor {info.SenderActor} ignored: only its owner, the master client, sends it.");
        return false;
    }
}
