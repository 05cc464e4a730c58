using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Content;

/// <summary>
/// The soldier's animator controller. Parameters:
/// <list type="bullet">
/// <item>int "AnimState": 0 idle (low ready), 1 walk, 2 run, 3 attack (shouldered and aiming).</item>
/// <item>float "AnimSpeed" (1): playback rate of the walk and run cycles, to match the feet to the ground speed.</item>
/// <item>trigger "Attack": one recoil kick from the aim ("Fire"); it plays again each time the trigger is set.</item>
/// <item>trigger "Hit" with int "HitDirection": a hit reaction, 0 from the front, 1 from behind, 2 on the left
/// side, 3 on the right side; it returns to idle and then follows "AnimState".</item>
/// <item>bool "Dead" with int "DeathType": once set, the soldier falls (0 backward, 1 forward, 2 crumpling
/// sideways) and stays down; hits are ignored from then on. Clear it (or reassign the controller) to revive.</item>
/// </list>
/// </summary>
public static class SoldierAnimator
{
    public const string AnimState = "AnimState";
    public const string AnimSpeed = "AnimSpeed";
    public const string Attack = "Attack";
    public const string Hit = "Hit";
    public const string HitDirection = "HitDirection";
    public const string Dead = "Dead";
    public const string DeathType = "DeathType";

    public const int StateIdle = 0;
    public const int StateWalk = 1;
    public const int StateRun = 2;
    public const int StateAttack = 3;

    private static readonly Dictionary<(WeaponModel, float), (SoldierClipSet Clips, AnimatorController Controller)> s_cache = new();
    private static readonly Dictionary<(WeaponModel, float), AnimatorController> s_ikCache = new();
    private static readonly object s_gate = new();

    /// <summary>
    /// The "HitDirection" value for a shot travelling along <paramref name="shotDirection"/> into a soldier facing
    /// <paramref name="forward"/> (both in the world; only their level parts count): 0 front, 1 back, 2 left, 3 right.
    /// A zero or vertical direction counts as a hit from the front.
    /// </summary>
    public static int HitDirectionFrom(Vector3 forward, Vector3 shotDirection)
    {
        var f = new Vector2(forward.X, forward.Z);
        var d = new Vector2(-shotDirection.X, -shotDirection.Z); // towards where the shot came from
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f || !float.IsFinite(d.X) || !float.IsFinite(d.Y))
        {
            return 0;
        }

        f = Vector2.Normalize(f);
        d = Vector2.Normalize(d);
        var ahead = Vector2.Dot(f, d);
        var right = Vector2.Dot(new Vector2(f.Y, -f.X), d); // the soldier's right, +X when facing +Z
        if (MathF.Abs(ahead) >= MathF.Abs(right))
        {
            return ahead >= 0f ? 0 : 1;
        }

        return right > 0f ? 3 : 2;
    }

    /// <summary>The shared clips and controller for a weapon hold and height, built once.</summary>
    public static (SoldierClipSet Clips, AnimatorController Controller) For(WeaponModel weapon, float height = SoldierHold.ReferenceHeight)
    {
        lock (s_gate)
        {
            if (!s_cache.TryGetValue((weapon, height), out var entry))
            {
                var clips = SoldierClips.Create(weapon, height);
                entry = (clips, Create(clips));
                s_cache[(weapon, height)] = entry;
            }

            return entry;
        }
    }

    /// <summary>
    /// The shared controller for a hold and height whose two layers (the body, then an empty one for the hands) run
    /// the IK pass, for bodies corrected after the animation; built once.
    /// </summary>
    public static AnimatorController ForIK(WeaponModel weapon, float height = SoldierHold.ReferenceHeight)
    {
        var (clips, _) = For(weapon, height);
        lock (s_gate)
        {
            if (!s_ikCache.TryGetValue((weapon, height), out var controller))
            {
                controller = Create(clips);
                if (controller.Layers.Count < 2)
                {
                    controller.AddLayer("IK Hands", 1f).AddState("Empty");
                }

                controller.Layers[0].IKPass = true;
                controller.Layers[1].IKPass = true;
                s_ikCache[(weapon, height)] = controller;
            }

            return controller;
        }
    }

    /// <summary>A controller over <paramref name="clips"/> with the parameters above; states are named after the clips.</summary>
    public static AnimatorController Create(SoldierClipSet clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var c = new AnimatorController("Soldier");
        c.AddInt(AnimState).AddFloat(AnimSpeed, 1f).AddTrigger(Attack).AddTrigger(Hit).AddInt(HitDirection).AddBool(Dead).AddInt(DeathType);
        var layer = c.BaseLayer;
        var idle = layer.AddState(SoldierClips.Idle, clips.Idle);
        var walk = layer.AddState(SoldierClips.Walk, clips.Walk);
        var run = layer.AddState(SoldierClips.Run, clips.Run);
        var aim = layer.AddState(SoldierClips.Aim, clips.Aim);
        walk.SpeedParameter = AnimSpeed;
        run.SpeedParameter = AnimSpeed;
        var fire = layer.AddState(SoldierClips.Fire, clips.Fire);
        layer.DefaultState = idle;

        AnimatorState[] moving = [idle, walk, run, aim];
        for (var from = 0; from < moving.Length; from++)
        {
            for (var to = 0; to < moving.Length; to++)
            {
                if (from != to)
                {
                    moving[from].AddTransition(moving[to]).WhenEquals(AnimState, to).WithDuration(to == StateAttack || from == StateAttack ? 0.2f : 0.25f);
                }
            }

            moving[from].AddTransition(fire).When(Attack).WithDuration(0.05f);
        }

        fire.AddTransition(fire).When(Attack).WithDuration(0.03f);
        fire.AddExitTransition(aim, 1f, 0.1f).WhenEquals(AnimState, StateAttack);
        fire.AddExitTransition(idle, 1f, 0.2f).WhenNot(Dead);

        for (var i = 0; i < SoldierClips.Hits.Count; i++)
        {
            var hit = layer.AddState(SoldierClips.Hits[i], clips[SoldierClips.Hits[i]]);
            layer.AddAnyStateTransition(hit).When(Hit).WhenEquals(HitDirection, i).WhenNot(Dead).WithDuration(0.05f).CanTransitionToSelf = true;
            hit.AddExitTransition(idle, 0.9f, 0.15f);
        }

        for (var i = 0; i < SoldierClips.Deaths.Count; i++)
        {
            var death = layer.AddState(SoldierClips.Deaths[i], clips[SoldierClips.Deaths[i]]);
            death.Tag = "Dead";
            layer.AddAnyStateTransition(death).When(Dead).WhenEquals(DeathType, i).WithDuration(0.1f);
            death.AddTransition(idle).WhenNot(Dead).WithDuration(0.3f);
        }

        return c;
    }
}
