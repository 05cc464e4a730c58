using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// A bot's rifle. Only the owner's copy decides to fire, reload or throw; the other copies play the same shots,
/// reloads and grenades from the mirror calls and never hurt anyone. Shots go in bursts and spread wider with
/// distance and on the move, so a bot misses at range; a ray that meets a wall stops there.
/// </summary>
public sealed class tk_AIWeapon : NetBehaviour
{
    public int GunID;
    public int Bullets = 30;
    public int MagazineSize = 30;
    public float AttackRate = 3f;
    public int Damage = 20;
    public float FireInterval = 0.11f;
    public int BurstMin = 3;
    public int BurstMax = 6;
    public float ReloadTime = 2.2f;
    public float Range = 60f;

    /// <summary>Spread in degrees: at hand, added per metre, and added while moving.</summary>
    public float BaseSpread = 0.7f;
    public float SpreadPerMetre = 0.07f;
    public float MovingSpread = 3.5f;

    /// <summary>Largest angle between the bot's facing and its target for it to pull the trigger.</summary>
    public float FireAngle = 12f;

    public int Grenades = 3;
    public float GrenadeSpeed = 14f;
    public float GrenadeMinRange = 10f;
    public float GrenadeMaxRange = 22f;
    public float GrenadeEvery = 6f;

    public int HitMask = (1 << LayerNames.Default) | (1 << LayerNames.Soldier);

    public Transform? FirePoint;
    public Renderer? MuzzleFlash;
    public AudioSource? FireSource;
    public AudioClip? FireAudio;
    public AudioClip[] ReloadAudio = [];

    private Random _random = new(1);
    private float _nextShot;
    private int _burstLeft;
    private float _reloadedAt = -1f;
    private float _nextGrenade;
    private float _flashOff;

    public bool IsReloading => _reloadedAt >= 0f;

    public int ShotsFired { get; private set; }

    public int GrenadesThrown { get; private set; }

    private tk_AIShooterAgent? Agent => GetComponent<tk_AIShooterAgent>();

    protected override void OnCreated()
    {
        _random = new Random(NetView == null ? 7 : NetView.ViewId * 31);
        _nextGrenade = Time.TimeSinceStart + GrenadeEvery;
    }

    protected override void OnFrame()
    {
        if (MuzzleFlash != null && MuzzleFlash.Enabled && Time.TimeSinceStart >= _flashOff)
        {
            MuzzleFlash.Enabled = false;
        }

        if (IsReloading && Time.TimeSinceStart >= _reloadedAt)
        {
            _reloadedAt = -1f;
            Bullets = MagazineSize;
        }
    }

    /// <summary>Owner only: shoots at the target when the burst, the magazine and the aim allow.</summary>
    public void Fire(Transform target, float now)
    {
        var agent = Agent;
        if (NetView == null || !NetView.IsMine || agent == null || agent.IsDead || target == null)
        {
            return;
        }

        var eye = Transform.Position + new Vector3(0f, tk_AIShooterAgent.EyeHeight, 0f);
        var aimPoint = target.Position + new Vector3(0f, tk_AIShooterAgent.ChestHeight, 0f);
        var to = aimPoint - eye;
        var distance = to.Length();
        if (distance < 0.1f || distance > Range)
        {
            return;
        }

        if (TryThrowGrenade(target, eye, distance, now))
        {
            return;
        }

        if (IsReloading || now < _nextShot)
        {
            return;
        }

        if (Bullets <= 0)
        {
            Reload();
            return;
        }

        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-4f && Angle(Transform.Forward, flat) > FireAngle)
        {
            return;
        }

        if (_burstLeft <= 0)
        {
            _burstLeft = _random.Next(BurstMin, BurstMax + 1);
        }

        _burstLeft--;
        _nextShot = now + (_burstLeft > 0 ? FireInterval : (1f / AttackRate) + (0.6f * (float)_random.NextDouble()));
        Bullets--;
        ShotsFired++;
        var moving = agent.Speed > 0.5f;
        var spread = BaseSpread + (SpreadPerMetre * distance) + (moving ? MovingSpread : 0f);
        var direction = Scatter(Vector3.Normalize(to), spread);
        var end = Shoot(eye, direction, agent);
        Effects(FirePointOr(eye), end);
        NetView.RPC("RpcFire", RpcTarget.Others, FirePointOr(eye), end);
    }

    private Vector3 FirePointOr(Vector3 eye) => FirePoint != null ? FirePoint.Position : eye;

    /// <summary>The ray of one bullet: the first thing it meets that is not this bot; bots and soldiers there are hit.</summary>
    private Vector3 Shoot(Vector3 eye, Vector3 direction, tk_AIShooterAgent shooter)
    {
        var hits = Physics.RaycastAll(eye, direction, Range, HitMask, QueryTriggers.Ignore);
        Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var hit in hits)
        {
            if (hit.Collider == null || hit.Transform.IsChildOf(Transform))
            {
                continue;
            }

            var box = hit.Collider.GetComponent<tk_AIHitBox>();
            if (box != null && box.Health != null)
            {
                var victim = box.Health;
                var damage = (int)MathF.Round(Damage * (box.isHead ? 2f : box.Multiplier));
                var friendly = victim.GetComponent<tk_AIShooterAgent>() is { } other && other.BotTeam == shooter.BotTeam && shooter.BotTeam is Team.Delta or Team.Recon;
                if (!friendly)
                {
                    victim.DoDamage(damage, shooter.BotName, Transform.Position, NetView!.ViewId, true, box.isHead);
                }

                return hit.Point;
            }

            var humanPart = hit.Collider.GetComponent<tk_BodyPart>();
            if (humanPart != null)
            {
                // A human soldier: his own damage entry, which takes a bot's hit from the master only.
                humanPart.GetDamage(Damage, shooter.BotName, DamageCause.Bot, Transform.Position, GunID);
                return hit.Point;
            }

            var human = hit.Transform.Root.GetComponent<tk_PlayerDamageManager>();
            if (human != null)
            {
                // The soldier's body as one: a hit on the body, through the same entry.
                human.GetDamage(new tk_OnDamageInfo { Damage = Damage, From = shooter.BotName, Cause = DamageCause.Bot, Direction = Transform.Position, GunID = GunID });
                return hit.Point;
            }

            if (hit.Collider.GetComponent<SoldierBodyPart>() != null)
            {
                // A figure's part that takes no hits (a fallen body): shots go on.
                continue;
            }

            return hit.Point;
        }

        return eye + (direction * Range);
    }

    public void Reload()
    {
        if (IsReloading || NetView == null || !NetView.IsMine)
        {
            return;
        }

        StartReload();
        NetView.RPC("RpcReload", RpcTarget.Others);
    }

    private void StartReload()
    {
        _reloadedAt = Time.TimeSinceStart + ReloadTime;
        _burstLeft = 0;
        if (FireSource != null && ReloadAudio.Length > 0)
        {
            FireSource.PlayOneShot(ReloadAudio[0], 0.8f);
        }
    }

    private bool TryThrowGrenade(Transform target, Vector3 eye, float distance, float now)
    {
        if (Grenades <= 0 || now < _nextGrenade || distance < GrenadeMinRange || distance > GrenadeMaxRange)
        {
            return false;
        }

        _nextGrenade = now + GrenadeEvery;
        if (_random.Next(3) != 0)
        {
            return false;
        }

        return ThrowGrenade(target.Position) != null;
    }

    /// <summary>Owner only: throws a grenade to land on the point; the other peers get a harmless copy.</summary>
    public tk_AIGrenade? ThrowGrenade(Vector3 point)
    {
        var agent = Agent;
        if (Grenades <= 0 || NetView == null || !NetView.IsMine || agent == null || agent.IsDead)
        {
            return null;
        }

        var start = Transform.Position + new Vector3(0f, tk_AIShooterAgent.EyeHeight, 0f) + (Transform.Forward * 0.5f);
        if (!tk_AIGrenade.LaunchVelocity(start, point, GrenadeSpeed, out var velocity))
        {
            return null;
        }

        Grenades--;
        GrenadesThrown++;
        var grenade = tk_AIGrenade.Throw(start, velocity, NetView.ViewId, agent.BotName, agent.BotTeam, isNetwork: false);
        NetView.RPC("FireGrenadeRPC", RpcTarget.Others, start, velocity);
        return grenade;
    }

    private void Effects(Vector3 from, Vector3 to)
    {
        _ = to;
        if (MuzzleFlash != null)
        {
            MuzzleFlash.Enabled = true;
            _flashOff = Time.TimeSinceStart + 0.05f;
        }

        if (FireSource != null && FireAudio != null)
        {
            FireSource.PlayOneShot(FireAudio, 0.9f);
        }

        _ = from;
    }

    private Vector3 Scatter(Vector3 direction, float degrees)
    {
        var right = Vector3.Cross(direction, Vector3.UnitY);
        right = right.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(right, direction);
        var angle = (float)_random.NextDouble() * MathF.PI * 2f;
        var amount = MathF.Tan(degrees * MathF.PI / 180f) * MathF.Sqrt((float)_random.NextDouble());
        return Vector3.Normalize(direction + (right * MathF.Cos(angle) * amount) + (up * MathF.Sin(angle) * amount));
    }

    private static float Angle(Vector3 a, Vector3 b)
    {
        var a2 = new Vector3(a.X, 0f, a.Z);
        if (a2.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f)
        {
            return 0f;
        }

        var dot = Math.Clamp(Vector3.Dot(Vector3.Normalize(a2), Vector3.Normalize(b)), -1f, 1f);
        return MathF.Acos(dot) * 180f / MathF.PI;
    }

    [RemoteCall]
    public void RpcFire(Vector3 from, Vector3 to, NetMessageInfo info)
    {
        if (Agent is { } agent && agent.FromOwner(info, "RpcFire"))
        {
            Effects(from, to);
        }
    }

    [RemoteCall]
    public void RpcReload(NetMessageInfo info)
    {
        if (Agent is { } agent && agent.FromOwner(info, "RpcReload"))
        {
            StartReload();
        }
    }

    [RemoteCall]
    public void FireGrenadeRPC(Vector3 start, Vector3 velocity, NetMessageInfo info)
    {
        if (Agent is { } agent && agent.FromOwner(info, "FireGrenadeRPC") && float.IsFinite(start.X + start.Y + start.Z + velocity.X + velocity.Y + velocity.Z))
        {
            // A copy for the eye and the ear: it never hurts anyone.
            tk_AIGrenade.Throw(start, velocity, NetView == null ? 0 : NetView.ViewId, agent.BotName, agent.BotTeam, isNetwork: true);
        }
    }
}
