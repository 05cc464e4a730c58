/*
 * Plays a whole camera rig through a registered scene, combining an Animator for the bob with a
 * ClipPlayer for the landing kick. BuildScene makes the rig, and the tests load it by name, find
 * its objects and steer the states through SetOnly. The rig and its camera child each carry their
 * own CameraOffsets, so the bob and the kick are read apart. Expected values come from clip
 * lengths and a frame of one sixtieth of a second, with tolerances that allow for the fade between
 * states.
 */
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

/// <summary>
/// A first-person camera rig as the game builds one: bob states chosen by bools write a vector holder and raise
/// footfalls; the camera's own clips (a landing kick) play on a clip player; a scene load tears it all down.
/// </summary>
public class CameraRigScenarioTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds one looping bob. X swings once to each side per cycle while Y dips twice, at a
    /// quarter and at three quarters. The footfalls sit on those dips: for a length of 1 s they
    /// fall at 0.25 and 0.75 s. Z has no curve.
    /// </summary>
    private static AnimationClip Bob(string name, float length, float amplitude, bool footfalls)
    {
        var clip = new AnimationClip(name, length) { WrapMode = WrapMode.Loop };
        var half = length / 2f;
        clip.AddVector3<CameraOffsets>(
            string.Empty,
            "PositionOffset",
            (c, v) => c.PositionOffset = v,
            AnimationCurve.Smooth((0f, 0f), (half / 2f, amplitude), (half, 0f), (half * 1.5f, -amplitude), (length, 0f)),
            AnimationCurve.Smooth((0f, 0f), (half / 2f, -amplitude), (half, 0f), (half * 1.5f, -amplitude), (length, 0f)),
            null);
        if (footfalls)
        {
            clip.AddEvent(half / 2f, "Footfall");
            clip.AddEvent(half * 1.5f, "Footfall");
        }

        return clip;
    }

    /// <summary>
    /// The scene's builder, registered by name and run on load, so each load makes a fresh rig.
    /// </summary>
    private static void BuildScene(Scene scene)
    {
        var rig = new GameObject("CameraRig");
        rig.AddComponent<CameraOffsets>();
        rig.AddComponent<EventRecorder>();
        // Idle starts out true, in line with the first state added, so the rig rests in Idle until
        // a test changes the flags.
        var c = new AnimatorController("Bob").AddBool("Idle", true).AddBool("Walking").AddBool("Sprinting");
        var idle = c.BaseLayer.AddState("Idle", Bob("IdleBob", 2f, 0.01f, footfalls: false));
        var walk = c.BaseLayer.AddState("Walking", Bob("WalkBob", 1f, 0.05f, footfalls: true));
        var sprint = c.BaseLayer.AddState("Sprinting", Bob("SprintBob", 0.6f, 0.09f, footfalls: true));
        foreach (var (state, flag) in new[] { (idle, "Idle"), (walk, "Walking"), (sprint, "Sprinting") })
        {
            // Any-state transitions let each bob be reached from the others with a single rule, in
            // place of one rule per pair. A state is picked by its flag alone, so only one flag
            // should be true at a time.
            c.BaseLayer.AddAnyStateTransition(state).When(flag).WithDuration(0.15f);
        }

        rig.AddComponent<Animator>().Controller = c;

        var camera = new GameObject("Main Camera");
        camera.Transform.SetParent(rig.Transform, false);
        camera.AddComponent<CameraOffsets>();
        var land = new AnimationClip("CamLand", 0.4f);
        land.AddFloat<CameraOffsets>(string.Empty, "Kick", (o, v) => o.Kick = v, AnimationCurve.Smooth((0f, 0f), (0.1f, -4f), (0.4f, 0f)));
        var player = camera.AddComponent<ClipPlayer>();
        // Keeps the landing kick from playing as soon as the scene loads. It must wait for the
        // explicit Play.
        player.PlayAutomatically = false;
        player.AddClip(land);
    }

    /// <summary>
    /// Writes all three flags on each call, clearing the others as it sets one. Two true flags
    /// would leave two any-state transitions competing.
    /// </summary>
    private static void SetOnly(Animator animator, string flag)
    {
        foreach (var name in new[] { "Idle", "Walking", "Sprinting" })
        {
            animator.SetBool(name, name == flag);
        }
    }

    /// <summary>
    /// Runs idle, walking and landing in turn on one rig, then loads another scene to check the
    /// cleanup.
    /// </summary>
    [Fact]
    public void Walking_bobs_the_camera_and_steps_then_a_landing_kicks_it_once()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("BobRig", BuildScene);
        host.LoadScene("BobRig");
        var rig = GameObject.Find("CameraRig")!;
        var animator = rig.GetComponent<Animator>()!;
        var offsets = rig.GetComponent<CameraOffsets>()!;
        var steps = rig.GetComponent<EventRecorder>()!;
        host.Step(30, Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        // The idle amplitude is 0.01, so the limit of 0.011 leaves only a small margin. A walking
        // bob of 0.05 would break it.
        Assert.True(MathF.Abs(offsets.PositionOffset.X) <= 0.011f && MathF.Abs(offsets.PositionOffset.Y) <= 0.011f);
        Assert.Empty(steps.Calls);

        SetOnly(animator, "Walking");
        var largest = 0f;
        for (var i = 0; i < 120; i++)
        {
            host.Step(1, Frame);
            // The largest swing is gathered on every frame, since a single sample could fall where
            // the curve crosses zero. Two seconds hold two full cycles, enough to reach the 0.05
            // peak after the fade.
            largest = MathF.Max(largest, MathF.Abs(offsets.PositionOffset.X));
        }

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Walking"));
        Assert.InRange(largest, 0.045f, 0.06f);

        // Two seconds of a one-second cycle with two footfalls each, give or take the fade in.
        Assert.InRange(steps.Calls.Count(c => c == "Footfall"), 3, 4);

        var camera = GameObject.Find("CameraRig/Main Camera")!;
        var kick = camera.GetComponent<CameraOffsets>()!;
        var player = camera.GetComponent<ClipPlayer>()!;
        player.Play("CamLand", fromStart: true);
        // Six frames are 0.1 s, the key where the kick is at its lowest, -4. That is also 0.1 /
        // 0.4 = 0.25 of the clip, inside the range checked below.
        host.Step(6, Frame);
        Assert.True(kick.Kick < -3.5f);
        Assert.True(player["CamLand"]!.NormalizedTime is > 0.2f and < 0.3f);
        host.Step(30, Frame);
        Assert.False(player.IsPlaying("CamLand"));
        Assert.Equal(0f, kick.Kick, 3);

        // A new scene takes the rig and its animation with it.
        SceneManager.Register("Empty", _ => { });
        host.LoadScene("Empty");
        host.Step(2, Frame);
        // An animator or player left registered from the old scene would keep this count above
        // zero.
        Assert.Equal(0, host.Engine.GetSystem<AnimationSystem>()!.Count);
    }

    /// <summary>
    /// Shows that the animator follows the game's time scale and not the number of frames.
    /// </summary>
    [Fact]
    public void Sprinting_while_the_time_scale_is_slowed_bobs_at_the_slowed_rate()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("BobRig", BuildScene);
        host.LoadScene("BobRig");
        var animator = GameObject.Find("CameraRig")!.GetComponent<Animator>()!;
        SetOnly(animator, "Sprinting");
        // Twenty frames are a third of a second, longer than the 0.15 s fade, so Sprinting is
        // already the current state when its time is read.
        host.Step(20, Frame);
        var before = animator.GetCurrentStateInfo(0).NormalizedTime;
        Time.TimeScale = 0.5f;
        host.Step(36, Frame);

        // 36 frames at half speed are 0.3 s of a 0.6 s cycle.
        Assert.Equal(before + 0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 2);
    }
}
