/*
 * Flies a thrown sphere along an arc, frame by frame, and deals its blast damage. LaunchVelocity
 * solves for a starting velocity that Throw can be given, and both it and OnFrame read
 * Physics.Gravity, so the solved arc matches the flown one. Throw builds the object and fills its
 * fields; OnFrame then moves it until it lands or the fuse ends, and calls Burst. Burst shows the
 * effects, and goes on to Hurt only when isNetwork is false and Damage is above zero.
 */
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
/// A bot's grenade on its ballistic arc. It bursts when it lands or its fuse runs out. Only the thrower's own copy,
/// on the master, hurts: every soldier in reach, once each, unless a wall shields him. The copies on other peers
/// are network copies that only show and sound the burst.
/// </summary>
public sealed class tk_AIGrenade : Behaviour
{
    /// <summary>The weapon name its hits carry.</summary>
    public const string GrenadeName = "Grenade";

    public float Fuse = 2.5f;
    public float Radius = 6f;
    public int Damage = 100;
    public bool isNetwork;
    public int ThrowerView;
    public string Thrower = string.Empty;
    /// <summary>
    /// With Team.All no bot is spared by the team check in Hurt.
    /// </summary>
    public Team ThrowerTeam = Team.All;
    public Vector3 Velocity;

    private float _age;
    private bool _landed;

    /// <summary>How many soldiers this grenade hurt (counted on the copy that really bursts).</summary>
    public int Victims { get; private set; }

    /// <summary>Where it burst; null while it flies.</summary>
    public Vector3? BurstPoint { get; private set; }

    public static tk_AIGrenade Throw(Vector3 start, Vector3 velocity, int throwerView, string thrower, Team team, bool isNetwork)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "AIGrenade", new Color(0.2f, 0.28f, 0.18f)).GameObject;
        // Landing is found by the linecast in OnFrame, so the sphere needs no collider of its own.
        foreach (var c in go.GetComponents<Collider>())
        {
            EngineObject.Destroy(c);
        }

        go.Transform.Position = start;
        go.Transform.LocalScale = new Vector3(0.14f);
        var grenade = go.AddComponent<tk_AIGrenade>();
        grenade.Velocity = velocity;
        grenade.ThrowerView = throwerView;
        grenade.Thrower = thrower;
        grenade.ThrowerTeam = team;
        grenade.isNetwork = isNetwork;
        grenade.Damage = isNetwork ? 0 : grenade.Damage;
        return grenade;
    }

    /// <summary>The low-arc launch velocity of the given speed that lands on the target; false when out of reach.</summary>
    public static bool LaunchVelocity(Vector3 from, Vector3 to, float speed, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        var d = to - from;
        var flat = new Vector2(d.X, d.Z);
        var x = flat.Length();
        var y = d.Y;
        var g = -Physics.Gravity.Y;
        // Both the angle and the direction divide by x, so a nearly vertical throw is refused.
        if (x < 0.1f || g <= 0f)
        {
            return false;
        }

        var s2 = speed * speed;
        // The term under the root of the projectile equation; negative means this speed can't
        // reach the target. With g = 10, speed 10 and a level target 8 away: 10000 - 10 * 640 =
        // 3600.
        var root = (s2 * s2) - (g * ((g * x * x) + (2f * y * s2)));
        if (root < 0f)
        {
            return false;
        }

        // Subtracting the root picks the lower of the two arcs; adding it would give the lob. The
        // example goes on as atan((100 - 60) / 80), about 26.6 degrees.
        var angle = MathF.Atan((s2 - MathF.Sqrt(root)) / (g * x));
        var dir = flat / x;
        velocity = new Vector3(dir.X * MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, dir.Y * MathF.Cos(angle) * speed);
        return true;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        if (!_landed)
        {
            var from = Transform.Position;
            Velocity += Physics.Gravity * dt;
            var to = from + (Velocity * dt);
            // Testing the whole step, not just its end, keeps a fast grenade from passing through
            // a thin wall.
            if (Physics.Linecast(from, to, out var hit, 1 << LayerNames.Default, QueryTriggers.Ignore))
            {
                // Held 0.1 off the surface, so that the blast's own linecasts don't start inside
                // it.
                to = hit.Point + (hit.Normal * 0.1f);
                _landed = true;
            }

            Transform.Position = to;
        }

        if (_landed || _age >= Fuse)
        {
            Burst();
        }
    }

    private void Burst()
    {
        var at = Transform.Position;
        BurstPoint = at;
        AudioSource.PlayClipAtPoint(GameSounds.Explosion(), at, 1f, 1f, 1f, 2f, 80f);
        var flash = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "AIGrenade Burst", new Color(1f, 0.6f, 0.2f)).GameObject;
        foreach (var c in flash.GetComponents<Collider>())
        {
            EngineObject.Destroy(c);
        }

        flash.Transform.Position = at;
        flash.Transform.LocalScale = new Vector3(Radius * 0.5f);
        // The flash is a separate object, so it outlives the grenade by its quarter second.
        EngineObject.Destroy(flash, 0.25f);
        if (!isNetwork && Damage > 0)
        {
            Hurt(at);
        }

        EngineObject.Destroy(GameObject);
    }

    private void Hurt(Vector3 at)
    {
        var done = new HashSet<int>();
        foreach (var c in Physics.OverlapSphere(at, Radius, 1 << LayerNames.Soldier, QueryTriggers.Ignore))
        {
            var view = c == null ? null : tk_NetHelper.GetNetView(c.Transform.Root.GameObject);
            // A soldier can have several colliders in the sphere; Add returns false for a view
            // already handled.
            if (view == null || view.IsSceneView || !done.Add(view.ViewId))
            {
                continue;
            }

            var centre = view.Transform.Position + new Vector3(0f, 1f, 0f);
            var distance = Vector3.Distance(at, centre);
            // Starts 0.2 above the burst to clear the ground. Only the Default layer blocks, so
            // one soldier doesn't shield another.
            if (Physics.Linecast(at + new Vector3(0f, 0.2f, 0f), centre, 1 << LayerNames.Default, QueryTriggers.Ignore))
            {
                continue;
            }

            // Falls off linearly with distance, but never below a tenth. With Damage 100 and
            // Radius 6, a distance of 3.5 gives 100 * (1 - 3.5 / 7) = 50, and 7 or more gives 10.
            var damage = (int)MathF.Round(Damage * Math.Clamp(1f - (distance / (Radius + 1f)), 0.1f, 1f));
            var bot = view.GetComponent<tk_AIHealth>();
            var botAgent = view.GetComponent<tk_AIShooterAgent>();
            if (bot != null)
            {
                // Spares the thrower's fellow bots in team play, but not the thrower himself, who
                // is told apart by name.
                if (botAgent != null && botAgent.BotTeam == ThrowerTeam && ThrowerTeam is Team.Delta or Team.Recon && botAgent.BotName != Thrower)
                {
                    continue;
                }

                Victims++;
                bot.DoDamage(damage, GrenadeName, at, ThrowerView, true, false);
            }
            else if (view.GetComponent<tk_PlayerDamageManager>() is { } soldier && soldier != null)
            {
                Victims++;
                // Direction carries the burst point, not a unit vector. Max turns a negative
                // weapon id into 0.
                soldier.GetDamage(new tk_OnDamageInfo { Damage = damage, From = Thrower, Cause = DamageCause.Bot, Direction = at, GunID = Math.Max(0, tk_GameData.Instance.GetWeaponID(GrenadeName)) });
            }
        }
    }
}
