using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// A bot's gun: one of the players' own guns, with its record (damage, rate, reload, range), its model in the
/// figure's hands, its shot and reload sounds and its flash, firing the players' pooled bullets. Only the owner's
/// copy decides to fire, reload or throw; the other copies play the same shots, reloads and grenades from the
/// mirror calls, as harmless bullets. Shots go in bursts and spread wider with distance and on the move, so a bot
/// misses at range.
/// </summary>
public sealed class tk_AIWeapon : NetBehaviour
{
    /// <summary>The guns a bot may be given; each spawn draws one.</summary>
    public static readonly string[] BotGuns = ["AK47", "M4", "MP5"];

    public int GunID = -1;

    /// <summary>Rounds left in the magazine.</summary>
    public int Bullets = 30;
    public int MagazineSize = 30;

    /// <summary>Bursts per second at most (the pause after a burst is about its inverse).</summary>
    public float AttackRate = 3f;
    /// <summary>Seconds between the shots of a burst, at the least.</summary>
    public float FireInterval = 0.11f;

    public int BurstMin = 3;
    public int BurstMax = 6;

    /// <summary>Spread in degrees: at hand, added per metre, and added while moving.</summary>
    public float BaseSpread = 0.7f;
    public float SpreadPerMetre = 0.07f;
    public float MovingSpread = 3.5f;

    /// <summary>Largest angle between the bot's facing and its target for it to pull the trigger.</summary>
    public float FireAngle = 12f;

    /// <summary>Metres a missed bullet flies at least before it is put away.</summary>
    public float StrayDistance = 60f;

    public int Grenades = 3;
    public float GrenadeSpeed = 14f;
    public float GrenadeMinRange = 10f;
    public float GrenadeMaxRange = 22f;
    public float GrenadeEvery = 6f;

    /// <summary>The gun in the figure's hands: its model, flash and shot sound, as other peers see a soldier's.</summary>
    public tk_NetworkGun? Gun;
    public AudioClip[] ReloadAudio = [];

    private Random _random = new(1);
    private float _nextShot;
    private int _burstLeft;
    private float _reloadedAt = -1f;
    private float _nextGrenade;
    private tk_GunInfo _info = new();
    private float _bulletSpeed = 200f;
    private int _impactForce = 50;
    private readonly tk_BulletSettings _settings = new();

    public bool IsReloading => _reloadedAt >= 0f;

    public int ShotsFired { get; private set; }

    public int GrenadesThrown { get; private set; }

    /// <summary>The gun's record (a copy): name, type, damage, rate, reload time, range.</summary>
    public tk_GunInfo Info => _info;

    /// <summary>The muzzle of the gun in hand, or the bot's eyes without one.</summary>
    public Vector3 MuzzlePosition => Gun != null && Gun.Figure != null && Gun.Figure.Gun is { } held && held.Muzzle != null
        ? held.Muzzle.Position
        : Transform.Position + new Vector3(0f, tk_AIShooterAgent.EyeHeight, 0f);

    private tk_AIShooterAgent? _agent;

    private tk_AIShooterAgent? Agent
    {
        get
        {
            if (_agent == null)
            {
                _agent = GetComponent<tk_AIShooterAgent>();
            }

            return _agent == null ? null : _agent;
        }
    }

    protected override void OnCreated()
    {
        _random = new Random(NetView == null ? 7 : NetView.ViewId * 31);
        _nextGrenade = Time.TimeSinceStart + GrenadeEvery;
    }

    /// <summary>A gun id a bot may carry, drawn by the master for a new life.</summary>
    public static int DrawGun(Random random)
    {
        var data = tk_GameData.Instance;
        var ids = BotGuns.Select(data.GetWeaponID).Where(id => id >= 0).ToArray();
        return ids.Length == 0 ? 0 : ids[random.Next(ids.Length)];
    }

    /// <summary>Every peer: takes the gun of that id in hand, with its record, model, sounds and full magazine.</summary>
    public void Equip(int gunId)
    {
        var data = tk_GameData.Instance;
        if (data.GetWeapon(gunId) is not { } info)
        {
            return;
        }

        GunID = data.AllWeapons.IndexOf(info);
        _info = info.Copy();
        var kit = MultiplayerGunKits.For(info.Name);
        MagazineSize = kit is null ? 30 : Math.Max(1, kit.BulletsPerClip);
        Bullets = MagazineSize;
        _bulletSpeed = kit is null ? 200f : kit.BulletSpeed;
        if (Gun != null)
        {
            Gun.WeaponID = GunID;
            Gun.Model = kit?.Model;
            Gun.FireSound = kit is { Sound: { } sound } ? GameSounds.Shot(sound) : GameSounds.Hit(5);
            Gun.TakeInHand();
        }

        if (Agent is { } agent && agent.Animation is { } animation)
        {
            animation.TakeGun();
        }
    }

    protected override void OnFrame()
    {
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
        if (distance < 0.1f || distance > Math.Max(10f, _info.Range))
        {
            return;
        }

        if (TryThrowGrenade(target, distance, now))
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

        // Within a burst a bot's own pace, never faster than the gun fires; then a pause.
        _burstLeft--;
        _nextShot = now + (_burstLeft > 0 ? Math.Max(FireInterval, _info.FireRate) : (1f / AttackRate) + (0.6f * (float)_random.NextDouble()));
        Bullets--;
        ShotsFired++;
        var muzzle = MuzzlePosition;
        var spread = BaseSpread + (SpreadPerMetre * distance) + (agent.Speed > 0.5f ? MovingSpread : 0f);
        var direction = Scatter(Vector3.Normalize(aimPoint - muzzle), spread);
        FireBullet(muzzle, direction, agent, isNetwork: false);
        ShowShot();
        NetView.RPC("RpcFire", RpcTarget.Others, muzzle, muzzle + (direction * Math.Max(10f, _info.Range)));
    }

    /// <summary>One of the players' pooled bullets along <paramref name="direction"/>: the bot's real shot, or a harmless copy.</summary>
    private tk_Bullet? FireBullet(Vector3 muzzle, Vector3 direction, tk_AIShooterAgent agent, bool isNetwork)
    {
        if (tk_ObjectPooling.Instance is not { } pool || !pool.Has(tk_Bullet.PoolName)
            || pool.Instantiate(tk_Bullet.PoolName, muzzle, Quat.LookRotation(direction, Vector3.UnitY)) is not { } go
            || go.GetComponent<tk_Bullet>() is not { } bullet)
        {
            return null;
        }

        _settings.Damage = isNetwork ? 0f : _info.Damage;
        _settings.ImpactForce = _impactForce;
        // The spread is in the aim already: the copies then fly exactly where the shot went.
        _settings.MaxSpread = 0f;
        _settings.Spread = 0f;
        _settings.Speed = _bulletSpeed;
        _settings.WeaponName = _info.Name;
        _settings.Position = Transform.Position;
        _settings.WeaponID = GunID;
        _settings.isNetwork = isNetwork;
        _settings.LifeTime = _info.Range;
        var viewId = NetView == null ? 0 : NetView.ViewId;
        bullet.SetUp(_settings, new ShotOwner(agent.BotName, NetView == null ? 0 : NetView.OwnerActorNumber, viewId, agent.BotTeam, true));
        bullet.AISetUp(agent.BotName, viewId, agent.BotTeam);
        // A bot only shoots within its gun's range: a miss that has flown far past it is out of the fight.
        bullet.MaxTravel = Math.Max(StrayDistance, _info.Range);
        return bullet;
    }

    /// <summary>The sound, the flash and the figure's recoil of one shot, on every peer.</summary>
    private void ShowShot()
    {
        if (Gun != null)
        {
            Gun.ShowShot();
        }

        if (Agent is { } agent && agent.Animation is { } animation)
        {
            animation.Shot();
        }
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
        _reloadedAt = Time.TimeSinceStart + Math.Max(0.2f, _info.ReloadTime);
        _burstLeft = 0;
        var source = Gun != null ? Gun.Source : null;
        if (source == null || ReloadAudio.Length == 0)
        {
            return;
        }

        // The magazine out at once and the new one in before the end, as a player's reload sounds.
        source.PlayOneShot(ReloadAudio[0], 0.8f);
        if (ReloadAudio.Length > 1)
        {
            Invoke(() => source.PlayOneShot(ReloadAudio[1], 0.8f), _info.ReloadTime * 0.6f, "ReloadIn");
        }
    }

    private bool TryThrowGrenade(Transform target, float distance, float now)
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

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [RemoteCall]
    public void RpcFire(Vector3 from, Vector3 to, NetMessageInfo info)
    {
        if (Agent is not { } agent || !agent.FromOwner(info, "RpcFire") || !IsFinite(from) || !IsFinite(to) || agent.IsDead)
        {
            return;
        }

        var direction = to - from;
        if (direction.LengthSquared() > 1e-6f)
        {
            FireBullet(from, Vector3.Normalize(direction), agent, isNetwork: true);
        }

        ShowShot();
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
        if (Agent is { } agent && agent.FromOwner(info, "FireGrenadeRPC") && IsFinite(start) && IsFinite(velocity))
        {
            // A copy for the eye and the ear: it never hurts anyone.
            tk_AIGrenade.Throw(start, velocity, NetView == null ? 0 : NetView.ViewId, agent.BotName, agent.BotTeam, isNetwork: true);
        }
    }
}
