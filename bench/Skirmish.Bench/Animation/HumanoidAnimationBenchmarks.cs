/*
 * Times one animation pass over a crowd of humanoid figures that share a single controller. Setup
 * builds that controller once, gives each figure its own Animator, and steps the host before
 * fetching the animation system. AnimateFrame then feeds the speeds and calls the system directly,
 * so the rest of a host frame stays out of the measurement. BuildController joins the clips made
 * by Gait into a locomotion layer and a masked upper-body layer, and the nested behaviours supply
 * the footfall method and the IK goals.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Bench.Animation;

/// <summary>
/// A match's worth of soldiers (24) animated per frame: a walk/run blend tree on the base layer, a masked aiming
/// layer over the upper body, damped parameters, clip events, and the IK pass with look-at and a hand goal.
/// </summary>
[MemoryDiagnoser]
public class HumanoidAnimationBenchmarks
{
    private HeadlessHost _host = null!;
    private AnimationSystem _system = null!;
    private readonly List<Animator> _animators = new();
    /// <summary>
    /// Counts AnimateFrame calls and is not reset between them, so the speed targets keep moving
    /// through the run.
    /// </summary>
    private int _frame;

    [Params(24)]
    public int Soldiers { get; set; }

    [Params(false, true)]
    public bool WithIK { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        var controller = BuildController(WithIK);
        for (var i = 0; i < Soldiers; i++)
        {
            var figure = new GameObject("Soldier" + i);
            figure.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            HumanoidBuilder.Build(figure, 1.8f);
            figure.AddComponent<FootfallCounter>();
            var animator = figure.AddComponent<Animator>();
            animator.Controller = controller;
            // Spreads the starting speeds over 0, 1/3, 2/3 and 1; the float divisor keeps the
            // fractions that integer division would drop.
            animator.SetFloat("Speed", (i % 4) / 3f);
            animator.SetBool("Aim", i % 2 == 0);
            if (WithIK)
            {
                // Added only when BuildController also turns on the layers' IKPass; the two must
                // agree for the IK variant to do its work.
                figure.AddComponent<AimAtPoint>().Animator = animator;
            }

            _animators.Add(animator);
        }

        _host.Step(3);
        _system = _host.Engine.GetSystem<AnimationSystem>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of animation for every soldier (parameters fed as the game would, then evaluation and IK).</summary>
    [Benchmark]
    public void AnimateFrame()
    {
        _frame++;
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            // The integer division moves each target on one step every 60 calls: soldier 1 aims
            // for 1/3 up to frame 59 and for 2/3 from frame 60. The last two arguments are the
            // damping time and the time step, so the parameter glides towards the target instead
            // of jumping.
            a.SetFloat("Speed", ((i + (_frame / 60)) % 4) / 3f, 0.3f, 1f / 60f);
        }

        _system.Animate();
    }

    private static AnimatorController BuildController(bool ik)
    {
        var c = new AnimatorController("Soldier").AddFloat("Speed").AddBool("Aim");
        // Thresholds at 0, 0.5 and 1 make most speeds fall between two gaits: 1/3 lies two thirds
        // of the way from Idle to Walk.
        var locomotion = new BlendTree("Locomotion", BlendTreeType.Simple1D, "Speed")
            .AddChild(Gait("Idle", 2f, 3f, 0.01f), 0f)
            .AddChild(Gait("Walk", 1f, 30f, 0.03f), 0.5f)
            .AddChild(Gait("Run", 0.7f, 50f, 0.06f), 1f);
        c.BaseLayer.AddState("Move", locomotion);
        c.BaseLayer.IKPass = ik;

        var upper = c.AddLayer("Upper", 1f, mask: AvatarMask.UpperBody());
        var lowered = upper.AddState("Lowered");
        var aimClip = new AnimationClip("Aim", 1f) { WrapMode = WrapMode.Loop };
        aimClip.SetEuler("RightUpperArm", AnimationCurve.Constant(0f, 1f, -80f), AnimationCurve.Constant(0f, 1f, 10f), null);
        aimClip.SetEuler("LeftUpperArm", AnimationCurve.Constant(0f, 1f, -70f), AnimationCurve.Constant(0f, 1f, 30f), null);
        aimClip.SetEuler("RightLowerArm", AnimationCurve.Constant(0f, 1f, -20f), null, null);
        aimClip.SetEuler("LeftLowerArm", AnimationCurve.Constant(0f, 1f, -40f), null, null);
        var aiming = upper.AddState("Aiming", aimClip);
        // The two transitions test the same flag in opposite senses, so the layer follows Aim both
        // ways.
        lowered.AddTransition(aiming).When("Aim").WithDuration(0.2f);
        aiming.AddTransition(lowered).WhenNot("Aim").WithDuration(0.2f);
        upper.IKPass = ik;
        return c;
    }

    /// <summary>A procedural gait cycle: legs and arms swinging in opposition, knees bending, hips bobbing.</summary>
    private static AnimationClip Gait(string name, float length, float swing, float bob)
    {
        var clip = new AnimationClip(name, length) { WrapMode = WrapMode.Loop };
        // Keys sit at quarters of the cycle, so Walk with length 1 has them at 0.25, 0.5 and 0.75.
        // Every curve ends on its starting value, which keeps the loop free of a jump.
        var h = length / 2f;
        var q = length / 4f;
        clip.SetEuler("LeftUpperLeg", AnimationCurve.Smooth((0f, -swing), (h, swing), (length, -swing)), null, null);
        clip.SetEuler("RightUpperLeg", AnimationCurve.Smooth((0f, swing), (h, -swing), (length, swing)), null, null);
        // Each knee peaks midway through its own thigh's move from -swing to swing: the left at q,
        // the right half a cycle later. In Idle, swing is 3, so the knee eases from 5 to 3 rather
        // than bending further.
        clip.SetEuler("LeftLowerLeg", AnimationCurve.Smooth((0f, 5f), (q, swing), (h, 5f), (length, 5f)), null, null);
        clip.SetEuler("RightLowerLeg", AnimationCurve.Smooth((0f, 5f), (h, 5f), (h + q, swing), (length, 5f)), null, null);
        // Each arm has the opposite sign to the leg on its side, at 0.6 of the swing: 18 against
        // 30 in Walk.
        clip.SetEuler("LeftUpperArm", AnimationCurve.Smooth((0f, swing * 0.6f), (h, -swing * 0.6f), (length, swing * 0.6f)), null, null);
        clip.SetEuler("RightUpperArm", AnimationCurve.Smooth((0f, -swing * 0.6f), (h, swing * 0.6f), (length, -swing * 0.6f)), null, null);
        clip.SetEuler("Spine", null, AnimationCurve.Smooth((0f, swing * 0.1f), (h, -swing * 0.1f), (length, swing * 0.1f)), null);
        // The hips rise twice per cycle, once for each step; in Run they move between 0.954 and
        // 1.014.
        clip.SetPosition("Hips", null, AnimationCurve.Smooth((0f, 0.954f), (q, 0.954f + bob), (h, 0.954f), (h + q, 0.954f + bob), (length, 0.954f)), null);
        // The event name matches FootfallCounter.Footfall, so renaming one means renaming the
        // other.
        clip.AddEvent(q, "Footfall");
        clip.AddEvent(h + q, "Footfall");
        return clip;
    }

    private sealed class FootfallCounter : Behaviour
    {
        public int Count;

        public void Footfall() => Count++;
    }

    private sealed class AimAtPoint : Behaviour, IAnimatorIKReceiver
    {
        public Animator? Animator;

        public void OnAnimatorIK(int layerIndex)
        {
            var a = Animator;
            // Setup assigns the field only after AddComponent has returned, so it can still be
            // null here.
            if (a == null)
            {
                return;
            }

            // The offset is added to the soldier's own position, so each one looks at a different
            // point.
            var target = a.Transform.Position + new Vector3(2f, 1.6f, 10f);
            if (layerIndex == 0)
            {
                a.SetLookAtWeight(1f, 0.3f, 1f, 0f, 0.5f);
                a.SetLookAtPosition(target);
            }
            else
            {
                var chest = a.GetBoneTransform(HumanBone.Chest);
                if (chest != null)
                {
                    a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
                    // The goal is rebuilt from the chest's current pose, so the hand follows the
                    // body; with no chest bone no goal is set.
                    a.SetIKPosition(AvatarIKGoal.LeftHand, chest.Position + (chest.Forward * 0.45f) + (chest.Right * 0.05f));
                }
            }
        }
    }
}
