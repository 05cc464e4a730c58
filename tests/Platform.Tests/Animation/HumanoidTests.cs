/*
 * Runs the humanoid animator through whole frames: building a skeleton, playing clips, solving
 * hand, foot and look-at goals, adding an additive layer and cloning a figure. Each test opens a
 * headless host before it makes objects, and after the builder test the figures come from Soldier.
 * The tests then advance the host in 0.1 s frames and read the bones. IK goals are put on a helper
 * component before the step, because it passes them to the animator only from the IK callback
 * during that frame. Expected angles follow from the number of steps along linear curves.
 */
using System.Numerics;
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

public class HumanoidTests
{
    /// <summary>
    /// Ten steps make one second, so after n steps at normal speed a one-second clip stands at n
    /// tenths of its length.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Gives a 1.8-high figure whose controller has layer 0, with the optional clip in state
    /// "Idle", and layer 1, "Upper", with an empty state at full weight. The values in ikLayers
    /// index those two layers, so only 0 and 1 are valid here. IK passes are switched on before the
    /// animator receives the controller.
    /// </summary>
    private static (GameObject Figure, HumanoidRig Rig, Animator Animator) Soldier(AnimationClip? clip = null, params int[] ikLayers)
    {
        var figure = new GameObject("Soldier");
        var rig = HumanoidBuilder.Build(figure, 1.8f);
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", clip);
        c.AddLayer("Upper", 1f).AddState("Empty");
        foreach (var l in ikLayers)
        {
            c.Layers[l].IKPass = true;
        }

        var animator = figure.AddComponent<Animator>();
        animator.Controller = c;
        return (figure, rig, animator);
    }

    [Fact]
    public void The_builder_makes_every_bone_at_the_figure_height()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("Soldier");
        // Standing the figure at x = 3 makes the left and right checks compare with 3 rather than
        // 0, so bones placed without regard to the figure's position would fail.
        figure.Transform.Position = new Vector3(3f, 0f, 0f);
        var rig = HumanoidBuilder.Build(figure, 2f);
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            Assert.NotNull(rig.GetBoneTransform(bone));
        }

        var head = rig.GetBoneTransform(HumanBone.Head)!;
        Assert.InRange(head.Position.Y, 1.7f, 1.85f);
        Assert.InRange(rig.GetBoneTransform(HumanBone.LeftFoot)!.Position.Y, 0f, 0.1f);
        Assert.True(rig.GetBoneTransform(HumanBone.LeftHand)!.Position.X < 3f);
        Assert.True(rig.GetBoneTransform(HumanBone.RightHand)!.Position.X > 3f);
        Assert.Same(head, figure.Transform.FindDeep("Head"));

        // This object has no child bones, so mapping by name finds nothing and must report 0
        // instead of throwing.
        var mapped = new GameObject("Copy").AddComponent<HumanoidRig>();
        Assert.Equal(0, mapped.MapByName());
        Assert.NotEmpty(HumanoidBuilder.DebugSegments(rig));
    }

    [Fact]
    public void Bone_overrides_after_animation_see_this_frames_pose_and_never_pile_up()
    {
        using var host = new HeadlessHost();
        var turn = new AnimationClip("Turn", 1f) { WrapMode = WrapMode.Loop };
        turn.SetEuler("Head", null, AnimationCurve.Linear(0f, 0f, 1f, 40f), null);
        var (figure, rig, animator) = Soldier(turn);
        var tweak = figure.AddComponent<BoneTweak>();
        tweak.Animator = animator;
        var neck = rig.GetBoneTransform(HumanBone.Neck)!;
        host.Step(1, Frame);
        // Written between frames to a bone the clip has no curve for; the later steps must
        // overwrite this 5° turn.
        neck.LocalRotation = Quat.Euler(0f, 5f, 0f);
        host.Step(4, Frame);

        // 0.5 s into the clip the head is at 20°; the override adds its 10° once.
        Assert.Equal(30f, rig.GetBoneTransform(HumanBone.Head)!.LocalEulerAngles.Y, 2);

        // A bone no clip drives is still the animator's: it goes back to its rest pose.
        Assert.Equal(0f, Quat.Angle(neck.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void IK_receivers_are_called_per_IK_layer_and_the_hand_reaches_its_goal()
    {
        using var host = new HeadlessHost();
        // Both layers get an IK pass, so one step must call the receiver twice, in layer order.
        var (figure, rig, animator) = Soldier(null, 0, 1);
        var setter = figure.AddComponent<IKGoalSetter>();
        setter.Animator = animator;
        var chest = rig.GetBoneTransform(HumanBone.Chest)!.Position;
        var goal = chest + new Vector3(0.2f, 0.1f, 0.35f);
        setter.RightHand = goal;
        setter.RightHandRotation = Quat.Euler(-10f, 20f, 0f);

        host.Step(1, Frame);
        Assert.Equal([0, 1], setter.Layers);
        var hand = rig.GetBoneTransform(HumanBone.RightHand)!;
        Assert.True(Vector3.Distance(hand.Position, goal) < 1e-3f, $"hand at {hand.Position}, goal {goal}");
        Assert.True(Quat.Angle(hand.Rotation, Quat.Euler(-10f, 20f, 0f)) < 0.1f);

        // Goals start at zero weight each frame: without one the arm hangs as animated.
        var restHand = figure.Transform.InverseTransformPoint(hand.Position);
        setter.RightHand = null;
        setter.RightHandRotation = null;
        host.Step(1, Frame);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        // restHand holds the raised position reached in the first step, not a rest pose. The
        // figure stands at the origin, so its local height and the hand's world height can be
        // compared directly.
        Assert.True(hand.Position.Y < restHand.Y - 0.2f);
    }

    [Fact]
    public void A_foot_goal_out_of_reach_straightens_the_leg_without_nan()
    {
        using var host = new HeadlessHost();
        var (figure, rig, animator) = Soldier(null, 0);
        var setter = figure.AddComponent<IKGoalSetter>();
        setter.Animator = animator;
        // Three units below the ground is beyond the leg of a 1.8-high figure, which is where a
        // two-bone solver can leave the valid range of an arc cosine and give NaN.
        setter.LeftFoot = new Vector3(-0.1f, -3f, 0.5f);
        host.Step(2, Frame);
        var foot = rig.GetBoneTransform(HumanBone.LeftFoot)!.Position;
        Assert.True(float.IsFinite(foot.X) && float.IsFinite(foot.Y) && float.IsFinite(foot.Z));
        var hip = rig.GetBoneTransform(HumanBone.LeftUpperLeg)!.Position;
        // The foot cannot arrive, so only direction is checked: a dot product above 0.999 keeps
        // the hip-to-foot line within about 2.6° of the line to the goal.
        Assert.True(Vector3.Dot(Vector3.Normalize(foot - hip), Vector3.Normalize(setter.LeftFoot.Value - hip)) > 0.999f);
    }

    [Fact]
    public void Look_at_turns_the_head_toward_the_point()
    {
        using var host = new HeadlessHost();
        var (figure, rig, animator) = Soldier(null, 0);
        var setter = figure.AddComponent<IKGoalSetter>();
        setter.Animator = animator;
        var head = rig.GetBoneTransform(HumanBone.Head)!;
        var target = head.Position + new Vector3(3f, 1f, 2f);
        setter.LookAt = target;
        host.Step(1, Frame);

        // Measured after the step from the head's own position, which its turning does not move.
        // The limit of 0.9995 allows about 1.8° of error.
        var toTarget = Vector3.Normalize(target - head.Position);
        Assert.True(Vector3.Dot(head.Forward, toTarget) > 0.9995f, $"head forward {head.Forward}, wanted {toTarget}");
        // LookBody was left at 0, so the spine must take no part of the turn and stay exactly at
        // rest.
        Assert.Equal(Quaternion.Identity, rig.GetBoneTransform(HumanBone.Spine)!.LocalRotation);
    }

    [Fact]
    public void The_hands_layer_sees_the_body_turned_by_the_look_set_before_it()
    {
        using var host = new HeadlessHost();
        var (figure, rig, animator) = Soldier(null, 0, 1);
        var setter = figure.AddComponent<IKGoalSetter>();
        setter.Animator = animator;
        var hand = rig.GetBoneTransform(HumanBone.RightHand)!;
        host.Step(1, Frame);
        var unturned = hand.Position;

        // Far to the left, the spine taking half the turn: the right arm swings round with the chest.
        setter.LookAt = rig.GetBoneTransform(HumanBone.Head)!.Position + new Vector3(-4f, 0f, 1f);
        setter.LookBody = 0.5f;
        host.Step(1, Frame);
        Assert.True(Vector3.Distance(hand.Position, unturned) > 0.05f, $"the hand stayed at {hand.Position}");
        // Layer 0's callback sets the look and layer 1's callback records the hand. The two
        // positions agree only if the look has already bent the spine before layer 1 is called.
        Assert.True(Vector3.Distance(setter.RightHandOnLayer1!.Value, hand.Position) < 1e-4f, $"layer 1 saw the hand at {setter.RightHandOnLayer1}, it ends at {hand.Position}");
    }

    [Fact]
    public void Without_an_IK_layer_no_receiver_is_called()
    {
        using var host = new HeadlessHost();
        var (figure, _, animator) = Soldier(null);
        var setter = figure.AddComponent<IKGoalSetter>();
        setter.Animator = animator;
        host.Step(2, Frame);
        Assert.Empty(setter.Layers);
    }

    [Fact]
    public void A_copied_soldier_animates_its_own_bones()
    {
        using var host = new HeadlessHost();
        var swing = new AnimationClip("Swing", 1f) { WrapMode = WrapMode.Loop };
        swing.SetEuler("LeftUpperArm", AnimationCurve.Linear(0f, 0f, 1f, 90f), null, null);
        var (figure, rig, animator) = Soldier(swing);
        host.Step(2, Frame);

        // Cloned after the source has played for 0.2 s, so its bones are already posed when they
        // are copied.
        var copy = EngineObject.Instantiate(figure);
        var copyRig = copy.GetComponent<HumanoidRig>()!;
        var copyArm = copyRig.GetBoneTransform(HumanBone.LeftUpperArm)!;
        Assert.NotSame(rig.GetBoneTransform(HumanBone.LeftUpperArm), copyArm);
        Assert.Same(copyRig, copy.GetComponent<Animator>()!.Rig);

        copy.GetComponent<Animator>()!.Play("Idle", 0, 0.5f);
        host.Step(1, Frame);
        // The source has run three steps: 0.3 × 90° = 27°. The copy was sent to 0.5 and moved one
        // step on: 0.6 × 90° = 54°. Sharing bones or playback time would make the two agree.
        Assert.Equal(27f, rig.GetBoneTransform(HumanBone.LeftUpperArm)!.LocalEulerAngles.X, 1);
        Assert.Equal(54f, copyArm.LocalEulerAngles.X, 1);
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime < 0.4f);
    }

    [Fact]
    public void An_additive_layer_adds_its_turn_to_the_base_pose()
    {
        using var host = new HeadlessHost();
        var lean = new AnimationClip("Lean", 1f) { WrapMode = WrapMode.ClampForever };
        lean.SetEuler("Spine", null, null, AnimationCurve.Linear(0f, 0f, 1f, 20f));
        var twist = new AnimationClip("Twist", 1f) { WrapMode = WrapMode.Loop };
        twist.SetEuler("Spine", null, AnimationCurve.Constant(0f, 1f, 30f), null);
        var (figure, rig, animator) = Soldier(twist);
        var c = animator.Controller!;
        var add = c.AddLayer("Lean", 0.5f, AnimatorLayerBlendingMode.Additive);
        add.AddState("Lean", lean);
        // The layer was added to a controller the animator already holds, so the controller is
        // assigned again before stepping.
        animator.Controller = c;
        // Twelve steps reach 1.2 s, past the end of the lean clip, which then holds its last value
        // of 20°.
        host.Step(12, Frame);

        var spine = rig.GetBoneTransform(HumanBone.Spine)!;
        // At layer weight 0.5 the 20° lean counts as 10°. It stands on the right of the product,
        // so it is applied within the spine already twisted by 30°.
        var expected = Quat.Euler(0f, 30f, 0f) * Quat.Euler(0f, 0f, 10f);
        Assert.True(Quat.Angle(spine.LocalRotation, expected) < 0.05f, $"spine {spine.LocalEulerAngles}");
    }
}
