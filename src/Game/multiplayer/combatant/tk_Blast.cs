using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// An explosion. On its first frame the thrower's copy hurts everyone in range by distance, with the team rules
/// of the thrower (a bot's blast goes by the bot's team); every copy shakes the local camera when it is near.
/// </summary>
public sealed class tk_Blast : tk_NetHelper
{
    public ExplosionType m_Type = ExplosionType.Normal;
    public float explosionDamage = 50f;
    public float explosionRadius = 50f;
    public float DisappearIn = 3f;
    public int WeaponID;
    public bool isNetwork;
    public bool isFromBot;
    public int AIViewID;
    public string BotName = string.Empty;
    public Team AITeam = Team.All;

    /// <summary>Who threw it: the credit and the team rules go by this.</summary>
    public ShotOwner Owner = ShotOwner.Nobody;

    /// <summary>The hits this blast dealt, for the record.</summary>
    public List<(IGunTarget Target, int Damage)> Dealt { get; } = new();

    /// <summary>Marks the explosion as a bot's.</summary>
    public void AISetUp(int viewId, Team team, string botName)
    {
        isFromBot = true;
        AIViewID = viewId;
        AITeam = team;
        BotName = botName;
        Owner = Owner with { Name = botName, ViewId = viewId, Team = team, IsBot = true };
    }

    protected override void OnStarted()
    {
        if (!isNetwork && m_Type == ExplosionType.Normal && tk_GameData.Instance.ArriveKitsCauseDamage)
        {
            DealDamage();
        }

        // Everyone near a blast feels it, whoever threw it.
        if (LocalSoldier() is { } me && Vector3Distance(me) <= explosionRadius)
        {
            GunSignals.PlayerLocalShakeEvent(0.3f, 1f, 0.25f, false);
        }

        Destroy(GameObject, DisappearIn * 0.5f);
    }

    private void DealDamage()
    {
        var game = tk_GameData.Instance;
        var teams = LocalShooter.TeamMode;
        var centre = Transform.Position;
        // Copy: a target that dies may leave the list while we go.
        foreach (var target in GunTargets.All.ToArray())
        {
            if (!target.CanTakeHits || target.Transform == null)
            {
                continue;
            }

            var isThrower = IsThrower(target);
            if (isThrower && !game.SelfGrenadeDamage)
            {
                continue;
            }

            if (teams && !isThrower && target.TargetTeam == Owner.Team)
            {
                continue;
            }

            var d = System.Numerics.Vector3.Distance(centre, target.Transform.Position);
            if (d > explosionRadius)
            {
                continue;
            }

            var damage = PlayerDamage(d);
            if (damage <= 0)
            {
                continue;
            }

            Dealt.Add((target, damage));
            target.TakeHit(new GunHit(
                damage,
                Owner.Name,
                Owner.IsBot ? DamageCause.Bot : DamageCause.Explosion,
                centre,
                WeaponID,
                target.IsBot ? "[Explode]" : WeaponName(),
                false,
                Owner.Actor,
                Owner.ViewId,
                Owner.Team,
                Owner.IsBot));
        }
    }

    /// <summary>Full damage at the centre, falling linearly to 0 at the edge.</summary>
    public int PlayerDamage(float distance)
    {
        if (explosionRadius <= 0f)
        {
            return 0;
        }

        var damage = (int)(explosionDamage * (explosionRadius - distance) / explosionRadius);
        return Math.Clamp(damage, 0, (int)explosionDamage);
    }

    private bool IsThrower(IGunTarget target) => Owner.IsBot
        ? target.IsBot && string.Equals(target.TargetName, Owner.Name, StringComparison.Ordinal)
        : !target.IsBot && target.ActorNumber == Owner.Actor && Owner.Actor != 0;

    private string WeaponName() => tk_GameData.Instance.GetWeapon(WeaponID) is { } info ? info.Name : string.Empty;

    private float Vector3Distance(IGunTarget target) => System.Numerics.Vector3.Distance(Transform.Position, target.Transform.Position);

    private static IGunTarget? LocalSoldier()
    {
        var me = LocalShooter.Current.Actor;
        foreach (var target in GunTargets.All)
        {
            if (!target.IsBot && target.ActorNumber == me && target.CanTakeHits)
            {
                return target;
            }
        }

        return null;
    }
}
