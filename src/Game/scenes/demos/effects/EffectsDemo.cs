/*
 * Runs the effects yard as a timed show without anyone at the controls. OnCreated replaces the
 * input source with a scripted one, OnStarted finds the player, look and effects, and OnFrame
 * compares a show clock with the part times. The volley and the arrows repeat on their own timers,
 * while everything else is a list of timed actions walked once by _step. Those actions turn or
 * move the player, press scripted keys, or act directly on barrels, glass and the mine's crate.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Scenes.Demos.Effects;

/// <summary>
/// Plays the effects yard by itself for demonstrations and screenshots: a volley of shots at the target walls,
/// arrows, a chain of barrels, glass crates, a thrown grenade, the mine, a dive in the pool, the ladder, the
/// burning ground and a carried crate thrown away. Only the demonstration scene adds it.
/// </summary>
public sealed class EffectsDemo : Behaviour
{
    /// <summary>When each part starts, seconds after the level loads.</summary>
    public const float Volley = 0.3f;
    /// <summary>
    /// The parts must stay in rising order with room for their lead-in steps: the list in OnFrame
    /// is walked front to back, so a step with a later time holds up those after it.
    /// </summary>
    public const float Arrows = 2.0f;
    public const float Barrels = 3.2f;
    public const float Glass = 4.4f;
    public const float Grenade = 5.2f;
    public const float MineDrop = 6.8f;
    public const float Splash = 8.4f;
    public const float Dive = 9.6f;
    public const float Climb = 11.2f;
    public const float Hazard = 13.4f;
    public const float Drag = 15.0f;
    /// <summary>
    /// Relies on the crate grabbed at Drag + 0.2 with F still held; F is let go 0.1 s after the
    /// click.
    /// </summary>
    public const float Throw = 16.6f;

    /// <summary>Where in the show to begin, seconds; the parts before it are skipped.</summary>
    public float startAt;

    /// <summary>The parts by name, for starting the show part-way.</summary>
    public static readonly (string Name, float At)[] Parts =
    [
        ("Volley", Volley), ("Arrows", Arrows), ("Barrels", Barrels), ("Glass", Glass), ("Grenade", Grenade),
        ("Mine", MineDrop), ("Splash", Splash), ("Dive", Dive), ("Climb", Climb), ("Hazard", Hazard), ("Drag", Drag),
    ];

    private readonly ScriptedInput _script = new();
    private FPSPlayer? _player;
    private SmoothMouseLook? _look;
    private WeaponEffects? _fx;
    private float _nextShot;
    private float _nextArrow = Arrows;
    private int _arrows;
    private int _step;

    /// <summary>
    /// Source is static, so the swap reaches all code that reads input through it. Doing it on
    /// creation puts it in place before OnStarted runs.
    /// </summary>
    protected override void OnCreated() => PlatformInput.Source = _script;

    protected override void OnStarted()
    {
        _player = GameObject.FindObjectOfType<FPSPlayer>();
        _look = GameObject.FindObjectOfType<SmoothMouseLook>();
        // If the player or the effects are not found, OnFrame does nothing at all; a missing look
        // merely turns Face into a no-op.
        _fx = WeaponEffects.Find();
        _nextShot = Volley;
        Face(0f, 4f);
    }

    protected override void OnFrame()
    {
        // The show clock: starting with startAt = 6.3 makes the first frame read about 6.3, as if
        // the earlier parts had already passed.
        var t = Time.TimeSinceLevelLoad + startAt;
        if (_player == null || _fx == null)
        {
            return;
        }

        // Written each frame, so it overrides other changes to the flag. The player is immune
        // through the blasts and starts to take harm at Hazard, where the burning ground is meant
        // to hurt.
        _player.invulnerable = t < Hazard;
        if (t >= _nextShot && t < Arrows)
        {
            // Counted from the current time, so a slow frame loses shots instead of firing several
            // at once. The random targets stay inside the three walls, which span x from -4.5 to
            // 4.5 and y from 0 to 3 with their front at z = 11.8.
            _nextShot = t + 0.1f;
            Shoot(new Vector3(GameRandom.Range(-4.2f, 4.2f), GameRandom.Range(0.4f, 2.8f), 11.8f));
        }

        if (t >= _nextArrow && _arrows < 4 && t < Barrels)
        {
            _nextArrow = t + 0.25f;
            // Raised before the target is worked out, so the four arrows land at x = -2.7, -2.4,
            // -2.1 and -1.8, climbing from 1.55 to 2.0, all within the wood wall.
            _arrows++;
            var cam = CameraTransform();
            var target = new Vector3(-3f + (_arrows * 0.3f), 1.4f + (_arrows * 0.15f), 11.8f);
            var dir = Vector3.Normalize(target - cam.Position);
            ProjectileLaunch.Launch(EffectsKit.Arrows, cam.Position, Quat.LookRotation(dir), dir, projectileForce: 2f, strength: 0.5f, pullProjectileForce: true);
        }

        (float At, Action Do)[] script =
        [
            (Arrows - 0.1f, () => Face(-12f, 0f)),
            (Barrels - 0.4f, () => Face(-35f, -5f)),
            (Barrels, ShootBarrel),
            (Glass - 0.3f, () => Place(new Vector3(1.7f, 0f, 2.5f), 0f, -10f)),
            (Glass, ShootGlass),
            (Glass + 0.2f, ShootGlass),
            (Grenade - 0.2f, () => Face(0f, 2f)),
            (Grenade, ThrowGrenade),
            (MineDrop - 0.4f, () => Place(EffectsTestScene.MinePosition + new Vector3(-0.5f, 0f, -4.5f), 0f, 10f)),
            (MineDrop, DropOnMine),
            (Splash - 0.1f, () => Place(EffectsTestScene.WaterCenter + new Vector3(0.5f, 1.6f, -1.5f), -10f, -30f)),
            (Splash, () => _script.Hold(Key.W, 20)),
            (Dive, () => Place(EffectsTestScene.WaterCenter + new Vector3(0f, -0.6f, -1f), 10f, 5f)),
            (Climb, () => Place(EffectsTestScene.LadderFoot + new Vector3(0f, 0f, -1.4f), 0f, 20f)),
            (Climb + 0.1f, () => _script.Press(Key.W)),
            (Hazard - 0.1f, () => _script.Release(Key.W)),
            (Hazard, () => Place(EffectsTestScene.HazardCenter + new Vector3(0f, -0.5f, -4.5f), 0f, -20f)),
            (Hazard + 0.2f, () => _script.Hold(Key.W, 40)),
            (Drag, () => Place(EffectsTestScene.DragPedestal + new Vector3(0f, -0.75f, -1.9f), 0f, 0f)),
            (Drag + 0.2f, () => _script.Press(Key.F)),
            (Drag + 1.0f, () => Face(30f, 10f)),
            (Throw, () => _script.Click(MouseButton.Left)),
            (Throw + 0.1f, () => _script.Release(Key.F)),
        ];
        // A loop, not a single test, because one long frame or a late start can make several steps
        // due together; they then run in list order.
        while (_step < script.Length && t >= script[_step].At)
        {
            // Starting part-way skips what came before, except the turn that sets up the first part shown.
            if (script[_step].At >= startAt - 0.5f)
            {
                script[_step].Do();
            }

            // Advances for skipped steps too, so each is judged once. With startAt = 6.3 the limit
            // is 5.8: the grenade at 5.2 is passed over, and the move to the mine at 6.4 runs.
            _step++;
        }
    }

    private Transform CameraTransform()
    {
        var cam = Skirmish.Platform.Rendering.Camera.Main;
        // Without a main camera, shots and throws start from this object's own transform.
        return cam != null ? cam.Transform : Transform;
    }

    /// <summary>Turns the view to a compass yaw (positive turns right) and a pitch (positive looks up), in degrees.</summary>
    private void Face(float yaw, float pitch)
    {
        if (_look == null)
        {
            return;
        }

        // The look's own yaw turns left for positive angles.
        _look.rotationX = -yaw;
        _look.rotationY = pitch;
        _look.playerMovedTime = Time.TimeSinceStart;
    }

    private void Place(Vector3 feet, float yaw, float pitch)
    {
        if (_player == null)
        {
            return;
        }

        var walker = _player.GetComponent<FPSRigidBodyWalker>();
        var capsule = walker != null ? walker.Capsule : null;
        // The player's transform sits at the capsule's middle, so the feet position is raised by
        // half the height plus the skin. A capsule 2 high with a skin of 0.04 gives 1.04, the same
        // as the fallback.
        var lift = capsule != null ? (capsule.Height * 0.5f) + capsule.SkinWidth : 1.04f;
        _player.Transform.Position = feet + new Vector3(0f, lift, 0f);
        Face(yaw, pitch);
    }

    private void Shoot(Vector3 target)
    {
        var cam = CameraTransform();
        var from = cam.Position;
        var dir = Vector3.Normalize(target - from);
        // Needs _fx, which OnFrame has checked before it calls here. The tracer is drawn whether
        // or not the ray then hits anything.
        _fx!.BulletTracers(dir, from, 1.5f, 0.5f, true);
        // The inverted mask lets the ray pass the player's own layers and the water, and triggers
        // are ignored, so marks land on solid scenery. A hit brings effects and a mark here, but
        // no damage.
        if (Physics.Raycast(from, dir, out var hit, 100f, ~((1 << LayerNames.Player) | (1 << LayerNames.PlayerBody) | (1 << LayerNames.IgnoreRaycast) | (1 << LayerNames.Water)), QueryTriggers.Ignore))
        {
            _fx.ImpactEffects(hit.Collider, hit.Point, false, false, hit.Normal);
            _fx.BulletMarks(hit, false);
        }
    }

    private static void ShootBarrel()
    {
        // Sets off one barrel that has not yet gone up; any others are left to its blast. With
        // none left, nothing happens.
        var barrel = GameObject.FindObjectsOfType<ExplosiveObject>().FirstOrDefault(e => e.objectPoolIndex == 0 && !e.detonated);
        if (barrel != null)
        {
            barrel.ApplyDamage(160f);
        }
    }

    private static void ShootGlass()
    {
        // Called twice, 0.2 s apart; skipping broken pieces makes the second call choose the other
        // crate once the first has shattered.
        var glass = GameObject.FindObjectsOfType<BreakableObject>().FirstOrDefault(b => !b.broken);
        if (glass != null)
        {
            glass.ApplyDamage(160f);
        }
    }

    private void ThrowGrenade()
    {
        var cam = CameraTransform();
        // The added height lobs the throw: from a level view, 0.35 up for 1 forward is about 19
        // degrees.
        var dir = Vector3.Normalize(cam.Forward + new Vector3(0f, 0.35f, 0f));
        ProjectileLaunch.Launch(EffectsKit.Grenades, cam.Position, cam.Rotation, dir, projectileForce: 3.2f, strength: 0.5f, projRotUp: 0.5f, projRotSide: 0.3f);
    }

    private static void DropOnMine()
    {
        // Found by name, so this must match the name given in EffectsTestScene.Build. The crate
        // hangs because its body is kinematic; clearing that lets it fall on the mine.
        var crate = GameObject.Find("Hanging Crate");
        var body = crate != null ? crate.GetComponent<Rigidbody>() : null;
        if (body != null)
        {
            body.IsKinematic = false;
        }
    }
}
