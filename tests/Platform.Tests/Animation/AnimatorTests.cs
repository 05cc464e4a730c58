/*
 * Checks how an Animator runs an AnimatorController: transitions, fades, layers, masks, blend
 * trees, parameters, events and time control. A typical test opens a HeadlessHost, builds a
 * controller from clips with known values, steps the host by fixed frame times, then reads the
 * state info and the values written to the scene. Because Hold gives a state one constant value,
 * CameraOffsets.Kick shows which state is playing, or in what share two are mixed. Transitions
 * react to a parameter on the next step, so the order of setting, stepping and asserting matters.
 * The tree weight test calls ComputeWeights directly and needs no host.
 */
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Seconds per step. The expected times and weights below are worked out from it, so changing
    /// it breaks them: five steps make 0.5 s.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>A clip holding the kick value at <paramref name="value"/> for its whole length.</summary>
    private static AnimationClip Hold(string name, float value, float length = 1f, WrapMode wrap = WrapMode.Loop)
    {
        var clip = new AnimationClip(name, length) { WrapMode = wrap };
        // The curve spans the same length as the clip and is flat, so Kick reads the same at
        // whatever time the clip is sampled. Any other reading must come from blending.
        clip.AddFloat<CameraOffsets>(string.Empty, "Kick", (c, v) => c.Kick = v, AnimationCurve.Constant(0f, length, value));
        return clip;
    }

    /// <summary>
    /// Puts the value holder and the animator on one object, because the clips from Hold write to a
    /// CameraOffsets. The object's name, Body, is repeated in the log messages that later tests
    /// compare word for word.
    /// </summary>
    private static (Animator Animator, CameraOffsets Offsets) Make(AnimatorController controller)
    {
        var go = new GameObject("Body");
        var offsets = go.AddComponent<CameraOffsets>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, offsets);
    }

    /// <summary>
    /// Follows a trigger from being set, through the one transition that uses it up, to the return
    /// by exit time.
    /// </summary>
    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Pivot").AddTrigger("WeaponJump");
        var idle = c.BaseLayer.AddState("Idle", Hold("Idle", 0f));
        var jump = c.BaseLayer.AddState("Jump", Hold("Jump", 1f, 0.5f, WrapMode.Once));
        idle.AddTransition(jump).When("WeaponJump").WithDuration(0f);
        // Exit time 1 means the end of the clip, so Jump leaves after 0.5 s, or five steps. The
        // ten steps further down leave room for a second jump to show if the trigger were still
        // set.
        jump.AddExitTransition(idle, 1f, 0f);
        var (animator, offsets) = Make(c);
        host.Step(2, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        animator.SetTrigger("WeaponJump");
        // A trigger can be read with GetBool: true while it is pending, false once a transition
        // has taken it.
        Assert.True(animator.GetBool("WeaponJump"));
        host.Step(1, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jump"));
        Assert.False(animator.GetBool("WeaponJump"));
        host.Step(1, Frame);
        Assert.Equal(1f, offsets.Kick);

        // Played out, back to idle, and the spent trigger does not jump again.
        host.Step(10, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, offsets.Kick);
    }

    /// <summary>
    /// Idle has no transition that uses Attack, so the trigger stays pending there instead of
    /// expiring after a frame.
    /// </summary>
    [Fact]
    public void A_trigger_waits_until_a_transition_can_take_it_and_reset_clears_it()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddTrigger("Attack").AddInt("AnimState");
        var idle = c.BaseLayer.AddState("Idle", Hold("Idle", 0f));
        var walk = c.BaseLayer.AddState("Walk", Hold("Walk", 0.5f));
        var attack = c.BaseLayer.AddState("Attack", Hold("Attack", 1f));
        idle.AddTransition(walk).WhenEquals("AnimState", 1).WithDuration(0f);
        walk.AddTransition(attack).When("Attack").WithDuration(0f);
        var (animator, _) = Make(c);

        animator.SetTrigger("Attack");
        host.Step(3, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(animator.GetBool("Attack"));

        // The reset has to come before the move to Walk. Walk does lead to Attack on this trigger,
        // so a trigger still pending would carry the animator past Walk within the three steps.
        animator.ResetTrigger("Attack");
        animator.SetInteger("AnimState", 1);
        host.Step(3, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Walk"));
    }

    /// <summary>
    /// Covers exit time in two settings: a state that plays once and leaves by time alone, and a
    /// looping state whose exit also needs a condition and is tested once per pass.
    /// </summary>
    [Fact]
    public void Exit_time_on_a_once_state_and_once_per_loop_on_a_looping_state()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddBool("Go");
        var draw = c.BaseLayer.AddState("Draw", Hold("Draw", 0f, 1f, WrapMode.Once));
        var idle = c.BaseLayer.AddState("Idle", Hold("Idle", 0f, 1f, WrapMode.Loop));
        var fire = c.BaseLayer.AddState("Fire", Hold("Fire", 1f));
        // Half of a 1 s clip is 0.5 s, so Draw is still current after four steps and gone after
        // the fifth.
        draw.AddExitTransition(idle, 0.5f, 0f);
        idle.AddTransition(fire).When("Go").WithExitTime(0.5f).WithDuration(0f);
        var (animator, _) = Make(c);

        host.Step(4, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Draw"));
        host.Step(1, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        // The condition comes true just after Idle's exit point in this pass...
        host.Step(6, Frame);
        // Idle has played about 0.6 of its pass here, beyond the exit point at 0.5. Three more
        // steps bring it to about 0.9, still short of the next exit point.
        animator.SetBool("Go", true);
        host.Step(3, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        // ...so it waits for the exit point of the next pass.
        host.Step(4, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        // The steps before this take Idle to about 1.3 passes and these take it to about 1.6, so
        // the exit point at 1.5 is crossed with Go true.
        host.Step(3, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Fire"));
    }

    /// <summary>
    /// Samples a 0.5 s fade on each frame, checking the reported weight against the value that is
    /// really written.
    /// </summary>
    [Fact]
    public void A_transition_cross_fades_with_weights_summing_to_one()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddBool("Walking");
        var idle = c.BaseLayer.AddState("Idle", Hold("Idle", 0f));
        var walk = c.BaseLayer.AddState("Walking", Hold("Walk", 1f));
        idle.AddTransition(walk).When("Walking").WithDuration(0.5f);
        var (animator, offsets) = Make(c);
        host.Step(1, Frame);

        animator.SetBool("Walking", true);
        // This step only starts the transition. The fade advances from the following step, which
        // is why the loop expects 0.2 at its first pass and not 0.4.
        host.Step(1, Frame);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextStateInfo(0).IsName("Walking"));
        for (var i = 1; i <= 4; i++)
        {
            host.Step(1, Frame);
            var next = animator.GetTransitionWeight(0);
            // Each step adds 0.1 s of a 0.5 s fade, or 0.2 of weight: 0.2, 0.4, 0.6 and 0.8. The
            // fifth step completes it and ends the transition.
            Assert.Equal(i * 0.2f, next, 4);

            // Kick is 0 in one state and 1 in the other, so it reads the next state's share; the rest is the current one's.
            Assert.Equal(next, offsets.Kick, 4);
        }

        host.Step(1, Frame);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1f, offsets.Kick, 4);
    }

    /// <summary>
    /// Moves between states by name, with no transition defined between them, and checks where
    /// playback starts in each case.
    /// </summary>
    [Fact]
    public void Cross_fade_by_name_and_play_from_a_time()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", Hold("Idle", 0f));
        c.BaseLayer.AddState("Insert", Hold("Insert", 1f, 2f));
        var (animator, offsets) = Make(c);
        host.Step(1, Frame);

        animator.CrossFade("Insert", 0.2f);
        host.Step(1, Frame);
        // Unlike a transition found during a step, CrossFade starts the fade at the call, so the
        // first step already covers 0.1 s of 0.2 s.
        Assert.Equal(0.5f, offsets.Kick, 4);
        host.Step(1, Frame);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Insert"));
        Assert.Equal(Animator.StringToHash("Insert"), info.ShortNameHash);
        Assert.Equal(2f, info.Length);
        // The incoming state's clock runs during the fade: two steps are 0.2 s of a 2 s clip,
        // which gives 0.1.
        Assert.Equal(0.1f, info.NormalizedTime, 4);

        animator.Play("Insert", 0, 0.75f);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).NormalizedTime);
        // With no start time given, playing the state that is already current leaves its time
        // alone, so 0.75 stays. The call with an explicit time moved it at once, without a step.
        animator.Play("Insert");
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).NormalizedTime);

        animator.Play("Nope");
        Assert.True(Log.Contains(LogLevel.Warning, "Animator on 'Body' has no state 'Nope'."));
    }

    /// <summary>
    /// Override moves from the base value towards the layer's: at weight 0.25, 0.2 + 0.25 * (1 -
    /// 0.2) = 0.4. Additive adds the clip's change scaled by the weight: at 0.5, 0.2 + 0.5 * 1 =
    /// 0.7.
    /// </summary>
    [Theory]
    [InlineData(0f, AnimatorLayerBlendingMode.Override, 0.2f)]
    [InlineData(0.25f, AnimatorLayerBlendingMode.Override, 0.4f)]
    [InlineData(1f, AnimatorLayerBlendingMode.Override, 1f)]
    [InlineData(0f, AnimatorLayerBlendingMode.Additive, 0.2f)]
    [InlineData(0.5f, AnimatorLayerBlendingMode.Additive, 0.7f)]
    public void Layer_weight_blends_over_the_base_layer(float weight, AnimatorLayerBlendingMode mode, float expected)
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController();
        c.BaseLayer.AddState("Base", Hold("Base", 0.2f));
        var torso = c.AddLayer("Torso", 1f, mode);

        // For the additive case the clip rises from 0 by 1 over its length: at its end it adds 1.
        var clip = new AnimationClip("Top", 1f) { WrapMode = WrapMode.ClampForever };
        // An additive layer counts the change from the clip's start, so a flat curve would add
        // nothing. The additive case therefore needs a rising curve, while the override case can
        // use a constant 1.
        clip.AddFloat<CameraOffsets>(string.Empty, "Kick", (o, v) => o.Kick = v, mode == AnimatorLayerBlendingMode.Additive ? AnimationCurve.Linear(0f, 0f, 1f, 1f) : AnimationCurve.Constant(0f, 1f, 1f));
        torso.AddState("Top", clip);
        var (animator, offsets) = Make(c);
        animator.SetLayerWeight(1, weight);
        // Twelve steps run past the 1 s clip, and ClampForever holds its last value, so the
        // additive case is read at its full change of 1.
        host.Step(12, Frame);

        Assert.Equal(expected, offsets.Kick, 4);
        Assert.Equal(weight, animator.GetLayerWeight(1));
    }

    /// <summary>
    /// Compares two figures that play the same walk clip, one with an extra layer at weight zero
    /// and one without it. The rotations and positions must be equal without a tolerance, so even a
    /// rounding difference from blending at zero weight fails.
    /// </summary>
    [Fact]
    public void A_layer_weight_of_zero_leaves_the_pose_exactly_as_the_base_layer_makes_it()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("Soldier");
        var rig = HumanoidBuilder.Build(figure);
        var walk = new AnimationClip("Walk", 1f) { WrapMode = WrapMode.Loop };
        walk.SetEuler("LeftUpperArm", AnimationCurve.Smooth((0f, -30f), (0.5f, 30f), (1f, -30f)), null, null);
        var aim = new AnimationClip("Aim", 1f) { WrapMode = WrapMode.Loop };
        aim.SetEuler("LeftUpperArm", AnimationCurve.Constant(0f, 1f, -90f), null, null);
        // Spine is moved by the aim clip only, so this catches a zero-weight layer that writes to
        // a bone the base layer does not animate.
        aim.SetEuler("Spine", null, AnimationCurve.Constant(0f, 1f, 20f), null);

        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", walk);
        c.AddLayer("Arms", 0f).AddState("Aim", aim);
        var animator = figure.AddComponent<Animator>();
        animator.Controller = c;

        var baseOnly = new AnimatorController();
        baseOnly.BaseLayer.AddState("Walk", walk);
        var reference = new GameObject("Reference");
        var referenceRig = HumanoidBuilder.Build(reference);
        reference.AddComponent<Animator>().Controller = baseOnly;

        // Both figures live in the same host, so one call steps them by the same time. At 0.7 s
        // the arm is between keys, away from the simple values at the ends.
        host.Step(7, Frame);
        foreach (var (bone, t) in rig.Bones())
        {
            var other = referenceRig.GetBoneTransform(bone)!;
            Assert.Equal(other.LocalRotation, t.LocalRotation);
            Assert.Equal(other.LocalPosition, t.LocalPosition);
        }
    }

    /// <summary>
    /// The clip raises both arms but the mask admits only the right shoulder and the bones below
    /// it, so the left arm must stay at rest.
    /// </summary>
    [Fact]
    public void A_mask_keeps_a_layer_off_the_bones_outside_it()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("Soldier");
        var rig = HumanoidBuilder.Build(figure);
        var raise = new AnimationClip("Raise", 1f) { WrapMode = WrapMode.Loop };
        raise.SetEuler("LeftUpperArm", AnimationCurve.Constant(0f, 1f, -90f), null, null);
        raise.SetEuler("RightUpperArm", AnimationCurve.Constant(0f, 1f, -90f), null, null);
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle");
        c.AddLayer("Right arm", 1f, mask: new AvatarMask().AddBone(HumanBone.RightShoulder, withChildren: true)).AddState("Raise", raise);
        figure.AddComponent<Animator>().Controller = c;
        host.Step(2, Frame);

        // Euler angles are read back in a positive range, so the -90 degrees in the clip appears
        // as 270.
        Assert.Equal(270f, rig.GetBoneTransform(HumanBone.RightUpperArm)!.LocalEulerAngles.X, 2);
        Assert.Equal(System.Numerics.Quaternion.Identity, rig.GetBoneTransform(HumanBone.LeftUpperArm)!.LocalRotation);
    }

    /// <summary>
    /// Damping moves the value part of the way with each call, so SetFloat is called once per frame
    /// for 120 frames, which is 2 s.
    /// </summary>
    [Fact]
    public void Damped_floats_converge_on_their_target_over_frames()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddFloat("MoveY");
        c.BaseLayer.AddState("Idle");
        var (animator, _) = Make(c);
        var previous = 0f;
        var steps = 0;
        for (var i = 0; i < 120; i++)
        {
            host.Step(1, 1f / 60f);
            animator.SetFloat("MoveY", 1f, 0.4f);
            var now = animator.GetFloat("MoveY");
            // The value may only rise and must not pass the target, so a damping that overshoots
            // and swings back fails here.
            Assert.True(now >= previous && now <= 1f);
            if (now < 0.5f)
            {
                // Counts the frames spent below half way. The accepted 10 to 30 frames are about
                // 0.17 to 0.5 s, against a damping time of 0.4 s.
                steps++;
            }

            previous = now;
        }

        Assert.Equal(1f, previous, 2);

        // Half way takes a good part of the damping time, not one frame.
        Assert.InRange(steps, 10, 30);

        // Without a damping time the value is set at once, even after damped calls.
        animator.SetFloat("MoveY", 0f);
        Assert.Equal(0f, animator.GetFloat("MoveY"));
    }

    /// <summary>
    /// A wrong name or type is logged and ignored, without an exception. The same unknown name is
    /// used twice to show that the second call adds no log entry.
    /// </summary>
    [Fact]
    public void Unknown_or_mistyped_parameters_are_reported_once_and_change_nothing()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddBool("Crouch");
        c.BaseLayer.AddState("Idle");
        var (animator, _) = Make(c);
        animator.SetFloat("Speed", 1f);
        animator.SetFloat("Speed", 2f);
        animator.SetInteger("Crouch", 1);
        // Crouch is a Bool, so this call fails on its type as well. The flag must still read false
        // afterwards.
        animator.SetFloat("Crouch", float.NaN);

        Assert.Equal(1, Log.Entries.Count(e => e.Message == "Animator on 'Body' has no parameter 'Speed'."));
        Assert.True(Log.Contains(LogLevel.Warning, "Animator parameter 'Crouch' on 'Body' is a Bool, not a Int."));
        Assert.False(animator.GetBool("Crouch"));
    }

    /// <summary>
    /// Checks the weights alone, without playing anything, in the order in which the children were
    /// added.
    /// </summary>
    [Fact]
    public void Blend_trees_weigh_their_children_by_the_parameters()
    {
        var tree1 = new BlendTree("Move", BlendTreeType.Simple1D, "Speed")
            .AddChild(Hold("Idle", 0f), 0f).AddChild(Hold("Walk", 1f), 1f).AddChild(Hold("Run", 2f), 3f);
        Assert.Equal([1f, 0f, 0f], tree1.ComputeWeights(-1f, 0f));
        // The thresholds are 0, 1 and 3. A parameter of 2 lies midway between Walk and Run, so
        // each gets half, while values beyond the ends give the end child full weight.
        Assert.Equal([0f, 0.5f, 0.5f], tree1.ComputeWeights(2f, 0f));
        Assert.Equal([0f, 0f, 1f], tree1.ComputeWeights(5f, 0f));

        var tree2 = new BlendTree("Strafe", BlendTreeType.Freeform2D, "Horizontal", "Vertical")
            .AddChild(Hold("Idle", 0f), new System.Numerics.Vector2(0f, 0f))
            .AddChild(Hold("Fwd", 0f), new System.Numerics.Vector2(0f, 1f))
            .AddChild(Hold("Back", 0f), new System.Numerics.Vector2(0f, -1f))
            .AddChild(Hold("Left", 0f), new System.Numerics.Vector2(-1f, 0f))
            .AddChild(Hold("Right", 0f), new System.Numerics.Vector2(1f, 0f));
        var atForward = tree2.ComputeWeights(0f, 1f);
        Assert.Equal(1f, atForward[1], 4);
        var between = tree2.ComputeWeights(0.5f, 0.5f);
        Assert.Equal(1f, between.Sum(), 4);
        // Index 1 is Fwd and index 4 is Right. The point (0.5, 0.5) is equally far from both, so
        // their weights must match.
        Assert.Equal(between[1], between[4], 4);
        Assert.True(between[1] > 0.2f);
        // A point far outside the children must still give weights that sum to one, or the blended
        // value would shrink or grow.
        Assert.Equal(1f, tree2.ComputeWeights(7f, -9f).Sum(), 4);
    }

    /// <summary>
    /// Speed 0.25 lies a quarter of the way from Walk at 0 to Run at 1, so Kick is 0.75 * 1 + 0.25
    /// * 3 = 1.5.
    /// </summary>
    [Fact]
    public void A_blend_tree_state_blends_its_clips_values()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddFloat("Speed");
        c.BaseLayer.AddState("Move", new BlendTree("Move", BlendTreeType.Simple1D, "Speed").AddChild(Hold("Walk", 1f), 0f).AddChild(Hold("Run", 3f), 1f));
        var (animator, offsets) = Make(c);
        animator.SetFloat("Speed", 0.25f);
        host.Step(2, Frame);
        Assert.Equal(1.5f, offsets.Kick, 4);
    }

    /// <summary>
    /// At time scale zero neither playback nor transitions advance, though frames are still
    /// stepped.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_the_animator()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddTrigger("Fire");
        var idle = c.BaseLayer.AddState("Idle", Hold("Idle", 0f));
        idle.AddTransition(c.BaseLayer.AddState("Fire", Hold("Fire", 1f))).When("Fire").WithDuration(0f);
        var (animator, offsets) = Make(c);
        host.Step(3, Frame);
        var before = animator.GetCurrentStateInfo(0).NormalizedTime;

        Time.TimeScale = 0f;
        // Set while frozen, the trigger is not lost: it stays pending for twenty steps and is
        // taken on the first step after time runs again.
        animator.SetTrigger("Fire");
        host.Step(20, Frame);
        Assert.Equal(before, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, offsets.Kick);

        Time.TimeScale = 1f;
        host.Step(1, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Fire"));
    }

    /// <summary>
    /// Speed multiplies playback: three steps at speed 2 play 0.6 s of a 2 s clip, or 0.3 of it.
    /// The reported length is the clip's length divided by the speed, here 1 s.
    /// </summary>
    [Fact]
    public void Speed_scales_playback_and_a_disabled_animator_stops()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", Hold("Idle", 0f, 2f));
        var (animator, _) = Make(c);
        animator.Speed = 2f;
        host.Step(3, Frame);
        Assert.Equal(0.3f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).Length, 4);

        animator.Enabled = false;
        host.Step(3, Frame);
        Assert.Equal(0.3f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// Swapping the controller drops the old parameters and states, and the new defaults can be
    /// read before any step.
    /// </summary>
    [Fact]
    public void A_controller_assigned_at_run_time_starts_from_its_defaults_and_reactivation_resets()
    {
        using var host = new HeadlessHost();
        var first = new AnimatorController().AddBool("show");
        first.BaseLayer.AddState("Hidden", Hold("Hidden", 0f));
        var (animator, offsets) = Make(first);
        animator.SetBool("show", true);
        host.Step(2, Frame);

        var second = new AnimatorController().AddInt("Reload", 3);
        second.BaseLayer.AddState("Sniper", Hold("Sniper", 1f));
        animator.Controller = second;
        Assert.Equal(3, animator.GetInteger("Reload"));
        host.Step(1, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Sniper"));
        Assert.Equal(1f, offsets.Kick);

        animator.SetInteger("Reload", 1);
        // Switching the object off and on puts Reload back from 1 to its default of 3, so values
        // set at run time do not survive it.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.Equal(3, animator.GetInteger("Reload"));
    }

    /// <summary>
    /// Twenty steps are 2 s, or four passes of a 0.5 s clip. The event at 0.25 s is met once in
    /// each pass, hence four calls.
    /// </summary>
    [Fact]
    public void Animator_states_fire_their_clips_events()
    {
        using var host = new HeadlessHost();
        var walk = Hold("Walk", 0f, 0.5f);
        walk.AddEvent(0.25f, "Footfall");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walking", walk);
        var (animator, _) = Make(c);
        var recorder = animator.GameObject.AddComponent<EventRecorder>();
        host.Step(20, Frame);
        Assert.Equal(4, recorder.Calls.Count(x => x == "Footfall"));
    }

    /// <summary>
    /// Plays a shot on an upper layer over a constant base. When the shot ends, the layer goes to a
    /// state without a clip and the base value shows again.
    /// </summary>
    [Fact]
    public void A_one_shot_played_on_an_upper_layer_from_the_start_restarts_and_returns()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController();
        c.BaseLayer.AddState("Locomotion", Hold("Run", 0.2f));
        var upper = c.AddLayer("Upper");
        var empty = upper.AddState("Empty");
        var fire = upper.AddState("RifleFire", Hold("RifleFire", 1f, 0.5f, WrapMode.Once));
        fire.AddExitTransition(empty, 1f, 0f);
        var (animator, offsets) = Make(c);
        host.Step(1, Frame);
        Assert.Equal(0.2f, offsets.Kick, 4);

        animator.Play("RifleFire", 1, 0f);
        host.Step(3, Frame);
        Assert.Equal(1f, offsets.Kick, 4);
        // Three steps are 0.3 s of a 0.5 s clip, or 0.6.
        Assert.Equal(0.6f, animator.GetCurrentStateInfo(1).NormalizedTime, 4);

        // Firing again mid-shot starts the shot over.
        animator.Play("RifleFire", 1, 0f);
        host.Step(1, Frame);
        Assert.Equal(0.2f, animator.GetCurrentStateInfo(1).NormalizedTime, 4);

        // With the step before, these make 0.6 s since the restart, beyond the 0.5 s at which the
        // exit transition leaves for Empty.
        host.Step(5, Frame);
        Assert.True(animator.GetCurrentStateInfo(1).IsName("Empty"));
        Assert.Equal(0.2f, offsets.Kick, 4);
    }
}
