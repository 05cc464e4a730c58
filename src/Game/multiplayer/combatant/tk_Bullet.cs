using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A pooled bullet. Each tick it casts a ray over the stretch it travelled instead of relying on contacts, so a
/// fast bullet cannot pass through a thin wall. Only the shooter's copy hurts; network copies only show.
/// </summary>
public sealed class tk_Bullet : tk_KitComponent
{
    public const string PoolName = "bullet";
    public const float LifeSeconds = 5f;

    public Vector3 DirectionFrom;
    public bool isNetwork;

    /// <summary>Surfaces struck, for the record.</summary>
    public int hitCount;

    public int OwnGunID = 777;
    public float damage;
    public float impactForce;
    public float maxInaccuracy;
    public float variableInaccuracy;
    public float speed;
    public string GunName = string.Empty;
    public Vector3 velocity;
    public Vector3 newPos;
    public Vector3 oldPos;
    public bool hasHit;
    public Vector3 direction;
    public int HittableLayers = Physics.AllLayers & ~(1 << LayerNames.IgnoreRaycast);
    public AudioSource? AudioReferences;
    public AudioClip? ConcreteSound;
    public AudioClip? MetalSound;
    public AudioClip? GenericSound;
    public AudioClip? WoodSound;
    public AudioClip? WaterSound;
    public Vector2 mPicht = new(1f, 1.5f);
    public TrailRenderer? Trail;

    /// <summary>Name of the bot that fired; empty for players.</summary>
    public string AIFrom = string.Empty;

    public int AIViewID;
    public Team AITeam = Team.All;

    /// <summary>Metres from the muzzle after which a stray is put away; 0 lets it fly its whole life.</summary>
    public float MaxTravel;

    private Vector3 _start;

    /// <summary>Who fired it: the credit and the team rules go by this.</summary>
    public ShotOwner Owner { get; private set; } = ShotOwner.Nobody;

    /// <summary>What the last hit struck (for effects and tests).</summary>
    public GameObject? LastStruck => _lastStruck is { } weak && weak.TryGetTarget(out var struck) ? struck : null;

    // Held weakly: a bullet waiting in the pool must not keep a body that has since been removed.
    private WeakReference<GameObject>? _lastStruck;

    private bool IsBotShot => AIFrom.Length > 0;

    private Action? _disable;

    /// <summary>Arms the bullet for flight, fired by the local soldier.</summary>
    public void SetUp(tk_BulletSettings settings) => SetUp(settings, LocalShooter.Current);

    /// <summary>Arms the bullet for flight, fired by <paramref name="owner"/>.</summary>
    public void SetUp(tk_BulletSettings settings, ShotOwner owner)
    {
        hasHit = false;
        AIFrom = string.Empty;
        AIViewID = owner.ViewId;
        AITeam = Team.All;
        Owner = owner;
        _lastStruck = null;

        damage = settings.Damage;
        impactForce = settings.ImpactForce;
        maxInaccuracy = settings.MaxSpread;
        variableInaccuracy = settings.Spread;
        speed = settings.Speed;
        GunName = settings.WeaponName;
        DirectionFrom = settings.Position;
        OwnGunID = settings.WeaponID;
        isNetwork = settings.isNetwork;

        var a = GameRandom.Range(-maxInaccuracy, maxInaccuracy);
        var b = GameRandom.Range(-maxInaccuracy, maxInaccuracy);
        direction = Vector3.Transform(new Vector3(a * variableInaccuracy, b * variableInaccuracy, 1f), Transform.Rotation);
        newPos = oldPos = _start = Transform.Position;
        MaxTravel = 0f;
        velocity = Transform.Forward * speed;

        if (Trail != null && !tk_GameData.Instance.BulletTracer)
        {
            Trail.Enabled = false;
        }

        // A bullet the ring takes again while still flying must not be put away by the timer of its last shot.
        CancelInvoke(nameof(Disable));
        _disable ??= Disable;
        Invoke(_disable, LifeSeconds, nameof(Disable));
    }

    /// <summary>After <see cref="SetUp(tk_BulletSettings)"/>: the bullet was fired by a bot.</summary>
    public void AISetUp(string name, int viewId, Team team)
    {
        AIFrom = name;
        AIViewID = viewId;
        AITeam = team;
        Owner = Owner with { Name = name, ViewId = viewId, Team = team, IsBot = true };
    }

    public override void OnUpdate()
    {
        if (hasHit)
        {
            return;
        }

        newPos += (velocity + direction) * Time.DeltaTime;
        var travel = newPos - oldPos;
        var distance = travel.Length();
        if (distance > 0f && Cast(oldPos, travel / distance, distance, out var hit))
        {
            newPos = hit.Point;
            OnHit(hit, travel / distance);
            hasHit = true;
            Transform.Position = newPos;
            Disable();
            return;
        }

        oldPos = Transform.Position;
        Transform.Position = newPos;
        if (MaxTravel > 0f && Vector3.DistanceSquared(newPos, _start) > MaxTravel * MaxTravel)
        {
            Disable();
        }
    }

    /// <summary>The first thing on the stretch; a bot's own body round its muzzle lets its bullet through.</summary>
    private bool Cast(Vector3 from, Vector3 direction, float distance, out RaycastHit hit)
    {
        for (var i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(from, direction, out hit, distance, HittableLayers, QueryTriggers.Ignore))
            {
                return false;
            }

            if (!IsBotShot || !IsShooter(hit.Transform))
            {
                return true;
            }

            var past = hit.Distance + 0.02f;
            from += direction * past;
            distance -= past;
            if (distance <= 0f)
            {
                break;
            }
        }

        hit = default;
        return false;
    }

    private bool IsShooter(Transform struck)
    {
        var view = struck.Root.GameObject.GetComponent<Skirmish.Platform.Network.NetView>();
        return view != null && view.ViewId == AIViewID;
    }

    private void Disable()
    {
        CancelInvoke(nameof(Disable));
        GameObject.SetActive(false);
    }

    private void OnHit(RaycastHit hit, Vector3 rayDirection)
    {
        hitCount++;
        var struck = hit.GameObject;
        _lastStruck = new WeakReference<GameObject>(struck);
        var body = hit.Rigidbody;
        if (!isNetwork && body != null && !body.IsKinematic)
        {
            body.AddForceAtPosition(rayDirection * impactForce * 0.02f / Time.FixedDeltaTime, hit.Point);
        }

        switch (struck.Tag)
        {
            case "BodyPart":
                HitBodyPart(hit);
                break;
            case "AI":
                HitBot(hit);
                break;
            case "Player":
            case "Remote":
                // Remote soldiers' roots: only a bot's bullet has business with them (players hit hit boxes).
                if (IsBotShot && !isNetwork && GunTargets.Of(struck) is { } soldier && !soldier.IsBot)
                {
                    HurtAsBot(soldier, damage, false);
                }

                break;
            case "Concrete":
                Surface(hit, "decalc", ConcreteSound);
                break;
            case "Metal":
                Surface(hit, "decalm", MetalSound);
                break;
            case "Wood":
                Surface(hit, "decalw", WoodSound);
                break;
            case "Water":
                Surface(hit, "decalwt", WaterSound);
                break;
            case "Dirt":
                Surface(hit, "decals", GenericSound);
                break;
            case "Projectile":
                break;
            default:
                Surface(hit, "decal", GenericSound);
                break;
        }
    }

    private void HitBodyPart(RaycastHit hit)
    {
        var box = hit.GameObject.GetComponent<IGunHitBox>();
        if (box is not null && !isNetwork && box.Target is { } target)
        {
            var dealt = damage + box.Bonus;
            if (IsBotShot)
            {
                // A bot's bullet is the bot's hit, whichever hit box it finds: the bot's name, cause and team.
                HurtAsBot(target, dealt, box.IsHead);
            }
            else if (target.CanTakeHits)
            {
                target.TakeHit(new GunHit(dealt, Owner.Name, DamageCause.Player, DirectionFrom, OwnGunID, GunName, box.IsHead, Owner.Actor, Owner.ViewId, Owner.Team, false));
            }
        }

        if (tk_GameData.Instance.ShowBlood)
        {
            Decal("blood", hit, Quat.FromToRotation(Vector3.UnitY, hit.Normal));
        }
    }

    private void HitBot(RaycastHit hit)
    {
        var root = hit.Transform.Root;
        if (IsBotShot && string.Equals(root.Name, AIFrom, StringComparison.Ordinal))
        {
            return;
        }

        var target = GunTargets.Of(hit.GameObject);
        if (!isNetwork && target is { } bot && bot.CanTakeHits)
        {
            var team = IsBotShot ? AITeam : Owner.Team;
            var head = hit.GameObject.GetComponent<IGunHitBox>() is { IsHead: true };
            bot.TakeHit(new GunHit((int)damage, IsBotShot ? AIFrom : Owner.Name, IsBotShot ? DamageCause.Bot : DamageCause.Player, DirectionFrom, OwnGunID, GunName, head, Owner.Actor, AIViewID, team, IsBotShot));
        }

        // A fallen bot's body is taken away soon: blood left on it would keep the body in the pool's hands.
        if (target is null || target.CanTakeHits)
        {
            Decal("blood", hit, Quat.FromToRotation(Vector3.UnitY, hit.Normal));
        }
    }

    private void HurtAsBot(IGunTarget target, float dealt, bool head)
    {
        if (!target.CanTakeHits || (LocalShooter.TeamMode && target.TargetTeam == AITeam))
        {
            return;
        }

        target.TakeHit(new GunHit(dealt, AIFrom, DamageCause.Bot, DirectionFrom, OwnGunID, GunName, head, Owner.Actor, AIViewID, AITeam, true));
    }

    private void Surface(RaycastHit hit, string decal, AudioClip? sound)
    {
        Decal(decal, hit, Quat.LookRotation(hit.Normal));
        if (sound != null)
        {
            AudioSource.PlayClipAtPoint(sound, Transform.Position, 1f, AudioReferences);
        }
    }

    private static void Decal(string pool, RaycastHit hit, Quaternion rotation)
    {
        var pooling = tk_ObjectPooling.Instance;
        if (pooling == null || !pooling.Has(pool))
        {
            return;
        }

        var decal = pooling.Instantiate(pool, hit.Point + (hit.Normal * 0.01f), rotation);
        if (decal != null)
        {
            decal.Transform.SetParent(hit.Transform, true);
        }
    }

    /// <summary>The impact sounds every bullet of this game makes, from the game's synthesised hits.</summary>
    public void UseGameSounds()
    {
        GenericSound = GameSounds.Hit(0);
        ConcreteSound = GameSounds.Hit(1);
        MetalSound = GameSounds.Hit(2);
        WoodSound = GameSounds.Hit(3);
        WaterSound = GameSounds.Hit(4);
    }
}
