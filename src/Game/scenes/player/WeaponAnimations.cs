/*
 * Generates the animator controllers that move a gun model and, on the shotgun, its pump. Attach
 * is the entry point: it builds a controller from the weapon's own timings and recoil and stores
 * the animators on the weapon, whose triggers then select the states. State names double as
 * trigger names, so the two lists must stay matched. The clips come from Pose, which turns timed
 * position and angle keys into curves, with Raise and Swing as shorthands for it, and from Slide
 * for the pump.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Scenes.Player;

/// <summary>
/// The drawn weapon's own moves, made from curves: a recoil kick on "Fire", a dip on "Reload", a raise on "Ready"
/// and "SwitchReverse", a lowering on "Switch", swings for melee, a draw on "Pull"; "Neutral" returns to rest.
/// The shotgun's pump slides back and forward on "Pump".
/// </summary>
public static class WeaponAnimations
{
    /// <summary>The triggers the weapon controller answers to (one state each, reached from any state).</summary>
    public static readonly string[] Triggers =
        ["Neutral", "IdleForward", "Fire", "Reload", "Ready", "Switch", "SwitchReverse", "SprintBack", "Sprinting", "SprintingReverse",
         "MeleeSwingLeft", "MeleeSwingRight", "Melee", "Pull"];

    /// <summary>
    /// Reads fireRate, kickUp, reloadTime, readyTime, meleeSwingDelay and reloadLastTime once,
    /// while building the clips, so the weapon's stats must be set before this call and later
    /// changes to them do not alter the animation.
    /// </summary>
    public static Animator Attach(WeaponBehavior w, GunModel model)
    {
        var anim = model.GameObject.AddComponent<Animator>();
        anim.Controller = Controller(w, model.Kind);
        w.WeaponAnimationComponent = anim;
        // Only the shotgun is asked for a pump, and a model without that part simply gets no pump
        // animator.
        var pump = model.Kind == WeaponModel.Shotgun ? model.Part("Pump") : null;
        if (pump != null)
        {
            var pumpAnim = pump.AddComponent<Animator>();
            // The pump's present local position becomes its rest pose, so it must already be
            // mounted in place.
            pumpAnim.Controller = PumpController(pump.Transform.LocalPosition, w.reloadLastTime);
            w.ShotgunModelAnim = pumpAnim;
        }

        return anim;
    }

    private static AnimatorController Controller(WeaponBehavior w, WeaponModel kind)
    {
        var c = new AnimatorController($"{kind} Moves");
        foreach (var t in Triggers)
        {
            c.AddTrigger(t);
        }

        var layer = c.BaseLayer;
        var rest = Pose("Rest", 1f, loop: true, (0f, Vector3.Zero, Vector3.Zero));
        var neutral = layer.AddState("Neutral", rest);
        layer.DefaultState = neutral;
        var heavy = GunModels.IsLongGun(kind) ? 1f : 0.7f;
        // Backward travel grows with the weapon's kick but has a floor, so weak recoil still
        // shows. The floor applies before the short-gun scaling: kickUp 5 gives 0.03 on a long gun
        // and 0.021 on others, while kickUp 0 gives 0.02 and 0.014.
        var kick = MathF.Max(0.02f, w.kickUp * 0.006f) * heavy;
        // Takes nine tenths of the firing interval so the gun is back at rest before the next
        // shot, within limits: an interval of 0.2 gives 0.18, one of 0.05 is held at 0.09, and one
        // of 1 at 0.35.
        var fireLen = Math.Clamp(w.fireRate * 0.9f, 0.09f, 0.35f);
        // The last value tells whether the state returns to Neutral by itself. Switch and Pull do
        // not: they end in a lowered or drawn pose and are left only by another trigger. Switch
        // ends exactly where Raise begins, at 0.12 down and 35 degrees of tilt, so lowering one
        // gun and raising the next join up.
        var states = new (string Name, AnimationClip Clip, bool Returns)[]
        {
            ("IdleForward", rest, false),
            ("Sprinting", rest, false),
            ("SprintingReverse", rest, false),
            ("SprintBack", rest, false),
            ("Fire", Pose("Fire", fireLen, false,
                (0f, Vector3.Zero, Vector3.Zero),
                (fireLen * 0.2f, new Vector3(0f, kick * 0.3f, -kick), new Vector3(-w.kickUp * 0.8f, 0f, 0f)),
                (fireLen, Vector3.Zero, Vector3.Zero)), true),
            ("Reload", Pose("Reload", MathF.Max(0.3f, w.reloadTime), false,
                (0f, Vector3.Zero, Vector3.Zero),
                (MathF.Max(0.3f, w.reloadTime) * 0.2f, new Vector3(0.02f, -0.07f, -0.02f), new Vector3(18f, 8f, 28f)),
                (MathF.Max(0.3f, w.reloadTime) * 0.75f, new Vector3(0.02f, -0.075f, -0.02f), new Vector3(20f, 10f, 30f)),
                (MathF.Max(0.3f, w.reloadTime), Vector3.Zero, Vector3.Zero)), true),
            ("Ready", Raise("Ready", MathF.Max(0.2f, w.readyTime)), true),
            ("SwitchReverse", Raise("SwitchReverse", 0.35f), true),
            ("Switch", Pose("Switch", 0.2f, false,
                (0f, Vector3.Zero, Vector3.Zero),
                (0.2f, new Vector3(0f, -0.12f, -0.05f), new Vector3(35f, 0f, 10f))), false),
            ("MeleeSwingLeft", Swing("MeleeSwingLeft", w.meleeSwingDelay, 1f), true),
            ("MeleeSwingRight", Swing("MeleeSwingRight", w.meleeSwingDelay, -1f), true),
            ("Melee", Pose("Melee", 0.3f, false,
                (0f, Vector3.Zero, Vector3.Zero),
                (0.12f, new Vector3(-0.06f, 0.02f, 0.12f), new Vector3(-10f, -25f, -15f)),
                (0.3f, Vector3.Zero, Vector3.Zero)), true),
            ("Pull", Pose("Pull", 0.5f, false,
                (0f, Vector3.Zero, Vector3.Zero),
                (0.5f, new Vector3(0.03f, 0.05f, -0.08f), new Vector3(-25f, 0f, 0f))), false),
        };
        foreach (var (name, clip, returns) in states)
        {
            var state = layer.AddState(name, clip);
            if (returns)
            {
                // Leaves at normalised time 1, when the clip has played through, with a short
                // blend into rest.
                state.AddExitTransition(neutral, 1f, 0.05f);
            }
        }

        // Runs after all the states exist, so Neutral gets its transition too. Each state listens
        // for the trigger of its own name; a state added without an entry in Triggers would have
        // no parameter to wait for.
        foreach (var state in layer.States)
        {
            var t = layer.AddAnyStateTransition(state).When(state.Name).WithDuration(0.03f);
            // Lets a trigger restart the state already playing, so rapid fire kicks on every shot
            // even when the last kick has not finished.
            t.CanTransitionToSelf = true;
        }

        return c;
    }

    private static AnimatorController PumpController(Vector3 rest, float length)
    {
        var c = new AnimatorController("Shotgun Pump").AddTrigger("Pump");
        // Half the weapon's last reload time, kept between 0.3 and 0.6 seconds: 1 second gives
        // 0.5, and 0.4 is raised to 0.3.
        var len = Math.Clamp(length * 0.5f, 0.3f, 0.6f);
        var idle = c.BaseLayer.AddState("Idle", Slide("PumpRest", 1f, rest, rest, loop: true));
        c.BaseLayer.DefaultState = idle;
        var pump = c.BaseLayer.AddState("Pump", Slide("Pump", len, rest, rest + new Vector3(0f, 0f, -0.09f), loop: false));
        pump.AddExitTransition(idle, 1f, 0.02f);
        var t = c.BaseLayer.AddAnyStateTransition(pump).When("Pump").WithDuration(0.02f);
        t.CanTransitionToSelf = true;
        return c;
    }

    /// <summary>
    /// The curves hold absolute local positions, so the rest position is written into all three
    /// axes; otherwise the pump would jump to the model's origin. A looping clip stays at rest and
    /// ignores the back position.
    /// </summary>
    private static AnimationClip Slide(string name, float length, Vector3 rest, Vector3 back, bool loop)
    {
        var clip = new AnimationClip(name, length) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        if (loop)
        {
            clip.SetPosition(string.Empty, AnimationCurve.Constant(0f, length, rest.X), AnimationCurve.Constant(0f, length, rest.Y), AnimationCurve.Constant(0f, length, rest.Z));
            return clip;
        }

        // Only Z moves: fully back at 45% of the clip, then forward over the remaining 55%, so the
        // return is slightly slower.
        clip.SetPosition(string.Empty, AnimationCurve.Constant(0f, length, rest.X), AnimationCurve.Constant(0f, length, rest.Y),
            AnimationCurve.Smooth((0f, rest.Z), (length * 0.45f, back.Z), (length, rest.Z)));
        return clip;
    }

    /// <summary>Raised into view from below, tilted, settling at rest.</summary>
    private static AnimationClip Raise(string name, float length) => Pose(name, length, false,
        (0f, new Vector3(0f, -0.12f, -0.05f), new Vector3(35f, 0f, 10f)),
        (length, Vector3.Zero, Vector3.Zero));

    /// <summary>A sideways slash: wound up on one side, swept across through the hit, back to rest.</summary>
    private static AnimationClip Swing(string name, float hitDelay, float side)
    {
        // The hit pose falls at the weapon's own hit delay, but never earlier than 0.12 seconds,
        // to leave room for the wind-up. A delay of 0.2 winds up at 0.12, hits at 0.2 and ends at
        // 0.5. Side mirrors the sideways travel, yaw and roll; pitch and height stay the same.
        var hit = MathF.Max(0.12f, hitDelay);
        var len = hit + 0.3f;
        return Pose(name, len, false,
            (0f, Vector3.Zero, Vector3.Zero),
            (hit * 0.6f, new Vector3(0.08f * side, 0.06f, -0.04f), new Vector3(-15f, 45f * side, 20f * side)),
            (hit, new Vector3(-0.05f * side, 0f, 0.12f), new Vector3(10f, -40f * side, -25f * side)),
            (len, Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// Keys are passed on in the order given, so callers list them by rising time, with the last
    /// one at the clip's length.
    /// </summary>
    private static AnimationClip Pose(string name, float length, bool loop, params (float Time, Vector3 Position, Vector3 Euler)[] keys)
    {
        var clip = new AnimationClip(name, length) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        // A single key is a held pose: it is spread over the whole clip as constants and its time
        // is ignored.
        if (keys.Length == 1)
        {
            var (_, p, e) = keys[0];
            clip.SetPosition(string.Empty, AnimationCurve.Constant(0f, length, p.X), AnimationCurve.Constant(0f, length, p.Y), AnimationCurve.Constant(0f, length, p.Z));
            clip.SetEuler(string.Empty, AnimationCurve.Constant(0f, length, e.X), AnimationCurve.Constant(0f, length, e.Y), AnimationCurve.Constant(0f, length, e.Z));
            return clip;
        }

        // Picks one number out of each key to make one axis; six calls give the position and angle
        // curves the same key times.
        AnimationCurve Curve(Func<(float Time, Vector3 Position, Vector3 Euler), float> pick)
        {
            var pts = new (float, float)[keys.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                pts[i] = (keys[i].Time, pick(keys[i]));
            }

            return AnimationCurve.Smooth(pts);
        }

        clip.SetPosition(string.Empty, Curve(k => k.Position.X), Curve(k => k.Position.Y), Curve(k => k.Position.Z));
        clip.SetEuler(string.Empty, Curve(k => k.Euler.X), Curve(k => k.Euler.Y), Curve(k => k.Euler.Z));
        return clip;
    }
}
