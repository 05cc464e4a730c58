using System.Numerics;
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

/// <summary>
/// Animators playing one clip at one moment share what is read from its curves: each still ends up with its own pose,
/// and a change to the clip or its curves is seen at once, even at a moment read before.
/// </summary>
public class SharedClipReadingTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// An arm swung about Z and lifted by its Y curve; X and Z of its position are left to the rest pose, or with
    /// <paramref name="wholePosition"/> held at 0.2 and -0.1 by curves of their own.
    /// </summary>
    private static AnimationClip Swing(out AnimationCurve lift, float liftEnd = 2f, bool wholePosition = false)
    {
        var clip = new AnimationClip("Swing", 2f) { WrapMode = WrapMode.ClampForever };
        clip.SetRotationKeys("Arm", (0f, Quaternion.Identity), (1f, Quat.Euler(0f, 0f, 40f)), (2f, Quat.Euler(0f, 0f, 90f)));
        lift = AnimationCurve.Linear(0f, 1f, liftEnd, 2f);
        clip.SetPosition("Arm", wholePosition ? AnimationCurve.Constant(0f, 2f, 0.2f) : null, lift, wholePosition ? AnimationCurve.Constant(0f, 2f, -0.1f) : null);
        return clip;
    }

    private static (Animator Animator, Transform Arm) Figure(string name, AnimationClip clip, Vector3 armRest, float speed = 1f)
    {
        var root = new GameObject(name);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = armRest;
        var controller = new AnimatorController(name);
        controller.BaseLayer.AddState("Swing", clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Speed = speed;
        return (animator, arm.Transform);
    }

    [Fact]
    public void Figures_on_one_clip_at_one_moment_keep_their_own_rest_pose_where_the_clip_is_silent()
    {
        using var host = new HeadlessHost();
        var clip = Swing(out _);
        var (_, left) = Figure("Left", clip, new Vector3(-0.3f, 0f, 0.1f));
        var (_, right) = Figure("Right", clip, new Vector3(0.4f, 0f, -0.2f));
        var (_, alone) = Figure("Alone", clip, new Vector3(0.4f, 0f, -0.2f), speed: 0.5f);
        host.Step(6, Frame);

        Assert.Equal(-0.3f, left.LocalPosition.X, 5);
        Assert.Equal(0.1f, left.LocalPosition.Z, 5);
        Assert.Equal(0.4f, right.LocalPosition.X, 5);
        Assert.Equal(-0.2f, right.LocalPosition.Z, 5);
        Assert.Equal(left.LocalPosition.Y, right.LocalPosition.Y);
        Assert.Equal(left.LocalRotation, right.LocalRotation);

        // One playing at half speed reads another moment: its own values, not the others'.
        Assert.True(alone.LocalPosition.Y < right.LocalPosition.Y - 0.05f);
        Assert.True(Quaternion.Dot(alone.LocalRotation, right.LocalRotation) < 0.999f);
    }

    [Theory]
    [InlineData("key added")]
    [InlineData("key removed")]
    [InlineData("curve replaced")]
    [InlineData("wrap changed")]
    public void A_change_to_the_clip_is_seen_at_a_moment_already_read(string change)
    {
        using var host = new HeadlessHost();
        var clip = Swing(out var lift, change == "wrap changed" ? 1f : 2f, wholePosition: true);
        var (first, firstArm) = Figure("First", clip, Vector3.Zero);
        var (second, secondArm) = Figure("Second", clip, Vector3.Zero);

        // Played past the end, both clamp to one moment: the same reading every frame from here on.
        host.Step(30, Frame);
        Assert.Equal(2f, firstArm.LocalPosition.Y, 5);
        Assert.Equal(2f, secondArm.LocalPosition.Y, 5);

        float expected;
        switch (change)
        {
            case "key added":
                lift.AddKey(2f, 5f, TangentMode.Linear);
                expected = 5f;
                break;
            case "key removed":
                lift.AddKey(1f, 1.5f, TangentMode.Linear);
                host.Step(1, Frame);
                lift.RemoveKey(2);
                expected = 1.5f;
                break;
            case "curve replaced":
                clip.SetCurve("Arm", TransformChannel.PositionY, AnimationCurve.Linear(0f, 3f, 2f, 4f));
                expected = 4f;
                break;
            default:
                // The lift's keys end at 1 s; looped, the clip's end (2 s) reads its start again.
                lift.PostWrapMode = WrapMode.Loop;
                expected = 1f;
                break;
        }

        // Read straight away, outside the frame's pass, and again in the next frame.
        second.Evaluate(0f);
        Assert.Equal(expected, secondArm.LocalPosition.Y, 4);
        Assert.Equal(0.2f, secondArm.LocalPosition.X, 4);
        Assert.Equal(-0.1f, secondArm.LocalPosition.Z, 4);
        host.Step(1, Frame);
        Assert.Equal(expected, firstArm.LocalPosition.Y, 4);
        Assert.Equal(expected, secondArm.LocalPosition.Y, 4);
    }
}
