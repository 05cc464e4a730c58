using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A thrown grenade. It explodes on its first contact (impact fuse) or when its seconds run out (timer fuse),
/// and leaves its explosion with the thrower's credit and team.
/// </summary>
public sealed class tk_Projectile : tk_KitComponent, ICollisionEnter
{
    public ProjectileType m_Type = ProjectileType.Grenade;

    /// <summary>Explode on the first contact instead of on the timer.</summary>
    public bool OnHit;

    public int TimeToExploit = 10;
    public int ID;
    public string mName = string.Empty;
    public bool isNetwork;
    public float speed = 75f;
    public Vector3 velocity;
    public Vector3 direction;
    public float impactForce;
    public bool AIFrom;
    public int AIViewID;
    public Team AITeam = Team.All;
    public string BotName = string.Empty;

    /// <summary>Template name of the explosion it leaves.</summary>
    public string explosion = string.Empty;

    public float damage;

    public ShotOwner Owner { get; private set; } = ShotOwner.Nobody;

    /// <summary>The explosion it left, once it has gone off.</summary>
    public GameObject? Exploded { get; private set; }

    private bool _done;

    public void SetUp(tk_BulletSettings settings) => SetUp(settings, LocalShooter.Current);

    public void SetUp(tk_BulletSettings settings, ShotOwner owner)
    {
        Owner = owner;
        AIViewID = owner.ViewId;
        damage = settings.Damage;
        impactForce = settings.ImpactForce;
        speed = settings.Speed;
        ID = settings.WeaponID;
        mName = settings.WeaponName;
        isNetwork = settings.isNetwork;
        direction = Transform.Forward;
        velocity = Transform.Forward * speed;
        if (GetComponent<Rigidbody>() is { } body && body != null)
        {
            body.Velocity = velocity + direction;
        }

        if (!OnHit)
        {
            CancelInvoke(nameof(Countdown));
            InvokeRepeating(nameof(Countdown), 1f, 1f);
        }
    }

    /// <summary>Marks it as thrown by a bot.</summary>
    public void AISetUp(int viewId, Team team, string botName)
    {
        AIFrom = true;
        AIViewID = viewId;
        AITeam = team;
        BotName = botName;
        Owner = Owner with { Name = botName, ViewId = viewId, Team = team, IsBot = true };
    }

    public override void OnPhysicsUpdate()
    {
        // A gentle lift that stretches the arc.
        if (GetComponent<Rigidbody>() is { } body && body != null)
        {
            body.AddForce(new Vector3(0f, 12f, 0f));
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!OnHit || _done || collision.GameObject.CompareTag("Projectile") || collision.Contacts.Count == 0)
        {
            return;
        }

        var contact = collision.Contacts[0];
        Explode(contact.Point, Quat.FromToRotation(Vector3.UnitZ, contact.Normal));
        if (!isNetwork && collision.Rigidbody is { } struck && struck != null)
        {
            struck.AddForce(Transform.Forward * impactForce, ForceMode.Impulse);
        }
    }

    private void Countdown()
    {
        TimeToExploit--;
        if (TimeToExploit <= 0 && !_done)
        {
            CancelInvoke(nameof(Countdown));
            Explode(Transform.Position, Quaternion.Identity);
        }
    }

    private void Explode(Vector3 at, Quaternion rotation)
    {
        _done = true;
        Exploded = Templates.Instantiate(explosion, at, rotation, null, go =>
        {
            // A fire bomb burns in its thrower's name on every peer, wherever the burn is decided.
            if (m_Type == ProjectileType.Molotov && go.GetComponent<tk_DamageArea>() is { } area)
            {
                var thrower = Owner.IsBot || Owner.Actor == 0 ? null : Skirmish.Platform.Network.RoomNetwork.CurrentRoom?.GetPlayer(Owner.Actor);
                area.SetInfo(Owner.Name, thrower);
            }

            if (go.GetComponent<tk_Blast>() is { } blast)
            {
                blast.isNetwork = isNetwork;
                blast.WeaponID = ID;
                blast.explosionDamage = damage;
                blast.AIViewID = AIViewID;
                blast.Owner = Owner;
                if (Owner.IsBot)
                {
                    blast.AISetUp(AIViewID, AITeam, BotName);
                }
            }
        });
        Destroy(GameObject);
    }
}
