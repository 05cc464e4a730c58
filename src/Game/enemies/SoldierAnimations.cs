/*
 * Builds one animator controller in code and shares it through a static field filled on first use.
 * Its integer AnimState blends between four looping clips: three gaits from one parameterised
 * method and a fixed attack stance. The clips find bones by name and take hip height from
 * SoldierFigure.FigureHeight, so a change to the rig must be matched here.
 */
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Enemies;

/// <summary>
/// The soldier's animator controller: "AnimState" picks idle, walk, run or attack; the rifle arms keep the
/// figure's own ready pose, so only the body and legs are animated.
/// </summary>
public static class SoldierAnimations
{
    private static AnimatorController? s_controller;

    public static AnimatorController Controller => s_controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Soldier").AddInt("AnimState").AddTrigger("Attack");
        var layer = c.BaseLayer;
        var states = new[]
        {
            layer.AddState("Idle", Gait("Idle", 2.4f, 2f, 0.006f)),
            layer.AddState("Walk", Gait("Walk", 1.1f, 28f, 0.03f)),
            layer.AddState("Run", Gait("Run", 0.65f, 48f, 0.06f)),
            layer.AddState("Attack", Stance()),
        };
        layer.DefaultState = states[0];
        // The array index is the AnimState value that selects the state: 0 idle, 1 walk, 2 run, 3
        // attack. Reordering the array changes what those numbers mean.
        for (var i = 0; i < states.Length; i++)
        {
            layer.AddAnyStateTransition(states[i]).WhenEquals("AnimState", i).WithDuration(0.2f);
        }

        return c;
    }

    /// <summary>Legs swinging in opposition, knees bending, the hips bobbing and the spine twisting a little.</summary>
    private static AnimationClip Gait(string name, float length, float swing, float bob)
    {
        var clip = new AnimationClip(name, length) { WrapMode = WrapMode.Loop };
        var h = length / 2f;
        var q = length / 4f;
        const float hips = 0.53f * SoldierFigure.FigureHeight;
        // First and last keys match, so the loop wraps without a jump: walking, this thigh goes
        // from -28 to 28 degrees at 0.55 s and back by 1.1 s.
        clip.SetEuler("LeftUpperLeg", AnimationCurve.Smooth((0f, -swing), (h, swing), (length, -swing)), null, null);
        clip.SetEuler("RightUpperLeg", AnimationCurve.Smooth((0f, swing), (h, -swing), (length, swing)), null, null);
        // Each knee peaks midway through its own thigh's move from -swing to swing, so the walk's
        // peaks fall at 0.275 s and 0.825 s.
        clip.SetEuler("LeftLowerLeg", AnimationCurve.Smooth((0f, 5f), (q, swing), (h, 5f), (length, 5f)), null, null);
        clip.SetEuler("RightLowerLeg", AnimationCurve.Smooth((0f, 5f), (h, 5f), (h + q, swing), (length, 5f)), null, null);
        clip.SetEuler("Spine", null, AnimationCurve.Smooth((0f, swing * 0.1f), (h, -swing * 0.1f), (length, swing * 0.1f)), null);
        // Hips rise twice per cycle, once per step, from 0.53 * 1.8 = 0.954 to 0.984 when walking.
        clip.SetPosition("Hips", null, AnimationCurve.Smooth((0f, hips), (q, hips + bob), (h, hips), (h + q, hips + bob), (length, hips)), null);
        return clip;
    }

    /// <summary>Feet apart, knees a little bent, leaning into the rifle.</summary>
    private static AnimationClip Stance()
    {
        var clip = new AnimationClip("Attack", 1f) { WrapMode = WrapMode.Loop };
        const float hips = (0.53f * SoldierFigure.FigureHeight) - 0.04f;
        clip.SetEuler("LeftUpperLeg", AnimationCurve.Constant(0f, 1f, -18f), null, AnimationCurve.Constant(0f, 1f, -6f));
        clip.SetEuler("RightUpperLeg", AnimationCurve.Constant(0f, 1f, 10f), null, AnimationCurve.Constant(0f, 1f, 6f));
        clip.SetEuler("LeftLowerLeg", AnimationCurve.Constant(0f, 1f, 20f), null, null);
        clip.SetEuler("RightLowerLeg", AnimationCurve.Constant(0f, 1f, 8f), null, null);
        clip.SetEuler("Spine", AnimationCurve.Constant(0f, 1f, 6f), null, null);
        clip.SetPosition("Hips", null, AnimationCurve.Constant(0f, 1f, hips), null);
        return clip;
    }
}
